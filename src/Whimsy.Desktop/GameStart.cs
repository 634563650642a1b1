using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;

namespace Whimsy.Desktop;

/// <summary>
/// Start-up work that runs beside the opening window: the first frame is shown sooner when the
/// services compose and the vector-art rasteriser warms up while the window system answers.
/// </summary>
public static partial class GameStart
{
    /// <summary>The scene file shown first; its vector art is rasterised before the first frame asks for it.</summary>
    public const string FirstScene = "scenes/start.yaml";

    /// <summary>
    /// Makes an engine with <paramref name="makeEngine"/> and runs <paramref name="work"/> on it, on a
    /// thread of their own, as if on the main thread before the first frame: the engine is current and
    /// work posted to the synchronisation context runs in its frame loop.
    /// </summary>
    public static Task<(GameEngine Engine, T Result)> OffMainThread<T>(Func<GameEngine> makeEngine, Func<GameEngine, T> work)
    {
        ArgumentNullException.ThrowIfNull(makeEngine);
        ArgumentNullException.ThrowIfNull(work);
        var done = new TaskCompletionSource<(GameEngine, T)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var engine = makeEngine();
                SynchronizationContext.SetSynchronizationContext(engine.MainThread);
                using var current = engine.MakeCurrent();
                done.SetResult((engine, work(engine)));
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = "Start-up",
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>The start of the line logged when the home page is first drawn, how long after the process started follows it ("Home page drawn after 350 ms").</summary>
    public const string HomePageDrawnLine = "Home page drawn after";

    /// <summary>The home page's root, shown once the start-up work is done.</summary>
    public const string HomePagePath = "StartScreen/HomePage";

    /// <summary>
    /// For the window's frame-shown hook: logs <see cref="HomePageDrawnLine"/> once, with the first picture
    /// that shows the home page. A run that opens another scene first (a designer's --level) logs nothing.
    /// </summary>
    public static Action LogHomePageDrawn(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var done = false;
        return () =>
        {
            if (done) return;
            if (engine.Scenes.ActiveSceneIndex > 0)
            {
                done = true;
                return;
            }
            if (engine.FindByPath(HomePagePath) is not { ActiveInHierarchy: true }) return;
            done = true;
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            engine.Log.Log($"{HomePageDrawnLine} {(DateTime.Now - self.StartTime).TotalMilliseconds:0} ms");
        };
    }

    /// <summary>The save file and the preferences as they open: each task ends once its store is open.</summary>
    /// <param name="Save">The save file, and the error saying another game holds the folder (the file then stays closed).</param>
    /// <param name="Preferences">The preferences; null when another game holds the folder.</param>
    /// <param name="DeviceId">This device's identifier, which the stores' keys are derived from.</param>
    public sealed record Storage(Task<(SaveLibrary Save, SaveInUseException? InUse)> Save, Task<PreferenceStore?> Preferences, string DeviceId);

    /// <summary>
    /// Starts opening the save file and the preferences of <paramref name="dataFolder"/> on worker threads.
    /// The two keys derive side by side: the save file's at once, the preferences' as soon as this run holds
    /// the folder's lock (a second game on the folder touches none of its files); the database engine loads meanwhile.
    /// </summary>
    public static Storage OpenStorage(string dataFolder, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        var deviceId = DeviceIdentity.Resolve(dataFolder);
        // Made before the save library is first touched: its type's set-up loads the database engine, which
        // the key need not wait for.
        var saveKey = DeviceKeyProtector.Ahead(deviceId, SaveLibrary.KeyPurpose);
        var database = Task.Run(WarmDatabase);
        _ = Task.Run(Whimsy.Game.Data.SaveHandler.WarmUp);
        _ = Task.Run(Whimsy.Game.Screens.SceneWarmUp.Run);
        var held = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        var preferences = held.Task.ContinueWith(t => t.Result ? PreferenceStore.Open(dataFolder, deviceId, log) : null,
            CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        var save = Task.Run(() =>
        {
            var library = SaveLibrary.ForDevice(dataFolder, saveKey, log);
            try
            {
                library.Open(whenHeld: () =>
                {
                    held.TrySetResult(true);
                    database.GetAwaiter().GetResult();
                });
                // A folder that cannot be written holds no lock: the preferences open all the same (in memory), as the save store does.
                held.TrySetResult(true);
                return (library, (SaveInUseException?)null);
            }
            catch (SaveInUseException e)
            {
                held.TrySetResult(false);
                return (library, e);
            }
            catch
            {
                held.TrySetResult(false);
                throw;
            }
        });
        return new Storage(save, preferences, deviceId);
    }

    /// <summary>
    /// Runs once, on a worker, the first use of what composing the game pays for cold: the listing of the
    /// game's and the engine's classes that the asset store and the component list read, the YAML reader
    /// with a document of lists and fields, and the service registry built and checked. Started as the
    /// run begins, it is paid while the log opens and the engine is made, and the start-up thread that
    /// composes the game later finds that code loaded and compiled. Nothing it makes is kept.
    /// </summary>
    public static Task WarmComposition() => Task.Run(() =>
    {
        _ = typeof(Whimsy.Game.Core.GameServices).Assembly.GetTypes();
        _ = typeof(GameEngine).Assembly.GetTypes();
        var yaml = new YamlDotNet.Serialization.DeserializerBuilder().Build();
        _ = yaml.Deserialize<WarmDocument>("Name: a\nCount: 1\nNames: [b, c]\nChildren:\n  - Name: d\n    Count: 2\n");
        using var registry = new ServiceCollection()
            .AddSingleton(new WarmDocument())
            .AddSingleton<WarmService>()
            .BuildServiceProvider(new ServiceProviderOptions { ValidateOnBuild = true, ValidateScopes = true });
        _ = registry.GetRequiredService<WarmService>();
    });

    private sealed class WarmDocument
    {
        public string Name = "";
        public int Count;
        public List<string> Names = [];
        public List<WarmDocument> Children = [];
    }

    private sealed class WarmService(WarmDocument document)
    {
        public WarmDocument Document { get; } = document;
    }

    /// <summary>Loads the database engine and runs it once on a throw-away database, so the save file opens at full speed.</summary>
    public static void WarmDatabase()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(SaveLibrary).TypeHandle);
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=:memory:");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT 1";
        command.ExecuteScalar();
    }

    /// <summary>
    /// Rasterises the vector art the first scene names, once, on a worker thread, so the rasteriser's
    /// own first run (loading and compiling it) is paid while the window opens. Art it cannot read is
    /// left for the frame to report.
    /// </summary>
    public static Task WarmVectorArt(SpriteLibrary sprites, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(contentRoot);
        return Task.Run(() =>
        {
            string text;
            try
            {
                text = File.ReadAllText(Path.Combine(contentRoot, FirstScene));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
            foreach (var path in VectorArtNamedIn(text))
                sprites.Pixels(sprites.Get(path));
        });
    }

    /// <summary>The distinct SVG paths a scene file's sprites name, in the order they first appear.</summary>
    public static IReadOnlyList<string> VectorArtNamedIn(string sceneText)
    {
        ArgumentNullException.ThrowIfNull(sceneText);
        return SvgPath().Matches(sceneText).Select(m => m.Groups[1].Value).Distinct(StringComparer.Ordinal).ToList();
    }

    [GeneratedRegex(@"Sprite:\s*['""]?([^\s,'""}]+\.svg)\b", RegexOptions.IgnoreCase)]
    private static partial Regex SvgPath();
}

using System.Text.RegularExpressions;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;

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

    /// <summary>Loads the database engine and runs it once on a throw-away database, so the save file opens at full speed.</summary>
    public static void WarmDatabase()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Whimsy.Engine.Storage.SaveLibrary).TypeHandle);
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

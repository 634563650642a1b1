using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// A run of the game in its window: the settings read, the data folder held, the services composed and
/// the frame loop run. The player's program runs it as it is; the studio's window tools (shots, the
/// level tour, the demonstration scenes, the bench's probe) run it with a <see cref="RunTool"/>.
/// </summary>
public static class GameRun
{
    /// <summary>
    /// Runs the game with <paramref name="flags"/> (configuration keys and values from the command line)
    /// and <paramref name="tool"/>; returns the process's exit code (<see cref="PlayerCommandLine"/>).
    /// </summary>
    public static int Start(IReadOnlyDictionary<string, string?> flags, string contentBeside, RunTool tool, string helpName = "whimsy")
    {
        ArgumentNullException.ThrowIfNull(flags);
        ArgumentNullException.ThrowIfNull(tool);
        // What composing the game uses first warms on a worker from here on, beside the log and the engine's making.
        _ = GameStart.WarmComposition();
        DesktopSettings settings;
        try
        {
            settings = DesktopSettings.Load(flags, contentBeside);
            if (tool.NoPopups) settings.Host.ShowPopups = false;
            tool.Check?.Invoke(settings);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine($"See {helpName} --help.");
            return PlayerCommandLine.Usage;
        }

        // A designer's --level run without --data-dir leaves the player's own progress alone.
        var throwAway = (settings.Level is not null || tool.ThrowAwayData) && string.IsNullOrWhiteSpace(settings.DataDir);
        var dataDir = throwAway
            ? Directory.CreateTempSubdirectory("whimsy-level-").FullName
            : Path.GetFullPath(string.IsNullOrWhiteSpace(settings.DataDir) ? UserDataFolder.Default("Whimsy") : settings.DataDir);
        if (throwAway) AppDomain.CurrentDomain.ProcessExit += (_, _) => DeleteQuietly(dataDir);
        // A data folder that cannot be made is not fatal: the save store then runs without saving and says so.
        try
        {
            PrivateFiles.MakeFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be made: {e.Message}");
        }
        using var log = EngineLog.Create(Path.Combine(dataDir, "logs"), settings.LogLevel);
        log.Log($"Whimsy {PlayerCommandLine.Version} starting; data in {dataDir}");

        var contentRoot = Path.GetFullPath(settings.ContentDir!);
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) log.LogException(ex, "Unhandled");
        };
        R3.ObservableSystem.RegisterUnhandledExceptionHandler(ex => log.LogException(ex, "Reactive stream"));

        // The save file's and the preferences' keys derive on workers from here on, beside everything below.
        var storage = GameStart.OpenStorage(dataDir, log);
        var host = new RaylibHost(new RaylibHostOptions
        {
            Title = $"{StartScreenLayout.Title} Whimsy",
            IconPath = "art/icon/whimsy.png",
            WindowClass = "Whimsy",
            Width = tool.WindowSize?.Width ?? settings.Window.Width,
            Height = tool.WindowSize?.Height ?? settings.Window.Height,
            ContentRoot = contentRoot,
            ScreenshotPath = settings.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
            ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
            ExitAfterFrames = settings.ExitAfterFrames,
            PlacementFile = Path.Combine(dataDir, "window.txt"),
            // A size given for this run (a setting, an environment variable, a flag) wins over the kept one.
            RestorePlacement = !settings.WindowSizeGiven && settings.Screenshot is null && tool.WindowSize is null && tool.FixedFrameTime is null,
            FixedFrameTime = tool.FixedFrameTime,
            RedrawEveryFrame = tool.RedrawEveryFrame,
            Unthrottled = tool.Unthrottled,
            CheckPartRedraws = tool.CheckPartRedraws,
            IdleFrameRate = tool.FullRate ? 0 : RaylibHostOptions.DefaultIdleFrameRate,
        });

        // The window opens on this thread while the save file and the preferences open on workers, and the
        // engine is made and the services compose on another; the vector-art rasteriser, slow the first time
        // it runs, warms up on a third meanwhile.
        using var http = new HttpClient();
        var composing = GameStart.OffMainThread(() => new GameEngine(log, tool.Clock, contentRoot), engine =>
        {
            var warming = GameStart.WarmVectorArt(engine.Sprites, contentRoot);
            var composed = Compose(engine, contentRoot, http, settings, dataDir, storage, tool, host);
            warming.GetAwaiter().GetResult();
            return composed;
        });
        var opened = host.Open(log);
        var (engine, started) = composing.GetAwaiter().GetResult();
        SynchronizationContext.SetSynchronizationContext(engine.MainThread);
        using var save = started.Save;
        using var registry = started.Services;
        // A second game on a data folder in use says so in its own window, not only on the console.
        if (started.Code == 4 && opened) Host.AlreadyRunningNotice.Show(host, engine, contentRoot);
        if (started.Code != 0) return started.Code;
        if (!opened) return 1;
        // A polite end from outside (a logout, a service manager) closes the game as its window's close button does:
        // the window's place is kept and the services are shut down.
        using var terminate = OperatingSystem.IsWindows() ? null : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
        {
            signal.Cancel = true;
            engine.MainThread.Post(_ => engine.RequestQuit(), null);
        });
        return host.Run(engine, (started.Hooks ?? new RaylibFrameHooks()) with
        {
            FrameShown = GameStart.LogHomePageDrawn(engine),
            DrawOverlay = started.Tools is null ? null : started.Tools.Draw,
            // A level's art goes when the level leaves the screen; the frames and buttons of the game's panels stay.
            ArtGroup = () => SceneServices.Of(engine).Optional<GameSceneManager>() is { SceneRoot.Children.Count: > 0, PreScene: { } level } ? level : null,
            SharedArt = sprite => sprite.Path.StartsWith("art/ui/", StringComparison.Ordinal),
        });
    }

    // Composes the services over the save file and preferences being opened, the scenes, the designer's
    // keys and the tool, then asks for the first scene. A non-zero code is the process's exit code when that fails.
    private static (int Code, SaveLibrary? Save, GameServices? Services, DesignerTools? Tools, RaylibFrameHooks? Hooks) Compose(GameEngine engine, string contentRoot, HttpClient http,
        DesktopSettings settings, string dataDir, GameStart.Storage storage, RunTool tool, RaylibHost host)
    {
        var log = engine.Log;
        try
        {
            var content = GameComposition.Content(engine, contentRoot);
            var (save, inUse) = storage.Save.GetAwaiter().GetResult();
            if (inUse is not null)
            {
                log.LogError(inUse.Message);
                Console.Error.WriteLine(inUse.Message);
                return (4, save, null, null, null);
            }
            var services = GameComposition.Compose(engine, content, save, http, settings.Network, settings.Host, dataDir, storage.DeviceId, settings.Packages,
                storage.Preferences.GetAwaiter().GetResult());
            // A run that counts its frames (the scripted tools, a screenshot at frame N) reads each scene at once, so
            // what a frame shows does not depend on how fast the machine reads; a player's frames go on while the
            // next scene is read.
            var countsFrames = tool.FixedFrameTime is not null || settings.ExitAfterFrames is not null;
            ContentScenes.Register(engine, content, readOnWorker: !countsFrames);
            HotReload.Attach(engine, content);
            DesignerStart.Apply(engine, services, settings);
            var tools = settings.Dev.Enabled && tool.DesignerKeys ? DesignerTools.Attach(engine, services, contentRoot) : null;
            var hooks = tool.Attach?.Invoke(new RunStart(engine, services, content, settings, contentRoot, host));
            if (settings.Host.LogPointer) PointerLog.Attach(engine);
            engine.Scenes.LoadSceneAsync(0);
            return (0, save, services, tools, hooks);
        }
        catch (ContentException e)
        {
            log.LogError($"The game's content is broken: {e.Message}");
            return (3, storage.Save.GetAwaiter().GetResult().Save, null, null, null);
        }
    }

    private static void DeleteQuietly(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>What a tool run in the game's window changes in the run; <see cref="None"/> for the player's own run.</summary>
public sealed class RunTool
{
    /// <summary>The player's run: the wall clock, the kept window, no tool.</summary>
    public static RunTool None { get; } = new();

    /// <summary>The clock the engine runs on.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Whether a run without a data folder keeps its data in a throw-away one, as a --level run does.</summary>
    public bool ThrowAwayData { get; init; }

    /// <summary>Whether the host's pop-ups stay off: one at a random moment would cover the screen being shot and swallow the next scripted click.</summary>
    public bool NoPopups { get; init; }

    /// <summary>The window's size for this run, over the settings and the kept placement.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Each frame's time in seconds whatever the wall clock says, for runs that must come out the same every time.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>Whether the window draws every frame anew, even when nothing changed.</summary>
    public bool RedrawEveryFrame { get; init; }

    /// <summary>Whether frames run as fast as they can instead of at the frame rate.</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Whether each frame redrawn in part is checked against the frame drawn whole.</summary>
    public bool CheckPartRedraws { get; init; }

    /// <summary>Whether a changing picture is shown at the full rate even while the player is idle.</summary>
    public bool FullRate { get; init; }

    /// <summary>Whether <c>--dev</c>'s keys may be on in this run (a scripted run leaves them off).</summary>
    public bool DesignerKeys { get; init; } = true;

    /// <summary>Checks the settings for this tool; throws <see cref="ArgumentException"/> with a message for the designer.</summary>
    public Action<DesktopSettings>? Check { get; init; }

    /// <summary>Attaches the tool once the services are composed, before the first scene loads; returns the frame hooks it needs, if any.</summary>
    public Func<RunStart, RaylibFrameHooks?>? Attach { get; init; }
}

/// <summary>What a tool attaches to: the engine, the composed services, the content and the window.</summary>
public sealed record RunStart(GameEngine Engine, GameServices Services, ContentServices Content, DesktopSettings Settings, string ContentRoot, RaylibHost Host);

using System.CommandLine;
using Whimsy.Desktop;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Demos;
using Whimsy.Game.Screens;

var contentBeside = Path.Combine(AppContext.BaseDirectory, "content");
var player = new PlayerCommandLine();
var root = new RootCommand($"Whimsy {PlayerCommandLine.Version}: a point-and-click puzzle game of thirty levels. Run with no command to play.");
foreach (var option in player.Options) root.Options.Add(option);
root.SetAction(parsed => Start(player.Settings(parsed), null, null));

// The designer's commands read their own words; what follows a command is handed to it as it is.
Designer("lint", "Check every content file and print file:line: message for each mistake: lint [CONTENT-DIR].",
    rest => LintCommand.Run(rest, contentBeside, Console.Out));
Designer("new-level", "Write a skeleton folder for level N (1 to 30) and point the level list at it: new-level N [CONTENT-DIR] [--replace].",
    rest => NewLevelCommand.Run(rest, NewLevelCommand.SourceContent(Environment.CurrentDirectory) ?? contentBeside, Console.Out));
Designer("pack", "Build a content package NAME-VERSION.zip from FOLDER and print its version-file entry: pack FOLDER NAME VERSION [URL-BASE].",
    rest => PackCommand.Run(rest, NewLevelCommand.SourceContent(Environment.CurrentDirectory) ?? contentBeside, Console.Out));
Designer("shots", "Draw levels in the window on one contact sheet, or tour every screen: shots LEVEL|all|screens|proof [--lang zh|en|ja|all] [--out PATH] [--shapes ...] [game options].",
    rest => Guarded(() =>
    {
        var (plan, others) = Shots.Parse(rest);
        return Start(SettingsOf(others), plan, null);
    }));
Designer("approve", "Take the pictures a proof run wrote as the approved ones, after looking at them: approve ARTIFACTS-DIR APPROVED-DIR.",
    rest => Approvals.Run(rest, Console.Out));
Designer("tour", "Open every level in turn in one window and log the textures and memory after each: tour [LEVEL,LEVEL...|all] [game options].",
    rest => Guarded(() =>
    {
        var (levels, others) = LevelTour.Parse(rest);
        return Start(SettingsOf(others), null, levels);
    }));

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine("See whimsy --help.");
    return PlayerCommandLine.Usage;
}
return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });

void Designer(string name, string description, Func<string[], int> run)
{
    var rest = new Argument<string[]>("words") { Arity = ArgumentArity.ZeroOrMore, CaptureRemainingTokens = true, HelpName = "..." };
    var command = new Command(name, description) { rest };
    command.SetAction(parsed => run(parsed.GetValue(rest) ?? []));
    root.Subcommands.Add(command);
}

static IReadOnlyDictionary<string, string?> SettingsOf(string[] others)
{
    var player = new PlayerCommandLine();
    var parsed = player.OptionsOnly().Parse(others);
    return parsed.Errors.Count > 0 ? throw new ArgumentException(parsed.Errors[0].Message) : player.Settings(parsed);
}

static int Guarded(Func<int> run)
{
    try
    {
        return run();
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("See whimsy --help.");
        return PlayerCommandLine.Usage;
    }
}

// Runs the game (or a designer's window tool) with these settings from the command line.
int Start(IReadOnlyDictionary<string, string?> flags, Shots.Plan? shotsPlan, string? tourPlan)
{
    DesktopSettings settings;
    try
    {
        settings = DesktopSettings.Load(flags, contentBeside);
        // A pop-up at a random moment would cover the screen being shot and swallow the next scripted click.
        if (shotsPlan is not null) settings.Host.ShowPopups = false;
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("See whimsy --help.");
        return PlayerCommandLine.Usage;
    }

    // A designer's --level run without --data-dir leaves the player's own progress alone.
    var throwAway = (settings.Level is not null || shotsPlan is not null || tourPlan is not null) && string.IsNullOrWhiteSpace(settings.DataDir);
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

    var host = new RaylibHost(new RaylibHostOptions
    {
        Title = $"{StartScreenLayout.Title} Whimsy",
        IconPath = "art/icon/whimsy.png",
        WindowClass = "Whimsy",
        Width = shotsPlan is null ? settings.Window.Width : Shots.WindowWidth,
        Height = shotsPlan is null ? settings.Window.Height : Shots.WindowHeight,
        ContentRoot = contentRoot,
        ScreenshotPath = settings.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
        ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
        ExitAfterFrames = settings.ExitAfterFrames,
        PlacementFile = Path.Combine(dataDir, "window.txt"),
        // A size given for this run (a setting, an environment variable, a flag) wins over the kept one.
        RestorePlacement = !settings.WindowSizeGiven && settings.Screenshot is null && shotsPlan is null && tourPlan is null,
        FixedFrameTime = shotsPlan is not null ? Shots.FrameTime : tourPlan is not null ? LevelTour.FrameTime : null,
        RedrawEveryFrame = BenchProbe.RedrawEveryFrame,
        Unthrottled = BenchProbe.Unthrottled,
        CheckPartRedraws = BenchProbe.CheckPartRedraws,
        IdleFrameRate = BenchProbe.FullRate ? 0 : RaylibHostOptions.DefaultIdleFrameRate,
    });

    // The window opens on this thread while the engine is made and the services compose on another;
    // the vector-art rasteriser, slow the first time it runs, warms up on a third meanwhile.
    using var http = new HttpClient();
    var composing = GameStart.OffMainThread(() => new GameEngine(log, shotsPlan is null ? TimeProvider.System : Shots.Clock, contentRoot), engine =>
    {
        var warming = GameStart.WarmVectorArt(engine.Sprites, contentRoot);
        var composed = Compose(engine, contentRoot, http, settings, dataDir, shotsPlan, tourPlan);
        warming.GetAwaiter().GetResult();
        return composed;
    });
    var opened = host.Open(log);
    var (engine, started) = composing.GetAwaiter().GetResult();
    SynchronizationContext.SetSynchronizationContext(engine.MainThread);
    using var save = started.Save;
    using var registry = started.Services;
    // A second game on a data folder in use says so in its own window, not only on the console.
    if (started.Code == 4 && opened) Whimsy.Desktop.Host.AlreadyRunningNotice.Show(host, engine, contentRoot);
    if (started.Code != 0) return started.Code;
    if (!opened) return 1;
    if (started.Tour is { } tour) tour.Textures = () => host.Textures;
    // A polite end from outside (a logout, a service manager) closes the game as its window's close button does:
    // the window's place is kept and the services are shut down.
    using var terminate = OperatingSystem.IsWindows() ? null : System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
    {
        signal.Cancel = true;
        engine.MainThread.Post(_ => engine.RequestQuit(), null);
    });
    return host.Run(engine, new RaylibFrameHooks
    {
        AfterFrame = started.Shots is null ? null : started.Shots.AfterFrame,
        GlyphLog = started.Shots?.Drawn,
        ShouldDraw = started.Shots is null ? null : started.Shots.ShouldDraw,
        DrawOverlay = started.Tools is null ? null : started.Tools.Draw,
        // A level's art goes when the level leaves the screen; the frames and buttons of the game's panels stay.
        ArtGroup = () => Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>() is { SceneRoot.Children.Count: > 0, PreScene: { } level } ? level : null,
        SharedArt = sprite => sprite.Path.StartsWith("art/ui/", StringComparison.Ordinal),
    });
}

// Opens the save file and composes the services, the scenes and the designer's tools, then asks
// for the first scene. The save file's key is derived while the content loads. A non-zero code is
// the process's exit code when that fails.
static (int Code, SaveLibrary? Save, GameServices? Services, Shots? Shots, DesignerTools? Tools, LevelTour? Tour) Compose(GameEngine engine, string contentRoot, HttpClient http,
    DesktopSettings settings, string dataDir, Shots.Plan? shotsPlan, string? tourPlan)
{
    var log = engine.Log;
    // The save file's key takes a while to derive and the database engine to load: both run beside
    // the content's loading.
    var deviceId = DeviceIdentity.Resolve(dataDir);
    var sqlite = Task.Run(GameStart.WarmDatabase);
    var opening = Task.Run(() =>
    {
        var save = SaveLibrary.ForDevice(dataDir, deviceId, log);
        sqlite.GetAwaiter().GetResult();
        try
        {
            save.Open();
            return (save, (SaveInUseException?)null);
        }
        catch (SaveInUseException e)
        {
            return (save, e);
        }
    });
    // The preferences are opened (their key derived) once this run holds the data folder, so a second
    // game on the folder touches none of its files, and beside the content's loading.
    var preferences = opening.ContinueWith(t => t.Result.Item2 is null ? PreferenceStore.Open(dataDir, deviceId, log) : null,
        CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    try
    {
        var content = GameComposition.Content(engine, contentRoot);
        var (save, inUse) = opening.GetAwaiter().GetResult();
        if (inUse is not null)
        {
            log.LogError(inUse.Message);
            Console.Error.WriteLine(inUse.Message);
            return (4, save, null, null, null, null);
        }
        var services = GameComposition.Compose(engine, content, save, http, settings.Network, settings.Host, dataDir, deviceId, settings.Packages,
            preferences.GetAwaiter().GetResult());
        // A run that counts its frames (tools, a screenshot at frame N) reads each scene at once, so what a frame
        // shows does not depend on how fast the machine reads; a player's frames go on while the next scene is read.
        var countsFrames = shotsPlan is not null || tourPlan is not null || settings.ExitAfterFrames is not null;
        ContentScenes.Register(engine, content, readOnWorker: !countsFrames);
        HotReload.Attach(engine, content);
        DesignerStart.Apply(engine, services, settings);
        var tools = settings.Dev.Enabled && shotsPlan is null && tourPlan is null ? DesignerTools.Attach(engine, services, contentRoot) : null;
        var shots = shotsPlan is { } plan ? Shots.Attach(engine, services, content, plan, contentRoot) : null;
        var tour = tourPlan is { } levels ? LevelTour.Attach(engine, services, levels, contentRoot) : null;
        if (shots is null && tour is null) BenchProbe.Attach(engine, services);
        switch (settings.Demo)
        {
            case "widgets": engine.Scenes.Register(0, WidgetGallery.Scene(engine.Sprites)); break;
            case "motion": engine.Scenes.Register(0, MotionDemo.Scene(engine.Sprites, engine.Audio.Clips)); break;
        }
        if (settings.Host.LogPointer) PointerLog.Attach(engine);
        engine.Scenes.LoadSceneAsync(0);
        return (0, save, services, shots, tools, tour);
    }
    catch (ContentException e)
    {
        log.LogError($"The game's content is broken: {e.Message}");
        return (3, opening.GetAwaiter().GetResult().save, null, null, null, null);
    }
}

static void DeleteQuietly(string folder)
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

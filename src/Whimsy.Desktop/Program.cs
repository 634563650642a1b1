using Whimsy.Desktop;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Engine.Storage;
using Whimsy.Game.Core;
using Whimsy.Game.Demos;
using Whimsy.Game.Screens;

if (args.Length > 0 && args[0] == "lint")
    return LintCommand.Run(args[1..], Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
if (args.Length > 0 && args[0] == "new-level")
    return NewLevelCommand.Run(args[1..], NewLevelCommand.SourceContent(Environment.CurrentDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
if (args.Length > 0 && args[0] == "pack")
    return PackCommand.Run(args[1..], Console.Out);

(string Levels, string Lang, string Out, string Shapes)? shotsPlan = null;
DesktopSettings settings;
try
{
    if (args.Length > 0 && args[0] == "shots")
    {
        var (levels, lang, output, shapes, rest) = Shots.Parse(args[1..]);
        shotsPlan = (levels, lang, output, shapes);
        args = rest;
    }
    settings = DesktopSettings.Load(args, Path.Combine(AppContext.BaseDirectory, "content"));
    // A pop-up at a random moment would cover the screen being shot and swallow the next scripted click.
    if (shotsPlan is not null) settings.Host.ShowPopups = false;
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(DesktopSettings.Usage);
    return 2;
}

// A designer's --level run without --data-dir leaves the player's own progress alone.
var throwAway = (settings.Level is not null || shotsPlan is not null) && string.IsNullOrWhiteSpace(settings.DataDir);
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
log.Log($"Whimsy starting; data in {dataDir}");

var contentRoot = Path.GetFullPath(settings.ContentDir!);
var engine = new GameEngine(log, shotsPlan is null ? TimeProvider.System : Shots.Clock, contentRoot);
AppDomain.CurrentDomain.UnhandledException += (_, e) =>
{
    if (e.ExceptionObject is Exception ex) log.LogException(ex, "Unhandled");
};
R3.ObservableSystem.RegisterUnhandledExceptionHandler(ex => log.LogException(ex, "Reactive stream"));
SynchronizationContext.SetSynchronizationContext(engine.MainThread);

var deviceId = DeviceIdentity.Resolve(dataDir);
using var save = SaveLibrary.ForDevice(dataDir, deviceId, log);
try
{
    save.Open();
}
catch (SaveInUseException e)
{
    log.LogError(e.Message);
    Console.Error.WriteLine(e.Message);
    return 4;
}

using var http = new HttpClient();
GameServices services;
Shots? shots = null;
DesignerTools? tools = null;
try
{
    var content = GameComposition.Content(engine, contentRoot);
    services = GameComposition.Compose(engine, content, save, http, settings.Network, settings.Host, dataDir, deviceId, settings.Packages);
    ContentScenes.Register(engine, content);
    HotReload.Attach(engine, content);
    DesignerStart.Apply(engine, services, settings);
    if (settings.Dev.Enabled && shotsPlan is null) tools = DesignerTools.Attach(engine, services, contentRoot);
    if (shotsPlan is { } plan) shots = Shots.Attach(engine, services, content, plan.Levels, plan.Lang, plan.Out, contentRoot, plan.Shapes);
}
catch (ContentException e)
{
    log.LogError($"The game's content is broken: {e.Message}");
    return 3;
}
using var registry = services;

switch (settings.Demo)
{
    case "widgets": engine.Scenes.Register(0, WidgetGallery.Scene(engine.Sprites)); break;
    case "motion": engine.Scenes.Register(0, MotionDemo.Scene(engine.Sprites, engine.Audio.Clips)); break;
}
if (settings.Host.LogPointer) PointerLog.Attach(engine);
engine.Scenes.LoadSceneAsync(0);

var host = new RaylibHost(new RaylibHostOptions
{
    Title = $"{StartScreenLayout.Title} Whimsy",
    Width = shots is null ? settings.Window.Width : Shots.WindowWidth,
    Height = shots is null ? settings.Window.Height : Shots.WindowHeight,
    ContentRoot = contentRoot,
    ScreenshotPath = settings.Screenshot is { } shot ? Path.GetFullPath(shot) : null,
    ScreenshotFolder = Path.Combine(dataDir, "screenshots"),
    ExitAfterFrames = settings.ExitAfterFrames,
    PlacementFile = Path.Combine(dataDir, "window.txt"),
    // A size given for this run (a setting, an environment variable, a flag) wins over the kept one.
    RestorePlacement = !settings.WindowSizeGiven && settings.Screenshot is null && shots is null,
    FixedFrameTime = shots is null ? null : Shots.FrameTime,
    AfterFrame = shots is null ? null : shots.AfterFrame,
    ShouldDraw = shots is null ? null : shots.ShouldDraw,
    DrawOverlay = tools is null ? null : tools.Draw,
});
return host.Run(engine);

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

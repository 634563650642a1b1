/*
 * Builds the studio's command tree, parses the arguments against it and runs the one command
 * chosen, whose result becomes the exit code. Each braced block declares one command with its
 * arguments and hands it to Add, so the blocks have to run before the parse near the end. Content
 * commands turn their parsed values back into a plain word list and call a command class. Window
 * commands take their options from GameOptions and start the game through GameRun.Start, with a
 * RunTool saying what to attach and how the run behaves. The shots and screens commands share
 * Shoot for this.
 */
using System.CommandLine;
using Whimsy.Desktop;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Raylib;
using Whimsy.Game.Demos;

// The designer's program: every command that checks, builds, shoots or measures the game. The window
// tools run the player's own game (GameRun) with a tool attached.
var contentBeside = Path.Combine(AppContext.BaseDirectory, "content");
// new-level and pack write into the content of the checkout they are run in, not the copy beside the program.
var sourceContent = NewLevelCommand.SourceContent(Environment.CurrentDirectory) ?? contentBeside;
var root = new RootCommand($"Whimsy Studio {PlayerCommandLine.Version}: the level designer's and the bench's commands for Whimsy. "
    + "The window commands take the game's options (see play --help).");

// The game's options a shots run sets itself.
string[] ShotsSet = ["--lang", "--level", "--dev"];

// Content commands.
{
    var folder = new Argument<string?>("CONTENT-DIR") { Arity = ArgumentArity.ZeroOrOne, Description = "The content folder (default: the one beside the program)." };
    // Without CONTENT-DIR the word list is empty, since Words drops nulls, and contentBeside is
    // passed separately as the fallback.
    Add(new Command("lint", "Check every content file and print file:line: message for each mistake; exit 1 when there are any.") { folder },
        parsed => LintCommand.Run(Words(parsed.GetValue(folder)), contentBeside, Console.Out));
}
{
    // N stays a string, so the parser accepts any word here and the command class receives it as
    // typed.
    var number = new Argument<string>("N") { Description = "The level's number, 1 to 30." };
    var folder = new Argument<string?>("CONTENT-DIR") { Arity = ArgumentArity.ZeroOrOne, Description = "The content folder (default: the checkout's content/)." };
    var replace = new Option<bool>("--replace") { Description = "Rebuild a level already made from the skeleton." };
    // The words are rebuilt in a fixed order, with the switch last: number 7, folder "c" and the
    // switch give ["7", "c", "--replace"]. Array.Empty gives the conditional its string[] type,
    // which the bracketed literal alone could not supply.
    Add(new Command("new-level", "Write a skeleton folder for level N and point the level list at it.") { number, folder, replace },
        parsed => NewLevelCommand.Run([.. Words(parsed.GetValue(number), parsed.GetValue(folder)), .. parsed.GetValue(replace) ? ["--replace"] : Array.Empty<string>()],
            sourceContent, Console.Out));
}
{
    var folder = new Argument<string>("FOLDER") { Description = "The folder to pack." };
    var name = new Argument<string>("NAME") { Description = "The package's name." };
    // Kept as a string because PackCommand parses it itself: "1.2" or "-3" gets past the parser,
    // then fails there with the usage line and exit code 2.
    var version = new Argument<string>("VERSION") { Description = "The package's version, a whole number." };
    var urlBase = new Argument<string?>("URL-BASE") { Arity = ArgumentArity.ZeroOrOne, Description = "Where the package will be served from, for its version-file entry." };
    // Only the last word may be missing, so dropping a null never shifts the others. PackCommand
    // tells the two cases apart by count: three words leave DownloadUrl as the bare file name,
    // four put URL-BASE in front of it.
    Add(new Command("pack", "Build a content package NAME-VERSION.zip from FOLDER and print its version-file entry.") { folder, name, version, urlBase },
        parsed => PackCommand.Run(Words(parsed.GetValue(folder), parsed.GetValue(name), parsed.GetValue(version), parsed.GetValue(urlBase)), sourceContent, Console.Out));
}
{
    var artifacts = new Argument<string>("ARTIFACTS-DIR") { Description = "The --out folder of a shots proof run." };
    var approved = new Argument<string>("APPROVED-DIR") { Description = "The approved pictures' folder (tests/Whimsy.Desktop.Tests/Approved)." };
    Add(new Command("approve", "Take the pictures a proof run wrote as the approved ones, after looking at them.") { artifacts, approved },
        parsed => Approvals.Run(Words(parsed.GetValue(artifacts), parsed.GetValue(approved)), Console.Out));
}

// Window commands: each runs the game with a tool attached, and takes the game's options.
{
    var command = new Command("play", "Run the game as the player's program does, with the designer's options (another content folder, a screenshot of frame N).");
    var game = GameOptions(command);
    Add(command, parsed => GameRun.Start(game.Settings(parsed), contentBeside, RunTool.None, "whimsy-studio play"));
}
{
    var what = new Argument<string?>("LEVEL|all|proof") { Arity = ArgumentArity.ZeroOrOne, Description = "A level's number or all: a contact sheet of each level's first frame and walkthrough endings. proof: every level, hint, dialogue line and ending, checked on screen and against the approved pictures." };
    var lang = new Option<string>("--lang") { HelpName = "zh|en|ja|all", Description = "The languages shot (default all)." };
    var output = new Option<string>("--out") { HelpName = "PATH", Description = "The sheet's file (default shots.png), or the proof's folder (default proof)." };
    var shapes = new Option<string>("--shapes") { HelpName = "all|portrait|landscape|9:16,...", Description = "The window shapes of a proof (default all)." };
    var levels = new Option<string>("--levels") { HelpName = "all|3,8,26", Description = "The levels a proof tours (default all)." };
    var approved = new Option<string>("--approved") { HelpName = "DIR", Description = "The approved pictures a proof compares against." };
    var command = new Command("shots", "Draw levels in the window on one contact sheet, or prove every level on screen.") { what, lang, output, shapes, levels, approved };
    // Leaving out ShotsSet keeps the player's --lang from clashing with the command's own option
    // of that name, declared above with a different meaning.
    var game = GameOptions(command, ShotsSet);
    Add(command, parsed => Shoot(Words(parsed.GetValue(what)), parsed, [lang, output, shapes, levels, approved], game));
}
{
    var lang = new Option<string>("--lang") { HelpName = "zh|en|ja|all", Description = "The languages toured (default all)." };
    var output = new Option<string>("--out") { HelpName = "DIR", Description = "Where the pictures go (default screens)." };
    var shapes = new Option<string>("--shapes") { HelpName = "all|portrait|landscape|9:16,...", Description = "The window shapes toured (default all)." };
    var command = new Command("screens", "Tour every screen a player reaches in every language and window shape, each checked on screen.") { lang, output, shapes };
    var game = GameOptions(command, ShotsSet);
    // The first word is fixed here instead of typed, which makes Shots.Parse read a screens plan.
    // The command offers no --levels or --approved, so those words never occur.
    Add(command, parsed => Shoot([Shots.Screens], parsed, [lang, output, shapes], game));
}
{
    var levels = new Argument<string?>("LEVEL,LEVEL...|all") { Arity = ArgumentArity.ZeroOrOne, Description = "The levels opened (default all)." };
    var command = new Command("tour", "Open levels in turn in one window and log the textures and memory after each.") { levels };
    var game = GameOptions(command);
    // Guarded encloses the parse of the level list as well as the run, so an ArgumentException
    // from either ends as a message and the usage exit code.
    Add(command, parsed => Guarded(() =>
    {
        var (chosen, _) = LevelTour.Parse(Words(parsed.GetValue(levels)));
        return GameRun.Start(game.Settings(parsed), contentBeside, new RunTool
        {
            ThrowAwayData = true,
            FixedFrameTime = LevelTour.FrameTime,
            DesignerKeys = false,
            Attach = run =>
            {
                // Textures is given a function, not a value, so the host's textures are looked up
                // at each call and not once at attach time.
                LevelTour.Attach(run.Engine, run.Services, chosen, run.ContentRoot).Textures = () => run.Host.Textures;
                // This tool needs no frame hooks; compare Shoot, which returns a set of them from
                // the same callback.
                return null;
            },
        }, "whimsy-studio tour");
    }));
}
{
    var name = new Argument<string>("NAME") { Description = "widgets: every widget of the game's panels; motion: the tweens, sprite animations and sounds." };
    // Any other name is a parse error, so the action below can test for "motion" alone and take
    // the rest to be "widgets".
    name.AcceptOnlyFromAmong("widgets", "motion");
    var command = new Command("demo", "Open a demonstration scene instead of the game.") { name };
    var game = GameOptions(command);
    Add(command, parsed =>
    {
        var demo = parsed.GetValue(name);
        return GameRun.Start(game.Settings(parsed), contentBeside, new RunTool
        {
            Check = settings =>
            {
                // GameOptions adds the player's --level to this command too, so it parses without
                // error and has to be refused here.
                if (settings.Level is not null) throw new ArgumentException("--level opens the game; it does not go with a demo.");
            },
            Attach = run =>
            {
                // Index 0 is the scene the program opens with, the one ScreenMatrix expects the
                // start screen in, so the demo takes that place.
                run.Engine.Scenes.Register(0, demo == "motion" ? MotionDemo.Scene(run.Engine.Sprites, run.Engine.Audio.Clips) : WidgetGallery.Scene(run.Engine.Sprites));
                return null;
            },
        }, "whimsy-studio demo");
    });
}
{
    var command = new Command("bench", "Run the game with the bench's probe, driven by the WHIMSY_BENCH_ variables (bench/Whimsy.Bench starts it).");
    var game = GameOptions(command);
    // The probe's switches are read inside the action, so they are evaluated when bench is run and
    // not while the command tree is built.
    Add(command, parsed => GameRun.Start(game.Settings(parsed), contentBeside, new RunTool
    {
        RedrawEveryFrame = BenchProbe.RedrawEveryFrame,
        Unthrottled = BenchProbe.Unthrottled,
        CheckPartRedraws = BenchProbe.CheckPartRedraws,
        FullRate = BenchProbe.FullRate,
        Attach = run =>
        {
            BenchProbe.Attach(run.Engine, run.Services);
            return null;
        },
    }, "whimsy-studio bench"));
}

var parsed = root.Parse(args);
// Errors are reported here instead of by Invoke, so that every bad command line ends with the
// PlayerCommandLine.Usage code.
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    // CommandResult is the innermost command recognised: "pack art", lacking NAME and VERSION,
    // points to "pack --help", while an unknown command stays at the root and gets the general
    // hint.
    Console.Error.WriteLine(parsed.CommandResult.Command == root ? "See whimsy-studio --help." : $"See whimsy-studio {parsed.CommandResult.Command.Name} --help.");
    return PlayerCommandLine.Usage;
}
// With the library's handler off, an exception that an action does not catch itself leaves the
// program as an unhandled one, stack trace included.
return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });

void Add(Command command, Func<ParseResult, int> run)
{
    command.SetAction(run);
    root.Subcommands.Add(command);
}

// The game's options on a window command: the player's, and the designer's own for a run, but for those
// the command sets itself (a shots run has its own --lang and opens the levels itself).
static PlayerCommandLine GameOptions(Command command, params string[] except)
{
    // Each option is paired with the DesktopSettings property it fills; nameof makes a renamed
    // property a compile error or carries it along. The caller must keep the returned object,
    // because its Settings method reads the parse through these same option instances.
    var game = new PlayerCommandLine()
        .With(new Option<string>("--content-dir") { HelpName = "DIR", Description = "The content folder (default: the one beside the program)." }, nameof(DesktopSettings.ContentDir))
        .With(new Option<string>("--screenshot") { HelpName = "PATH", Description = "Write a PNG of the frame given by --exit-after-frames." }, nameof(DesktopSettings.Screenshot))
        .With(new Option<int>("--exit-after-frames") { HelpName = "N", Description = "Quit after N frames." }, nameof(DesktopSettings.ExitAfterFrames))
        .With(new Option<LogLevel>("--log-level") { HelpName = "LEVEL", Description = "Log, Warning, Error or Exception (default Log)." }, nameof(DesktopSettings.LogLevel));
    // Names are compared with their dashes, so entries in except must be written like "--lang".
    foreach (var option in game.Options.Where(o => !except.Contains(o.Name))) command.Options.Add(option);
    return game;
}

// A shots run: the words its plan is read from (what, then the options given), the game's settings from the rest.
int Shoot(string[] what, ParseResult parsed, Option<string>[] options, PlayerCommandLine game) => Guarded(() =>
{
    // Options not given are skipped, and the rest follow in the order of the array, not as typed:
    // "shots proof --levels 3,8 --lang en" becomes ["proof", "--lang", "en", "--levels", "3,8"].
    var words = what.Concat(options.SelectMany(o => parsed.GetValue(o) is { } value ? new[] { o.Name, value } : [])).ToArray();
    // The plan is read before the game starts, so a mistake in the words is reported without a
    // window opening.
    var (plan, _) = Shots.Parse(words);
    // The fixed frame time matters to the tours: ScreenMatrix waits by frame counts that
    // Shots.Frames makes from seconds, so each frame must advance the game equally. WindowSize is
    // only the starting size there, as the tour resizes the window for each shape.
    return GameRun.Start(game.Settings(parsed), contentBeside, new RunTool
    {
        Clock = Shots.Clock,
        ThrowAwayData = true,
        NoPopups = true,
        WindowSize = (Shots.WindowWidth, Shots.WindowHeight),
        FixedFrameTime = Shots.FrameTime,
        DesignerKeys = false,
        Attach = run =>
        {
            var shots = Shots.Attach(run.Engine, run.Services, run.Content, plan, run.ContentRoot);
            // All hooks belong to one Shots object. GlyphLog has the window record what it draws
            // into shots.Drawn, the frame that ScreenMatrix hands to OnScreenCheck with each
            // captured picture.
            return new RaylibFrameHooks { AfterFrame = shots.AfterFrame, GlyphLog = shots.Drawn, ShouldDraw = shots.ShouldDraw };
        },
    }, "whimsy-studio shots");
});

// Drops nulls, which stand for arguments not given, and keeps the order; an empty string typed by
// the user stays.
static string[] Words(params string?[] words) => [.. words.OfType<string>()];

// Treats ArgumentException and the types derived from it as a mistake in the command line; other
// exceptions pass through to the caller. The catch spans the whole run, so one thrown after the
// window opens is reported the same way.
static int Guarded(Func<int> run)
{
    try
    {
        return run();
    }
    catch (ArgumentException e)
    {
        Console.Error.WriteLine(e.Message);
        Console.Error.WriteLine("See whimsy-studio --help.");
        return PlayerCommandLine.Usage;
    }
}

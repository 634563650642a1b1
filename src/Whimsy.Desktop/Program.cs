using System.CommandLine;
using Whimsy.Desktop;

// The player's program: the game and its few options. The designer's commands are in whimsy-studio.
var contentBeside = Path.Combine(AppContext.BaseDirectory, "content");
var player = new PlayerCommandLine();
var root = new RootCommand($"Whimsy {PlayerCommandLine.Version}: a point-and-click puzzle game of thirty levels.");
foreach (var option in player.Options) root.Options.Add(option);
root.SetAction(parsed => GameRun.Start(player.Settings(parsed), contentBeside, RunTool.None));

var parsed = root.Parse(args);
if (parsed.Errors.Count > 0)
{
    foreach (var error in parsed.Errors) Console.Error.WriteLine(error.Message);
    Console.Error.WriteLine("See whimsy --help.");
    return PlayerCommandLine.Usage;
}
return parsed.Invoke(new InvocationConfiguration { EnableDefaultExceptionHandler = false });

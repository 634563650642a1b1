// Writes two tables of the save file over and over until it is killed. The crash-safety test
// kills it at random moments and checks that the file still opens and holds whole tables.
// It prints "opened" once the file is open; each generation N writes "A" = Content('A', N), then "B" = Content('B', N), then prints "committed N".
using Whimsy.Engine.Logging;
using Whimsy.Engine.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Whimsy.SaveStress SAVE_FILE");
    return 2;
}
using var log = EngineLog.Silent();
using var save = new SaveLibrary(args[0], new DeviceKeyProtector(StressContent.DeviceId, "save"), log);
save.Open();
Console.Out.WriteLine("opened");
Console.Out.Flush();
// A run killed between A and B left B one generation behind: bring it level before writing on, as a
// game finishes a save it had begun, so that a second such kill cannot leave B two behind.
var last = StressContent.Generation(save.Read("A"));
if (StressContent.Generation(save.Read("B")) < last) save.Write("B", StressContent.Make('B', last));
var start = last + 1;
for (var n = start; ; n++)
{
    save.Write("A", StressContent.Make('A', n));
    save.Write("B", StressContent.Make('B', n));
    Console.Out.WriteLine($"committed {n}");
    Console.Out.Flush();
}

using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The start, a drawn frame and an idle screen, each beside its bare raylib floor, in one run with the
/// runs interleaved (the order turns each round), under a display (xvfb-run). Give it published builds
/// (ReadyToRun, self-contained) of the game and of this bench, so both sides start alike:
/// <list type="bullet">
/// <item>start: from the process's start to the home page drawn ("Home page drawn after", the first picture
/// with the home page on it, not the first frame of its scene) beside a bare window's first frame, each as
/// the time its line reaches this bench, counted from the spawn; a returning player's data folder each time;</item>
/// <item>frame cost: the main thread's CPU per frame of the game drawing the home page whole every frame,
/// unthrottled, beside the bare loop drawing the game's own draw list of that page through an off-screen
/// frame (as the game does) and straight into the window;</item>
/// <item>idle: the process's CPU of the game left on the home page (its motions shown at the idle rate) and on
/// level selection, beside a bare window that only clears and shows 60 frames a second.</item>
/// </list>
/// Each figure is printed with its minimum, median and maximum over the rounds.
/// </summary>
internal static class StartBench
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The line the game logs when the home page is first drawn.</summary>
    private const string HomeDrawn = "Home page drawn after";

    /// <summary>The line the bare loop prints after its first frame.</summary>
    private const string BareFirst = "First scene frame shown after";

    /// <summary>start [--game PATH]... [--rounds N] [--seconds S]: a second --game (before, after) adds its start figures beside the first's.</summary>
    public static int Run(string[] args)
    {
        var games = new List<string>();
        var rounds = 5;
        var seconds = 4.0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--game": games.Add(Path.GetFullPath(args[i + 1])); break;
                case "--rounds": rounds = int.Parse(args[i + 1], Inv); break;
                case "--seconds": seconds = double.Parse(args[i + 1], Inv); break;
                default: throw new ArgumentException($"Unknown option {args[i]}; options: --game PATH (once or more) --rounds N --seconds S");
            }
        }
        if (games.Count == 0) games.Add(Path.Combine(Repo.Root, "src", "Whimsy.Desktop", "bin", "Release", "net10.0", "whimsy"));
        // The player's program starts as players start it; the draw list, frame costs and idle figures come from
        // the studio's bench command, which carries the probe.
        var studio = Path.Combine(Repo.Root, "src", "Whimsy.Studio", "bin", "Release", "net10.0", "whimsy-studio");
        if (games.Any(g => !File.Exists(g)) || !File.Exists(studio) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Needs the game (publish it: see README), the Release studio (dotnet build -c Release src/Whimsy.Studio) and a display (xvfb-run).");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("whimsy-start-bench-").FullName;
        try
        {
            var rows = Measure(games, studio, work, rounds, seconds);
            Console.WriteLine();
            var w = rows.Max(r => r.Figure.Length);
            var mw = rows.Max(r => r.Measured.Length);
            Console.WriteLine($"{"figure".PadRight(w)}  {"goal",-10} {"median (min-max)".PadRight(mw)}  result");
            foreach (var (figure, goal, measured, pass) in rows)
                Console.WriteLine($"{figure.PadRight(w)}  {goal,-10} {measured.PadRight(mw)}  {(pass is null ? "" : pass.Value ? "pass" : "MISS")}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    private static List<(string Figure, string Goal, string Measured, bool? Pass)> Measure(List<string> games, string studio, string work, int rounds, double seconds)
    {
        var ticks = WindowProcess.ClockTicks();
        var bare = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own path is unknown.");
        var runs = 0;
        string DataDir()
        {
            var dir = Path.Combine(work, $"data-{++runs}");
            Directory.CreateDirectory(dir);
            // A returning player: the simulated login is kept, so no login panel covers the home page.
            File.WriteAllText(Path.Combine(dir, "player-id"), "desktop-00000000000000ab");
            return dir;
        }
        WindowProcess Game(string path, Dictionary<string, string> env)
        {
            env["WHIMSY_Host__ShowPopups"] = "false";
            return WindowProcess.Start(path, ["--data-dir", DataDir()], env);
        }
        WindowProcess Probed(Dictionary<string, string> env)
        {
            env["WHIMSY_Host__ShowPopups"] = "false";
            return WindowProcess.Start(studio, ["bench", "--data-dir", DataDir()], env);
        }

        Console.WriteLine("Dumping the home page's draw list ...");
        var dump = Path.Combine(work, "dump-home");
        using (var g = Probed(new() { ["WHIMSY_BENCH_DUMP"] = dump, ["WHIMSY_BENCH_STATS"] = "30" }))
        {
            g.WaitFor(HomeDrawn, Patience);
            var list = Path.Combine(dump, "list.txt");
            var since = DateTime.UtcNow;
            Thread.Sleep(2500);
            while (!File.Exists(list) || File.GetLastWriteTimeUtc(list) < since)
            {
                if (DateTime.UtcNow - since > Patience) throw new TimeoutException("No draw list for the home page");
                Thread.Sleep(50);
            }
        }

        // Each variant: what it runs and what it measures.
        var variants = new List<(string Name, Func<double> Run)>();
        foreach (var g in games)
        {
            var path = g;
            variants.Add(($"start {Label(games, path)}", () =>
            {
                using var p = Game(path, new());
                return p.WaitFor(HomeDrawn, Patience).TotalMilliseconds;
            }
            ));
        }
        variants.Add(("start bare", () =>
        {
            using var p = WindowProcess.Start(bare, ["bare"], new Dictionary<string, string>());
            return p.WaitFor(BareFirst, Patience).TotalMilliseconds;
        }
        ));
        variants.Add(("frame game", () =>
        {
            using var p = Probed(new() { ["WHIMSY_BENCH_STATS"] = "30", ["WHIMSY_BENCH_REDRAW"] = "1", ["WHIMSY_BENCH_UNTHROTTLED"] = "1" });
            p.WaitFor("StartGameEnd", Patience);
            Thread.Sleep(1500);
            return p.Measure(seconds, ticks).MainMsPerFrame;
        }
        ));
        foreach (var direct in new[] { false, true })
        {
            var d = direct;
            variants.Add(($"frame bare{(d ? " direct" : "")}", () =>
            {
                using var p = WindowProcess.Start(bare, ["bare", dump, "--stats", "30", "--unthrottled", .. d ? new[] { "--direct" } : []], new Dictionary<string, string>());
                p.WaitFor("First 3 frames shown", Patience);
                Thread.Sleep(1000);
                return p.Measure(seconds, ticks).MainMsPerFrame;
            }
            ));
        }
        foreach (var screen in new[] { "home", "levels" })
        {
            var s = screen;
            variants.Add(($"idle game {s}", () =>
            {
                var env = new Dictionary<string, string> { ["WHIMSY_BENCH_STATS"] = "30" };
                if (s == "levels") env["WHIMSY_BENCH_SCREEN"] = "levels";
                using var p = Probed(env);
                p.WaitFor(s == "levels" ? "Bench screen levels ready" : "StartGameEnd", Patience);
                // Past the seconds after which an idle player's screen is shown at the lower rate.
                Thread.Sleep(4000);
                return p.Measure(seconds, ticks).ProcessCpuPerSecond;
            }
            ));
        }
        variants.Add(("idle bare", () =>
        {
            using var p = WindowProcess.Start(bare, ["bare", "--stats", "30"], new Dictionary<string, string>());
            p.WaitFor("First 3 frames shown", Patience);
            Thread.Sleep(1000);
            return p.Measure(seconds, ticks).ProcessCpuPerSecond;
        }
        ));

        var results = variants.ToDictionary(v => v.Name, _ => new List<double>());
        for (var round = 0; round < rounds; round++)
        {
            for (var k = 0; k < variants.Count; k++)
            {
                var (name, run) = variants[(k + round) % variants.Count];
                var x = run();
                results[name].Add(x);
                Console.WriteLine(string.Create(Inv, $"  round {round + 1} {name,-22} {x:0.000}"));
            }
        }

        var rows = new List<(string, string, string, bool?)>();
        var bareStart = Median(results["start bare"]);
        foreach (var g in games)
        {
            var name = $"start {Label(games, g)}";
            var ratio = Median(results[name]) / bareStart;
            rows.Add(($"start to the home page drawn, {Label(games, g)}", "", Spread(results[name], "ms"), null));
            rows.Add(($"  / a bare window's first frame", "<= 2x", string.Create(Inv, $"{ratio:0.00}x"), ratio <= 2));
        }
        rows.Add(("start to a bare window's first frame", "", Spread(results["start bare"], "ms"), null));
        var frameGame = Median(results["frame game"]);
        rows.Add(("main thread per drawn frame, home page, game (drawn whole, unthrottled)", "", Spread(results["frame game"], "ms/frame"), null));
        rows.Add(("  bare loop, same list, through an off-screen frame", "", Spread(results["frame bare"], "ms/frame"), null));
        rows.Add(("  bare loop, same list, straight into the window", "", Spread(results["frame bare direct"], "ms/frame"), null));
        var overOffScreen = frameGame / Median(results["frame bare"]);
        rows.Add(("  game / bare loop through an off-screen frame", "<= 1.10x", string.Create(Inv, $"{overOffScreen:0.00}x"), overOffScreen <= 1.10));
        rows.Add(("  game / bare loop straight into the window", "(reference)", string.Create(Inv, $"{frameGame / Median(results["frame bare direct"]):0.00}x"), null));
        foreach (var s in new[] { "home", "levels" })
            rows.Add(($"process CPU idle, {(s == "home" ? "home page (moving)" : "level selection (still)")}", "", Spread(results[$"idle game {s}"].Select(x => x * 100).ToList(), "% of a core"), null));
        rows.Add(("  a still bare window (clearing, 60 fps)", "", Spread(results["idle bare"].Select(x => x * 100).ToList(), "% of a core"), null));
        var stillRatio = Median(results["idle game levels"]) / Median(results["idle bare"]);
        rows.Add(("  level selection idle / still bare window", "(reference)", string.Create(Inv, $"{stillRatio:0.00}x"), null));
        return rows;
    }

    private static string Label(List<string> games, string game)
        => games.Count == 1 ? "game" : $"game {games.IndexOf(game) + 1} ({Path.GetFileName(Path.GetDirectoryName(game))})";

    private static string Spread(List<double> xs, string unit)
        => unit == "ms/frame"
            ? string.Create(Inv, $"{Median(xs):0.000} ({xs.Min():0.000}-{xs.Max():0.000}) ms")
            : string.Create(Inv, $"{Median(xs):0.0} ({xs.Min():0.0}-{xs.Max():0.0}) {unit}");

    private static double Median(IEnumerable<double> xs)
    {
        var a = xs.Order().ToArray();
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

}

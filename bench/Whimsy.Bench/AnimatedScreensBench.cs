using System.Diagnostics;
using System.Globalization;

/// <summary>
/// Screens that move for ever, measured like with like, in one run with the runs interleaved (the
/// order turns each round), under a display (xvfb-run):
/// process CPU of the game on each moving screen (the player idle, so the little motions are shown at
/// the idle rate; the player active, every frame shown; every frame drawn whole, as before part redraws)
/// beside a bare raylib loop drawing that screen's frame 60 times a second; main-thread CPU per drawn
/// frame against the bare loop drawing the same list through an off-screen frame and straight into the
/// window; and the idle game on a still screen against a bare window doing nothing but clearing.
/// </summary>
internal static class AnimatedScreensBench
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    private sealed record Screen(string Name, string[] Args, Dictionary<string, string> Env, string Ready);


    /// <summary>animated [--rounds N] [--seconds S]: these rows alone, printed as the window table prints its own.</summary>
    public static int Run(string[] args)
    {
        var rounds = 3;
        var seconds = 5.0;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], Inv);
            else if (args[i] == "--seconds") seconds = double.Parse(args[i + 1], Inv);
            else throw new ArgumentException($"Unknown option {args[i]}; options: --rounds N --seconds S");
        }
        var game = Path.Combine(Repo.Root, "src", "Whimsy.Studio", "bin", "Release", "net10.0", "whimsy-studio");
        if (!File.Exists(game) || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("Needs the Release game (dotnet build -c Release src/Whimsy.Studio) and a display (xvfb-run).");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("whimsy-animated-bench-").FullName;
        try
        {
            var rows = Measure(game, work, rounds, seconds);
            Console.WriteLine();
            var w = rows.Max(r => r.Figure.Length);
            foreach (var (figure, goal, measured, pass) in rows)
                Console.WriteLine($"{figure.PadRight(w)}  {goal,-13} {measured}  {(pass is null ? "" : pass.Value ? "pass" : "MISS")}");
            return 0;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Measures and returns the rows of the window table: figure, goal, measured, pass (null: a reference).</summary>
    public static List<(string Figure, string Goal, string Measured, bool? Pass)> Measure(string game, string work, int rounds, double seconds)
    {
        var ticks = WindowProcess.ClockTicks();
        var bare = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own path is unknown.");
        var moving = new[]
        {
            new Screen("home page", [], [], "StartGameEnd"),
            new Screen("level 24", ["--level", "24"], [], "Opening level 24 for the designer"),
            new Screen("level 29", ["--level", "29"], [], "Opening level 29 for the designer"),
        };
        var still = new Screen("level selection", [], new() { ["WHIMSY_BENCH_SCREEN"] = "levels" }, "Bench screen levels ready");
        var runs = 0;
        WindowProcess StartGame(Screen s, Dictionary<string, string> extra)
        {
            var dir = Path.Combine(work, $"animated-{++runs}");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "player-id"), "desktop-00000000000000ab");
            var env = new Dictionary<string, string>(s.Env) { ["WHIMSY_Host__ShowPopups"] = "false", ["WHIMSY_BENCH_STATS"] = "30" };
            foreach (var (k, v) in extra) env[k] = v;
            return WindowProcess.Start(game, ["bench", .. s.Args, "--data-dir", dir], env);
        }

        Console.WriteLine($"Dumping the draw lists of {moving.Length} moving screens ...");
        var dumps = new Dictionary<string, string>();
        foreach (var s in moving)
        {
            var folder = Path.Combine(work, "animated-dump-" + s.Name.Replace(' ', '-'));
            using var g = StartGame(s, new() { ["WHIMSY_BENCH_DUMP"] = folder });
            g.WaitFor(s.Ready, Patience);
            Thread.Sleep(TimeSpan.FromSeconds(4));
            var list = Path.Combine(folder, "list.txt");
            var since = DateTime.UtcNow;
            while (!File.Exists(list) || File.GetLastWriteTimeUtc(list) < since)
            {
                if (DateTime.UtcNow - since > Patience) throw new TimeoutException($"No draw list for {s.Name}");
                Thread.Sleep(50);
            }
            dumps[s.Name] = folder;
        }

        // idle: the player has not touched the game (past the few seconds after which the motions slow);
        // active: every changed frame shown, as for a player at the controls; whole: every changed frame drawn whole.
        var variants = new[] { "idle", "active", "whole", "bare", "bare-direct" };
        var results = moving.Append(still).ToDictionary(s => s.Name, _ => variants.ToDictionary(v => v, _ => new List<WindowProcess.Figures>()));
        for (var round = 0; round < rounds; round++)
        {
            foreach (var s in moving.Append(still))
            {
                var isStill = s == still;
                var these = isStill ? new[] { "idle", "bare" } : variants;
                for (var k = 0; k < these.Length; k++)
                {
                    var v = these[(k + round) % these.Length];
                    var isBare = v.StartsWith("bare", StringComparison.Ordinal);
                    var env = new Dictionary<string, string>();
                    if (v == "active") env["WHIMSY_BENCH_FULL_RATE"] = "1";
                    // Every frame drawn whole and shown, as the window did before it redrew in part.
                    if (v == "whole") env["WHIMSY_BENCH_REDRAW"] = "1";
                    string[] bareArgs = [isStill ? "-" : dumps[s.Name], "--stats", "30", .. v == "bare-direct" ? new[] { "--direct" } : []];
                    using var p = isBare ? WindowProcess.Start(bare, ["bare", .. bareArgs], env) : StartGame(s, env);
                    p.WaitFor(isBare ? "First 3 frames shown" : s.Ready, Patience);
                    // Past the seconds without input after which an idle player's screen slows.
                    Thread.Sleep(TimeSpan.FromSeconds(isBare ? 1 : 5));
                    var m = p.Measure(seconds, ticks);
                    results[s.Name][v].Add(m);
                    Console.WriteLine(string.Create(Inv, $"  round {round + 1} {s.Name,-16} {v,-11} main {m.MainMsPerFrame,6:0.00} ms/frame  process {m.ProcessCpuPerSecond * 100,5:0}% of a core  {m.Fps,4:0} fps"));
                }
            }
        }

        static double Median(IEnumerable<double> xs)
        {
            var a = xs.Order().ToArray();
            return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        string Core(double x) => string.Create(Inv, $"{x:0.00}");
        var rows = new List<(string, string, string, bool?)>();
        foreach (var s in moving)
        {
            var r = results[s.Name];
            double Cpu(string v) => Median(r[v].Select(m => m.ProcessCpuPerSecond));
            double Main(string v) => Median(r[v].Select(m => m.MainMsPerFrame));
            var (idle, active, whole, bareCpu) = (Cpu("idle"), Cpu("active"), Cpu("whole"), Cpu("bare"));
            rows.Add(($"process CPU, {s.Name} (moving), player idle; bare loop drawing its frame at 60 fps", "<= 0.25 core", $"{Core(idle)} core; bare {Core(bareCpu)}", idle <= 0.25));
            rows.Add(($"  player active (every frame shown) / drawn whole every frame (before) / bare loop direct", "(reference)", $"{Core(active)} / {Core(whole)} / {Core(Cpu("bare-direct"))} core", null));
            rows.Add(($"  main-thread CPU per frame, active: game / bare via off-screen frame / bare direct", "(reference)",
                string.Create(Inv, $"{Main("active"):0.00} / {Main("bare"):0.00} / {Main("bare-direct"):0.00} ms"), null));
        }
        var stillIdle = Median(results[still.Name]["idle"].Select(m => m.ProcessCpuPerSecond));
        var bareWindow = Median(results[still.Name]["bare"].Select(m => m.ProcessCpuPerSecond));
        rows.Add(($"process CPU, {still.Name} (still) idle / bare window clearing at 60 fps", "(reference)", $"{Core(stillIdle)} / {Core(bareWindow)} core", null));
        return rows;
    }
}

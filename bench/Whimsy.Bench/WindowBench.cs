/*
 * Starts the game and the bench's own executable in bare mode as child processes, waits for lines
 * they print, and turns their figures into a printed table. Run checks the options, the game file
 * and the display, makes a temporary work folder, and hands over to Measure, or to
 * MeasureTransitions when --transitions is above zero. Measure must dump each screen's draw list
 * first, because the bare runs replay those dumps, and it gathers its results before building the
 * rows. Both paths read tour output through Transitions and shape it with TransitionRows. A row's
 * Pass is null when the figure is not judged.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Running;

/// <summary>
/// Whole-process measurements of the real game window against a bare raylib loop replaying the
/// game's own draw list, in one run with the runs interleaved (game, bare, game redrawing every
/// frame; the order turns each round), under a display (xvfb-run). It prints every figure with its
/// goal and whether it is met:
/// main-thread CPU per frame on four screens against the bare loop; process CPU of the idle game
/// against the same screen redrawn every frame; start to the home page drawn against a bare
/// window's first frame; managed bytes per idle frame; resident memory after opening every level in turn;
/// and, with --with-triggers and when the build has one, the trigger-area scaling benchmark.
/// </summary>
internal static class WindowBench
{
    /// <summary>
    /// Bounds the wait for a start-up line or a draw list; a whole tour has its own limit of ten
    /// minutes.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(120);
    /// <summary>
    /// Used for parsing as well as printing, so 1.5 is read, handed to the game and shown with a
    /// point whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Ready is the output line to wait for before the screen counts as reached; Settle is the
    /// number of seconds to sleep after it before measuring.
    /// </summary>
    private sealed record Screen(string Name, string[] Args, Dictionary<string, string> Env, string Ready, double Settle);


    /// <summary>
    /// Defaults apply to whatever the command line leaves out. Games collects each --game in order,
    /// while Game holds the last one given, or the Release build under the repository when none is.
    /// </summary>
    private sealed class Options
    {
        public int Rounds = 3;
        public double Seconds = 5;
        public int Starts = 5;
        public double TourSeconds = 1.5;
        public bool Tour = true;
        public bool Triggers;
        public int Transitions;
        public List<string> Games = new();
        public string Game = Path.Combine(Repo.Root, "src", "Whimsy.Studio", "bin", "Release", "net10.0", "whimsy-studio");
    }

    /// <summary>
    /// Returns 2 when the game or the display is missing and 0 once a table has been printed. A
    /// goal that is missed shows up only in the table, not in the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        // Bad options throw from here, before the work folder exists, so nothing is left to
        // delete.
        var o = Parse(args);
        if (!File.Exists(o.Game))
        {
            Console.Error.WriteLine($"No game at {o.Game}; build it first: dotnet build -c Release src/Whimsy.Studio");
            return 2;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display; run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        var work = Directory.CreateTempSubdirectory("whimsy-window-bench-").FullName;
        try
        {
            // A positive --transitions replaces the full measurement; --rounds, --seconds,
            // --starts, --no-tour and --with-triggers then have no effect, while --tour-seconds
            // still does.
            return o.Transitions > 0 ? MeasureTransitions(o, work) : Measure(o, work);
        }
        finally
        {
            // Runs after a failure too. The data folders of the child processes lie inside this
            // one, and the using declarations in both methods dispose those processes before
            // control gets here.
            Directory.Delete(work, recursive: true);
        }
    }

    private static Options Parse(string[] args)
    {
        var o = new Options();
        for (var i = 0; i < args.Length; i++)
        {
            // Advances the loop's own index, so the value is consumed and not read as an option.
            // For "--rounds 5 --no-tour", i goes from 0 to 1 to return "5", and the loop's
            // increment then lands on --no-tour at 2. If the value is missing, i equals
            // args.Length and args[i - 1] names the option in the message.
            string Next() => ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");
            switch (args[i])
            {
                case "--rounds": o.Rounds = int.Parse(Next(), Inv); break;
                case "--seconds": o.Seconds = double.Parse(Next(), Inv); break;
                case "--starts": o.Starts = int.Parse(Next(), Inv); break;
                case "--tour-seconds": o.TourSeconds = double.Parse(Next(), Inv); break;
                case "--no-tour": o.Tour = false; break;
                case "--with-triggers": o.Triggers = true; break;
                // Sets both fields: Measure runs Game alone, MeasureTransitions runs the whole of
                // Games. The path is made absolute against the current directory.
                case "--game": o.Games.Add(o.Game = Path.GetFullPath(Next())); break;
                case "--transitions": o.Transitions = int.Parse(Next(), Inv); break;
                default: throw new ArgumentException($"Unknown option {args[i]}; options: --rounds N --seconds S --starts N --tour-seconds S --no-tour --with-triggers --game PATH --transitions N");
            }
        }
        return o;
    }

    private static int Measure(Options o, string work)
    {
        var ticks = WindowProcess.ClockTicks();
        // The bare loop is this same executable started again with "bare" as its first argument.
        var bare = Environment.ProcessPath ?? throw new InvalidOperationException("The bench's own path is unknown.");
        var screens = new[]
        {
            new Screen("home page", [], [], "StartGameEnd", 2),
            new Screen("level selection", [], new() { ["WHIMSY_BENCH_SCREEN"] = "levels" }, "Bench screen levels ready", 2),
            new Screen("gallery", [], new() { ["WHIMSY_BENCH_SCREEN"] = "gallery" }, "Bench screen gallery ready", 2),
            new Screen("level 1", ["--level", "1"], [], "Opening level 1 for the designer", 5),
        };
        var runs = 0;
        // Gives each start a folder of its own, so nothing one run saves can change what the next
        // one loads or draws.
        string DataDir()
        {
            var dir = Path.Combine(work, $"data-{++runs}");
            Directory.CreateDirectory(dir);
            // A returning player: the simulated login is kept, so no login panel covers the screen.
            File.WriteAllText(Path.Combine(dir, "player-id"), "desktop-00000000000000ab");
            return dir;
        }
        // Later settings win: the screen's own variables, then the common ones, then extra. The
        // start timings rely on this to replace the WHIMSY_BENCH_STATS value "30" with "0". The
        // screen's dictionary is copied, because the same Screen is started many times.
        WindowProcess StartGame(Screen s, Dictionary<string, string> extra)
        {
            var env = new Dictionary<string, string>(s.Env) { ["WHIMSY_Host__ShowPopups"] = "false", ["WHIMSY_BENCH_STATS"] = "30" };
            foreach (var (k, v) in extra) env[k] = v;
            return WindowProcess.Start(o.Game, ["bench", .. s.Args, "--data-dir", DataDir()], env);
        }

        // 1. Each screen's draw list, as the game draws it once settled.
        Console.WriteLine($"Dumping the draw lists of {screens.Length} screens ...");
        // Maps a screen's name to its dump folder, which the bare runs of that screen replay in
        // the next step.
        var dumps = new Dictionary<string, string>();
        foreach (var s in screens)
        {
            var folder = Path.Combine(work, "dump-" + s.Name.Replace(' ', '-'));
            using var game = StartGame(s, new() { ["WHIMSY_BENCH_DUMP"] = folder });
            game.WaitFor(s.Ready, Patience);
            Thread.Sleep(TimeSpan.FromSeconds(s.Settle + 1.5));
            var list = Path.Combine(folder, "list.txt");
            // Taken after the screen has settled, so a list written while it was still loading is
            // refused: the loop goes on until the file exists and its write time is no earlier
            // than this moment.
            var since = DateTime.UtcNow;
            while (!File.Exists(list) || File.GetLastWriteTimeUtc(list) < since)
            {
                if (DateTime.UtcNow - since > Patience) throw new TimeoutException($"No draw list for {s.Name}");
                Thread.Sleep(50);
            }
            dumps[s.Name] = folder;
            Console.WriteLine($"  {s.Name}: {File.ReadLines(list).Count() - 1} draw commands");
        }

        // 2. Per-frame figures, interleaved: the game as shipped, the bare loop, the game drawing every frame.
        // "-fast": frames not held to 60 fps, so a frame's CPU time is its work, without the frame limiter's wait (part of which raylib spends spinning).
        var variants = new[] { "game", "bare", "redraw", "game-fast", "bare-fast", "redraw-fast" };
        // Each pair of screen and variant gets its list up front, so the loop below can add to it
        // and the table can read it even when no round has run.
        var results = screens.ToDictionary(s => s.Name, _ => variants.ToDictionary(v => v, _ => new List<WindowProcess.Figures>()));
        for (var round = 0; round < o.Rounds; round++)
        {
            foreach (var s in screens)
            {
                for (var k = 0; k < variants.Length; k++)
                {
                    // Shifts the order by one each round, so no variant always runs first or
                    // always follows the same point in a round. Round 0 begins with "game"; in
                    // round 1 "bare" begins and "game" comes last, as (5 + 1) % 6 = 0.
                    var v = variants[(k + round) % variants.Length];
                    var fast = v.EndsWith("-fast", StringComparison.Ordinal);
                    var isBare = v.StartsWith("bare", StringComparison.Ordinal);
                    var env = new Dictionary<string, string>();
                    if (fast) env["WHIMSY_BENCH_UNTHROTTLED"] = "1";
                    if (v.StartsWith("redraw", StringComparison.Ordinal)) env["WHIMSY_BENCH_REDRAW"] = "1";
                    // Disposed at the end of each pass, before the next variant starts, so the
                    // measured processes take turns and do not compete with each other for the
                    // machine.
                    using var p = isBare
                        ? WindowProcess.Start(bare, ["bare", dumps[s.Name], "--stats", "30", .. fast ? new[] { "--unthrottled" } : []], env)
                        : StartGame(s, env);
                    p.WaitFor(isBare ? "First 3 frames shown" : s.Ready, Patience);
                    // The bare loop needs only a second to settle, since it has no screen to open;
                    // the game gets the screen's own time.
                    Thread.Sleep(TimeSpan.FromSeconds(isBare ? 1 : s.Settle));
                    // Unthrottled runs are cut to three seconds at most: the default of 5 becomes
                    // 3, while --seconds 2 stays 2 for both kinds.
                    var m = p.Measure(fast ? Math.Min(o.Seconds, 3) : o.Seconds, ticks);
                    results[s.Name][v].Add(m);
                    Console.WriteLine(string.Create(Inv, $"  round {round + 1} {s.Name,-16} {v,-11} main {m.MainMsPerFrame,6:0.00} ms/frame  process {m.ProcessCpuPerSecond * 100,5:0}% of a core  {m.Fps,4:0} fps  {m.BytesPerFrame,8:0} B/frame  RSS {m.RssMiB,4:0} MiB"));
                }
            }
        }

        // 3. Start to the home page drawn (the first picture with it, not the first frame of its scene) against a
        // bare window's first frame, each the time its line reaches this bench, from the spawn.
        Console.WriteLine($"Starting the game and a bare window {o.Starts} times each ...");
        var gameStarts = new List<double>();
        var bareStarts = new List<double>();
        for (var i = 0; i < o.Starts; i++)
        {
            // The using block closes the game before the bare window starts, so neither start is
            // timed while the other is running.
            using (var g = StartGame(screens[0], new() { ["WHIMSY_BENCH_STATS"] = "0" }))
                gameStarts.Add(g.WaitFor("Home page drawn after", Patience).TotalMilliseconds);
            using (var b = WindowProcess.Start(bare, ["bare"], new Dictionary<string, string>()))
                bareStarts.Add(b.WaitFor("First scene frame shown", Patience).TotalMilliseconds);
        }
        Console.WriteLine(string.Create(Inv, $"  game to the home page drawn: {string.Join(", ", gameStarts.Select(x => x.ToString("0", Inv)))} ms; bare window to its first frame: {string.Join(", ", bareStarts.Select(x => x.ToString("0", Inv)))} ms"));

        // 4. Memory after every level, opened in turn from level selection.
        double? tourRss = null, tourPeak = null;
        // Stays null with --no-tour, like the two memory figures, and their rows are then left out
        // of the table.
        Dictionary<string, double>? transitions = null;
        var levelsLeft = 0;
        if (o.Tour)
        {
            Console.WriteLine("Opening every level in turn ...");
            using var t = StartGame(screens[1], new() { ["WHIMSY_BENCH_TOUR"] = o.TourSeconds.ToString(Inv) });
            t.WaitFor("Bench tour done", TimeSpan.FromMinutes(10));
            Thread.Sleep(2000);
            tourRss = t.RssMiB();
            tourPeak = t.PeakRssMiB();
            // Counts levels from 1 up to the first one whose line is missing: lines for levels 1,
            // 2 and 4 give 2.
            var since = 0;
            while (t.Said($"Bench tour level {since + 1} left")) since++;
            levelsLeft = since;
            Console.WriteLine(string.Create(Inv, $"  {levelsLeft} levels opened and left; RSS {tourRss:0} MiB, peak {tourPeak:0} MiB"));
            transitions = Transitions(t);
        }

        // 5. The table.
        var rows = new List<(string Figure, string Goal, string Measured, bool? Pass)>();
        // Hides the class's own Median inside this method. Both compute the same thing, so a
        // change to one has to be made in the other as well.
        double Median(IEnumerable<double> xs)
        {
            var a = xs.Order().ToArray();
            return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
        }
        foreach (var s in screens)
        {
            var r = results[s.Name];
            // Medians over the rounds keep one disturbed run from deciding a figure. With no
            // rounds they are NaN, comparisons with NaN are false, and the judged rows below read
            // MISS.
            var game = Median(r["game"].Select(m => m.MainMsPerFrame));
            var bareMs = Median(r["bare"].Select(m => m.MainMsPerFrame));
            var redraw = Median(r["redraw"].Select(m => m.MainMsPerFrame));
            var gameFast = Median(r["game-fast"].Select(m => m.MainMsPerFrame));
            var bareFast = Median(r["bare-fast"].Select(m => m.MainMsPerFrame));
            var redrawFast = Median(r["redraw-fast"].Select(m => m.MainMsPerFrame));
            rows.Add(($"main-thread CPU/frame, {s.Name}: game / bare loop, at 60 fps", "<= 1.10x", Ratio(game, bareMs), game / bareMs <= 1.10));
            rows.Add(($"  same, unthrottled (the work of a frame, no wait)", "<= 1.10x", Ratio(gameFast, bareFast), gameFast / bareFast <= 1.10));
            rows.Add(($"  game drawing every frame / bare loop, at 60 fps", "(reference)", Ratio(redraw, bareMs), null));
            rows.Add(($"  game drawing every frame / bare loop, unthrottled", "(reference)", Ratio(redrawFast, bareFast), null));
        }
        foreach (var s in screens)
        {
            var r = results[s.Name];
            var idle = Median(r["game"].Select(m => m.ProcessCpuPerSecond));
            var every = Median(r["redraw"].Select(m => m.ProcessCpuPerSecond));
            // A game idling at 8% of a core against 40% when redrawing gives 0.20x and passes.
            rows.Add(($"process CPU, {s.Name}: idle / redrawn every frame", "<= 0.25x", string.Create(Inv, $"{idle / every:0.00}x ({idle * 100:0}% / {every * 100:0}% of a core)"), idle / every <= 0.25));
        }
        // Divides the median of one list by the median of the other; starts are not paired up by
        // round.
        var startRatio = Median(gameStarts) / Median(bareStarts);
        rows.Add(("start to the home page drawn / a bare window's first frame", "<= 2x", string.Create(Inv, $"{startRatio:0.00}x ({Median(gameStarts):0} / {Median(bareStarts):0} ms)"), startRatio <= 2));
        foreach (var s in screens)
        {
            var bytes = Median(results[s.Name]["game"].Select(m => m.BytesPerFrame));
            // The test is for exactly zero while the text is rounded, so 0.4 prints as 0 and still
            // misses. As a median, it lets a single round allocate: 0, 0 and 120 give 0.
            rows.Add(($"managed bytes per idle frame, {s.Name}", "0", bytes.ToString("0", Inv), bytes == 0));
        }
        var homeRss = Median(results[screens[0].Name]["game"].Select(m => m.RssMiB));
        rows.Add(("RSS on the home page", "(reference)", homeRss.ToString("0", Inv) + " MiB", null));
        if (tourRss is { } rss)
            rows.Add(($"RSS after opening every level ({levelsLeft}) in turn", "< 250 MiB", string.Create(Inv, $"{rss:0} MiB (peak {tourPeak:0})"), rss < 250));

        // Wrapped as one game with one tour, so Measured has a single entry and each median is
        // simply the value from that tour. Rows without a verdict get the goal text as well.
        if (transitions is not null) rows.AddRange(TransitionRows([[transitions]]).Select(r => ($"longest frame, {r.Figure}", $"< {TransitionGoalMs:0} ms", r.Measured[0], r.Pass)));

        rows.AddRange(AnimatedScreensBench.Measure(o.Game, work, o.Rounds, o.Seconds));
        if (o.Triggers) rows.AddRange(Triggers());
        else rows.Add(("trigger areas at 100 / 1,000 / 5,000", "5k <= ~5x 1k", "not run here: --with-triggers, or --filter '*Trigger*'", null));

        Console.WriteLine();
        // Column widths come from the longest cell, so this has to follow the last row added.
        var w = rows.Max(r => r.Figure.Length);
        var mw = rows.Max(r => r.Measured.Length);
        Console.WriteLine($"{"figure".PadRight(w)}  {"goal",-11} {"measured".PadRight(mw)}  result");
        foreach (var (figure, goal, measured, pass) in rows)
            Console.WriteLine($"{figure.PadRight(w)}  {goal,-11} {measured.PadRight(mw)}  {(pass is null ? "" : pass.Value ? "pass" : "MISS")}");
        return 0;
    }

    // The longest frame of each change of screen a tour printed, by its name.
    private static Dictionary<string, double> Transitions(WindowProcess tour)
    {
        const string prefix = "Bench transition ";
        var found = new Dictionary<string, double>(StringComparer.Ordinal);
        foreach (var line in tour.Lines(prefix))
        {
            // For "Bench transition open level 3 longest 21.4 ms" the key is "open level 3" and
            // the value 21.4. Anything printed before the prefix is dropped.
            var text = line[(line.IndexOf(prefix, StringComparison.Ordinal) + prefix.Length)..];
            // The last match is used, so a name may itself contain the word. The 9 below is the
            // length of " longest ", both spaces included.
            var at = text.LastIndexOf(" longest ", StringComparison.Ordinal);
            if (at < 0) continue;
            // A name printed twice keeps its later value.
            found[text[..at]] = double.Parse(text[(at + 9)..].Replace(" ms", "", StringComparison.Ordinal), Inv);
        }
        return found;
    }

    private static double Median(IEnumerable<double> xs)
    {
        // Sorts into a new array and leaves the caller's list as it was. The values 9, 3, 8 and 4
        // give (4 + 8) / 2 = 6; an empty input gives NaN, which callers treat as "no figure".
        var a = xs.Order().ToArray();
        return a.Length == 0 ? double.NaN : a.Length % 2 == 1 ? a[a.Length / 2] : (a[a.Length / 2 - 1] + a[a.Length / 2]) / 2;
    }

    /// <summary>The longest frame a change of screen may have.</summary>
    private const double TransitionGoalMs = 33;

    // Every transition's longest frame, the median over each game's tours, the games side by side (the first is the
    // baseline); then, for each kind of level transition, the median and the worst level, and how many miss the goal.
    private static List<(string Figure, string[] Measured, bool? Pass)> TransitionRows(IReadOnlyList<IReadOnlyList<Dictionary<string, double>>> games)
    {
        // Takes the median over just those tours that met the transition, so one cut short does
        // not drag the figure down; NaN if none did.
        double Of(IReadOnlyList<Dictionary<string, double>> tours, string name) => Median(tours.Where(t => t.ContainsKey(name)).Select(t => t[name]));
        string Ms(double ms) => double.IsNaN(ms) ? "-" : string.Create(Inv, $"{ms:0.0} ms");
        // In the order the tours met them.
        var names = games.SelectMany(g => g).SelectMany(t => t.Keys).Distinct().ToList();
        // Pass is judged on the last game alone; the earlier ones are there for comparison. With a
        // single game it is that game.
        var last = games[^1];
        // The goal is strict: 33.0 ms misses. A transition the last game never printed gets no
        // verdict.
        var rows = names.Select(n => (n, games.Select(g => Ms(Of(g, n))).ToArray(), double.IsNaN(Of(last, n)) ? (bool?)null : Of(last, n) < TransitionGoalMs)).ToList();
        foreach (var kind in new[] { "open level", "win panel level", "leave level" })
        {
            // Relies on names being the kind, a space and the level. A kind that no tour met gets
            // no summary row.
            var levels = names.Where(k => k.StartsWith(kind + " ", StringComparison.Ordinal)).ToList();
            if (levels.Count == 0) continue;
            string Summary(IReadOnlyList<Dictionary<string, double>> g)
            {
                // Cuts off the kind and the space to leave the level: "open level 3" loses 10 + 1
                // characters and becomes "3". Levels this game lacks are dropped here, so its
                // median may cover fewer than the count in the row's title.
                var each = levels.Select(k => (Level: k[(kind.Length + 1)..], Ms: Of(g, k))).Where(x => !double.IsNaN(x.Ms)).ToList();
                if (each.Count == 0) return "-";
                var worst = each.MaxBy(x => x.Ms);
                return string.Create(Inv, $"{Median(each.Select(x => x.Ms)):0.0} / {worst.Ms:0.0} ms (level {worst.Level})");
            }
            rows.Add(($"{kind}: median of {levels.Count} / worst", games.Select(Summary).ToArray(), null));
        }
        // NaN >= 33 is false, so a transition a game lacks is not counted against it. The verdict
        // is written as not (>=) for the same reason: a plain < would turn a missing figure into a
        // miss.
        rows.Add(($"changes of screen over {TransitionGoalMs:0} ms", games.Select(g => $"{names.Count(n => Of(g, n) >= TransitionGoalMs)} of {names.Count}").ToArray(),
            names.All(n => !(Of(last, n) >= TransitionGoalMs))));
        return rows;
    }

    // Only the changes of screen: for each game given (--game, once or more), N tours of every level and
    // N starts, the games taking turns so they share the machine's load alike.
    private static int MeasureTransitions(Options o, string work)
    {
        var games = o.Games.Count > 0 ? o.Games : [o.Game];
        // Keyed by path, so each game may be given once only; ToDictionary throws on a repeated
        // key.
        var tours = games.ToDictionary(g => g, _ => new List<Dictionary<string, double>>());
        var starts = games.ToDictionary(g => g, _ => new List<double>());
        var runs = 0;
        for (var round = 0; round < o.Transitions; round++)
            for (var k = 0; k < games.Count; k++)
            {
                // Turns the order each round: with two games, round 0 runs the first and then the
                // second, round 1 the second and then the first.
                var game = games[(k + round) % games.Count];
                var dir = Path.Combine(work, $"data-{++runs}");
                Directory.CreateDirectory(dir);
                File.WriteAllText(Path.Combine(dir, "player-id"), "desktop-00000000000000ab");
                var env = new Dictionary<string, string>
                {
                    ["WHIMSY_Host__ShowPopups"] = "false",
                    ["WHIMSY_BENCH_TOUR"] = o.TourSeconds.ToString(Inv),
                };
                using var t = WindowProcess.Start(game, ["bench", "--data-dir", dir], env);
                // One process yields both figures: its start time is taken on the way, then the
                // same run goes on to finish the tour.
                starts[game].Add(t.WaitFor("First scene frame shown", Patience).TotalMilliseconds);
                t.WaitFor("Bench tour done", TimeSpan.FromMinutes(10));
                tours[game].Add(Transitions(t));
                Console.WriteLine($"  round {round + 1} {game}: {tours[game][^1].Count} transitions");
            }
        Console.WriteLine();
        for (var g = 0; g < games.Count; g++)
            Console.WriteLine($"game {g + 1}{(g == 0 && games.Count > 1 ? " (baseline)" : "")}: {games[g]} ({o.Transitions} tours; start to first home frame {string.Join(", ", starts[games[g]].Select(x => x.ToString("0", Inv)))} ms, median {Median(starts[games[g]]):0} ms)");
        Console.WriteLine();
        // Keeps the order of games, so column g + 1 belongs to the path printed above as that
        // number, and the last path given is the one judged.
        var rows = TransitionRows(games.Select(g => (IReadOnlyList<Dictionary<string, double>>)tours[g]).ToList());
        // One title, one cell per game and one for the verdict. The rows below must have the same
        // number of cells, because the widths are worked out by the header's columns.
        var header = new[] { "longest frame (median of the tours)" }.Concat(games.Select((_, g) => $"game {g + 1}")).Append($"< {TransitionGoalMs:0} ms").ToArray();
        var table = rows.Select(r => new[] { r.Figure }.Concat(r.Measured).Append(r.Pass is null ? "" : r.Pass.Value ? "pass" : "MISS").ToArray()).Prepend(header).ToList();
        var widths = Enumerable.Range(0, header.Length).Select(c => table.Max(r => r[c].Length)).ToArray();
        foreach (var row in table)
            Console.WriteLine("| " + string.Join(" | ", row.Select((cell, c) => cell.PadRight(widths[c]))) + " |");
        return 0;
    }

    /// <summary>
    /// Rounds for display only; the caller compares the unrounded quotient, so 1.104 is shown as
    /// 1.10x yet misses a goal of 1.10x.
    /// </summary>
    private static string Ratio(double a, double b) => string.Create(Inv, $"{a / b:0.00}x ({a:0.00} / {b:0.00} ms)");

    // The trigger-area scaling benchmark, when this build has one: run through BenchmarkDotNet and listed by its parameters.
    private static IEnumerable<(string, string, string, bool?)> Triggers()
    {
        // Looks the benchmark up by name through reflection, so this class compiles and runs in a
        // build without one.
        var types = Assembly.GetExecutingAssembly().GetTypes().Where(t => t.Name.StartsWith("Trigger", StringComparison.Ordinal) && t.Name.EndsWith("Benchmark", StringComparison.Ordinal)).ToArray();
        if (types.Length == 0) return [("trigger areas at 100 / 1,000 / 5,000", "5k <= ~5x 1k", "no trigger benchmark in this build", null)];
        var rows = new List<(string, string, string, bool?)>();
        foreach (var type in types)
        {
            Console.WriteLine($"Running {type.Name} ...");
            var summary = BenchmarkRunner.Run(type);
            // There is one report per method and parameter value: two methods at three area counts
            // make six rows. They carry no goal and no verdict, so the scaling is left for the
            // reader to judge.
            foreach (var report in summary.Reports)
            {
                var name = $"{type.Name}.{report.BenchmarkCase.Descriptor.WorkloadMethod.Name} {report.BenchmarkCase.Parameters.DisplayInfo}";
                // Null when the benchmark produced no results, which is listed as "failed". The
                // mean is in nanoseconds, so 12,345 is shown as 12.3 us.
                var mean = report.ResultStatistics?.Mean;
                rows.Add((name, "", mean is { } ns ? string.Create(Inv, $"{ns / 1000:0.0} us") : "failed", null));
            }
        }
        return rows;
    }
}

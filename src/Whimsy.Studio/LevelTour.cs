using System.Globalization;
using Whimsy.Engine;
using Whimsy.Game.Core;
using Whimsy.Game.Data;
using Whimsy.Game.Screens;

namespace Whimsy.Desktop;

/// <summary>
/// <c>whimsy-studio tour [LEVEL,LEVEL…|all]</c> (not in the usage text: a measuring tool): opens every
/// level in turn in one window, faster than real time, goes back to the level list after each and
/// logs the textures the window holds and the process's resident memory there, then quits.
/// </summary>
public sealed class LevelTour
{
    /// <summary>Game seconds each window frame advances.</summary>
    public const float FrameTime = 1f / 20f;

    /// <summary>The start of the line logged on the level list before the first level.</summary>
    public const string BeforeLine = "Tour: before the levels;";

    /// <summary>The start of the line logged on the level list after each level ("Tour: left level 3;").</summary>
    public const string LeftLine = "Tour: left level";

    /// <summary>The start of the last line, after every level.</summary>
    public const string DoneLine = "Tour: done;";

    private readonly List<int> _levels;

    private LevelTour(List<int> levels) => _levels = levels;

    /// <summary>The window's texture count and bytes; set by the caller once the window exists.</summary>
    public Func<(int Count, long Bytes)> Textures { get; set; } = () => (0, 0);

    /// <summary>Reads the level list: numbers separated by commas, or all (the default).</summary>
    public static (string Levels, string[] Others) Parse(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length == 0 || args[0].StartsWith('-')) return ("all", args);
        if (args[0] != "all" && !args[0].Split(',').All(n => int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= 1))
            throw new ArgumentException($"\"{args[0]}\" is not a list of level numbers or all.");
        return (args[0], args[1..]);
    }

    /// <summary>Starts the tour on the engine once the start scene is up.</summary>
    public static LevelTour Attach(GameEngine engine, GameServices services, string levels, string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(services);
        var numbers = levels == "all"
            ? Directory.EnumerateFiles(Path.Combine(contentRoot, "levels"), "*.yaml")
                .Select(f => int.TryParse(Path.GetFileNameWithoutExtension(f), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0)
                .Where(n => n > 0).Order().ToList()
            : levels.Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToList();
        var tour = new LevelTour(numbers);
        var script = tour.Script(engine, services).GetEnumerator();
        var wait = 0;
        engine.AddLateSystem(() =>
        {
            if (wait-- > 0) return;
            if (script.MoveNext()) wait = script.Current - 1;
        });
        return tour;
    }

    // Frames to wait between the script's moves.
    private IEnumerable<int> Script(GameEngine engine, GameServices services)
    {
        while (engine.Scenes.ActiveSceneIndex != 0) yield return 1;
        engine.Scenes.LoadSceneAsync(DesignerStart.GameScene);
        while (engine.Scenes.ActiveSceneIndex != DesignerStart.GameScene || Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>() is null) yield return 1;
        yield return Frames(1f);
        var gsm = Whimsy.Game.Core.SceneServices.Of(engine).Optional<GameSceneManager>()!;
        var data = services.Get<PlayerManager>().gameData;
        engine.Log.Log($"{BeforeLine} {Figures()}");
        foreach (var level in _levels)
        {
            if (level > gsm.listSceneInfo.Count) break;
            data.unlockMaxLevelIndex = Math.Max(data.unlockMaxLevelIndex, level - 1);
            gsm.ShowScene(level - 1);
            yield return Frames(GameSceneManager.LoadingSeconds + 1.5f);
            gsm.SelectLevel();
            yield return Frames(0.5f);
            engine.Log.Log($"{LeftLine} {level}; {Figures()}");
        }
        engine.Log.Log($"{DoneLine} {Figures()}, peak {PeakResident() / (1 << 20)} MiB");
        engine.RequestQuit();
    }

    private string Figures()
    {
        var (count, bytes) = Textures();
        var resident = Environment.WorkingSet;
        var managed = GC.GetGCMemoryInfo().TotalCommittedBytes;
        return $"textures {count} ({bytes} bytes), resident {resident / (1 << 20)} MiB, managed heap {managed / (1 << 20)} MiB";
    }

    // The most the process has held resident (Linux reports it; elsewhere the resident size now).
    private static long PeakResident()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line[6..].Trim().Split(' ')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kib))
                    return kib * 1024;
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return Environment.WorkingSet;
    }

    private static int Frames(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime));
}

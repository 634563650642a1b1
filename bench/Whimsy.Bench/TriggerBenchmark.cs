using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;

/// <summary>
/// One engine step with <see cref="Areas"/> trigger areas (boxes and circles, 60 canvas units
/// across) spread at the same density whatever their number, a tenth of them moving each frame
/// so contacts begin and end. The cost should grow with the number of areas, not with its square.
/// Removal is measured apart: disabling and enabling one area of many.
/// </summary>
[MemoryDiagnoser]
public class TriggerBenchmark
{
    private EngineLog _log = null!;
    private GameEngine _engine = null!;
    private readonly List<SceneObject> _objects = new();
    private TriggerArea _last = null!;
    private int _frame;

    [Params(100, 1000, 5000)]
    public int Areas { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _log = EngineLog.Silent();
        _engine = new GameEngine(_log, contentRoot: Path.GetTempPath());
        var random = new Random(5);
        // About one area per 150 × 150 canvas units: neighbours touch now and then, as in a busy level.
        var side = MathF.Sqrt(Areas) * 150f;
        for (var i = 0; i < Areas; i++)
        {
            var obj = _engine.CreateObject($"area{i}");
            obj.Size = new Vector2(60, 60);
            obj.Position = new Vector2(random.NextSingle() * side, random.NextSingle() * side);
            _last = i % 3 == 0 ? obj.AddComponent<CircleTrigger>() : obj.AddComponent<BoxTrigger>();
            if (_last is CircleTrigger circle) circle.Radius = 30;
            _objects.Add(obj);
        }
        for (var i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _log.Dispose();

    [Benchmark]
    public void Step()
    {
        _frame++;
        var shift = new Vector2(MathF.Sin(_frame * 0.1f), MathF.Cos(_frame * 0.1f)) * 20f;
        for (var i = _frame % 10; i < _objects.Count; i += 10) _objects[i].LocalPosition += shift;
        _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void DisableAndEnableOne()
    {
        _last.Enabled = false;
        _last.Enabled = true;
    }
}

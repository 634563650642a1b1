using System.Numerics;
using BenchmarkDotNet.Attributes;
using Whimsy.Engine;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;

/// <summary>
/// World transforms in deep hierarchies: 100 chains of <see cref="Depth"/> objects, each scaled
/// and moved from its parent. Reading the rectangles of every leaf of a still scene should cost
/// the same at any depth; moving a chain's top and reading its leaf again pays for the depth once.
/// </summary>
[MemoryDiagnoser]
public class TransformBenchmark
{
    private const int Chains = 100;
    private EngineLog _log = null!;
    private readonly List<SceneObject> _tops = new();
    private readonly List<SceneObject> _leaves = new();
    private int _frame;

    [Params(1, 10, 100)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _log = EngineLog.Silent();
        var engine = new GameEngine(_log, contentRoot: Path.GetTempPath());
        for (var c = 0; c < Chains; c++)
        {
            var obj = engine.CreateObject($"chain{c}");
            _tops.Add(obj);
            for (var d = 1; d < Depth; d++)
            {
                obj = engine.CreateObject($"link{d}", obj);
                obj.LocalPosition = new Vector2(3, -2);
                obj.LocalScale = new Vector2(1.001f, 0.999f);
            }
            obj.Size = new Vector2(40, 20);
            _leaves.Add(obj);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _log.Dispose();

    [Benchmark]
    public float ReadEveryLeaf()
    {
        var sum = 0f;
        foreach (var leaf in _leaves) sum += leaf.Rect.X + leaf.Position.Y;
        return sum;
    }

    [Benchmark]
    public float MoveTopsThenReadEveryLeaf()
    {
        _frame++;
        foreach (var top in _tops) top.LocalPosition = new Vector2(_frame % 7, 0);
        return ReadEveryLeaf();
    }
}

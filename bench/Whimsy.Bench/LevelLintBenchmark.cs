using BenchmarkDotNet.Attributes;
using Whimsy.Engine;
using Whimsy.Engine.Content;
using Whimsy.Engine.Logging;
using Whimsy.Game.Core;
using Whimsy.Game.Levels;

/// <summary>
/// The level lint over the shipped content, as the content tests and the lint command run it:
/// with the loader cold (every level template read for the lint alone) and warm (the content
/// lint has just loaded every file, so the lint walks the loader's kept trees).
/// </summary>
[MemoryDiagnoser]
public class LevelLintBenchmark
{
    private static readonly string Content = Path.Combine(Repo.Root, "content");
    private EngineLog _log = null!;
    private GameEngine _engine = null!;
    private ContentServices _warm = null!;

    [GlobalSetup]
    public void Setup()
    {
        _log = EngineLog.Silent();
        _engine = new GameEngine(_log, TimeProvider.System, Content);
        _warm = ContentServices.For(_engine, Content, typeof(GameServices).Assembly);
        ContentLinter.Run(_warm);
    }

    [GlobalCleanup]
    public void Cleanup() => _log.Dispose();

    [Benchmark]
    public int Cold() => LevelLinter.Run(_engine, ContentServices.For(_engine, Content, typeof(GameServices).Assembly)).Count;

    [Benchmark]
    public int Warm() => LevelLinter.Run(_engine, _warm).Count;
}

using System.Numerics;
using Microsoft.Extensions.Time.Testing;
using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Logging;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Testing;

/// <summary>
/// The real engine, headless, on a fake wall clock. Each stepped frame first advances the fake
/// clock by the frame's length, then steps the engine, so game time, wall-clock time and awaited
/// delays move together unless a test moves one of them alone.
/// </summary>
public sealed class EngineHarness : IDisposable
{
    /// <summary>Frame length used unless a test says otherwise.</summary>
    public const float FrameSeconds = 1f / 60f;

    public EngineHarness(IComponentInjector? injector = null, string? contentRoot = null)
    {
        Time = new FakeTimeProvider(new DateTimeOffset(2026, 12, 1, 9, 0, 0, TimeSpan.Zero));
        Log = EngineLog.Silent();
        Log.MessageReceived += (message, stack, level) => { lock (Logs) Logs.Add(new LogLine(level, message, stack)); };
        Engine = new GameEngine(Log, Time, contentRoot ?? RepoPaths.Content) { Injector = injector };
    }

    public GameEngine Engine { get; }

    public FakeTimeProvider Time { get; }

    public EngineLog Log { get; }

    /// <summary>Every log entry so far.</summary>
    public List<LogLine> Logs { get; } = new();

    /// <summary>Log entries at exception level; most tests expect none.</summary>
    public IEnumerable<LogLine> Exceptions => Logs.Where(l => l.Level == LogLevel.Exception);

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="seconds"/> each.</summary>
    public void Step(int frames = 1, float seconds = FrameSeconds)
    {
        for (var i = 0; i < frames; i++)
        {
            Time.Advance(TimeSpan.FromSeconds(seconds));
            Engine.Step(seconds);
        }
    }

    /// <summary>Steps whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void AdvanceSeconds(double seconds, float frameSeconds = FrameSeconds)
        => Step((int)Math.Ceiling(seconds / frameSeconds - 1e-6), frameSeconds);

    /// <summary>Steps until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 600, float seconds = FrameSeconds)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            Step(1, seconds);
        }
        if (condition()) return maxFrames;
        throw new TimeoutException($"The condition did not hold within {maxFrames} frames.");
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, for work the game waits on from other
    /// threads or over loopback: the game's clock stands still meanwhile, so none of its own time
    /// limits runs out however long a busy machine takes to answer, and a test that wants one to run
    /// out advances <see cref="Time"/> itself. Fails after <paramref name="realSeconds"/> of real time.
    /// </summary>
    public int StepUntilAnswered(Func<bool> condition, double realSeconds = 60)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (var frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (waited.Elapsed.TotalSeconds > realSeconds)
                throw new TimeoutException($"The condition did not hold within {realSeconds:0} s of real time ({frames} frames).");
            Thread.Sleep(2);
            Step(1, 0f);
        }
    }

    /// <summary>The object at <paramref name="path"/> from the roots; throws naming the missing step.</summary>
    public SceneObject Find(string path)
    {
        var found = Engine.FindByPath(path);
        if (found is not null) return found;
        var roots = string.Join(", ", Engine.Roots.Select(r => r.Name));
        throw new InvalidOperationException($"No object at \"{path}\". Roots: {roots}");
    }

    /// <summary>Presses and releases the pointer on the centre of the object, through the real input path, then steps a frame.</summary>
    public void Click(string path) => Click(Find(path));

    /// <inheritdoc cref="Click(string)"/>
    public void Click(SceneObject target)
    {
        var point = target.Rect.Center;
        Engine.Pointer.Press(point);
        Engine.Pointer.Release(point);
        Step();
    }

    /// <summary>Presses the pointer on the object's centre and steps a frame.</summary>
    public void Press(SceneObject target)
    {
        Engine.Pointer.Press(target.Rect.Center);
        Step();
    }

    /// <summary>Drags from the object's centre to <paramref name="to"/> (canvas units) in <paramref name="moves"/> moves, one frame each, then releases.</summary>
    public void Drag(SceneObject target, Vector2 to, int moves = 5)
    {
        var from = target.Rect.Center;
        Engine.Pointer.Press(from);
        Step();
        for (var i = 1; i <= moves; i++)
        {
            Engine.Pointer.Move(Vector2.Lerp(from, to, i / (float)moves));
            Step();
        }
        Engine.Pointer.Release(to);
        Step();
    }

    /// <summary>The content of the <see cref="Text"/> at <paramref name="path"/>.</summary>
    public string TextOf(string path)
        => Find(path).GetComponent<Text>()?.Content ?? throw new InvalidOperationException($"\"{path}\" has no text.");

    /// <summary>What the scene draws now, as recorded commands.</summary>
    public DrawList Render()
    {
        var list = new DrawList();
        SceneDrawer.Draw(Engine, list);
        return list;
    }

    public void Dispose() => Log.Dispose();
}

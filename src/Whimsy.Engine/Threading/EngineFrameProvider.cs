using R3;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Threading;

/// <summary>
/// The R3 frame provider of the engine: <c>EveryUpdate</c>, <c>TimerFrame</c>,
/// <c>EveryValueChanged</c> and friends advance once per engine step, at the reactive stage of the loop.
/// The frame count is the number of the engine step under way from the step's very beginning, so
/// work asked for earlier in a step (from a click, say) can tell its own frame from the next one.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private readonly EngineLog _log;
    private readonly Func<long> _frameCount;
    private bool _running;

    internal EngineFrameProvider(EngineLog log, Func<long> frameCount)
    {
        _log = log;
        _frameCount = frameCount;
    }

    /// <inheritdoc />
    public override long GetFrameCount() => _frameCount();

    /// <inheritdoc />
    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // Items registered while advancing start on the next frame.
        (_running ? _added : _items).Add(callback);
    }

    /// <summary>Number of work items waiting for frames.</summary>
    public int RegisteredCount => _items.Count + _added.Count;

    internal void Advance()
    {
        var frame = _frameCount();
        _running = true;
        try
        {
            var write = 0;
            for (var read = 0; read < _items.Count; read++)
            {
                var item = _items[read];
                bool keep;
                try
                {
                    keep = item.MoveNext(frame);
                }
                catch (Exception e)
                {
                    _log.LogException(e, "Frame timer");
                    keep = false;
                }
                if (keep) _items[write++] = item;
            }
            _items.RemoveRange(write, _items.Count - write);
        }
        finally
        {
            _running = false;
            _items.AddRange(_added);
            _added.Clear();
        }
    }
}

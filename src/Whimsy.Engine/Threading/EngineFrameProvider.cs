using R3;
using Whimsy.Engine.Logging;

namespace Whimsy.Engine.Threading;

/// <summary>
/// The R3 frame provider of the engine: <c>EveryUpdate</c>, <c>TimerFrame</c>,
/// <c>EveryValueChanged</c> and friends advance once per engine step, at the reactive stage of the loop.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    private readonly List<IFrameRunnerWorkItem> _items = new();
    private readonly List<IFrameRunnerWorkItem> _added = new();
    private readonly EngineLog _log;
    private long _frameCount;
    private bool _running;

    internal EngineFrameProvider(EngineLog log) => _log = log;

    /// <inheritdoc />
    public override long GetFrameCount() => _frameCount;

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
        _frameCount++;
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
                    keep = item.MoveNext(_frameCount);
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

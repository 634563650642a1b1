namespace Whimsy.Engine.Drawing;

/// <summary>
/// Records what the scene draws each frame and keeps the picture on screen: a frame whose
/// commands equal the ones shown needs no drawing. Both lists are kept and reused, so an idle
/// frame records into memory it already has.
/// </summary>
public sealed class FrameRecorder
{
    private DrawList _frame = new();
    private DrawList _shown = new();
    private bool _hasShown;

    /// <summary>The picture on screen: the commands of the last frame that changed.</summary>
    public DrawList Shown => _shown;

    /// <summary>
    /// Draws the scene of <paramref name="engine"/> (and <paramref name="overlay"/> over it) into the
    /// spare list; when it differs from <see cref="Shown"/> it becomes the shown one and the result is true.
    /// </summary>
    public bool Record(GameEngine engine, Action<DrawList>? overlay = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        _frame.Clear();
        SceneDrawer.Draw(engine, _frame);
        overlay?.Invoke(_frame);
        if (_hasShown && _frame.SameAs(_shown)) return false;
        (_frame, _shown) = (_shown, _frame);
        _hasShown = true;
        return true;
    }
}

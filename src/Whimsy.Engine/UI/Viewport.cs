using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>
/// Its object's rectangle is a window onto a larger picture (a level wider than the screen, panned
/// between views): nothing its descendants draw shows outside the rectangle, and the pointer reaches
/// none of them there. The draw list marks what the descendants drew, so checks can find it.
/// </summary>
public sealed class Viewport : Component
{
}

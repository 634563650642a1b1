using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>Lets clicks on the see-through parts of its image pass to what lies below.</summary>
public sealed class SetAlphaHitTestMinimumThreshold : Component
{
    /// <summary>Parts of the image with less alpha than this are not hit.</summary>
    public float AlphaHitTestMinimumThreshold;

    /// <inheritdoc />
    protected override void Start()
    {
        if (GetComponent<Image>() is { } image) image.AlphaHitTestMinimumThreshold = AlphaHitTestMinimumThreshold;
    }
}

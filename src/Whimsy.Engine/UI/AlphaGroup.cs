using Whimsy.Engine.Scene;

namespace Whimsy.Engine.UI;

/// <summary>One alpha for its object and everything under it; it can also stop pointer hits for the whole subtree.</summary>
public sealed class AlphaGroup : Component
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of everything drawn by the object and its descendants (0–1).</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, nothing under the group takes pointer hits; the pointer reaches what is behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

namespace Whimsy.Engine.Animation;

/// <summary>What a clip track animates.</summary>
public enum ClipProperty
{
    /// <summary>Local x, canvas units.</summary>
    PositionX,
    /// <summary>Local y, canvas units.</summary>
    PositionY,
    /// <summary>Local scale x.</summary>
    ScaleX,
    /// <summary>Local scale y.</summary>
    ScaleY,
    /// <summary>Alpha of the image, text, sprite or alpha group.</summary>
    Alpha,
    /// <summary>The own active flag (a value above 0.5 is active); holds until the next key.</summary>
    Active,
    /// <summary>The sprite of the image or sprite renderer; holds until the next key.</summary>
    Sprite,
}

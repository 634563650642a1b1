namespace Whimsy.Engine.Animation;

/// <summary>What an editor-configured tween moves.</summary>
public enum TweenProperty
{
    /// <summary>Local x, canvas units.</summary>
    LocalX,
    /// <summary>Local y, canvas units.</summary>
    LocalY,
    /// <summary>Local position, canvas units.</summary>
    LocalPosition,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>Alpha of the object's image, text, sprite or alpha group (the first found, in that order).</summary>
    Alpha,
}

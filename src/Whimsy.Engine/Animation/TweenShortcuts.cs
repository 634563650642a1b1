using System.Numerics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Engine.Animation;

/// <summary>The tweens the game uses most, made on the engine of the thing they move and tied to its object.</summary>
public static class TweenShortcuts
{
    /// <summary>Fades an image's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this Image image, float alpha, float duration)
        => image.Engine.Tweens.To(() => image.Alpha, a => image.Alpha = a, alpha, duration).SetTarget(image.SceneObject);

    /// <summary>Fades a text's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this Text text, float alpha, float duration)
        => text.Engine.Tweens.To(() => text.Alpha, a => text.Alpha = a, alpha, duration).SetTarget(text.SceneObject);

    /// <summary>Fades a group's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this AlphaGroup group, float alpha, float duration)
        => group.Engine.Tweens.To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetTarget(group.SceneObject);

    /// <summary>Fades a world-space sprite's alpha to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this SpriteRenderer sprite, float alpha, float duration)
        => sprite.Engine.Tweens.To(() => sprite.Alpha, a => sprite.Alpha = a, alpha, duration).SetTarget(sprite.SceneObject);

    /// <summary>Moves an object's local x (canvas units) to <paramref name="x"/>.</summary>
    public static Tween MoveLocalX(this SceneObject obj, float x, float duration)
        => obj.Engine.Tweens.To(() => obj.LocalPosition.X, v => obj.LocalPosition = obj.LocalPosition with { X = v }, x, duration).SetTarget(obj);

    /// <summary>Moves an object's local y (canvas units) to <paramref name="y"/>.</summary>
    public static Tween MoveLocalY(this SceneObject obj, float y, float duration)
        => obj.Engine.Tweens.To(() => obj.LocalPosition.Y, v => obj.LocalPosition = obj.LocalPosition with { Y = v }, y, duration).SetTarget(obj);

    /// <summary>Moves an object's local position (canvas units) to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(this SceneObject obj, Vector2 to, float duration)
        => obj.Engine.Tweens.To(() => obj.LocalPosition, v => obj.LocalPosition = v, to, duration).SetTarget(obj);

    /// <summary>Moves an object to the world position (world units) <paramref name="to"/>.</summary>
    public static Tween MoveWorld(this SceneObject obj, Vector2 to, float duration)
        => obj.Engine.Tweens.To(() => obj.WorldPosition, v => obj.WorldPosition = v, to, duration).SetTarget(obj);

    /// <summary>Scales an object to <paramref name="scale"/>.</summary>
    public static Tween ScaleTo(this SceneObject obj, Vector2 scale, float duration)
        => obj.Engine.Tweens.To(() => obj.LocalScale, v => obj.LocalScale = v, scale, duration).SetTarget(obj);
}

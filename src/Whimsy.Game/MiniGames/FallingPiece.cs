using Whimsy.Engine.Animation;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.MiniGames;

/// <summary>A piece of the falling-books game: each time it appears it falls from where it stands; touching anything removes it.</summary>
public abstract class FallingPiece : Component, ITriggerHandler
{
    /// <summary>Local y the fall ends at.</summary>
    public const float FallTo = -1500f;

    /// <summary>Seconds of the whole fall.</summary>
    public const float FallSeconds = 7f;

    /// <summary>The running fall.</summary>
    public Tween? tweener;

    /// <summary>The tag of the ground area.</summary>
    public const string GroundTag = "Ground";

    /// <inheritdoc />
    protected override void OnEnable() => tweener = SceneObject.MoveLocalY(FallTo, FallSeconds).SetEase(Ease.Linear);

    /// <inheritdoc />
    public void OnTriggerEnter2D(TriggerArea other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!SceneObject.ActiveInHierarchy) return;
        Remove();
        Landed(other.SceneObject.Tag == GroundTag, Game);
    }

    /// <inheritdoc />
    public void OnTriggerExit2D(TriggerArea other)
    {
    }

    /// <summary>What touching something means: on the ground, or on the character.</summary>
    protected abstract void Landed(bool onGround, GameManager_22 game);

    private GameManager_22 Game => SceneServices.Of(Engine).Require<GameManager_22>(this);

    private void Remove()
    {
        tweener?.Kill(complete: true);
        tweener = null;
        Game.Destroy(SceneObject);
    }
}

using Whimsy.Engine.Animation;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>
/// Shows and hides objects, optionally fading them over <see cref="FadeTime"/> seconds (a
/// wall-clock wait, unaffected by the time scale). Objects with an activation recorder are set
/// through it, so their state is saved, unless <see cref="IgnoreActivationRecorder"/>.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "01-物体操作/激活或隐藏物体")]
public sealed class ActivationAction : NodeCompleteAction
{
    /// <summary>Which alpha a fade moves.</summary>
    public enum FadeType
    {
        /// <summary>The interface image's colour alpha.</summary>
        Image = 0,
        /// <summary>The alpha group's alpha.</summary>
        AlphaGroup = 1,
        /// <summary>The world sprite's colour alpha.</summary>
        Sprite = 2,
        /// <summary>Every world sprite on the object and its active descendants.</summary>
        SpriteGourp = 3,
    }

    /// <summary>Objects to show.</summary>
    public List<SceneObject> ActivateGos = new();

    /// <summary>Objects to hide.</summary>
    public List<SceneObject> DeactivateGos = new();

    /// <summary>Set the flags directly even where an object has a recorder (nothing is saved).</summary>
    public bool IgnoreActivationRecorder;

    /// <summary>Seconds of fading; 0 for none.</summary>
    public float FadeTime;

    /// <summary>What the fade moves.</summary>
    public FadeType fadeType = FadeType.Image;

    /// <summary>The fades' easing curve.</summary>
    public Ease fadeEase = Ease.Linear;

    /// <inheritdoc />
    protected override void Awake()
    {
        ActivateGos = ActivateGos.Where(g => g is not null).Distinct().ToList();
        DeactivateGos = DeactivateGos.Where(g => g is not null).Distinct().ToList();
        if (FadeTime < 0f) throw new InvalidOperationException($"ActivationAction on {SceneObject.Path}: FadeTime must not be negative.");
    }

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var fading = FadeTime > 0f && (ActivateGos.Any(g => !g.ActiveSelf) || DeactivateGos.Any(g => g.ActiveSelf));
        if (!fading)
        {
            Apply();
            return;
        }
        foreach (var go in ActivateGos.Where(g => !g.ActiveSelf)) FadeIn(go);
        foreach (var go in DeactivateGos.Where(g => g.ActiveSelf)) FadeOut(go);
        WallClock.After(this, Math.Ceiling(FadeTime * 1000.0), Apply);
    }

    private void Apply()
    {
        foreach (var go in ActivateGos) Set(go, true);
        foreach (var go in DeactivateGos) Set(go, false);
        FinishActing = true;
    }

    private void Set(SceneObject go, bool active)
    {
        if (go.IsDestroyed) return;
        if (!IgnoreActivationRecorder && go.GetComponent<ActivationRecorder>() is { } recorder) recorder.SetActive(active);
        else go.SetActive(active);
    }

    private void FadeIn(SceneObject go)
    {
        switch (fadeType)
        {
            case FadeType.Image when go.GetComponent<Image>() is { } image:
                image.Alpha = 0f;
                go.SetActive(true);
                image.FadeTo(1f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken);
                break;
            case FadeType.AlphaGroup when go.GetComponent<AlphaGroup>() is { } group:
                group.Alpha = 0f;
                go.SetActive(true);
                group.FadeTo(1f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken);
                break;
            case FadeType.Sprite when go.GetComponent<SpriteRenderer>() is { } sprite:
                sprite.Alpha = 0f;
                go.SetActive(true);
                sprite.FadeTo(1f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken);
                break;
            case FadeType.SpriteGourp:
                go.SetActive(true);
                foreach (var sprite in go.GetComponentsInChildren<SpriteRenderer>())
                {
                    sprite.Alpha = 0f;
                    sprite.FadeTo(1f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken);
                }
                break;
            default:
                Missing(go);
                go.SetActive(true);
                break;
        }
    }

    private void FadeOut(SceneObject go)
    {
        switch (fadeType)
        {
            case FadeType.Image when go.GetComponent<Image>() is { } image: image.FadeTo(0f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken); break;
            case FadeType.AlphaGroup when go.GetComponent<AlphaGroup>() is { } group: group.FadeTo(0f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken); break;
            case FadeType.Sprite when go.GetComponent<SpriteRenderer>() is { } sprite: sprite.FadeTo(0f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken); break;
            case FadeType.SpriteGourp:
                foreach (var sprite in go.GetComponentsInChildren<SpriteRenderer>()) sprite.FadeTo(0f, FadeTime).SetEase(fadeEase).SetOwner(DestroyToken);
                break;
            default: Missing(go); break;
        }
    }

    // Content mistake: the object shows or hides without a fade, and the designer hears of it.
    private void Missing(SceneObject go)
        => Engine.Log.LogWarning($"ActivationAction on {SceneObject.Path}: {go.Path} has no {fadeType} to fade; it switches without fading");
}

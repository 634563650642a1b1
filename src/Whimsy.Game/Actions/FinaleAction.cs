using System.Collections;
using System.Numerics;
using Whimsy.Engine.Animation;
using Whimsy.Engine.Audio;
using Whimsy.Engine.Routines;
using Whimsy.Engine.Scene;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;
using Whimsy.Game.Screens;

namespace Whimsy.Game.Actions;

/// <summary>
/// The ending level's win: the win is recorded at once; then a sting, the finale music, the
/// hidden children of <see cref="guests"/> coming in one by one, and the finale panel.
/// </summary>
[Node(NodeAttribute.NodeType.Action, "09-关卡相关/终章")]
public sealed class FinaleAction : NodeCompleteAction
{
    /// <summary>The ending reached.</summary>
    public string endingInfoName = string.Empty;

    /// <summary>The object whose hidden children come in one by one.</summary>
    public SceneObject? guests;

    /// <summary>The sting played as the finale begins.</summary>
    public AudioClip? sting;

    /// <summary>The finale's music.</summary>
    public AudioClip? music;

    /// <summary>Seconds between two guests.</summary>
    public float guestSeconds = 0.5f;

    /// <summary>Seconds from the last guest to the finale panel.</summary>
    public float panelDelay = 1.2f;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        var panel = FinalePanel.For(Engine) ?? throw new InvalidOperationException($"{SceneObject.Path}: the game screen has no finale panel.");
        panel.RecordWin(endingInfoName);
        // A level run without the start scene plays silently.
        var sound = SceneServices.Of(Engine).Optional<SoundManager>();
        if (sound is not null && sting is not null) sound.PlaySoundEffect(sting, false);
        if (sound is not null && music is not null) sound.PlayBackgroundMusic(music, 0.6f);
        StartRoutine(Parade(panel));
        FinishActing = true;
    }

    private IEnumerator Parade(FinalePanel panel)
    {
        foreach (var guest in guests?.Children.Where(c => !c.ActiveSelf).ToArray() ?? [])
        {
            yield return Wait.Seconds(guestSeconds);
            var size = guest.LocalScale;
            guest.LocalScale = Vector2.Zero;
            guest.SetActive(true);
            guest.ScaleTo(size, 0.35f).SetEase(Ease.OutBack).SetTarget(guest);
        }
        yield return Wait.Seconds(panelDelay);
        panel.Show();
    }
}

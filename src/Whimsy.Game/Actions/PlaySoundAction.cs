using Whimsy.Engine.Audio;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;
using Whimsy.Game.Nodes;

namespace Whimsy.Game.Actions;

/// <summary>Plays a clip once as a sound effect; without a clip it only finishes.</summary>
[Node(NodeAttribute.NodeType.Action, "09-其他/播放声音")]
public sealed class PlaySoundAction : NodeCompleteAction
{
    /// <summary>The clip; may be empty.</summary>
    public AudioClip? audioClip;

    /// <inheritdoc />
    protected override void OnComplete()
    {
        // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
        if (audioClip is not null) SceneServices.Of(Engine).Optional<SoundManager>()?.PlaySoundEffect(audioClip, isLooping: false);
        FinishActing = true;
    }
}

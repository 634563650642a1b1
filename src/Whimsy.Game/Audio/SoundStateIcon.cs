using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Audio;

/// <summary>Shows whether the game is muted: the image on its object switches between two pictures.</summary>
public sealed class SoundStateIcon : Component
{
    /// <summary>Shown while sound plays.</summary>
    public Sprite? On;

    /// <summary>Shown while muted.</summary>
    public Sprite? Off;

    /// <inheritdoc />
    protected override void Update()
    {
        // Optional: without the start scene's sound manager (a screen on its own) the icon keeps its look.
        if (GetComponent<Image>() is not { } image || SceneServices.Of(Engine).Optional<SoundManager>() is not { } sound) return;
        var muted = sound.BackgroundMusicVolume == 0f && sound.EffectSoundVolume == 0f;
        image.Sprite = muted ? Off : On;
    }
}

using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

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
        if (GetComponent<Image>() is not { } image || Engine.Singletons.Find<SoundManager>() is not { } sound) return;
        var muted = sound.BackgroundMusicVolume == 0f && sound.EffectSoundVolume == 0f;
        image.Sprite = muted ? Off : On;
    }
}

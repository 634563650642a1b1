using Whimsy.Engine.Scene;
using Whimsy.Game.Audio;
using Whimsy.Game.Core;

namespace Whimsy.Game.Screens;

/// <summary>Shows a volume as a row of steps: its children "Step0" … are lit up to the volume.</summary>
public sealed class VolumeBar : Component
{
    /// <summary>Which volume: false the effects, true the music.</summary>
    public bool Music;

    /// <inheritdoc />
    protected override void Update()
    {
        // Optional: without the start scene's sound manager (a screen on its own) the bar keeps its look.
        if (SceneServices.Of(Engine).Optional<SoundManager>() is not { } sound) return;
        var volume = Music ? sound.BackgroundMusicVolume : sound.EffectSoundVolume;
        var steps = SceneObject.Children.Count;
        for (var i = 0; i < steps; i++)
            SceneObject.GetChild(i).Find("On")?.SetActive(volume >= (i + 1f) / steps - 0.01f);
    }
}

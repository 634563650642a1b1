using Whimsy.Engine.Audio;
using Whimsy.Engine.Scene;
using Whimsy.Game.Core;

namespace Whimsy.Game.Audio;

/// <summary>
/// Switches the music to <see cref="Clip"/> with a short cross-fade each time its object is shown:
/// the level list asks for the home music, a level's controls for the level music, the finale for its own.
/// </summary>
public sealed class MusicOnShow : Component
{
    /// <summary>The music to play while the object is shown.</summary>
    public AudioClip? Clip;

    /// <summary>Seconds of the fade out and of the fade in.</summary>
    public float FadeSeconds = 0.6f;

    /// <inheritdoc />
    protected override void OnEnable()
    {
        // A screen shown without the start scene (a test, a designer's run) plays silently.
        if (Clip is not null) SceneServices.Of(Engine).Optional<SoundManager>()?.PlayBackgroundMusic(Clip, FadeSeconds);
    }
}

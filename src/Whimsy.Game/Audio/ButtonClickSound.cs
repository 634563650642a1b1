using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Audio;

/// <summary>
/// Makes the button on its object play the click sound. The sound manager is looked up at each
/// click, so a button made before the sound manager exists still clicks once there is one.
/// </summary>
public sealed class ButtonClickSound : Component
{
    /// <summary>The button on this object.</summary>
    public Button? myButton;

    /// <inheritdoc />
    protected override void Awake()
    {
        myButton = GetComponent<Button>();
        // Effects are optional: the sound manager comes with the start scene, and a level or screen run without it (headless tests, tools) stays silent.
        if (myButton is not null) AddDisposable(myButton.AddListener(() => SceneServices.Of(Engine).Optional<SoundManager>()?.PlayButtonSound()));
    }
}

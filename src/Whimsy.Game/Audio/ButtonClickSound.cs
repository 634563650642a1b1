using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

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
        if (myButton is not null) AddDisposable(myButton.AddListener(() => Engine.Singletons.Find<SoundManager>()?.PlayButtonSound()));
    }
}

using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Items;

namespace Whimsy.Game.Screens;

/// <summary>
/// A short note that says what a control did ("every level is open"): shown in the current
/// language, held a moment, then faded out, in unscaled time so a paused game still shows it.
/// </summary>
public sealed class Toast : Component
{
    /// <summary>Seconds the note stays fully visible.</summary>
    public float Hold = 1.4f;

    /// <summary>Seconds of the fade.</summary>
    public float Fade = 0.4f;

    private float _shown = float.PositiveInfinity;

    /// <summary>Shows the text of <paramref name="key"/> in the current language.</summary>
    public void Show(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (GetComponent<Text>() is { } text) text.Content = MultiLanguageDataMgr.For(Engine)?.GetString(key) ?? key;
        _shown = 0f;
        SceneObject.SetActive(true);
        Apply();
    }

    /// <summary>Whether the note is on screen.</summary>
    public bool Showing => SceneObject.ActiveSelf;

    /// <inheritdoc />
    protected override void Update()
    {
        _shown += Engine.Clock.UnscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var alpha = Math.Clamp(1f - (_shown - Hold) / Fade, 0f, 1f);
        if (GetComponent<AlphaGroup>() is { } group) group.Alpha = alpha;
        if (alpha <= 0f) SceneObject.SetActive(false);
    }
}

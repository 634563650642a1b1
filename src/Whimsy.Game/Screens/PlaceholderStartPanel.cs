using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>Wires the placeholder start button: a click is logged and acknowledged on screen.</summary>
public sealed class PlaceholderStartPanel : Component
{
    /// <summary>What the label says once the button has been clicked.</summary>
    public const string ClickedLabel = "敬请期待";

    /// <summary>The log line of a click.</summary>
    public const string ClickedLogLine = "Start button clicked";

    /// <inheritdoc />
    protected override void Awake()
    {
        var button = SceneObject.Find("StartButton")?.GetComponent<Button>()
            ?? throw new InvalidOperationException("The start screen needs a StartButton with a Button.");
        var label = SceneObject.Find("StartButton/Label")?.GetComponent<Text>();
        AddDisposable(button.AddListener(() =>
        {
            Engine.Log.Log(ClickedLogLine);
            if (label is not null) label.Content = ClickedLabel;
        }));
    }
}

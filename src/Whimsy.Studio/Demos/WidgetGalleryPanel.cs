/*
 * Wires listeners onto the gallery scene's button, drop-down and input field when the component
 * awakes, and measures the frame rate while it runs. Update counts frames against the engine's
 * real-time clock and stores a new rate now and then; OnGUI only prints the stored figure.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Demos;

/// <summary>Makes the gallery react: the button answers, changes are logged, a frame-rate label is drawn immediately.</summary>
public sealed class WidgetGalleryPanel : Component, IImmediateGui
{
    /// <summary>The log line of a button click.</summary>
    public const string ClickedLogLine = "Gallery button clicked";

    private float _fps;
    private int _frames;
    private double _since;

    /// <inheritdoc />
    protected override void Awake()
    {
        var button = SceneObject.Find("Button")!.GetComponent<Button>()!;
        var label = SceneObject.Find("Button/Label")!.GetComponent<Text>()!;
        AddDisposable(button.AddListener(() =>
        {
            Engine.Log.Log(ClickedLogLine);
            label.Content = "已点击！";
        }));
        AddDisposable(SceneObject.Find("Dropdown")!.GetComponent<Dropdown>()!.AddListener(v => Engine.Log.Log($"Gallery drop-down chose {v}")));
        AddDisposable(SceneObject.Find("Input")!.GetComponent<InputField>()!.AddSubmitListener(t => Engine.Log.Log($"Gallery input submitted ({t.Length} characters)")));
    }

    /// <inheritdoc />
    protected override void Update()
    {
        _frames++;
        var now = Engine.Clock.RealtimeSinceStartup;
        // Until half a second has passed the label keeps its last figure, so it stays readable.
        if (now - _since < 0.5) return;
        // Dividing by the time really elapsed keeps a late frame from skewing the rate: 33 frames
        // in 0.55 s give 60.
        _fps = (float)(_frames / (now - _since));
        _frames = 0;
        _since = now;
    }

    /// <inheritdoc />
    public void OnGUI(ImmediateGui gui) => gui.Label(8, 8, 200, 40, $"FPS: {_fps:f2}", 20, Color.FromHex("#3B3A6B"));
}

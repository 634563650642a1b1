using System.Globalization;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>Measures the frame rate every half second and shows it.</summary>
public sealed class ShowFPS : Component, IImmediateGui
{
    /// <summary>Seconds between measurements.</summary>
    public float f_UpdateInterval = 0.5f;

    /// <summary>Real time of the last measurement.</summary>
    public float f_LastInterval;

    /// <summary>Frames since then.</summary>
    public int i_Frames;

    /// <summary>The last measured rate.</summary>
    public float f_Fps;

    /// <summary>Where the rate is written.</summary>
    public Text? txtFrameRate;

    /// <inheritdoc />
    protected override void Start()
    {
        f_LastInterval = (float)Engine.Clock.RealtimeSinceStartup;
        i_Frames = 0;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        i_Frames++;
        var now = (float)Engine.Clock.RealtimeSinceStartup;
        if (now <= f_LastInterval + f_UpdateInterval) return;
        f_Fps = i_Frames / (now - f_LastInterval);
        i_Frames = 0;
        f_LastInterval = now;
        if (txtFrameRate is not null) txtFrameRate.Content = f_Fps.ToString(CultureInfo.InvariantCulture);
    }

    /// <inheritdoc />
    public void OnGUI(ImmediateGui gui) => gui.Label(0, 100, 200, 200, "FPS:" + f_Fps.ToString("f2", CultureInfo.InvariantCulture));
}

/*
 * Recolours the Image on its own object as trigger areas enter and leave; an area whose object is
 * not tagged "Player", or a missing Image, changes nothing.
 */
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Physics;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Demos;

/// <summary>Lights its image while something tagged "Player" is inside its trigger area.</summary>
public sealed class GateLight : Component, ITriggerHandler
{
    /// <summary>
    /// Matches the gate's starting colour in MotionDemo.Template, so leaving restores the first
    /// look.
    /// </summary>
    private static readonly Color Idle = Color.FromHex("#A8DADC");
    private static readonly Color Lit = Color.FromHex("#F4A261");

    /// <inheritdoc />
    public void OnTriggerEnter2D(TriggerArea other)
    {
        if (other.SceneObject.Tag == "Player" && GetComponent<Image>() is { } image) image.Color = Lit;
    }

    /// <inheritdoc />
    public void OnTriggerExit2D(TriggerArea other)
    {
        if (other.SceneObject.Tag == "Player" && GetComponent<Image>() is { } image) image.Color = Idle;
    }
}

using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;

namespace Whimsy.Game.Screens;

/// <summary>
/// A full-screen blur of everything drawn before its object: the image is reduced by 2 to the power
/// <see cref="DownSampleNum"/>, then blurred <see cref="BlurIterations"/> times with radius
/// <see cref="BlurSpreadSize"/>. All blurs follow the values last set on any one of them.
/// </summary>
public sealed class Blur : Component
{
    /// <summary>The shared down-sampling.</summary>
    public static int ChangeValue;

    /// <summary>The shared radius.</summary>
    public static float ChangeValue2;

    /// <summary>The shared number of rounds.</summary>
    public static int ChangeValue3;

    /// <summary>The blur shader's name.</summary>
    public string ShaderName = Material.BlurShader;

    /// <summary>The material made from the shader, once found.</summary>
    public Material? CurMaterial;

    /// <summary>The image is reduced by 2 to this power.</summary>
    public int DownSampleNum = 2;

    /// <summary>Blur radius.</summary>
    public float BlurSpreadSize = 3f;

    /// <summary>Rounds of blurring.</summary>
    public int BlurIterations = 3;

    private BackdropBlur? _backdrop;

    /// <summary>Sets the values every blur follows.</summary>
    public void SetShared(int downSample, float spread, int iterations)
    {
        (DownSampleNum, BlurSpreadSize, BlurIterations) = (downSample, spread, iterations);
        (ChangeValue, ChangeValue2, ChangeValue3) = (downSample, spread, iterations);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        (ChangeValue, ChangeValue2, ChangeValue3) = (DownSampleNum, BlurSpreadSize, BlurIterations);
        CurMaterial = Material.FromShader(ShaderName);
        if (CurMaterial is null)
        {
            Engine.Log.LogWarning($"{SceneObject.Path}: no shader named {ShaderName}; the blur is off");
            Enabled = false;
            return;
        }
        _backdrop = GetComponent<BackdropBlur>() ?? SceneObject.AddComponent<BackdropBlur>();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        (DownSampleNum, BlurSpreadSize, BlurIterations) = (ChangeValue, ChangeValue2, ChangeValue3);
        if (_backdrop is not null) _backdrop.Settings = new BlurSettings(DownSampleNum, BlurSpreadSize, BlurIterations);
    }
}

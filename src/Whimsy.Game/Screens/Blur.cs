using Whimsy.Engine;
using Whimsy.Engine.Drawing;
using Whimsy.Engine.Scene;
using Whimsy.Engine.UI;
using Whimsy.Game.Core;

namespace Whimsy.Game.Screens;

/// <summary>
/// A full-screen blur of everything drawn before its object: the image is reduced by 2 to the power
/// <see cref="DownSampleNum"/>, then blurred <see cref="BlurIterations"/> times with radius
/// <see cref="BlurSpreadSize"/>. All blurs of one engine follow the values last set on any one of them;
/// blurs of another engine in the same process keep their own.
/// </summary>
public sealed class Blur : Component
{
    /// <summary>The values every blur of one engine follows, kept in that engine's single components.</summary>
    public sealed class SharedValues
    {
        /// <summary>The down-sampling.</summary>
        public int DownSample;

        /// <summary>The radius.</summary>
        public float Spread;

        /// <summary>The number of rounds.</summary>
        public int Iterations;

        /// <summary>The values of <paramref name="engine"/>, made (all zero) on first use.</summary>
        public static SharedValues Of(GameEngine engine)
        {
            ArgumentNullException.ThrowIfNull(engine);
            // Absence is normal here: the first blur of an engine makes its values.
            var scope = SceneServices.Of(engine);
            if (scope.Optional<SharedValues>() is { } values) return values;
            values = new SharedValues();
            scope.Register(values);
            return values;
        }
    }

    /// <summary>The shared down-sampling of the running engine.</summary>
    public static int ChangeValue
    {
        get => Running.DownSample;
        set => Running.DownSample = value;
    }

    /// <summary>The shared radius of the running engine.</summary>
    public static float ChangeValue2
    {
        get => Running.Spread;
        set => Running.Spread = value;
    }

    /// <summary>The shared number of rounds of the running engine.</summary>
    public static int ChangeValue3
    {
        get => Running.Iterations;
        set => Running.Iterations = value;
    }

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

    private static SharedValues Running => SharedValues.Of(GameEngine.Current ?? throw new InvalidOperationException(
        "The shared blur values are read while an engine runs (a step, an instantiation, or inside engine.MakeCurrent())."));

    /// <summary>Sets the values every blur of this engine follows.</summary>
    public void SetShared(int downSample, float spread, int iterations)
    {
        (DownSampleNum, BlurSpreadSize, BlurIterations) = (downSample, spread, iterations);
        Share();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Share();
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
        var shared = SharedValues.Of(Engine);
        (DownSampleNum, BlurSpreadSize, BlurIterations) = (shared.DownSample, shared.Spread, shared.Iterations);
        if (_backdrop is not null) _backdrop.Settings = new BlurSettings(DownSampleNum, BlurSpreadSize, BlurIterations);
    }

    private void Share()
    {
        var shared = SharedValues.Of(Engine);
        (shared.DownSample, shared.Spread, shared.Iterations) = (DownSampleNum, BlurSpreadSize, BlurIterations);
    }
}

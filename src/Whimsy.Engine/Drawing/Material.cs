namespace Whimsy.Engine.Drawing;

/// <summary>
/// How a picture is shaded. The engine knows the shaders by the names the game asks for:
/// <see cref="GrayShader"/> draws in greyscale; <see cref="BlurShader"/> is the full-screen blur.
/// </summary>
public sealed class Material
{
    /// <summary>The greyscale shader's name.</summary>
    public const string GrayShader = "Custom/Gray";

    /// <summary>The blur post-effect shader's name.</summary>
    public const string BlurShader = "Unlit/SimpleMohu";

    private static readonly string[] Known = [GrayShader, BlurShader];

    private Material(string shaderName) => ShaderName = shaderName;

    /// <summary>The shader this material uses.</summary>
    public string ShaderName { get; }

    /// <summary>Whether a shader of that name exists.</summary>
    public static bool ShaderExists(string shaderName) => Known.Contains(shaderName, StringComparer.Ordinal);

    /// <summary>A new material from the shader named <paramref name="shaderName"/>; null when there is no such shader.</summary>
    public static Material? FromShader(string shaderName)
        => shaderName is not null && ShaderExists(shaderName) ? new Material(shaderName) : null;

    /// <summary>Whether the material draws in greyscale.</summary>
    public bool IsGray => ShaderName == GrayShader;

    /// <inheritdoc />
    public override string ToString() => ShaderName;
}

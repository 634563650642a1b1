/*
 * Compiles the fragment shaders for greyscale and blur on the GPU and holds them until disposal.
 * The sources share one header of inputs and uniforms, and each adds its own main. The drawing
 * code picks a shader and passes its uniforms by name through the Set overloads. Creation needs
 * the window's graphics context, so RaylibHost.Run builds this after Open and disposes it before
 * closing the window.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Whimsy.Engine.Raylib;

/// <summary>The game's shaders in GLSL 330: greyscale, and the three passes of the blur.</summary>
internal sealed class Shaders : IDisposable
{
    /// <summary>
    /// The #version directive must come first in the source, so nothing may be put ahead of it.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    /// <summary>
    /// The weights add up to 1, so white stays white, while pure red becomes a grey of 0.299; alpha
    /// is kept.
    /// </summary>
    private const string GrayCode = Header + """

        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
            finalColor = vec4(g, g, g, c.a);
        }
        """;

    // Pass 0: four taps around each pixel while the image shrinks.
    private const string DownSampleCode = Header + """

        uniform vec2 texelSize;
        uniform float spread;
        void main()
        {
            vec2 o = texelSize * spread * 0.5;
            vec4 c = texture(texture0, fragTexCoord + vec2(o.x, o.y))
                   + texture(texture0, fragTexCoord + vec2(-o.x, o.y))
                   + texture(texture0, fragTexCoord + vec2(o.x, -o.y))
                   + texture(texture0, fragTexCoord + vec2(-o.x, -o.y));
            finalColor = c * 0.25;
        }
        """;

    // Passes 1 and 2: a seven-tap Gaussian along one direction (vertical, then horizontal).
    private const string GaussianCode = Header + """

        uniform vec2 texelSize;
        uniform float spread;
        uniform vec2 direction;
        void main()
        {
            float w[4] = float[](0.324, 0.232, 0.0855, 0.0205);
            vec2 step = direction * texelSize * max(spread, 1.0);
            vec4 c = texture(texture0, fragTexCoord) * w[0];
            for (int i = 1; i < 4; i++)
            {
                c += texture(texture0, fragTexCoord + step * float(i)) * w[i];
                c += texture(texture0, fragTexCoord - step * float(i)) * w[i];
            }
            finalColor = vec4(c.rgb, 1.0);
        }
        """;

    public Shaders()
    {
        // A null vertex source selects raylib's default vertex shader, which supplies fragTexCoord
        // and fragColor.
        Gray = RL.LoadShaderFromMemory(null, GrayCode);
        DownSample = RL.LoadShaderFromMemory(null, DownSampleCode);
        Gaussian = RL.LoadShaderFromMemory(null, GaussianCode);
    }

    public Shader Gray { get; }

    public Shader DownSample { get; }

    /// <summary>
    /// Its weights sum to 0.324 + 2 × (0.232 + 0.0855 + 0.0205) = 1, so brightness holds; the
    /// output is opaque, and a spread below 1 counts as 1.
    /// </summary>
    public Shader Gaussian { get; }

    /// <summary>
    /// The location is looked up on each call; a name that is not an active uniform yields -1 and
    /// the value is ignored.
    /// </summary>
    public static void Set(Shader shader, string name, float value)
        => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), value, ShaderUniformDataType.Float);

    public static void Set(Shader shader, string name, System.Numerics.Vector2 value)
        => RL.SetShaderValue(shader, RL.GetShaderLocation(shader, name), value, ShaderUniformDataType.Vec2);

    public void Dispose()
    {
        RL.UnloadShader(Gray);
        RL.UnloadShader(DownSample);
        RL.UnloadShader(Gaussian);
    }
}

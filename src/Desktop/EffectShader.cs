using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The shader of particles, trails, lines and light glows: instanced unit quads whose matrix
/// carries the pose in its first three columns and the colour in its fourth (an affine pose
/// leaves that column free). Quads fade out toward their rim, or toward their long edges for
/// strips, so no texture is needed.
/// </summary>
internal sealed unsafe class EffectShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec2 local;
        out vec4 tint;

        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(p, instanceTransform[0]), dot(p, instanceTransform[1]), dot(p, instanceTransform[2]));
            tint = instanceTransform[3];
            local = vertexPosition.xy;
            gl_Position = mvp * vec4(world, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 local;
        in vec4 tint;

        uniform float strip;

        out vec4 finalColor;

        void main()
        {
            float edge = strip > 0.5 ? abs(local.y) * 2.0 : length(local) * 2.0;
            float fall = clamp(1.0 - edge, 0.0, 1.0);
            fall = fall * fall * (3.0 - (2.0 * fall));
            if (tint.a * fall < 0.004)
            {
                discard;
            }

            finalColor = vec4(tint.rgb, tint.a * fall);
        }
        """;

    private readonly int stripLocation;

    public EffectShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            return;
        }

        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        stripLocation = Raylib.GetShaderLocation(Shader, "strip");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    /// <summary>Strips fade across their width; round quads from their centre.</summary>
    public void SetStrip(bool isStrip)
    {
        float value = isStrip ? 1f : 0f;
        Raylib.SetShaderValue(Shader, stripLocation, &value, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }
}

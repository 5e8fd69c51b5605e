using System.Numerics;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The world shader: instanced, one directional light, hemispheric ambient, per-vertex colour
/// times material colour, emission and linear fog. Lighting is worked out in the game's frame;
/// only the view matrix leaves it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Instance matrices are fed as System.Numerics lays them out (row vectors), so the shader
    // multiplies the position from the left.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;

        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 vertexTint;

        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * instanceTransform;
            mat3 linear = mat3(instanceTransform);
            worldNormal = vertexNormal * transpose(inverse(linear));
            worldPosition = world.xyz;
            vertexTint = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 vertexTint;

        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        uniform vec3 fogRange;

        out vec4 finalColor;

        void main()
        {
            vec4 baseColor = vertexTint * materialColor;
            if (unlit > 0.5)
            {
                finalColor = vec4(baseColor.rgb + emission, baseColor.a);
                return;
            }

            vec3 normal = normalize(worldNormal);
            float direct = max(dot(normal, -lightDirection), 0.0);
            float sky = 0.8 + (0.2 * normal.y);
            vec3 lit = baseColor.rgb * ((ambientColor * sky) + (lightColor * direct)) + emission;

            // fogRange: start, end, 1 when fog is on.
            float distanceToEye = length(worldPosition - cameraPosition);
            float clearness = clamp((fogRange.y - distanceToEye) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            clearness = mix(1.0, clearness, fogRange.z);
            finalColor = vec4(mix(fogColor, lit, clearness), baseColor.a);
        }
        """;

    private readonly int materialColorLocation;
    private readonly int emissionLocation;
    private readonly int unlitLocation;
    private readonly int lightDirectionLocation;
    private readonly int lightColorLocation;
    private readonly int ambientColorLocation;
    private readonly int cameraPositionLocation;
    private readonly int fogColorLocation;
    private readonly int fogRangeLocation;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);

        // A shader that fails to build comes back as raylib's default one; leave that untouched.
        IsValid = Raylib.IsShaderValid(Shader) && Shader.Id != Rlgl.GetShaderIdDefault();
        if (!IsValid)
        {
            return;
        }

        // raylib 5.5 feeds instance matrices to the attribute at the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        Shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(Shader, "mvp");
        materialColorLocation = Raylib.GetShaderLocation(Shader, "materialColor");
        emissionLocation = Raylib.GetShaderLocation(Shader, "emission");
        unlitLocation = Raylib.GetShaderLocation(Shader, "unlit");
        lightDirectionLocation = Raylib.GetShaderLocation(Shader, "lightDirection");
        lightColorLocation = Raylib.GetShaderLocation(Shader, "lightColor");
        ambientColorLocation = Raylib.GetShaderLocation(Shader, "ambientColor");
        cameraPositionLocation = Raylib.GetShaderLocation(Shader, "cameraPosition");
        fogColorLocation = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRangeLocation = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    public bool IsValid { get; }

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, Vector3 ambient, Vector3 cameraPosition, Vector3 fogColor, Vector3 fogRange)
    {
        SetVector3(lightDirectionLocation, lightDirection);
        SetVector3(lightColorLocation, lightColor);
        SetVector3(ambientColorLocation, ambient);
        SetVector3(cameraPositionLocation, cameraPosition);
        SetVector3(fogColorLocation, fogColor);
        SetVector3(fogRangeLocation, fogRange);
    }

    public void SetMaterial(Vector4 color, Vector3 emission, bool isUnlit)
    {
        Raylib.SetShaderValue(Shader, materialColorLocation, &color, ShaderUniformDataType.Vec4);
        SetVector3(emissionLocation, emission);
        float unlit = isUnlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, unlitLocation, &unlit, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        if (IsValid)
        {
            Raylib.UnloadShader(Shader);
        }
    }

    private void SetVector3(int location, Vector3 value) =>
        Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
}

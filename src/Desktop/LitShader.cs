using System.Numerics;
using Howlwood.Engine.Rendering;
using Raylib_cs;

namespace Howlwood.Desktop;

/// <summary>
/// The world shader: instanced, one directional light, hemispheric ambient, per-vertex colour
/// times material colour, emission and linear fog, in a smooth and a faceted kind lit per vertex
/// and a flat and a flat face-grid kind lit per pixel. Lighting is worked out in the game's frame;
/// only the view matrix leaves it.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // Instance matrices are fed as System.Numerics lays them out (row vectors), so the shader
    // multiplies the position from the left. VERTEX_LIT lights and fogs each vertex and hands the
    // pixels a finished colour, close enough for smooth low-poly meshes; with FACE_NORMALS (the
    // faceted props) each face's corner that GL takes flat values from carries the face's normal
    // (turned towards the eye) and colour, so the face is lit once and evenly while its corners
    // are shared with the faces around it, and only the fog is blended over the face. Normals go
    // by the cofactors of the instance's 3x3 part, the inverse transpose up to a scale the
    // normalize removes. FLAT takes each face's normal from the
    // screen-space derivatives of the position (no normal per vertex, so faces can share
    // vertices); FACE_GRID takes the colour of a heightfield cell's triangle from a texture of two
    // texels per cell. Those two light per pixel, with the fog still worked out per vertex.
    private const string VertexSource = """
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in mat4 instanceTransform;

        uniform mat4 mvp;
        uniform vec3 cameraPosition;
        uniform vec3 fogRange;

        #ifdef VERTEX_LIT
        in vec3 vertexNormal;
        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 fogColor;
        #ifdef FACE_NORMALS
        flat out vec4 shadedColor;
        out float fogClearness;
        #else
        out vec4 shadedColor;
        #endif
        out vec3 seeWorld;
        #else
        out vec3 worldPosition;
        out vec4 vertexTint;
        out float fogClearness;
        #endif

        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * instanceTransform;
            gl_Position = mvp * world;

            // fogRange: start, end, 1 when fog is on.
            float distanceToEye = length(world.xyz - cameraPosition);
            float clearness = clamp((fogRange.y - distanceToEye) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            clearness = mix(1.0, clearness, fogRange.z);

            #ifdef VERTEX_LIT
            seeWorld = world.xyz;
            vec4 baseColor = vertexColor * materialColor;
            #ifdef FACE_NORMALS
            fogClearness = unlit > 0.5 ? 1.0 : clearness;
            #endif
            if (unlit > 0.5)
            {
                shadedColor = vec4(baseColor.rgb + emission, baseColor.a);
                return;
            }

            vec3 c0 = instanceTransform[0].xyz;
            vec3 c1 = instanceTransform[1].xyz;
            vec3 c2 = instanceTransform[2].xyz;
            vec3 r0 = cross(c1, c2);
            mat3 cofactors = mat3(r0, cross(c2, c0), cross(c0, c1));
            vec3 normal = normalize(vertexNormal * cofactors) * sign(dot(c0, r0));
            #ifdef FACE_NORMALS
            normal = dot(normal, cameraPosition - world.xyz) < 0.0 ? -normal : normal;
            #endif
            float direct = max(dot(normal, -lightDirection), 0.0);
            float sky = 0.8 + (0.2 * normal.y);
            vec3 lit = baseColor.rgb * ((ambientColor * sky) + (lightColor * direct)) + emission;
            #ifdef FACE_NORMALS
            shadedColor = vec4(lit, baseColor.a);
            #else
            shadedColor = vec4(mix(fogColor, lit, clearness), baseColor.a);
            #endif
            #else
            worldPosition = world.xyz;
            vertexTint = vertexColor;
            fogClearness = clearness;
            #endif
        }
        """;

    // See-through surfaces (foliage) are dithered away near the eye and around the line from the
    // eye to the followed subject, up to just past it: the same rule as SeeThroughView.CutAt.
    // seeShape: radius, near reach, soft edge, reach past the subject; seeActive 1 when the camera
    // asks for it. Only the SEE_THROUGH kinds carry it: a shader that may discard loses the early
    // depth test, which a software rasteriser pays for on every pixel.
    private const string SeeThroughSource = """
        #ifdef SEE_THROUGH
        uniform vec3 seeEye;
        uniform vec3 seeSubject;
        uniform vec4 seeShape;
        uniform float seeActive;

        float SeeCut(vec3 p)
        {
            vec3 fromEye = p - seeEye;
            float cut = 1.0 - smoothstep(seeShape.y - seeShape.z, seeShape.y, length(fromEye));
            vec3 line = seeSubject - seeEye;
            float len = length(line);
            if (len > 0.0001)
            {
                vec3 dir = line / len;
                float along = dot(fromEye, dir);
                if (along > 0.0 && along < len + seeShape.w)
                {
                    float side = length(fromEye - (dir * along));
                    cut = max(cut, 1.0 - smoothstep(seeShape.x - seeShape.z, seeShape.x, side));
                }
            }

            return cut;
        }

        void SeeThroughDiscard(vec3 p)
        {
            if (seeActive < 0.5)
            {
                return;
            }

            // A 4x4 ordered dither: a part cut of a surface leaves that part of its pixels.
            const float bayer[16] = float[16](0.0, 8.0, 2.0, 10.0, 12.0, 4.0, 14.0, 6.0, 3.0, 11.0, 1.0, 9.0, 15.0, 7.0, 13.0, 5.0);
            ivec2 cell = ivec2(mod(gl_FragCoord.xy, 4.0));
            if (SeeCut(p) > (bayer[cell.x + (cell.y * 4)] + 0.5) / 16.0)
            {
                discard;
            }
        }
        #else
        void SeeThroughDiscard(vec3 p)
        {
        }
        #endif
        """;

    private const string FragmentSource = """
        #ifdef VERTEX_LIT
        #ifdef FACE_NORMALS
        flat in vec4 shadedColor;
        in float fogClearness;
        uniform vec3 fogColor;
        #else
        in vec4 shadedColor;
        #endif
        in vec3 seeWorld;
        out vec4 finalColor;

        void main()
        {
            SeeThroughDiscard(seeWorld);
            #ifdef FACE_NORMALS
            finalColor = vec4(mix(fogColor, shadedColor.rgb, fogClearness), shadedColor.a);
            #else
            finalColor = shadedColor;
            #endif
        }
        #else
        in vec3 worldPosition;
        in vec4 vertexTint;
        in float fogClearness;

        uniform vec4 materialColor;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 lightDirection;
        uniform vec3 lightColor;
        uniform vec3 ambientColor;
        uniform vec3 cameraPosition;
        uniform vec3 fogColor;
        #ifdef FACE_GRID
        uniform sampler2D texture0;
        // origin x, origin z, cells per metre, cells per side
        uniform vec4 faceGrid;
        #endif

        out vec4 finalColor;

        void main()
        {
            SeeThroughDiscard(worldPosition);
            vec4 baseColor = vertexTint * materialColor;
            #ifdef FACE_GRID
            vec2 cellPosition = (worldPosition.xz - faceGrid.xy) * faceGrid.z;
            vec2 cell = clamp(floor(cellPosition), vec2(0.0), vec2(faceGrid.w - 1.0));
            vec2 inCell = cellPosition - cell;
            int side = inCell.y >= inCell.x ? 0 : 1;
            baseColor *= texelFetch(texture0, ivec2(int(cell.x) * 2 + side, int(cell.y)), 0);
            #endif
            if (unlit > 0.5)
            {
                finalColor = vec4(baseColor.rgb + emission, baseColor.a);
                return;
            }

            vec3 normal = normalize(cross(dFdx(worldPosition), dFdy(worldPosition)));
            normal = dot(normal, cameraPosition - worldPosition) < 0.0 ? -normal : normal;
            float direct = max(dot(normal, -lightDirection), 0.0);
            float sky = 0.8 + (0.2 * normal.y);
            vec3 lit = baseColor.rgb * ((ambientColor * sky) + (lightColor * direct)) + emission;
            finalColor = vec4(mix(fogColor, lit, fogClearness), baseColor.a);
        }
        #endif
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
    private readonly int faceGridLocation;
    private readonly int seeEyeLocation;
    private readonly int seeSubjectLocation;
    private readonly int seeShapeLocation;
    private readonly int seeActiveLocation;

    public LitShader(LitShaderKind kind = LitShaderKind.Smooth, bool isSeeThrough = false)
    {
        Kind = kind;
        IsSeeThrough = isSeeThrough;
        string defines = "#version 330\n" + (isSeeThrough ? "#define SEE_THROUGH\n" : string.Empty) + kind switch
        {
            LitShaderKind.Flat => "#define FLAT\n",
            LitShaderKind.FlatFaceGrid => "#define FLAT\n#define FACE_GRID\n",
            LitShaderKind.Faceted => "#define VERTEX_LIT\n#define FACE_NORMALS\n",
            _ => "#define VERTEX_LIT\n",
        };
        Shader = Raylib.LoadShaderFromMemory(defines + VertexSource, defines + SeeThroughSource + "\n" + FragmentSource);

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
        faceGridLocation = Raylib.GetShaderLocation(Shader, "faceGrid");
        seeEyeLocation = Raylib.GetShaderLocation(Shader, "seeEye");
        seeSubjectLocation = Raylib.GetShaderLocation(Shader, "seeSubject");
        seeShapeLocation = Raylib.GetShaderLocation(Shader, "seeShape");
        seeActiveLocation = Raylib.GetShaderLocation(Shader, "seeActive");
    }

    public LitShaderKind Kind { get; }

    /// <summary>Whether this shader dithers away what the camera's see-through view cuts.</summary>
    public bool IsSeeThrough { get; }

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

    /// <summary>What of the see-through surfaces the camera leaves out this frame.</summary>
    public void SetSeeThrough(in SeeThroughView view)
    {
        if (!IsSeeThrough)
        {
            return;
        }

        SetVector3(seeEyeLocation, view.Eye);
        SetVector3(seeSubjectLocation, view.Subject);
        var shape = new Vector4(view.Radius, view.NearReach, view.SoftEdge, view.Beyond);
        Raylib.SetShaderValue(Shader, seeShapeLocation, &shape, ShaderUniformDataType.Vec4);
        float active = view.IsActive ? 1f : 0f;
        Raylib.SetShaderValue(Shader, seeActiveLocation, &active, ShaderUniformDataType.Float);
    }

    public void SetMaterial(Vector4 color, Vector3 emission, bool isUnlit)
    {
        Raylib.SetShaderValue(Shader, materialColorLocation, &color, ShaderUniformDataType.Vec4);
        SetVector3(emissionLocation, emission);
        float unlit = isUnlit ? 1f : 0f;
        Raylib.SetShaderValue(Shader, unlitLocation, &unlit, ShaderUniformDataType.Float);
    }

    /// <summary>Where the face colour texture lies: origin (x, z), cells per metre and cells per side.</summary>
    public void SetFaceGrid(Vector4 grid)
    {
        if (faceGridLocation >= 0)
        {
            Raylib.SetShaderValue(Shader, faceGridLocation, &grid, ShaderUniformDataType.Vec4);
        }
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

/*
 * Shows the live effects in two separate calls per frame. Draw has Collect refill four quad
 * buffers from EffectSystem and the list of lights, then hands each buffer to DrawBuffer, which
 * submits it as one instanced mesh. DrawScreen skips the buffers and draws screen-space particles
 * directly. The batches share one quad mesh and one material, and the instance matrices carry
 * place, size and colour. Without a valid shader Draw shows nothing, while DrawScreen still works.
 * Construction, drawing and Dispose all need raylib's graphics context to be alive.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Effects;
using Howlwood.Engine.Rendering;
using Raylib_cs;
using EngineColor = Howlwood.Engine.Core.Color;
using EngineMesh = Howlwood.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Howlwood.Desktop;

/// <summary>
/// Draws the effects after the world's transparent pass: every particle, trail segment, line
/// segment and point-light glow becomes a camera-facing quad in one of four instanced batches
/// (round or strip, blended by alpha or added), so all effects together cost at most four draw
/// calls. Screen-space particles are drawn over the interface as discs, batched by raylib.
/// Building the batches allocates nothing once their buffers have grown to the busiest frame.
/// </summary>
internal sealed unsafe class EffectRenderer : IDisposable
{
    // A point light's glow spans this share of its range.
    private const float GlowPerRange = 0.6f;

    private readonly EffectShader shader = new();
    private readonly RlMaterial material;
    private readonly GpuMesh quad;
    /// <summary>
    /// Kept between frames so that their arrays are reused; the contents are valid only from
    /// Collect to the end of the same Draw.
    /// </summary>
    private readonly EffectQuadBuffer alphaRound = new();
    private readonly EffectQuadBuffer additiveRound = new();
    private readonly EffectQuadBuffer alphaStrips = new();
    private readonly EffectQuadBuffer additiveStrips = new();

    public EffectRenderer()
    {
        // Once a valid shader is placed in the material, unloading the material frees that shader
        // too; Dispose relies on this.
        material = Raylib.LoadMaterialDefault();
        if (shader.IsValid)
        {
            material.Shader = shader.Shader;
        }

        // The sides have length 1 around the origin, so an instance axis of length 2 makes the
        // quad 2 units wide. Axes passed to the buffers are therefore full sizes, not half sizes.
        var mesh = new EngineMesh("EffectQuad")
        {
            Vertices = new[] { new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f) },
            Triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
        mesh.RecalculateBounds();
        quad = GpuMesh.Upload(mesh);
    }

    /// <summary>
    /// Batches submitted by the last Draw, from 0 to 4, as empty buffers are skipped. DrawScreen is
    /// not counted.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>Quads drawn by the last frame.</summary>
    public int Quads { get; private set; }

    /// <summary>Inside the 3D pass, after the transparent world: depth tested, no depth writes, both faces.</summary>
    public void Draw(Camera camera, Vector3 cameraPosition)
    {
        // Reset before the shader check, so that an early return reports zero and not old figures.
        DrawCalls = 0;
        Quads = 0;
        if (!shader.IsValid)
        {
            return;
        }

        Howlwood.Engine.Core.Transform view = camera.Transform;
        Vector3 right = view.Right;
        Vector3 up = view.Up;
        Vector3 forward = view.Forward;
        float farSquared = camera.FarClip * camera.FarClip;
        Collect(right, up, forward, cameraPosition, farSquared);

        // Flushes what raylib has queued, so that earlier geometry is drawn before the depth and
        // culling state changes under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Alpha batches go before additive ones, since an alpha quad drawn later would dim a glow
        // already added. Quads are not sorted by depth within a batch.
        DrawBuffer(alphaRound, BlendMode.Alpha, false);
        DrawBuffer(alphaStrips, BlendMode.Alpha, true);
        DrawBuffer(additiveRound, BlendMode.Additive, false);
        DrawBuffer(additiveStrips, BlendMode.Additive, true);
        // Puts back the state that later drawing expects: alpha blending, culling and depth
        // writes.
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>Screen-space particles, over everything drawn so far.</summary>
    public void DrawScreen()
    {
        IReadOnlyList<ParticleSystem> systems = EffectSystem.Instance.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem system = systems[s];
            // Collect skips exactly these screen-space systems, so no system is drawn by both
            // passes.
            if (system.SimulationSpace != ParticleSpace.Screen || system.ParticleCount == 0)
            {
                continue;
            }

            Raylib.BeginBlendMode(system.Blend == ParticleBlend.Additive ? BlendMode.Additive : BlendMode.Alpha);
            ReadOnlySpan<Particle> particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                EngineColor color = system.ColorOf(particles[i]);
                (byte r, byte g, byte b, byte a) = color.ToBytes();
                var position = new Vector2(particles[i].Position.X, particles[i].Position.Y);
                // Size is a diameter, so 8 gives a radius of 4. The particle position is used
                // directly as screen coordinates.
                Raylib.DrawCircleV(position, system.SizeOf(particles[i]) * 0.5f, new Raylib_cs.Color(r, g, b, a));
            }

            Raylib.EndBlendMode();
        }
    }

    public void Dispose()
    {
        quad.Unload();
        // UnloadMaterial also frees the shader held by the material, so disposing the shader as
        // well would free it twice.
        if (shader.IsValid)
        {
            Raylib.UnloadMaterial(material);
        }
        else
        {
            shader.Dispose();
        }
    }

    /// <summary>
    /// The cross product is at right angles to both the strip and the view, so the strip turns
    /// about its own length to face the camera. With along (2,0,0), the camera 5 units off on Z and
    /// width 0.5, the product (0,-10,0) is scaled to (0,-0.5,0). Seen end-on the product nears
    /// zero, and a zero axis flattens the quad instead of dividing by almost nothing.
    /// </summary>
    private static Vector3 StripWidthAxis(Vector3 along, Vector3 center, Vector3 cameraPosition, float width)
    {
        Vector3 side = Vector3.Cross(along, cameraPosition - center);
        float length = side.Length();
        return length > 1e-6f ? side * (width / length) : Vector3.Zero;
    }

    private void Collect(Vector3 right, Vector3 up, Vector3 forward, Vector3 cameraPosition, float farSquared)
    {
        alphaRound.Clear();
        additiveRound.Clear();
        alphaStrips.Clear();
        additiveStrips.Clear();

        IReadOnlyList<ParticleSystem> systems = EffectSystem.Instance.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            ParticleSystem system = systems[s];
            // Distance is measured to the system's own position, so a system beyond the far plane
            // is dropped whole, even if some particles are nearer.
            if (system.ParticleCount == 0 || system.SimulationSpace == ParticleSpace.Screen
                || Vector3.DistanceSquared(system.Transform.Position, cameraPosition) > farSquared)
            {
                continue;
            }

            EffectQuadBuffer into = system.Blend == ParticleBlend.Additive ? additiveRound : alphaRound;
            ReadOnlySpan<Particle> particles = system.Particles;
            for (int i = 0; i < particles.Length; i++)
            {
                float size = system.SizeOf(particles[i]);
                into.Add(system.WorldPositionOf(particles[i]), right * size, up * size, forward, system.ColorOf(particles[i]));
            }
        }

        IReadOnlyList<TrailRenderer> trails = EffectSystem.Instance.Trails;
        for (int t = 0; t < trails.Count; t++)
        {
            AddTrail(trails[t], cameraPosition, forward);
        }

        IReadOnlyList<LineRenderer> lines = EffectSystem.Instance.Lines;
        for (int l = 0; l < lines.Count; l++)
        {
            AddLine(lines[l], cameraPosition, forward);
        }

        IReadOnlyList<Light> lights = Light.All;
        for (int i = 0; i < lights.Count; i++)
        {
            Light light = lights[i];
            if (light.Type != LightType.Point || !light.IsActiveAndEnabled)
            {
                continue;
            }

            // A range of 10 gives a glow 6 units across; an intensity of 1 gives an alpha of 0.35,
            // capped at 1 for strong lights.
            float size = light.Range * GlowPerRange;
            EngineColor glow = light.Color;
            glow.a = Math.Clamp(light.Intensity * 0.35f, 0f, 1f);
            additiveRound.Add(light.Transform.Position, right * size, up * size, forward, glow);
        }
    }

    private void AddTrail(TrailRenderer trail, Vector3 cameraPosition, Vector3 forward)
    {
        EffectQuadBuffer into = trail.Blend == ParticleBlend.Additive ? additiveStrips : alphaStrips;
        for (int i = 0; i + 1 < trail.PositionCount; i++)
        {
            Vector3 a = trail.GetPosition(i);
            Vector3 b = trail.GetPosition(i + 1);
            // The mean age of both ends is the blend weight: ages 0.2 and 0.4 give 0.3, so a trail
            // from width 1 to 0 is 0.7 wide there, before the multiplier.
            float age = (trail.GetAge(i) + trail.GetAge(i + 1)) * 0.5f;
            float width = (trail.StartWidth + ((trail.EndWidth - trail.StartWidth) * age)) * trail.WidthMultiplier;
            AddSegment(into, a, b, width, EngineColor.Lerp(trail.StartColor, trail.EndColor, age), cameraPosition, forward);
        }
    }

    private void AddLine(LineRenderer line, Vector3 cameraPosition, Vector3 forward)
    {
        int count = line.PositionCount;
        EffectQuadBuffer into = line.Blend == ParticleBlend.Additive ? additiveStrips : alphaStrips;
        for (int i = 0; i + 1 < count; i++)
        {
            // Takes the middle of the segment by index, not by length: three points give 0.25 and
            // 0.75.
            float t = count > 1 ? (i + 0.5f) / (count - 1) : 0f;
            float width = (line.StartWidth + ((line.EndWidth - line.StartWidth) * t)) * line.WidthMultiplier;
            AddSegment(into, line.GetWorldPosition(i), line.GetWorldPosition(i + 1), width, EngineColor.Lerp(line.StartColor, line.EndColor, t), cameraPosition, forward);
        }
    }

    private static void AddSegment(EffectQuadBuffer into, Vector3 a, Vector3 b, float width, EngineColor color, Vector3 cameraPosition, Vector3 forward)
    {
        Vector3 along = b - a;
        // Drops segments shorter than about 0.00001 units, which have no usable direction, and
        // those that would be invisible.
        if (along.LengthSquared() < 1e-10f || width <= 0f || color.a <= 0f)
        {
            return;
        }

        Vector3 center = (a + b) * 0.5f;
        into.Add(center, along, StripWidthAxis(along, center, cameraPosition, width), forward, color);
    }

    private void DrawBuffer(EffectQuadBuffer buffer, BlendMode blend, bool isStrip)
    {
        if (buffer.Count == 0)
        {
            return;
        }

        Rlgl.SetBlendMode(blend);
        shader.SetStrip(isStrip);
        // Pins the managed array while raylib reads it through the pointer. Count, not the array
        // length, limits the draw, because entries past it are left over from busier frames.
        fixed (Matrix4x4* instances = buffer.Instances)
        {
            Raylib.DrawMeshInstanced(quad.Chunks[0], material, instances, buffer.Count);
        }

        DrawCalls++;
        Quads += buffer.Count;
    }
}

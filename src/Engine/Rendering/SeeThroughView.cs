using System.Numerics;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// What a camera leaves out of the surfaces marked see-through (foliage): whatever lies within
/// <see cref="NearReach"/> of the eye, and whatever lies within <see cref="Radius"/> of the line
/// from the eye to its subject, from the eye to just past the subject. Both edges are soft over
/// <see cref="SoftEdge"/>, where the surface is dithered away in part. The renderer's shader
/// follows the same rule, so what is cut here is what the player does not see.
/// </summary>
public readonly struct SeeThroughView
{
    public SeeThroughView(Vector3 eye, Vector3 subject, float radius, float nearReach, float softEdge)
    {
        Eye = eye;
        Subject = subject;
        Radius = MathF.Max(radius, 0f);
        NearReach = MathF.Max(nearReach, 0f);
        SoftEdge = Math.Clamp(softEdge, 1e-3f, MathF.Max(Radius, 1e-3f));
    }

    public Vector3 Eye { get; }

    public Vector3 Subject { get; }

    public float Radius { get; }

    public float NearReach { get; }

    public float SoftEdge { get; }

    /// <summary>How far past the subject the cut goes: the subject's own far half.</summary>
    public float Beyond => Radius * 0.5f;

    public bool IsActive => Radius > 0f || NearReach > 0f;

    /// <summary>How much of a see-through surface at <paramref name="point"/> is left out: 1 all, 0 none.</summary>
    public float CutAt(Vector3 point)
    {
        if (!IsActive)
        {
            return 0f;
        }

        Vector3 fromEye = point - Eye;
        float near = 1f - SmoothStep(NearReach - SoftEdge, NearReach, fromEye.Length());
        Vector3 line = Subject - Eye;
        float length = line.Length();
        if (length < 1e-4f)
        {
            return near;
        }

        Vector3 direction = line / length;
        float along = Vector3.Dot(fromEye, direction);
        if (along <= 0f || along >= length + Beyond)
        {
            return near;
        }

        float side = (fromEye - (direction * along)).Length();
        return MathF.Max(near, 1f - SmoothStep(Radius - SoftEdge, Radius, side));
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / MathF.Max(edge1 - edge0, 1e-6f), 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}

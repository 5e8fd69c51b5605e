using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// A closed room with one opening (a cave): while the eye is inside, the world outside can only be
/// seen through the opening, so a drawer may cull whatever lies wholly outside the room against
/// the part of the view the opening covers. The shape is given in world space once, for a room
/// that never moves.
/// </summary>
public sealed class PortalRoom : Behaviour
{
    private static readonly List<PortalRoom> all = new();

    /// <summary>Every enabled room.</summary>
    public static IReadOnlyList<PortalRoom> All => all;

    /// <summary>A box round the whole room, walls included; what touches it is never narrowed.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>Centre of the ellipsoid an eye must be in to count as inside.</summary>
    public Vector3 InteriorCenter { get; set; }

    /// <summary>Radii of that ellipsoid along the world axes; it must lie within the walls.</summary>
    public Vector3 InteriorRadii { get; set; }

    /// <summary>A point of the plane the eye must stay behind, on the inner side of the whole opening.</summary>
    public Vector3 OpeningPlanePoint { get; set; }

    /// <summary>Normal of that plane, pointing out through the opening.</summary>
    public Vector3 OpeningPlaneNormal { get; set; }

    /// <summary>Points whose convex hull holds the opening (its rim, inner and outer).</summary>
    public Vector3[] OpeningPoints { get; set; } = Array.Empty<Vector3>();

    /// <summary>Whether an eye here is inside the room, behind the opening.</summary>
    public bool IsEyeInside(Vector3 eye)
    {
        if (OpeningPoints.Length == 0 || InteriorRadii.X <= 0f || InteriorRadii.Y <= 0f || InteriorRadii.Z <= 0f)
        {
            return false;
        }

        Vector3 local = (eye - InteriorCenter) / InteriorRadii;
        return local.LengthSquared() < 1f && Vector3.Dot(eye - OpeningPlanePoint, OpeningPlaneNormal) < 0f;
    }

    /// <summary>The room an eye is inside, if any.</summary>
    public static PortalRoom? Containing(Vector3 eye)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].IsEyeInside(eye))
            {
                return all[i];
            }
        }

        return null;
    }

    internal static void ResetAll() => all.Clear();

    protected internal override void OnEnable() => all.Add(this);

    protected internal override void OnDisable() => all.Remove(this);
}

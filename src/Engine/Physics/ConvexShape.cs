/*
 * Holds one convex shape as a core plus a radius, with Kind saying which fields count. The static
 * factories fill the fields their kind uses and leave the rest at default. Support and Center look
 * at the core alone, so callers have to account for Radius themselves, while GetBounds includes
 * it. A hull differs from the other kinds: its points stay in HullData and pass through ToWorld on
 * each use, with A shifting them into query space.
 */
using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A convex core (point, segment, box, triangle or point hull) grown by a radius, in the space of
/// one query: positions are relative to the query's origin so large world coordinates keep their
/// precision. Spheres are points with a radius, capsules segments with one.
/// </summary>
internal struct ConvexShape
{
    public ConvexKind Kind;

    /// <summary>Point, segment start, box centre or first triangle corner.</summary>
    public Vector3 A;

    /// <summary>Segment end or second triangle corner.</summary>
    public Vector3 B;

    /// <summary>Third triangle corner.</summary>
    public Vector3 C;

    /// <summary>Box half-axes: unit axis times half size.</summary>
    public Vector3 AxisX;

    public Vector3 AxisY;

    public Vector3 AxisZ;

    public float Radius;

    /// <summary>Hull points in world space; <see cref="A"/> then holds minus the query origin.</summary>
    public HullData? Hull;

    public static ConvexShape Point(Vector3 point, float radius) => new() { Kind = ConvexKind.Point, A = point, Radius = radius };

    public static ConvexShape Segment(Vector3 start, Vector3 end, float radius) => new() { Kind = ConvexKind.Segment, A = start, B = end, Radius = radius };

    public static ConvexShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, float radius = 0f) => new()
    {
        Kind = ConvexKind.Box,
        A = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        Radius = radius,
    };

    public static ConvexShape Triangle(Vector3 a, Vector3 b, Vector3 c) => new() { Kind = ConvexKind.Triangle, A = a, B = b, C = c };

    /// <summary>
    /// A is the shift from world to query space, not a corner, so it is added after ToWorld
    /// wherever hull points are used.
    /// </summary>
    public static ConvexShape FromHull(HullData hull, Vector3 origin) => new() { Kind = ConvexKind.Hull, Hull = hull, A = -origin };

    public readonly bool IsSphere => Kind == ConvexKind.Point;

    /// <summary>
    /// For a hull this is where its own zero lands, which need not be the middle of its points.
    /// </summary>
    public readonly Vector3 Center => Kind switch
    {
        ConvexKind.Segment => (A + B) * 0.5f,
        ConvexKind.Triangle => (A + B + C) * (1f / 3f),
        ConvexKind.Hull => Hull!.ToWorld.Translation + A,
        _ => A,
    };

    /// <summary>The core point farthest along <paramref name="direction"/>.</summary>
    public readonly Vector3 Support(Vector3 direction)
    {
        switch (Kind)
        {
            case ConvexKind.Point:
                return A;
            case ConvexKind.Segment:
                return Vector3.Dot(direction, B - A) >= 0f ? B : A;
            case ConvexKind.Box:
                {
                    // Each axis is settled on its own, reaching one of eight corners: half-axes of
                    // 2, 1 and 3 along x, y and z and direction (1, -1, 0) give A + (2, -1, 3), as
                    // a dot of 0 takes the positive side.
                    Vector3 p = A;
                    p += Vector3.Dot(direction, AxisX) >= 0f ? AxisX : -AxisX;
                    p += Vector3.Dot(direction, AxisY) >= 0f ? AxisY : -AxisY;
                    p += Vector3.Dot(direction, AxisZ) >= 0f ? AxisZ : -AxisZ;
                    return p;
                }

            case ConvexKind.Triangle:
                {
                    float da = Vector3.Dot(direction, A);
                    float db = Vector3.Dot(direction, B);
                    float dc = Vector3.Dot(direction, C);
                    // Ties go to the earlier corner.
                    if (da >= db && da >= dc)
                    {
                        return A;
                    }

                    return db >= dc ? B : C;
                }

            default:
                return HullSupport(direction);
        }
    }

    /// <summary>The same shape moved by <paramref name="offset"/>.</summary>
    public readonly ConvexShape Translated(Vector3 offset)
    {
        // Moving all three suits each kind: unused corners are not read, box axes are offsets
        // rather than positions, and a hull moves through A.
        ConvexShape moved = this;
        moved.A += offset;
        moved.B += offset;
        moved.C += offset;
        return moved;
    }

    /// <summary>Axis-aligned bounds of the rounded shape.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 r = new(Radius);
        switch (Kind)
        {
            case ConvexKind.Point:
                min = A - r;
                max = A + r;
                return;
            case ConvexKind.Segment:
                min = Vector3.Min(A, B) - r;
                max = Vector3.Max(A, B) + r;
                return;
            case ConvexKind.Box:
                {
                    // The absolute parts add up to the reach of a turned box: half-axes (0.6, 0.8,
                    // 0) and (-0.8, 0.6, 0) reach 1.4 in x and y.
                    Vector3 extent = Vector3.Abs(AxisX) + Vector3.Abs(AxisY) + Vector3.Abs(AxisZ) + r;
                    min = A - extent;
                    max = A + extent;
                    return;
                }

            case ConvexKind.Triangle:
                min = Vector3.Min(A, Vector3.Min(B, C)) - r;
                max = Vector3.Max(A, Vector3.Max(B, C)) + r;
                return;
            default:
                {
                    // Starts inverted so that the first point sets both ends.
                    min = new Vector3(float.MaxValue);
                    max = new Vector3(float.MinValue);
                    HullData hull = Hull!;
                    Vector3[] points = hull.Points;
                    for (int i = 0; i < points.Length; i++)
                    {
                        Vector3 p = Vector3.Transform(points[i], hull.ToWorld) + A;
                        min = Vector3.Min(min, p);
                        max = Vector3.Max(max, p);
                    }

                    min -= r;
                    max += r;
                    return;
                }
        }
    }

    private readonly Vector3 HullSupport(Vector3 direction)
    {
        HullData hull = Hull!;
        Vector3[] points = hull.Points;
        // Turning the direction into the hull's own space once spares transforming each point; the
        // ranking holds only if Directions is the transpose of ToWorld's linear part, up to a
        // positive scale.
        Vector3 local = Vector3.TransformNormal(direction, hull.Directions);
        int best = 0;
        float bestDot = float.NegativeInfinity;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.Dot(local, points[i]);
            if (d > bestDot)
            {
                bestDot = d;
                best = i;
            }
        }

        // Only the winner is taken to world space; a hull without points acts as a single point at
        // its own zero.
        return (points.Length == 0 ? hull.ToWorld.Translation : Vector3.Transform(points[best], hull.ToWorld)) + A;
    }
}

/*
 * Answers how one rounded convex shape meets another: Sweep moves one until it nearly touches,
 * Contact and Overlaps compare them in place, and Ray casts a bare point. The cores are compared
 * by themselves and the radii enter as a distance margin, so a sphere is handled as a point. Point
 * sweeps against points, segments and triangles take direct paths through ShapeMath, and the
 * remaining sweeps go to Gjk. Both shapes must be given relative to the same origin, which is
 * added back only to the reported points.
 */
using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>Sweeps and proximity between two convex shapes given in the same query space.</summary>
internal static class ConvexQueries
{
    /// <summary>
    /// Moves <paramref name="cast"/> along <paramref name="direction"/> until its surface comes within
    /// <paramref name="gap"/> of <paramref name="target"/>'s; <paramref name="mode"/> says what
    /// happens when they already touch at the start.
    /// </summary>
    public static bool Sweep(in ConvexShape target, in ConvexShape cast, Vector3 origin, Vector3 direction, float maxDistance, float gap, SweepMode mode, out ShapeHit hit)
    {
        hit = default;
        // Cores this far apart count as touching: radii 1 and 0.5 with a gap of 0.1 give 1.6.
        float margin = target.Radius + cast.Radius + gap;
        if (cast.Kind == ConvexKind.Point && (target.Kind == ConvexKind.Point || target.Kind == ConvexKind.Segment))
        {
            return SweepSphere(target, cast, origin, direction, maxDistance, margin, mode, out hit);
        }

        if (cast.Kind == ConvexKind.Point && target.Kind == ConvexKind.Triangle)
        {
            return SweepSphereTriangle(target, cast, origin, direction, maxDistance, margin, mode, out hit);
        }

        if (!Gjk.Cast(cast, target, direction, maxDistance, margin, out float distance, out Vector3 normal, out Vector3 point, out bool isOverlapping, out bool isDeep))
        {
            return false;
        }

        // A start overlap that the mode lets go drops this target for the whole sweep, not just
        // for its start.
        if (isOverlapping && IsLetGo(mode, isDeep, direction, normal))
        {
            return false;
        }

        hit.Distance = distance;
        hit.Normal = normal;
        hit.SurfaceNormal = normal;
        hit.Point = point + origin;
        hit.IsOverlapping = isOverlapping;
        hit.IsDeep = isDeep;
        return true;
    }

    /// <summary>
    /// Whether <paramref name="shape"/> lies within <paramref name="maxGap"/> of
    /// <paramref name="target"/>, with the nearest point on the target and the normal toward the shape.
    /// </summary>
    public static bool Contact(in ConvexShape target, in ConvexShape shape, Vector3 origin, float maxGap, out ShapeContact contact)
    {
        contact = default;
        float radii = target.Radius + shape.Radius;
        Vector3 onShape;
        Vector3 onTarget;
        float distance;
        if (shape.Kind == ConvexKind.Point && target.Kind != ConvexKind.Hull)
        {
            onShape = shape.A;
            onTarget = target.Kind switch
            {
                ConvexKind.Point => target.A,
                ConvexKind.Segment => ShapeMath.ClosestOnSegment(shape.A, target.A, target.B, out _),
                ConvexKind.Triangle => ShapeMath.ClosestOnTriangle(shape.A, target.A, target.B, target.C),
                _ => ClosestOnBox(shape.A, target),
            };
            distance = Vector3.Distance(onShape, onTarget);
        }
        else
        {
            distance = Gjk.Distance(shape, Vector3.Zero, target, out onShape, out onTarget);
        }

        // Negative once the rounded surfaces interpenetrate: radii summing to 0.8 and cores 0.6
        // apart give -0.2.
        float gap = distance - radii;
        if (gap > maxGap)
        {
            return false;
        }

        // The cores themselves meet, for instance a sphere's centre inside a box, so their nearest
        // points give no direction; the line between the centres stands in for it, with straight
        // up as the fallback.
        if (distance <= 1e-6f)
        {
            contact.IsDeep = true;
            contact.Gap = -radii;
            contact.Normal = ShapeMath.SafeUnit(shape.Center - target.Center, Vector3.UnitY);
            contact.Point = onTarget + origin;
            return true;
        }

        Vector3 normal = (onShape - onTarget) / distance;
        contact.Gap = gap;
        contact.Normal = normal;
        contact.Point = onTarget + (normal * target.Radius) + origin;
        return true;
    }

    /// <summary>Whether the shapes overlap (touching counts).</summary>
    public static bool Overlaps(in ConvexShape target, in ConvexShape shape)
    {
        float radii = target.Radius + shape.Radius;
        if (shape.Kind == ConvexKind.Point && target.Kind != ConvexKind.Hull)
        {
            Vector3 nearest = target.Kind switch
            {
                ConvexKind.Point => target.A,
                ConvexKind.Segment => ShapeMath.ClosestOnSegment(shape.A, target.A, target.B, out _),
                ConvexKind.Triangle => ShapeMath.ClosestOnTriangle(shape.A, target.A, target.B, target.C),
                _ => ClosestOnBox(shape.A, target),
            };
            return Vector3.DistanceSquared(nearest, shape.A) <= radii * radii;
        }

        // The small allowance keeps shapes that just touch from being missed through rounding in
        // the distance.
        return Gjk.Distance(shape, Vector3.Zero, target, out _, out _) <= radii + 1e-6f;
    }

    /// <summary>Ray against any convex shape, by casting a point; a ray from inside does not hit.</summary>
    public static bool Ray(in ConvexShape target, Vector3 origin, Vector3 direction, float maxDistance, out ShapeHit hit)
    {
        hit = default;
        // The ray starts at the zero of the query space, so the target must be given relative to
        // the ray's own origin.
        ConvexShape point = ConvexShape.Point(Vector3.Zero, 0f);
        if (!Gjk.Cast(point, target, direction, maxDistance, target.Radius, out float distance, out Vector3 normal, out Vector3 onTarget, out bool isOverlapping, out _))
        {
            return false;
        }

        if (isOverlapping)
        {
            return false;
        }

        hit.Distance = distance;
        hit.Normal = normal;
        hit.SurfaceNormal = normal;
        hit.Point = onTarget + origin;
        return true;
    }

    /// <summary>
    /// Whether a start overlap is ignored. In Motion a shallow one is kept only when moving into
    /// the surface: with the normal pointing up, moving straight down gives a dot of -1 and is
    /// kept, while moving level gives 0 and is let go. A deep one is let go whatever the direction.
    /// Modes not named here keep the overlap as a hit.
    /// </summary>
    private static bool IsLetGo(SweepMode mode, bool isDeep, Vector3 direction, Vector3 normal) => mode switch
    {
        SweepMode.SkipOverlaps => true,
        // Sliding along a touched surface is not moving into it, whatever the rounding says.
        SweepMode.Motion => isDeep || Vector3.Dot(direction, normal) >= -1e-3f,
        _ => false,
    };

    private static bool SweepSphere(in ConvexShape target, in ConvexShape cast, Vector3 origin, Vector3 direction, float maxDistance, float margin, SweepMode mode, out ShapeHit hit)
    {
        hit = default;
        Vector3 start = cast.A;
        Vector3 nearest = target.Kind == ConvexKind.Point ? target.A : ShapeMath.ClosestOnSegment(start, target.A, target.B, out _);
        Vector3 away = start - nearest;
        float distance = away.Length();
        if (distance <= margin)
        {
            // With the centre on the core there is no direction out, so the normal faces against
            // the motion.
            Vector3 normal = distance > 1e-6f ? away / distance : -direction;
            bool isDeep = distance <= 1e-6f;
            if (IsLetGo(mode, isDeep, direction, normal))
            {
                return false;
            }

            hit.IsOverlapping = true;
            hit.IsDeep = isDeep;
            hit.Normal = normal;
            hit.SurfaceNormal = normal;
            hit.Point = nearest + (normal * target.Radius) + origin;
            return true;
        }

        float t;
        Vector3 n;
        // Growing the target by the margin lets the moving sphere shrink to a ray: with a margin
        // of 1.6 and a point target 5 straight ahead, t is 3.4.
        bool isHit = target.Kind == ConvexKind.Point
            ? ShapeMath.RaySphere(start, direction, target.A, margin, maxDistance, out t, out n)
            : ShapeMath.RayCapsule(start, direction, target.A, target.B, margin, maxDistance, out t, out n);
        if (!isHit)
        {
            return false;
        }

        Vector3 center = start + (direction * t);
        Vector3 core = target.Kind == ConvexKind.Point ? target.A : ShapeMath.ClosestOnSegment(center, target.A, target.B, out _);
        hit.Distance = t;
        hit.Normal = n;
        hit.SurfaceNormal = n;
        // On the target's own surface, not the margin's, so the cast radius and gap are left out.
        hit.Point = core + (n * target.Radius) + origin;
        return true;
    }

    // A sphere against a triangle: the face pushed out by the radius, then the edges as capsules.
    private static bool SweepSphereTriangle(in ConvexShape triangle, in ConvexShape cast, Vector3 origin, Vector3 direction, float maxDistance, float margin, SweepMode mode, out ShapeHit hit)
    {
        hit = default;
        Vector3 start = cast.A;
        Vector3 a = triangle.A;
        Vector3 b = triangle.B;
        Vector3 c = triangle.C;
        Vector3 nearest = ShapeMath.ClosestOnTriangle(start, a, b, c);
        Vector3 away = start - nearest;
        float distance = away.Length();
        if (distance <= margin)
        {
            Vector3 normal = distance > 1e-6f ? away / distance : -direction;
            bool isDeep = distance <= 1e-6f;
            if (IsLetGo(mode, isDeep, direction, normal))
            {
                return false;
            }

            hit.IsOverlapping = true;
            hit.IsDeep = isDeep;
            hit.Normal = normal;
            hit.SurfaceNormal = normal;
            // Points are reported on the bare triangle; ConvexShape.Triangle leaves its radius at
            // 0.
            hit.Point = nearest + origin;
            return true;
        }

        Vector3 face = Vector3.Cross(b - a, c - a);
        float faceLength = face.Length();
        // Corners in a line give no face normal; here such a triangle is only reported through the
        // overlap test above.
        if (faceLength < 1e-12f)
        {
            return false;
        }

        face /= faceLength;
        // Turned toward the start, so both sides of the triangle can be hit and the face is pushed
        // out on the side the sphere comes from.
        if (Vector3.Dot(start - a, face) < 0f)
        {
            face = -face;
        }

        float best = float.PositiveInfinity;
        Vector3 bestNormal = Vector3.Zero;
        Vector3 shift = face * margin;
        if (ShapeMath.RayTriangle(start, direction, a + shift, b + shift, c + shift, maxDistance, true, out float t, out _))
        {
            best = t;
            bestNormal = face;
        }

        // The pushed-out face covers only the triangle's inside; capsules along the edges cover
        // the rounded rim and corners, and the nearest hit of the four wins.
        EdgeCapsule(start, direction, a, b, margin, maxDistance, ref best, ref bestNormal);
        EdgeCapsule(start, direction, b, c, margin, maxDistance, ref best, ref bestNormal);
        EdgeCapsule(start, direction, c, a, margin, maxDistance, ref best, ref bestNormal);
        if (best > maxDistance)
        {
            return false;
        }

        Vector3 center = start + (direction * best);
        hit.Distance = best;
        hit.Normal = bestNormal;
        hit.SurfaceNormal = bestNormal;
        hit.Point = ShapeMath.ClosestOnTriangle(center, a, b, c) + origin;
        return true;
    }

    /// <summary>
    /// Searches no farther than the best hit so far and needs a strictly smaller t, so on a tie the
    /// earlier normal stays, the face's first of all.
    /// </summary>
    private static void EdgeCapsule(Vector3 start, Vector3 direction, Vector3 p, Vector3 q, float radius, float maxDistance, ref float best, ref Vector3 bestNormal)
    {
        if (ShapeMath.RayCapsule(start, direction, p, q, radius, MathF.Min(best, maxDistance), out float t, out Vector3 normal) && t < best)
        {
            best = t;
            bestNormal = normal;
        }
    }

    /// <summary>
    /// Starts at the centre and adds the clamped part along each half-axis; a point inside comes
    /// back as itself apart from rounding, making its distance about 0.
    /// </summary>
    private static Vector3 ClosestOnBox(Vector3 point, in ConvexShape box)
    {
        Vector3 m = point - box.A;
        Vector3 result = box.A;
        result += ClampAlong(m, box.AxisX);
        result += ClampAlong(m, box.AxisY);
        result += ClampAlong(m, box.AxisZ);
        return result;
    }

    private static Vector3 ClampAlong(Vector3 offset, Vector3 halfAxis)
    {
        float length = halfAxis.LengthSquared();
        // An axis of almost no length adds nothing, which avoids dividing by zero for a flat box.
        if (length < 1e-20f)
        {
            return Vector3.Zero;
        }

        // Dividing by the squared length measures in half-axes: an offset of 3 along a half-axis
        // of 2 gives 6 / 4 = 1.5, clamped to 1, so the result is the box face at 2.
        float t = Math.Clamp(Vector3.Dot(offset, halfAxis) / length, -1f, 1f);
        return halfAxis * t;
    }
}

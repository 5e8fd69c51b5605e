/*
 * Answers ray and nearest-point questions about simple shapes with stateless arithmetic, so calls
 * can come in any order. The solid tests treat a start inside as a miss, and their distance and
 * normal mean something only when they return true. RayCapsule builds on the others:
 * ClosestOnSegment finds a start inside, and RaySphere handles the round ends and the case where
 * both ends coincide. RayAabb keeps a different contract: it takes the reciprocal direction made
 * by InverseDirection, and a start inside counts as an entry at 0.
 */
using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Closed-form tests for rays against simple shapes and nearest-point helpers. Rays have a unit
/// direction; a ray that starts inside a solid does not hit it.
/// </summary>
internal static class ShapeMath
{
    /// <summary>
    /// Solves |m + t * direction|² = radius² for t. The quadratic has no leading factor because the
    /// direction must have unit length; another length would give a wrong distance.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - (radius * radius);
        // With c at or below 0 the origin is inside or on the surface; with b above 0 the ray is
        // heading away. Both are misses and are settled before the square root.
        if (c <= 0f || b > 0f)
        {
            return false;
        }

        float discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return false;
        }

        // The smaller root is the entry point. From (0, 0, -5) along +Z at a unit sphere around
        // zero, b = -5 and c = 24, so the discriminant is 1 and t = 5 - 1 = 4.
        float t = -b - MathF.Sqrt(discriminant);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = SafeUnit(m + (direction * t), -direction);
        return true;
    }

    /// <summary>
    /// Takes the nearest of three candidates: the cylinder side between p and q, and a sphere at
    /// each end. The axis is left unnormalised, so axisLength holds its squared length and the
    /// terms below carry that factor.
    /// </summary>
    public static bool RayCapsule(Vector3 origin, Vector3 direction, Vector3 p, Vector3 q, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 axis = q - p;
        float axisLength = axis.LengthSquared();
        if (axisLength < 1e-12f)
        {
            return RaySphere(origin, direction, p, radius, maxDistance, out distance, out normal);
        }

        // The side and cap tests each see just part of the capsule, so a start inside the whole of
        // it has to be ruled out first.
        Vector3 nearest = ClosestOnSegment(origin, p, q, out _);
        if (Vector3.DistanceSquared(origin, nearest) <= radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        Vector3 m = origin - p;
        float md = Vector3.Dot(m, axis);
        float nd = Vector3.Dot(direction, axis);
        float a = axisLength - (nd * nd);
        // As the ray nears parallel with the axis, a goes to 0 and the division by it breaks down.
        // Such a ray can only enter through an end cap, so the side is skipped.
        if (a > 1e-9f * axisLength)
        {
            float k = m.LengthSquared() - (radius * radius);
            float mn = Vector3.Dot(m, direction);
            float bb = (axisLength * mn) - (nd * md);
            float cc = (axisLength * k) - (md * md);
            float discriminant = (bb * bb) - (a * cc);
            if (discriminant >= 0f)
            {
                float t = (-bb - MathF.Sqrt(discriminant)) / a;
                // Position along the axis, scaled so that 0 is p and axisLength is q; outside that
                // range the infinite cylinder was hit beyond the capsule. With p = (0, 0, 0), q =
                // (0, 2, 0), radius 0.5 and a ray from (-3, 1, 0) along +X, t = (12 - 2) / 4 = 2.5
                // and along = 2 of 4, so the side is hit halfway.
                float along = md + (t * nd);
                if (t >= 0f && along >= 0f && along <= axisLength)
                {
                    best = t;
                    Vector3 hit = m + (direction * t);
                    // Subtracting the axis point level with the hit leaves the purely radial part.
                    normal = SafeUnit(hit - (axis * (along / axisLength)), -direction);
                }
            }
        }

        if (RaySphere(origin, direction, p, radius, MathF.Min(best, maxDistance), out float tp, out Vector3 np) && tp < best)
        {
            best = tp;
            normal = np;
        }

        if (RaySphere(origin, direction, q, radius, MathF.Min(best, maxDistance), out float tq, out Vector3 nq) && tq < best)
        {
            best = tq;
            normal = nq;
        }

        // The side hit was not limited by maxDistance when it was found, so it is checked here.
        if (best > maxDistance)
        {
            return false;
        }

        distance = best;
        return true;
    }

    /// <summary>A ray against an oriented box given by its centre, unit axes and half sizes.</summary>
    public static bool RayBox(Vector3 origin, Vector3 direction, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 m = origin - center;
        Vector3 local = new(Vector3.Dot(m, axisX), Vector3.Dot(m, axisY), Vector3.Dot(m, axisZ));
        Vector3 localDirection = new(Vector3.Dot(direction, axisX), Vector3.Dot(direction, axisY), Vector3.Dot(direction, axisZ));
        if (MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z)
        {
            return false;
        }

        // Slab method: the ray is inside the box from the last plane pair it enters to the first
        // it leaves. The axis entered last names the face that was hit.
        float enter = 0f;
        float exit = maxDistance;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = local[axis];
            float d = localDirection[axis];
            float h = half[axis];
            // A ray parallel to this pair of planes never crosses them: it either misses outright
            // or the pair sets no limit.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }

                continue;
            }

            float inverse = 1f / d;
            float near = (-h - o) * inverse;
            float far = (h - o) * inverse;
            // The sign assumes entry through the negative face and flips with the swap. With half
            // size 1, starting at 3 and moving by -1, the planes are met at 4 and 2; after the
            // swap the ray enters at 2 through the positive face.
            float sign = -1f;
            if (near > far)
            {
                (near, far) = (far, near);
                sign = 1f;
            }

            if (near > enter)
            {
                enter = near;
                enterAxis = axis;
                enterSign = sign;
            }

            exit = MathF.Min(exit, far);
            if (enter > exit)
            {
                return false;
            }
        }

        // Without a plane entered after the start there is no face to take a normal from.
        if (enterAxis < 0)
        {
            return false;
        }

        distance = enter;
        normal = enterAxis switch
        {
            0 => axisX * enterSign,
            1 => axisY * enterSign,
            _ => axisZ * enterSign,
        };
        return true;
    }

    /// <summary>
    /// Ray against a triangle; one-sided unless <paramref name="isTwoSided"/> (the front is where
    /// cross(b - a, c - a) points). The normal faces the ray.
    /// </summary>
    public static bool RayTriangle(Vector3 origin, Vector3 direction, Vector3 a, Vector3 b, Vector3 c, float maxDistance, bool isTwoSided, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        Vector3 ab = b - a;
        Vector3 ac = c - a;
        Vector3 face = Vector3.Cross(ab, ac);
        float facing = -Vector3.Dot(direction, face);
        if (facing <= 0f && !isTwoSided)
        {
            return false;
        }

        // The determinant below equals this value by the triple product identity, so the check
        // also protects the division from edge-on rays and triangles without area.
        if (MathF.Abs(facing) < 1e-20f)
        {
            return false;
        }

        Vector3 p = Vector3.Cross(direction, ac);
        float determinant = Vector3.Dot(ab, p);
        float inverse = 1f / determinant;
        Vector3 s = origin - a;
        // u and v are the weights of b and c at the hit. Edges count as inside, so a ray on an
        // edge shared by two triangles can hit either.
        float u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        Vector3 qv = Vector3.Cross(s, ab);
        float v = Vector3.Dot(direction, qv) * inverse;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        // Measured in lengths of the direction, which need not be a unit vector here:
        // TerrainCollider passes a scaled one and still reads a world distance.
        float t = Vector3.Dot(ac, qv) * inverse;
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = Vector3.Normalize(facing > 0f ? face : -face);
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b, out float t)
    {
        Vector3 ab = b - a;
        float length = ab.LengthSquared();
        // A segment without length gives t = 0 and so returns a, avoiding a division by zero.
        t = length > 1e-20f ? Math.Clamp(Vector3.Dot(point - a, ab) / length, 0f, 1f) : 0f;
        return a + (ab * t);
    }

    /// <summary>
    /// Clamps the point's coordinates along the box axes. A point already inside comes back
    /// unchanged, apart from rounding, provided the axes are unit and perpendicular.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 point, Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half)
    {
        Vector3 m = point - center;
        float x = Math.Clamp(Vector3.Dot(m, axisX), -half.X, half.X);
        float y = Math.Clamp(Vector3.Dot(m, axisY), -half.Y, half.Y);
        float z = Math.Clamp(Vector3.Dot(m, axisZ), -half.Z, half.Z);
        return center + (axisX * x) + (axisY * y) + (axisZ * z);
    }

    /// <summary>
    /// Finds which region of the triangle the point projects into: the corners and edges are tried
    /// first, and the face is what remains. The early returns rely on this order.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a;
        Vector3 ac = c - a;
        Vector3 ap = p - a;
        float d1 = Vector3.Dot(ab, ap);
        float d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }

        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp);
        float d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }

        // Unnormalised weight of c; at or below 0 the point lies beyond edge ab. With a = (0, 0,
        // 0), b = (2, 0, 0), c = (0, 2, 0) and p = (0.5, -1, 0), d1 = 1, d3 = -3 and vc = -8,
        // giving a quarter of the way along ab, (0.5, 0, 0).
        float vc = (d1 * d4) - (d3 * d2);
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + (ab * (d1 / (d1 - d3)));
        }

        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp);
        float d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }

        float vb = (d5 * d2) - (d1 * d6);
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + (ac * (d2 / (d2 - d6)));
        }

        float va = (d3 * d6) - (d5 * d4);
        if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
        {
            return b + ((c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6))));
        }

        // The three weights are scaled to add up to 1, so only those of b and c are needed from a.
        float denominator = 1f / (va + vb + vc);
        return a + (ab * (vb * denominator)) + (ac * (vc * denominator));
    }

    /// <summary>Whether an axis-aligned box and a sphere overlap.</summary>
    public static bool BoxSphere(Vector3 min, Vector3 max, Vector3 center, float radius)
        => Vector3.DistanceSquared(Vector3.Clamp(center, min, max), center) <= radius * radius;

    /// <summary>The entry distance of a ray into an axis-aligned box, or false.</summary>
    public static bool RayAabb(Vector3 origin, Vector3 inverseDirection, Vector3 min, Vector3 max, float maxDistance, out float enter)
    {
        Vector3 t1 = (min - origin) * inverseDirection;
        Vector3 t2 = (max - origin) * inverseDirection;
        Vector3 near = Vector3.Min(t1, t2);
        Vector3 far = Vector3.Max(t1, t2);
        // The 0 keeps the entry from falling behind the origin, which is why a start inside the
        // box reports 0.
        enter = MathF.Max(MathF.Max(near.X, near.Y), MathF.Max(near.Z, 0f));
        float exit = MathF.Min(MathF.Min(far.X, far.Y), MathF.Min(far.Z, maxDistance));
        return enter <= exit;
    }

    /// <summary>1 / d per axis, with zero components turned into a huge value of the same sign.</summary>
    public static Vector3 InverseDirection(Vector3 direction) => new(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));

    /// <summary>
    /// Returns the fallback as it was given, so a caller that needs a unit vector must pass one.
    /// </summary>
    public static Vector3 SafeUnit(Vector3 value, Vector3 fallback)
    {
        float length = value.Length();
        return length > 1e-12f ? value / length : fallback;
    }

    private static float Inverse(float value)
    {
        if (MathF.Abs(value) < 1e-20f)
        {
            return value >= 0f ? 1e20f : -1e20f;
        }

        return 1f / value;
    }
}

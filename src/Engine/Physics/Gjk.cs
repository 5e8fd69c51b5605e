/*
 * Finds how far apart two convex shapes are by searching their Minkowski difference (points of a
 * minus points of b) for the point nearest the origin. Distance asks both shapes for support
 * points, adds the difference to a Simplex and lets Solve reduce it to the corners that carry the
 * nearest point, until a new point brings no gain. Witness then turns the corner weights back into
 * a point on each core. Cast repeats Distance while sliding a forward. No state outlives a call,
 * as the simplex is a local value.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Distance between two convex cores (Gilbert-Johnson-Keerthi) and shape casts by conservative
/// advancement on top of it. Radii are not part of the distance; callers subtract them.
/// </summary>
internal static class Gjk
{
    /// <summary>Casts stop once the gap is this close to the wanted one.</summary>
    public const float CastTolerance = 1e-4f;

    /// <summary>
    /// Reaching this cap is not an error: the simplex found so far gives the distance.
    /// </summary>
    private const int MaxIterations = 48;

    /// <summary>
    /// A gap still open after this many advances counts as a miss.
    /// </summary>
    private const int MaxCastIterations = 32;

    /// <summary>
    /// The distance between the cores of <paramref name="a"/> (moved by <paramref name="offsetA"/>)
    /// and <paramref name="b"/>, with the nearest points on each; 0 when the cores intersect.
    /// </summary>
    public static float Distance(in ConvexShape a, Vector3 offsetA, in ConvexShape b, out Vector3 pointA, out Vector3 pointB)
    {
        Simplex simplex = default;
        // v points from b toward a. The center offset is only a first guess at a direction, not a
        // point of the simplex, so the stop test below waits until Count > 0.
        Vector3 v = a.Center + offsetA - b.Center;
        if (v.LengthSquared() < 1e-12f)
        {
            // Coinciding centers give no direction to search in, and any axis will do as a start.
            v = Vector3.UnitX;
        }

        float previous = float.MaxValue;
        for (int iteration = 0; iteration < MaxIterations; iteration++)
        {
            // The point of a farthest against v and the point of b farthest along v give the point
            // of the difference that reaches deepest toward the origin.
            Vector3 onA = a.Support(-v) + offsetA;
            Vector3 onB = b.Support(v);
            Vector3 w = onA - onB;
            if (simplex.Count > 0)
            {
                float vv = v.LengthSquared();
                // Stops when w lies hardly nearer the origin than v, measured along v. With v =
                // (0, 2, 0), w = (1, 2, 0) gives 4 - 4 = 0 and ends the search, while w = (1, 1,
                // 0) gives 4 - 2 = 2 and goes on.
                if (vv - Vector3.Dot(v, w) <= (1e-6f * vv) + 1e-12f || simplex.Holds(w))
                {
                    break;
                }
            }

            // Copies corners and weights by value, because Solve may drop corners that could not
            // be recovered otherwise.
            Simplex before = simplex;
            simplex.Add(w, onA, onB);
            Vector3 closest = simplex.Solve();
            float length = closest.LengthSquared();
            // Solve leaves four corners only when they enclose the origin; a tiny length means the
            // origin lies on the simplex itself.
            if (simplex.Count == 4 || length < 1e-14f)
            {
                simplex.Witness(out pointA, out pointB);
                return 0f;
            }

            if (length >= previous)
            {
                // No progress: rounding has taken over, keep the last good simplex.
                simplex = before;
                break;
            }

            previous = length;
            v = closest;
        }

        // Needs weights that match the corners, which holds because the loop is left with a
        // simplex that Solve has already finished.
        simplex.Witness(out pointA, out pointB);
        return Vector3.Distance(pointA, pointB);
    }

    /// <summary>
    /// Moves <paramref name="a"/> along the unit <paramref name="direction"/> until its core comes
    /// within <paramref name="gap"/> of the core of <paramref name="b"/> (gap = both radii plus any
    /// wanted clearance). <paramref name="normal"/> points from b toward a; <paramref name="pointOnB"/>
    /// is on b's rounded surface. <paramref name="isOverlapping"/> tells that they were already that
    /// close at the start (distance 0); <paramref name="isDeep"/> that the cores already intersect,
    /// when no normal can be found.
    /// </summary>
    public static bool Cast(
        in ConvexShape a,
        in ConvexShape b,
        Vector3 direction,
        float maxDistance,
        float gap,
        out float distance,
        out Vector3 normal,
        out Vector3 pointOnB,
        out bool isOverlapping,
        out bool isDeep)
    {
        float t = 0f;
        isOverlapping = false;
        isDeep = false;
        for (int iteration = 0; iteration < MaxCastIterations; iteration++)
        {
            float d = Distance(a, direction * t, b, out Vector3 pa, out Vector3 pb);
            if (d <= gap + CastTolerance)
            {
                distance = t;
                if (iteration == 0)
                {
                    isOverlapping = true;
                }

                // At this distance pa - pb has no reliable direction to divide out, so the
                // reversed cast direction serves as the normal.
                if (d <= 1e-6f)
                {
                    isDeep = true;
                    normal = -direction;
                    pointOnB = pb;
                    return true;
                }

                normal = (pa - pb) / d;
                pointOnB = pb + (normal * b.Radius);
                return true;
            }

            Vector3 toward = (pb - pa) / d;
            float approach = Vector3.Dot(direction, toward);
            // Moving sideways or away along the line between the nearest points can't bring convex
            // shapes together farther on, so this is a miss.
            if (approach <= 1e-6f)
            {
                break;
            }

            // Only the part of the motion along the nearest line closes the gap. With d = 5, gap =
            // 1 and approach = 0.5, t grows by 8, which closes 4. Curved or tilted surfaces are
            // still short of contact after that, hence the loop.
            t += (d - gap) / approach;
            if (t > maxDistance)
            {
                break;
            }
        }

        distance = 0f;
        normal = Vector3.Zero;
        pointOnB = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// The runtime repeats the single field four times in place, so a Simplex holds its points
    /// without heap arrays and copies them on assignment.
    /// </summary>
    [InlineArray(4)]
    private struct Points
    {
        private Vector3 element;
    }

    /// <summary>Up to four points of the Minkowski difference with their sources and weights.</summary>
    private struct Simplex
    {
        /// <summary>
        /// Slots 0 to Count - 1 are in use, and the arrays run in parallel: w[i] = onA[i] - onB[i].
        /// The weights are valid only after Solve, when those in use sum to 1.
        /// </summary>
        public int Count;
        private Points w;
        private Points onA;
        private Points onB;
        private Vector4 weights;

        /// <summary>
        /// Needs Count below 4, and leaves the weights stale until the next Solve.
        /// </summary>
        public void Add(Vector3 point, Vector3 fromA, Vector3 fromB)
        {
            w[Count] = point;
            onA[Count] = fromA;
            onB[Count] = fromB;
            Count++;
        }

        /// <summary>
        /// A support point met again (within 1e-7) means no progress, and adding it would flatten
        /// the simplex.
        /// </summary>
        public readonly bool Holds(Vector3 point)
        {
            for (int i = 0; i < Count; i++)
            {
                if (Vector3.DistanceSquared(w[i], point) < 1e-14f)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>
        /// Since w = onA - onB, blending both sources with the same weights makes pointA - pointB
        /// the nearest point that Solve found.
        /// </summary>
        public readonly void Witness(out Vector3 pointA, out Vector3 pointB)
        {
            pointA = Vector3.Zero;
            pointB = Vector3.Zero;
            for (int i = 0; i < Count; i++)
            {
                float weight = weights[i];
                pointA += onA[i] * weight;
                pointB += onB[i] * weight;
            }
        }

        /// <summary>The point of the simplex nearest the origin; drops the corners it does not need.</summary>
        public Vector3 Solve()
        {
            switch (Count)
            {
                case 1:
                    weights = new Vector4(1f, 0f, 0f, 0f);
                    return w[0];
                case 2:
                    return SolveSegment();
                case 3:
                    return SolveTriangle();
                default:
                    return SolveTetrahedron();
            }
        }

        private void Keep(int i)
        {
            Move(0, i);
            Count = 1;
            weights = new Vector4(1f, 0f, 0f, 0f);
        }

        /// <summary>
        /// Reads both corners before writing, so slots 0 and 1 can be overwritten whatever i and j
        /// are.
        /// </summary>
        private void Keep(int i, int j, float weightJ)
        {
            Vector3 wi = w[i], ai = onA[i], bi = onB[i];
            Vector3 wj = w[j], aj = onA[j], bj = onB[j];
            w[0] = wi;
            onA[0] = ai;
            onB[0] = bi;
            w[1] = wj;
            onA[1] = aj;
            onB[1] = bj;
            Count = 2;
            weights = new Vector4(1f - weightJ, weightJ, 0f, 0f);
        }

        private void Move(int to, int from)
        {
            w[to] = w[from];
            onA[to] = onA[from];
            onB[to] = onB[from];
        }

        private Vector3 SolveSegment()
        {
            Vector3 a = w[0];
            Vector3 ab = w[1] - a;
            float length = ab.LengthSquared();
            // Projects the origin onto the line: a = (-1, 1, 0) and w[1] = (3, 1, 0) give t = 4 /
            // 16 = 0.25 and the point (0, 1, 0). Corners that nearly coincide fall back to the
            // first.
            float t = length > 1e-20f ? -Vector3.Dot(a, ab) / length : 0f;
            if (t <= 0f)
            {
                Keep(0);
                return a;
            }

            if (t >= 1f)
            {
                Keep(1);
                // Keep(1) has moved the end corner into slot 0.
                return w[0];
            }

            weights = new Vector4(1f - t, t, 0f, 0f);
            return a + (ab * t);
        }

        /// <summary>
        /// Tests corners and edges before the face. d1 to d6 are the dot products of ab and ac with
        /// the vectors from a, b and c to the origin; va, vb and vc are the unscaled weights of a,
        /// b and c.
        /// </summary>
        private Vector3 SolveTriangle()
        {
            Vector3 a = w[0];
            Vector3 b = w[1];
            Vector3 c = w[2];
            Vector3 ab = b - a;
            Vector3 ac = c - a;
            float d1 = -Vector3.Dot(ab, a);
            float d2 = -Vector3.Dot(ac, a);
            if (d1 <= 0f && d2 <= 0f)
            {
                Keep(0);
                return a;
            }

            float d3 = -Vector3.Dot(ab, b);
            float d4 = -Vector3.Dot(ac, b);
            if (d3 >= 0f && d4 <= d3)
            {
                Keep(1);
                return b;
            }

            float vc = (d1 * d4) - (d3 * d2);
            if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            {
                // d1 - d3 is the squared length of ab, so t is the fraction of the way from a to
                // b.
                float t = d1 / (d1 - d3);
                Keep(0, 1, t);
                return a + (ab * t);
            }

            float d5 = -Vector3.Dot(ab, c);
            float d6 = -Vector3.Dot(ac, c);
            if (d6 >= 0f && d5 <= d6)
            {
                Keep(2);
                return c;
            }

            float vb = (d5 * d2) - (d1 * d6);
            if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            {
                float t = d2 / (d2 - d6);
                Keep(0, 2, t);
                return a + (ac * t);
            }

            float va = (d3 * d6) - (d5 * d4);
            if (va <= 0f && (d4 - d3) >= 0f && (d5 - d6) >= 0f)
            {
                float t = (d4 - d3) / ((d4 - d3) + (d5 - d6));
                Keep(1, 2, t);
                return b + ((c - b) * t);
            }

            float sum = va + vb + vc;
            // Corners in one line span no area to divide by.
            if (MathF.Abs(sum) < 1e-30f)
            {
                Keep(0);
                return a;
            }

            float denominator = 1f / sum;
            // For a = (-1, -1, 2), b = (3, -1, 2), c = (-1, 3, 2), va = 128 and vb = vc = 64, so v
            // = u = 0.25 and the nearest point is (0, 0, 2).
            float v = vb * denominator;
            float u = vc * denominator;
            weights = new Vector4(1f - v - u, v, u, 0f);
            return a + (ab * v) + (ac * u);
        }

        private Vector3 SolveTetrahedron()
        {
            Vector3 a = w[0];
            Vector3 b = w[1];
            Vector3 c = w[2];
            Vector3 d = w[3];
            bool outsideAbc = IsOutside(a, b, c, d);
            bool outsideAcd = IsOutside(a, c, d, b);
            bool outsideAdb = IsOutside(a, d, b, c);
            bool outsideBdc = IsOutside(b, d, c, a);
            // Count stays 4 here, which is how Distance recognises an intersection; the branch
            // below ends with three corners or fewer.
            if (!outsideAbc && !outsideAcd && !outsideAdb && !outsideBdc)
            {
                // The origin is inside: the cores intersect.
                weights = new Vector4(0.25f);
                return Vector3.Zero;
            }

            Simplex best = this;
            float bestLength = float.MaxValue;
            Vector3 bestPoint = Vector3.Zero;
            TryFace(ref best, ref bestLength, ref bestPoint, outsideAbc, 0, 1, 2);
            TryFace(ref best, ref bestLength, ref bestPoint, outsideAcd, 0, 2, 3);
            TryFace(ref best, ref bestLength, ref bestPoint, outsideAdb, 0, 3, 1);
            TryFace(ref best, ref bestLength, ref bestPoint, outsideBdc, 1, 3, 2);
            this = best;
            return bestPoint;
        }

        /// <summary>
        /// Solves the face in a simplex of its own, so corners dropped there remain available to
        /// the other faces. On a tie the earlier face stays.
        /// </summary>
        private readonly void TryFace(ref Simplex best, ref float bestLength, ref Vector3 bestPoint, bool isOutside, int i, int j, int k)
        {
            if (!isOutside)
            {
                return;
            }

            Simplex face = default;
            face.Add(w[i], onA[i], onB[i]);
            face.Add(w[j], onA[j], onB[j]);
            face.Add(w[k], onA[k], onB[k]);
            Vector3 point = face.SolveTriangle();
            float length = point.LengthSquared();
            if (length < bestLength)
            {
                bestLength = length;
                bestPoint = point;
                best = face;
            }
        }

        // Whether the origin lies on the other side of plane pqr than the fourth corner (or on it).
        private static bool IsOutside(Vector3 p, Vector3 q, Vector3 r, Vector3 opposite)
        {
            // The normal's sign cancels in the product, so corner order doesn't matter. A flat
            // tetrahedron gives corner = 0 and counts as outside, so it is never taken to enclose
            // the origin.
            Vector3 n = Vector3.Cross(q - p, r - p);
            float origin = -Vector3.Dot(p, n);
            float corner = Vector3.Dot(opposite - p, n);
            return origin * corner <= 0f;
        }
    }
}

/*
 * Answers ray, sweep and overlap queries against the colliders filed in the world's broad phase.
 * Ray and sweep methods first normalise and check their input, then fill a visitor struct and hand
 * it by reference to the broad phase walk, which calls `Visit` with a slot index for each
 * candidate. The visitor filters by layer and trigger setting, runs the collider's exact test and
 * keeps the outcome in its own fields, where the query method reads it after the walk. Nearest-hit
 * visitors shorten the cast with each better hit, while the collecting ones write straight into
 * the caller's array and shorten it only once that array is full.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>The scene queries behind <see cref="Physics"/>: broad phase walk plus exact tests, no allocation.</summary>
internal static class PhysicsQueries
{
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        // Set before any early return, so a failed query leaves a hit with no collider.
        hit = default;
        if (!Prepare(ref direction, ref maxDistance, out BroadPhase? broadPhase))
        {
            return false;
        }

        var visitor = new NearestRay
        {
            Slots = broadPhase.Slots,
            Origin = origin,
            Direction = direction,
            LayerMask = layerMask,
            IsHittingTriggers = HitsTriggers(triggers),
        };
        // Zero half extents make this a thin ray; the sweeps pass the half size of their shape's
        // box instead.
        broadPhase.RayCast(origin, direction, maxDistance, Vector3.Zero, ref visitor);
        if (visitor.Collider == null)
        {
            return false;
        }

        hit = new RaycastHit(visitor.Collider, visitor.Hit.Point, visitor.Hit.Normal, visitor.Hit.Distance);
        return true;
    }

    /// <summary>
    /// Returns how many slots were filled. Hits lie in the order they were found, not by distance,
    /// and slots past the count keep their old contents, so callers must read only up to the count.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        // The buffer is checked first, so a null or empty one returns 0 before the world is
        // touched.
        if (results == null || results.Length == 0 || !Prepare(ref direction, ref maxDistance, out BroadPhase? broadPhase))
        {
            return 0;
        }

        var visitor = new AllRay
        {
            Slots = broadPhase.Slots,
            Results = new HitList(results),
            Origin = origin,
            Direction = direction,
            LayerMask = layerMask,
            IsHittingTriggers = HitsTriggers(triggers),
        };
        broadPhase.RayCast(origin, direction, maxDistance, Vector3.Zero, ref visitor);
        return visitor.Results.Count;
    }

    /// <summary>Sweeps a shape given relative to <paramref name="origin"/>; the nearest hit, or all of them.</summary>
    public static bool Sweep(in ConvexShape shape, Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers, out RaycastHit hit)
    {
        hit = default;
        if (!Prepare(ref direction, ref maxDistance, out BroadPhase? broadPhase))
        {
            return false;
        }

        // These bounds are relative to `origin`, and need not be centred on it, which is why the
        // cast below starts from the box centre. With min (-1, 0, -1), max (1, 2, 1) and origin
        // (5, 0, 0), the walk casts from (5, 1, 0) with half extents (1, 1, 1).
        shape.GetBounds(out Vector3 min, out Vector3 max);
        var visitor = new NearestSweep
        {
            Slots = broadPhase.Slots,
            Shape = shape,
            Origin = origin,
            Direction = direction,
            LayerMask = layerMask,
            IsHittingTriggers = HitsTriggers(triggers),
        };
        broadPhase.RayCast(origin + ((min + max) * 0.5f), direction, maxDistance, (max - min) * 0.5f, ref visitor);
        if (visitor.Collider == null)
        {
            return false;
        }

        hit = new RaycastHit(visitor.Collider, visitor.Hit.Point, visitor.Hit.Normal, visitor.Hit.Distance);
        return true;
    }

    /// <summary>
    /// Unlike `Sweep`, this also reports colliders the shape already overlaps at the start. The
    /// returned count and the order of hits follow the same rules as in `RaycastAll`.
    /// </summary>
    public static int SweepAll(in ConvexShape shape, Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        if (results == null || results.Length == 0 || !Prepare(ref direction, ref maxDistance, out BroadPhase? broadPhase))
        {
            return 0;
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        var visitor = new AllSweep
        {
            Slots = broadPhase.Slots,
            Results = new HitList(results),
            Shape = shape,
            Origin = origin,
            Direction = direction,
            LayerMask = layerMask,
            IsHittingTriggers = HitsTriggers(triggers),
        };
        broadPhase.RayCast(origin + ((min + max) * 0.5f), direction, maxDistance, (max - min) * 0.5f, ref visitor);
        return visitor.Results.Count;
    }

    /// <summary>Colliders touching the shape, up to the buffer's length; 0-length buffers only test.</summary>
    public static int Overlap(in ConvexShape shape, Vector3 origin, Collider[]? results, int layerMask, QueryTriggerInteraction triggers)
    {
        BroadPhase broadPhase = PhysicsWorld.Instance.BroadPhase;
        if (broadPhase.Count == 0)
        {
            return 0;
        }

        shape.GetBounds(out Vector3 min, out Vector3 max);
        var visitor = new OverlapVisitor
        {
            Slots = broadPhase.Slots,
            Results = results,
            Shape = shape,
            Origin = origin,
            Min = min + origin,
            Max = max + origin,
            LayerMask = layerMask,
            IsHittingTriggers = HitsTriggers(triggers),
            Limit = results?.Length ?? 1,
        };
        broadPhase.Query(visitor.Min, visitor.Max, ref visitor);
        return visitor.Count;
    }

    /// <summary>
    /// Any value other than Ignore and Collide falls back to the global
    /// `Physics.CanQueriesHitTriggers`, read anew for each query.
    /// </summary>
    private static bool HitsTriggers(QueryTriggerInteraction triggers) => triggers switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => Physics.CanQueriesHitTriggers,
    };

    /// <summary>
    /// Replaces the caller's direction and distance with usable ones; false means nothing can be
    /// hit. The broad phase is assigned even then.
    /// </summary>
    private static bool Prepare(ref Vector3 direction, ref float maxDistance, out BroadPhase broadPhase)
    {
        broadPhase = PhysicsWorld.Instance.BroadPhase;
        direction = VectorMath.SafeNormalize(direction);
        // Infinity becomes 1e7 and passes the check below, whereas NaN becomes 0 and fails it, as
        // does a negative distance.
        maxDistance = PhysicsWorld.ClampDistance(maxDistance);
        return broadPhase.Count > 0 && direction != Vector3.Zero && maxDistance > 0f;
    }

    private static RaycastHit ToHit(Collider collider, in ShapeHit hit, Vector3 direction)
    {
        // A shape that starts inside a collider gets a normal facing back along the sweep in place
        // of the one from the test.
        Vector3 normal = hit.IsOverlapping ? -direction : hit.Normal;
        return new RaycastHit(collider, hit.Point, normal, hit.Distance);
    }

    /// <summary>A caller's hit buffer; once full, a nearer hit replaces the farthest.</summary>
    private struct HitList
    {
        /// <summary>
        /// The caller's own array, not a copy, so hits land in it during the walk.
        /// </summary>
        public readonly RaycastHit[] Items;
        public int Count;

        public HitList(RaycastHit[] items)
        {
            Items = items;
            Count = 0;
        }

        public readonly bool IsFull => Count == Items.Length;

        /// <summary>The distance beyond which nothing can enter any more.</summary>
        public readonly float Reach(float maxDistance)
        {
            if (!IsFull)
            {
                return maxDistance;
            }

            // While full, the farthest kept hit limits the cast. With 2, 5 and 9 stored and a
            // maximum of 20 this gives 9; once a hit at 4 has replaced the 9, it gives 5.
            float farthest = 0f;
            for (int i = 0; i < Count; i++)
            {
                farthest = MathF.Max(farthest, Items[i].Distance);
            }

            return MathF.Min(maxDistance, farthest);
        }

        public void Add(in RaycastHit hit)
        {
            if (!IsFull)
            {
                Items[Count++] = hit;
                return;
            }

            // Scans for the farthest entry on each call because the buffer is not kept sorted; the
            // cost grows with its length.
            int farthest = 0;
            for (int i = 1; i < Count; i++)
            {
                if (Items[i].Distance > Items[farthest].Distance)
                {
                    farthest = i;
                }
            }

            // Strictly nearer only: a hit at the same distance as the farthest is dropped.
            if (hit.Distance < Items[farthest].Distance)
            {
                Items[farthest] = hit;
            }
        }
    }

    private struct NearestRay : ITreeRayVisitor
    {
        public Collider?[] Slots;
        public Vector3 Origin;
        public Vector3 Direction;
        public int LayerMask;
        public bool IsHittingTriggers;
        public Collider? Collider;
        public ShapeHit Hit;

        /// <summary>
        /// Returns the length left for the cast: the hit's distance when it is the new nearest,
        /// otherwise `maxDistance` unchanged.
        /// </summary>
        public float Visit(int item, float maxDistance)
        {
            Collider? collider = Slots[item];
            if (collider == null || !Interaction.Accepts(collider, LayerMask, IsHittingTriggers))
            {
                return maxDistance;
            }

            collider.EnsureShape();
            // The null check lets the first hit in, since `Hit` starts with distance 0 and nothing
            // could be nearer than that. On a tie the earlier collider stays.
            if (collider.RaycastShape(Origin, Direction, maxDistance, out ShapeHit hit) && (Collider == null || hit.Distance < Hit.Distance))
            {
                Collider = collider;
                Hit = hit;
                return hit.Distance;
            }

            return maxDistance;
        }
    }

    private struct AllRay : ITreeRayVisitor
    {
        public Collider?[] Slots;
        /// <summary>
        /// Must not become readonly: `Add` would then raise `Count` on a copy and the hits would be
        /// lost.
        /// </summary>
        public HitList Results;
        public Vector3 Origin;
        public Vector3 Direction;
        public int LayerMask;
        public bool IsHittingTriggers;

        public float Visit(int item, float maxDistance)
        {
            Collider? collider = Slots[item];
            if (collider == null || !Interaction.Accepts(collider, LayerMask, IsHittingTriggers))
            {
                return maxDistance;
            }

            collider.EnsureShape();
            if (collider.RaycastShape(Origin, Direction, maxDistance, out ShapeHit hit))
            {
                Results.Add(new RaycastHit(collider, hit.Point, hit.Normal, hit.Distance));
            }

            // Computed after a miss too, as the limit depends on what the buffer holds and not on
            // this collider.
            return Results.Reach(maxDistance);
        }
    }

    private struct NearestSweep : ITreeRayVisitor
    {
        public Collider?[] Slots;
        public ConvexShape Shape;
        public Vector3 Origin;
        public Vector3 Direction;
        public int LayerMask;
        public bool IsHittingTriggers;
        public Collider? Collider;
        public ShapeHit Hit;

        public float Visit(int item, float maxDistance)
        {
            Collider? collider = Slots[item];
            if (collider == null || !Interaction.Accepts(collider, LayerMask, IsHittingTriggers))
            {
                return maxDistance;
            }

            collider.EnsureShape();
            // Overlaps at the start are skipped in this mode, so `Sweep` can use the hit's normal
            // directly, without `ToHit`.
            if (collider.SweepShape(Shape, Origin, Direction, maxDistance, 0f, SweepMode.SkipOverlaps, out ShapeHit hit) && (Collider == null || hit.Distance < Hit.Distance))
            {
                Collider = collider;
                Hit = hit;
                return hit.Distance;
            }

            return maxDistance;
        }
    }

    private struct AllSweep : ITreeRayVisitor
    {
        public Collider?[] Slots;
        public HitList Results;
        public ConvexShape Shape;
        public Vector3 Origin;
        public Vector3 Direction;
        public int LayerMask;
        public bool IsHittingTriggers;

        public float Visit(int item, float maxDistance)
        {
            Collider? collider = Slots[item];
            if (collider == null || !Interaction.Accepts(collider, LayerMask, IsHittingTriggers))
            {
                return maxDistance;
            }

            collider.EnsureShape();
            // Start overlaps are reported here, hence the conversion through `ToHit`.
            if (collider.SweepShape(Shape, Origin, Direction, maxDistance, 0f, SweepMode.ReportOverlaps, out ShapeHit hit))
            {
                Results.Add(ToHit(collider, hit, Direction));
            }

            return Results.Reach(maxDistance);
        }
    }

    private struct OverlapVisitor : ITreeVisitor
    {
        public Collider?[] Slots;
        public Collider[]? Results;
        public ConvexShape Shape;
        public Vector3 Origin;
        /// <summary>
        /// World-space box of the query, with `Origin` already added, while `Shape` stays relative
        /// to `Origin`.
        /// </summary>
        public Vector3 Min;
        public Vector3 Max;
        public int LayerMask;
        public bool IsHittingTriggers;
        /// <summary>
        /// Number of touches that ends the walk: the buffer's length, or 1 without a buffer. An
        /// empty buffer gives 0, which also stops at the first touch, so both cases return 0 or 1.
        /// </summary>
        public int Limit;
        public int Count;

        /// <summary>
        /// True asks for the next candidate, false ends the walk.
        /// </summary>
        public bool Visit(int item)
        {
            Collider? collider = Slots[item];
            if (collider == null || !Interaction.Accepts(collider, LayerMask, IsHittingTriggers))
            {
                return true;
            }

            collider.EnsureShape();
            Bounds bounds = collider.WorldBounds;
            Vector3 low = bounds.Min;
            Vector3 high = bounds.Max;
            // Cheap rejection on the collider's current box before the exact test. Boxes that
            // merely share a face pass: a high X of 2 against a `Min.X` of 2 goes on.
            if (low.X > Max.X || high.X < Min.X || low.Y > Max.Y || high.Y < Min.Y || low.Z > Max.Z || high.Z < Min.Z)
            {
                return true;
            }

            if (!collider.OverlapsShape(Shape, Origin))
            {
                return true;
            }

            // The index stays in range only because the walk stops as soon as `Count` reaches the
            // buffer's length. With no room to store, the touch is still counted below.
            if (Results != null && Results.Length > 0)
            {
                Results[Count] = collider;
            }

            Count++;
            return Count < Limit;
        }
    }
}

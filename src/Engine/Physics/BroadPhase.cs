using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Files every registered collider in one of two bounding-volume trees: the static tree for
/// colliders that rarely move (re-filed only when their transform changes) and the mover tree,
/// with grown boxes, for rigid bodies and character controllers. Huge static colliders (the
/// terrain) sit in a short list of their own, tested first: in a tree their boxes would swallow
/// every branch they join. Nothing is polled per step: a collider is looked at again only when its
/// transform reports a move, its settings change or its shared source data (a height field, a
/// mesh) has a new version.
/// </summary>
internal sealed class BroadPhase
{
    /// <summary>A collider without a body that moved this many times is filed with the movers.</summary>
    public const int MovesToBecomeMover = 3;

    private const float MoverMargin = 0.1f;

    /// <summary>Static colliders wider than this (metres, any axis) go to the large list.</summary>
    private const float LargeSize = 200f;

    /// <summary>The static tree is rebuilt when this share of it was inserted since the last build.</summary>
    private const float RebuildShare = 0.25f;

    private const int MinRebuildInserts = 64;

    private readonly AabbTree staticTree = new(0f);
    private readonly AabbTree moverTree = new(MoverMargin);
    private readonly List<Collider> large = new();
    private Collider?[] slots = new Collider?[256];
    private int[] freeSlots = new int[256];
    private int freeCount;
    private int slotHigh;
    private Collider[] candidates = new Collider[64];

    // A comparison delegate, not a comparer: sorting with a comparer wraps it in a new delegate on every call.
    private static readonly Comparison<Collider> BySlot = static (x, y) => x.SlotId.CompareTo(y.SlotId);
    private readonly List<Transform> moved = new();
    private readonly List<Collider> dirty = new();
    private readonly List<Collider> pairChecks = new();
    private readonly List<Collider> sourced = new();
    private readonly List<Collider> triggers = new();

    public int Count { get; private set; }

    /// <summary>The colliders of the last <see cref="Gather"/>.</summary>
    public ReadOnlySpan<Collider> Candidates => new(candidates, 0, CandidateCount);

    public int CandidateCount { get; private set; }

    public Collider?[] Slots => slots;

    /// <summary>The registered triggers: a solid collider that moved looks for its trigger pairs among these while they are few.</summary>
    public List<Collider> Triggers => triggers;

    /// <summary>Box queries and ray walks since the last clear (tests: what a still world costs).</summary>
    public int QueryCount { get; private set; }

    public void Add(Collider collider)
    {
        int slot;
        if (freeCount > 0)
        {
            slot = freeSlots[--freeCount];
        }
        else
        {
            if (slotHigh == slots.Length)
            {
                Array.Resize(ref slots, slots.Length * 2);
            }

            slot = slotHigh++;
        }

        slots[slot] = collider;
        collider.SlotId = slot;
        collider.CachedTransform.ColliderWatchCount++;
        OnTriggerFlagChanged(collider);
        if (collider.HasSharedSource)
        {
            sourced.Add(collider);
        }

        collider.EnsureShape();
        Insert(collider);
        Count++;
    }

    public void Remove(Collider collider)
    {
        int slot = collider.SlotId;
        Withdraw(collider);
        slots[slot] = null;
        if (freeCount == freeSlots.Length)
        {
            Array.Resize(ref freeSlots, freeSlots.Length * 2);
        }

        freeSlots[freeCount++] = slot;
        collider.CachedTransform.ColliderWatchCount--;
        if (collider.HasSharedSource)
        {
            sourced.Remove(collider);
        }

        if (collider.IsTriggerListed)
        {
            triggers.Remove(collider);
            collider.IsTriggerListed = false;
        }

        collider.SlotId = -1;
        collider.ProxyId = -1;
        Count--;
    }

    /// <summary>Moves a collider to the tree that suits it now (after it gained or lost a body).</summary>
    public void Refile(Collider collider)
    {
        Withdraw(collider);
        collider.EnsureShape();
        Insert(collider);
    }

    /// <summary>Updates the box of one collider if it moved; true when it did.</summary>
    public bool Update(Collider collider)
    {
        if (!collider.NeedsRefile())
        {
            return false;
        }

        if (collider.CachedTransform.Version != collider.TreeVersion && collider.MoveCount < MovesToBecomeMover)
        {
            collider.MoveCount++;
        }

        collider.EnsureShape();
        Bounds bounds = collider.WorldBounds;
        if (collider.IsMover != collider.IsInDynamicTree || collider.IsLarge != IsLarge(collider, bounds))
        {
            Withdraw(collider);
            Insert(collider);
        }
        else if (collider.IsLarge)
        {
            collider.MarkRefiled(collider.ShapeVersion);
        }
        else
        {
            TreeOf(collider).MoveProxy(collider.ProxyId, bounds.Min, bounds.Max);
            collider.MarkRefiled(collider.ShapeVersion);
        }

        return true;
    }

    /// <summary>Whether the collider is filed here now (not left over from before a reset).</summary>
    public bool Holds(Collider collider)
    {
        int slot = collider.SlotId;
        return slot >= 0 && slot < slotHigh && ReferenceEquals(slots[slot], collider);
    }

    /// <summary>A transform with colliders on it moved: they are looked at in the next sync.</summary>
    public void OnTransformMoved(Transform transform)
    {
        transform.IsMoveQueued = true;
        moved.Add(transform);
    }

    /// <summary>Keeps <see cref="Triggers"/> in step with the collider's trigger flag.</summary>
    public void OnTriggerFlagChanged(Collider collider)
    {
        if (collider.IsTrigger && !collider.IsTriggerListed)
        {
            triggers.Add(collider);
            collider.IsTriggerListed = true;
        }
        else if (!collider.IsTrigger && collider.IsTriggerListed)
        {
            triggers.Remove(collider);
            collider.IsTriggerListed = false;
        }
    }

    /// <summary>A collider's settings changed: it is looked at in the next sync.</summary>
    public void MarkDirty(Collider collider)
    {
        if (!collider.IsDirtyQueued && Holds(collider))
        {
            collider.IsDirtyQueued = true;
            dirty.Add(collider);
        }
    }

    /// <summary>The collider's pairs are looked for in the next fixed step, moved or not.</summary>
    public void RequestPairCheck(Collider collider)
    {
        collider.IsPairCheckPending = true;
        if (!collider.IsPairCheckListed)
        {
            collider.IsPairCheckListed = true;
            pairChecks.Add(collider);
        }
    }

    /// <summary>
    /// Brings the boxes of whatever moved or changed up to date. Those colliders (and those waiting
    /// for a pair check) are listed in <paramref name="changed"/> in slot order and stamped with
    /// <paramref name="step"/> when a list is given, else they are left waiting for the next
    /// step's check.
    /// </summary>
    public void Sync(List<Collider>? changed, int step)
    {
        RebuildIfLoose();
        CollectDirty();
        for (int i = 0; i < dirty.Count; i++)
        {
            Collider collider = dirty[i];
            collider.IsDirtyQueued = false;
            if (!Holds(collider) || !Update(collider))
            {
                continue;
            }

            if (changed == null)
            {
                RequestPairCheck(collider);
            }
            else if (collider.ChangedStep != step)
            {
                collider.ChangedStep = step;
                collider.IsPairCheckPending = false;
                changed.Add(collider);
            }
        }

        dirty.Clear();
        if (changed == null)
        {
            return;
        }

        for (int i = 0; i < pairChecks.Count; i++)
        {
            Collider collider = pairChecks[i];
            collider.IsPairCheckListed = false;
            if (collider.IsPairCheckPending && Holds(collider) && collider.ChangedStep != step)
            {
                collider.ChangedStep = step;
                changed.Add(collider);
            }

            collider.IsPairCheckPending = false;
        }

        pairChecks.Clear();

        // The pair search walks them in slot order, as a sweep over every collider would.
        if (changed.Count > 1)
        {
            changed.Sort(BySlot);
        }
    }

    /// <summary>Collects the colliders whose boxes overlap the given box into <see cref="Candidates"/>.</summary>
    public void Gather(Vector3 min, Vector3 max)
    {
        QueryCount++;
        var visitor = new GatherVisitor { Owner = this };
        CandidateCount = 0;
        Query(min, max, ref visitor);
    }

    public void Query<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, ITreeVisitor
    {
        for (int i = 0; i < large.Count; i++)
        {
            Collider collider = large[i];
            Bounds bounds = collider.WorldBounds;
            if (bounds.Min.X <= max.X && bounds.Max.X >= min.X && bounds.Min.Y <= max.Y && bounds.Max.Y >= min.Y
                && bounds.Min.Z <= max.Z && bounds.Max.Z >= min.Z && !visitor.Visit(collider.SlotId))
            {
                return;
            }
        }

        staticTree.Query(min, max, ref visitor);
        moverTree.Query(min, max, ref visitor);
    }

    /// <summary>Walks the boxes along a ray, each grown by <paramref name="extent"/> for swept shapes.</summary>
    public float RayCast<T>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 extent, ref T visitor)
        where T : struct, ITreeRayVisitor
    {
        QueryCount++;
        // The large ones first: a terrain hit shortens the ray for the trees.
        if (large.Count > 0)
        {
            Vector3 inverse = ShapeMath.InverseDirection(direction);
            for (int i = 0; i < large.Count; i++)
            {
                Collider collider = large[i];
                Bounds bounds = collider.WorldBounds;
                if (ShapeMath.RayAabb(origin, inverse, bounds.Min - extent, bounds.Max + extent, maxDistance, out _))
                {
                    float result = visitor.Visit(collider.SlotId, maxDistance);
                    if (result < 0f)
                    {
                        return result;
                    }

                    maxDistance = MathF.Min(maxDistance, result);
                }
            }
        }

        maxDistance = staticTree.RayCast(origin, direction, maxDistance, extent, ref visitor);
        if (maxDistance < 0f)
        {
            return maxDistance;
        }

        return moverTree.RayCast(origin, direction, maxDistance, extent, ref visitor);
    }

    public void Clear()
    {
        for (int i = 0; i < slotHigh; i++)
        {
            if (slots[i] is Collider collider)
            {
                collider.CachedTransform.ColliderWatchCount--;
                collider.IsDirtyQueued = false;
                collider.IsPairCheckListed = false;
                collider.IsTriggerListed = false;
            }
        }

        for (int i = 0; i < moved.Count; i++)
        {
            moved[i].IsMoveQueued = false;
        }

        for (int i = 0; i < pairChecks.Count; i++)
        {
            pairChecks[i].IsPairCheckListed = false;
        }

        moved.Clear();
        dirty.Clear();
        pairChecks.Clear();
        sourced.Clear();
        triggers.Clear();
        QueryCount = 0;
        staticTree.Clear();
        moverTree.Clear();
        large.Clear();
        Array.Clear(slots);
        freeCount = 0;
        slotHigh = 0;
        Count = 0;
        Array.Clear(candidates);
        CandidateCount = 0;
    }

    private static bool IsLarge(Collider collider, Bounds bounds)
    {
        Vector3 size = bounds.Size;
        return !collider.IsMover && (size.X > LargeSize || size.Z > LargeSize || size.Y > LargeSize);
    }

    private AabbTree TreeOf(Collider collider) => collider.IsInDynamicTree ? moverTree : staticTree;

    private void Insert(Collider collider)
    {
        bool isMover = collider.IsMover;
        Bounds bounds = collider.WorldBounds;
        collider.IsInDynamicTree = isMover;
        collider.IsLarge = IsLarge(collider, bounds);
        if (collider.IsLarge)
        {
            large.Add(collider);
            collider.ProxyId = -1;
        }
        else
        {
            AabbTree tree = isMover ? moverTree : staticTree;
            collider.ProxyId = tree.CreateProxy(bounds.Min, bounds.Max, collider.SlotId);
        }

        collider.MarkRefiled(collider.ShapeVersion);
    }

    private void Withdraw(Collider collider)
    {
        if (collider.IsLarge)
        {
            large.Remove(collider);
            collider.IsLarge = false;
        }
        else
        {
            TreeOf(collider).DestroyProxy(collider.ProxyId);
        }

        collider.ProxyId = -1;
    }

    /// <summary>Turns the moved transforms and the changed shared sources into dirty colliders.</summary>
    private void CollectDirty()
    {
        for (int i = 0; i < moved.Count; i++)
        {
            Transform transform = moved[i];
            transform.IsMoveQueued = false;
            GameObject gameObject = transform.GameObject;
            for (int c = 0; c < gameObject.ComponentCount; c++)
            {
                if (gameObject.ComponentAt(c) is Collider collider)
                {
                    MarkDirty(collider);
                }
            }
        }

        moved.Clear();
        for (int i = 0; i < sourced.Count; i++)
        {
            if (sourced[i].HasSourceChanged())
            {
                MarkDirty(sourced[i]);
            }
        }
    }

    private void RebuildIfLoose()
    {
        int inserts = staticTree.InsertsSinceRebuild;
        if (inserts >= MinRebuildInserts && inserts >= staticTree.Count * RebuildShare)
        {
            staticTree.Rebuild();
        }
    }

    private void AddCandidate(Collider collider)
    {
        if (CandidateCount == candidates.Length)
        {
            Array.Resize(ref candidates, candidates.Length * 2);
        }

        candidates[CandidateCount++] = collider;
    }

    private struct GatherVisitor : ITreeVisitor
    {
        public BroadPhase Owner;

        public readonly bool Visit(int item)
        {
            Collider? collider = Owner.slots[item];
            if (collider != null)
            {
                Owner.AddCandidate(collider);
            }

            return true;
        }
    }
}

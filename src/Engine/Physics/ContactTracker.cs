/*
 * Turns the contacts and trigger overlaps of a physics step into enter, stay and exit callbacks.
 * Touch records solid contacts and UpdateTriggers re-tests trigger pairs; both must run before
 * Deliver with the same step number, because a contact without that stamp ends unless its body
 * sleeps. EndPairsOf and EndContactsOf end pairs outside that sequence, even from inside a
 * callback. They share one ordered list and a lookup by key: a pair that ends leaves the lookup at
 * once but stays in the list until no walk is running, so indices hold while callbacks run.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Keeps the touching pairs in the order they began and turns their changes into enter, stay and
/// exit callbacks. Pairs of colliders that did not move are kept without a new test.
/// </summary>
internal sealed class ContactTracker
{
    /// <summary>Up to this many triggers, a moved solid collider tests them all instead of searching the trees.</summary>
    private const int FewTriggers = 64;

    /// <summary>
    /// Walked by index in the order pairs began; it may still hold ended pairs, which byKey no
    /// longer does.
    /// </summary>
    private readonly List<ContactPair> pairs = new();
    private readonly Dictionary<long, ContactPair> byKey = new();
    private readonly Stack<ContactPair> pool = new();
    /// <summary>
    /// Number of Deliver and EndWhere walks now running; a callback can start one inside another,
    /// and Compact only acts at zero.
    /// </summary>
    private int walkDepth;

    public int Count => byKey.Count;

    /// <summary>
    /// Packs the smaller id into the high half and the larger into the low half, so both argument
    /// orders give one key: ids 7 and 3 become (3 &lt;&lt; 32) | 7 either way. The uint cast stops
    /// a negative id from sign-extending over the high half.
    /// </summary>
    public static long KeyOf(Collider a, Collider b)
    {
        int x = a.InstanceId;
        int y = b.InstanceId;
        if (x > y)
        {
            (x, y) = (y, x);
        }

        return ((long)x << 32) | (uint)y;
    }

    /// <summary>Whether two colliders overlap now (touching counts).</summary>
    public static bool Overlap(Collider a, Collider b)
    {
        a.EnsureShape();
        b.EnsureShape();
        // Both shapes are expressed relative to this nearby point, which keeps the numbers small
        // and precise far from the world's centre.
        Vector3 origin = a.WorldBounds.Center;
        if (a.TryGetConvex(origin, out ConvexShape shapeA))
        {
            return b.OverlapsShape(shapeA, origin);
        }

        // Only one side has to be convex, as the other tests itself against it; when neither gives
        // a convex shape the answer is false.
        return b.TryGetConvex(origin, out ConvexShape shapeB) && a.OverlapsShape(shapeB, origin);
    }

    public bool IsTouching(Collider a, Collider b) => byKey.TryGetValue(KeyOf(a, b), out ContactPair? pair) && !pair.IsRemoved;

    /// <summary>Notes that a rigid body's collider touches <paramref name="other"/> in this step.</summary>
    public void Touch(Collider bodyCollider, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity, int step)
    {
        long key = KeyOf(bodyCollider, other);
        if (!byKey.TryGetValue(key, out ContactPair? pair))
        {
            pair = Add(bodyCollider, other, key, isTrigger: false);
        }
        else if (pair.IsTrigger)
        {
            return;
        }

        // An existing pair may hold the two colliders the other way round, so both vectors are
        // flipped to keep the from-B-toward-A and A-minus-B rules.
        if (ReferenceEquals(pair.A, other))
        {
            normal = -normal;
            relativeVelocity = -relativeVelocity;
        }

        pair.TouchedStep = step;
        pair.Point = point;
        pair.Normal = normal;
        pair.RelativeVelocity = relativeVelocity;
    }

    /// <summary>Re-tests pairs of colliders that changed and looks for new trigger overlaps around them.</summary>
    public void UpdateTriggers(BroadPhase broadPhase, List<Collider> changed, int step)
    {
        // Known pairs come first: one that has separated is only marked here and keeps its key
        // until Deliver, so the search below can't add it twice.
        for (int i = 0; i < pairs.Count; i++)
        {
            ContactPair pair = pairs[i];
            if (pair.IsRemoved || !pair.IsTrigger)
            {
                continue;
            }

            if (pair.A.ChangedStep == step || pair.B.ChangedStep == step)
            {
                pair.IsTouching = Interaction.IsTriggerPair(pair.A, pair.B) && Overlap(pair.A, pair.B);
            }
        }

        for (int i = 0; i < changed.Count; i++)
        {
            Collider collider = changed[i];
            if (!collider.IsRegistered)
            {
                continue;
            }

            Bounds bounds = collider.WorldBounds;

            // A solid collider can only pair with a trigger: while there are few, they are all there is to test.
            if (!collider.IsTrigger && broadPhase.Triggers.Count <= FewTriggers)
            {
                List<Collider> triggers = broadPhase.Triggers;
                for (int j = 0; j < triggers.Count; j++)
                {
                    TryAddTriggerPair(collider, triggers[j], bounds);
                }

                continue;
            }

            broadPhase.Gather(bounds.Min, bounds.Max);
            ReadOnlySpan<Collider> candidates = broadPhase.Candidates;
            for (int j = 0; j < candidates.Length; j++)
            {
                Collider other = candidates[j];
                if (!collider.IsTrigger && !other.IsTrigger)
                {
                    continue;
                }

                TryAddTriggerPair(collider, other, bounds);
            }
        }
    }

    private void TryAddTriggerPair(Collider collider, Collider other, Bounds bounds)
    {
        if (ReferenceEquals(other, collider))
        {
            return;
        }

        // A pair that no side listens to would only be kept and stepped for nothing (the terrain under the slope volumes, the rocks in a lake).
        if (!PhysicsEvents.HearsTriggers(collider) && !PhysicsEvents.HearsTriggers(other))
        {
            return;
        }

        long key = KeyOf(collider, other);
        // Two changed colliders can find each other from both sides, so the key check drops the
        // second find; the exact Overlap test runs last, only for pairs that pass these checks.
        if (byKey.ContainsKey(key) || !bounds.Intersects(other.WorldBounds) || !Interaction.CanInteract(collider, other))
        {
            return;
        }

        if (Overlap(collider, other))
        {
            ContactPair pair = Add(collider, other, key, isTrigger: true);
            pair.IsTouching = true;
        }
    }

    /// <summary>Raises this step's exits (in entry order), then the enters and stays.</summary>
    public void Deliver(int step)
    {
        walkDepth++;
        try
        {
            // Fixed before the callbacks run: pairs they add land past this count and wait for the
            // next Deliver.
            int count = pairs.Count;
            for (int i = 0; i < count; i++)
            {
                ContactPair pair = pairs[i];
                if (pair.IsRemoved || IsStillTouching(pair, step))
                {
                    continue;
                }

                // Removed before the callback, so IsTouching already answers false in it and a
                // nested end of the same collider can't raise a second exit.
                Remove(pair);
                // A pair that ends before its enter was raised leaves silently, which keeps enters
                // and exits matched.
                if (!pair.IsNew)
                {
                    Raise(pair, ContactEvent.Exit);
                }
            }

            for (int i = 0; i < count; i++)
            {
                ContactPair pair = pairs[i];
                if (pair.IsRemoved)
                {
                    continue;
                }

                if (pair.IsNew)
                {
                    // Cleared first, so a callback that ends the pair during its own enter still
                    // gets an exit raised.
                    pair.IsNew = false;
                    Raise(pair, ContactEvent.Enter);
                }
                else
                {
                    Raise(pair, ContactEvent.Stay);
                }
            }
        }
        finally
        {
            walkDepth--;
        }

        Compact();
    }

    /// <summary>Ends every pair of a collider that goes away, raising their exits in entry order.</summary>
    public void EndPairsOf(Collider collider) => EndWhere(collider, null);

    /// <summary>Ends the contacts of a rigid body that stops simulating.</summary>
    public void EndContactsOf(Rigidbody body) => EndWhere(null, body);

    public void Clear()
    {
        pairs.Clear();
        byKey.Clear();
        pool.Clear();
        walkDepth = 0;
    }

    private static void Raise(ContactPair pair, ContactEvent kind)
    {
        if (pair.IsTrigger)
        {
            // The trigger's side hears first.
            Collider first = pair.A.IsTrigger || !pair.B.IsTrigger ? pair.A : pair.B;
            Collider second = ReferenceEquals(first, pair.A) ? pair.B : pair.A;
            PhysicsEvents.Trigger(first, second, kind);
            PhysicsEvents.Trigger(second, first, kind);
            return;
        }

        // Each side gets its own record, created once and refilled by Set below; a pooled pair
        // brings records from its former colliders, which is why Set runs every time.
        Collision forA = pair.ForA ??= new Collision(pair.B, pair.Point, pair.Normal, pair.RelativeVelocity);
        Collision forB = pair.ForB ??= new Collision(pair.A, pair.Point, -pair.Normal, -pair.RelativeVelocity);
        forA.Set(pair.B, pair.Point, pair.Normal, pair.RelativeVelocity);
        forB.Set(pair.A, pair.Point, -pair.Normal, -pair.RelativeVelocity);
        PhysicsEvents.Collision(pair.A, forA, kind);
        PhysicsEvents.Collision(pair.B, forB, kind);
    }

    private static bool IsStillTouching(ContactPair pair, int step)
    {
        if (pair.IsTrigger)
        {
            return pair.IsTouching;
        }

        if (pair.TouchedStep == step)
        {
            return true;
        }

        // A sleeping body keeps its contacts until something wakes it.
        Rigidbody? body = pair.A.Body ?? pair.B.Body;
        return body != null && body.IsSleeping && pair.A.IsRegistered && pair.B.IsRegistered;
    }

    /// <summary>
    /// Callers set exactly one argument: a collider matches contacts and trigger pairs alike, a
    /// body only contacts, so its trigger pairs live on.
    /// </summary>
    private void EndWhere(Collider? collider, Rigidbody? body)
    {
        walkDepth++;
        try
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                ContactPair pair = pairs[i];
                if (pair.IsRemoved)
                {
                    continue;
                }

                bool isMatch = collider != null
                    ? ReferenceEquals(pair.A, collider) || ReferenceEquals(pair.B, collider)
                    : !pair.IsTrigger && (ReferenceEquals(pair.A.Body, body) || ReferenceEquals(pair.B.Body, body));
                if (!isMatch)
                {
                    continue;
                }

                Remove(pair);
                if (!pair.IsNew)
                {
                    Raise(pair, ContactEvent.Exit);
                }
            }
        }
        finally
        {
            walkDepth--;
        }

        Compact();
    }

    private ContactPair Add(Collider a, Collider b, long key, bool isTrigger)
    {
        ContactPair pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
        pair.A = a;
        pair.B = b;
        pair.Key = key;
        pair.IsTrigger = isTrigger;
        pair.IsTouching = false;
        pair.IsNew = true;
        pair.IsRemoved = false;
        pair.TouchedStep = -1;
        pair.Point = Vector3.Zero;
        pair.Normal = Vector3.Zero;
        pair.RelativeVelocity = Vector3.Zero;
        pairs.Add(pair);
        byKey.Add(key, pair);
        return pair;
    }

    /// <summary>
    /// Frees the key at once, so the same colliders can begin a new pair while this one still sits
    /// in the list.
    /// </summary>
    private void Remove(ContactPair pair)
    {
        pair.IsRemoved = true;
        byKey.Remove(pair.Key);
    }

    private void Compact()
    {
        // An outer walk is still indexing the list; its own Compact call will clean up.
        if (walkDepth > 0)
        {
            return;
        }

        // Slides the kept pairs down in order: with the middle one of three ended, the third moves
        // to index 1 and the last slot is cut.
        int write = 0;
        for (int read = 0; read < pairs.Count; read++)
        {
            ContactPair pair = pairs[read];
            if (pair.IsRemoved)
            {
                pool.Push(pair);
                continue;
            }

            pairs[write++] = pair;
        }

        if (write < pairs.Count)
        {
            pairs.RemoveRange(write, pairs.Count - write);
        }
    }
}

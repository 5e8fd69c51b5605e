/*
 * Finds the ground around a point by casting from half of maxDistance before it to half beyond, so
 * surfaces on either side of the origin are found. Both methods fill the same static buffer, let
 * PickNearest choose an entry, copy it and clear the buffer. Because of that sharing, a
 * hitPredicate must not call back into this class, and calls must not overlap.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Quorvin;

/// <summary>Puts points and boxes onto the ground with casts into one shared buffer.</summary>
public static class PhysicsUtils
{
    /// <summary>
    /// A cast reports at most 8 hits, and the nearest is chosen among those.
    /// </summary>
    private static readonly RaycastHit[] raycastHits = new RaycastHit[8];

    /// <summary>Casts over a stretch of <paramref name="maxDistance"/> centred on the origin; the hit nearest the origin wins.</summary>
    public static (bool Found, Vector3 Position, RaycastHit Hit) AttachPoint(Vector3 origin, Vector3 axis, float maxDistance, int layerMask, Func<RaycastHit, bool>? hitPredicate = null)
    {
        Vector3 dir = VectorMath.SafeNormalize(axis);
        int count = Physics.RaycastNonAlloc(origin - (dir * maxDistance / 2f), dir, raycastHits, maxDistance, layerMask);
        if (count == 0)
        {
            return (false, origin, default);
        }

        int best = PickNearest(origin, hitPredicate);
        if (best < 0)
        {
            return (false, origin, default);
        }

        RaycastHit hit = raycastHits[best];
        // PickNearest scans the whole buffer rather than the hit count, so old entries left here
        // would compete in the next cast.
        Array.Clear(raycastHits);
        return (true, hit.Point, hit);
    }

    /// <summary>Sweeps a box over a stretch centred on the origin; gives where its centre rests on the nearest hit.</summary>
    public static (bool Found, Vector3 Position, RaycastHit Hit) AttachBox(Vector3 origin, Vector3 extents, Quaternion orientation, Vector3 direction, float maxDistance, int layerMask, Func<RaycastHit, bool>? hitPredicate = null)
    {
        Vector3 dir = VectorMath.SafeNormalize(direction);
        int count = Physics.BoxCastNonAlloc(origin - (dir * maxDistance / 2f), extents, dir, raycastHits, orientation, maxDistance, layerMask);
        if (count == 0)
        {
            return (false, origin, default);
        }

        int best = PickNearest(origin, hitPredicate);
        if (best < 0)
        {
            return (false, origin, default);
        }

        RaycastHit hit = raycastHits[best];
        Array.Clear(raycastHits);
        // Hit.Distance runs from the shifted start, so half the stretch is taken off: with
        // maxDistance 4 and a hit at 3, the centre moves 1 along dir.
        return (true, origin + (dir * (hit.Distance - (maxDistance / 2f))), hit);
    }

    /// <summary>
    /// Gives the index of the accepted hit whose contact point is nearest the origin, or -1. On
    /// success the buffer stays filled for the caller to read and clear.
    /// </summary>
    private static int PickNearest(Vector3 origin, Func<RaycastHit, bool>? hitPredicate)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < raycastHits.Length; i++)
        {
            if (raycastHits[i].Collider is null)
            {
                continue;
            }

            float distance = (raycastHits[i].Point - origin).LengthSquared();
            // The predicate is asked only about hits nearer than the best so far, so it must not
            // count on seeing every hit.
            if ((best < 0 || distance < bestDistance) && (hitPredicate == null || hitPredicate(raycastHits[i])))
            {
                best = i;
                bestDistance = distance;
            }
        }

        if (best < 0)
        {
            Array.Clear(raycastHits);
        }

        return best;
    }
}

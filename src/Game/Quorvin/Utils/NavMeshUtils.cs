/*
 * Searches for a navigation mesh point at evenly spaced radii from minDistance to maxDistance and
 * stops at the first success, so a small radius is preferred to a large one. Both public overloads
 * share Sample, which queries by filter when there is one and by area mask otherwise.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Quorvin;

/// <summary>Finds walkable points near a wanted position by widening the search radius.</summary>
public static class NavMeshUtils
{
    public static bool SamplePositionIterative(Vector3 sourcePosition, out NavMeshHit navMeshHit, float minDistance, float maxDistance, int maxIterations, int areaMask)
        => Sample(sourcePosition, out navMeshHit, minDistance, maxDistance, maxIterations, areaMask, null);

    /// <summary>
    /// The filter's mask is passed on only for the argument check; the query itself uses the whole
    /// filter.
    /// </summary>
    public static bool SamplePositionIterative(Vector3 sourcePosition, out NavMeshHit navMeshHit, float minDistance, float maxDistance, int maxIterations, NavMeshQueryFilter filter)
        => Sample(sourcePosition, out navMeshHit, minDistance, maxDistance, maxIterations, filter.AreaMask, filter);

    private static bool Sample(Vector3 source, out NavMeshHit hit, float minDistance, float maxDistance, int maxIterations, int areaMask, NavMeshQueryFilter? filter)
    {
        hit = default;
        if (areaMask == 0 || minDistance < 0f || maxDistance < 0f || maxIterations == 0)
        {
            Log.Error("SamplePositionIterative(). Invalid args");
            return false;
        }

        // A negative count fails without a log entry, unlike 0.
        if (maxIterations < 0)
        {
            return false;
        }

        // Both ends are tried: 1 to 5 in 5 iterations gives radii 1, 2, 3, 4, 5. A single
        // iteration tries minDistance alone and avoids a division by zero.
        float step = maxIterations > 1 ? (maxDistance - minDistance) / (maxIterations - 1) : 0f;
        for (int i = 0; i < maxIterations; i++)
        {
            float radius = minDistance + (step * i);
            bool isFound = filter != null
                ? NavMesh.SamplePosition(source, out NavMeshHit found, radius, filter)
                : NavMesh.SamplePosition(source, out found, radius, areaMask);
            if (isFound)
            {
                hit = found;
                return true;
            }
        }

        hit = default;
        return false;
    }
}

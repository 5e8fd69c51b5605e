/*
 * Hands out spawn points and returns them to use after a rest. PullSpawnPoint stores its wishes in
 * two fields, which the predicates read while the type's distributor searches. A pulled point
 * leaves both the free set and the resting table, and Release later puts it to rest again.
 * RestSpawnPoints ticks those timers and frees the points that are due.
 */
using System.Numerics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>The resource spawn points: choosing a free one and resting it after use.</summary>
public sealed partial class ResourceSpawner
{
    private void RestSpawnPoints(float deltaTime)
    {
        if (spawnPointToCooldown.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<ResourceSpawnPoint, Timer> entry in spawnPointToCooldown)
        {
            entry.Value.Tick(deltaTime);
            if (entry.Value.Expired)
            {
                rested.Add(entry.Key);
            }
        }

        // Handled in a second pass, so the dictionary is not changed while it is being walked.
        for (int i = 0; i < rested.Count; i++)
        {
            ResourceSpawnPoint point = rested[i];
            restTimerPool.Push(spawnPointToCooldown[point]);
            spawnPointToCooldown.Remove(point);
            spawnPointsPool.Add(point);
            // The resting table does not say which type used the point, so each type's distributor
            // is told.
            foreach (GridPointDistributor distributor in distributors.Values)
            {
                distributor.FreePoint(point);
            }
        }

        rested.Clear();
    }

    /// <summary>A point for a new forest resource, in up to three ever looser searches; none when none is left.</summary>
    private ResourceSpawnPoint? PullSpawnPoint(ResourceType resourceType, bool needHardPlace, bool blockSpawnNextToPlayer)
    {
        if (!distributors.TryGetValue(resourceType, out GridPointDistributor? distributor))
        {
            return null;
        }

        // Must be set before the searches, since the predicates take only the candidate.
        wantsHardPlace = needHardPlace;
        isBlockingNearPlayer = blockSpawnNextToPlayer;
        var point = (ResourceSpawnPoint?)(distributor.GetPoint(freeAtWishedPlace)
            ?? distributor.GetPoint(freeAnywhere)
            ?? distributor.GetPoint(notOwned));
        if (point == null)
        {
            return null;
        }

        spawnPointsPool.Remove(point);
        // The last search ignores rest, so the point may still be resting. Left in the table, its
        // timer would later mark an occupied point as free.
        if (spawnPointToCooldown.Remove(point, out Timer? timer))
        {
            restTimerPool.Push(timer);
        }

        return point;
    }

    private bool IsFreeAtWishedPlace(IDistributablePoint candidate)
        => IsFreeAnywhere(candidate) && ((ResourceSpawnPoint)candidate).isHardPlace == wantsHardPlace;

    private bool IsFreeAnywhere(IDistributablePoint candidate)
    {
        var point = (ResourceSpawnPoint)candidate;
        return point.IsFree && spawnPointsPool.Contains(point) && !(isBlockingNearPlayer && InSpawnBlockRadius(point.Position));
    }

    private bool IsNotOwned(IDistributablePoint candidate) => ((ResourceSpawnPoint)candidate).IsFree;

    private bool InSpawnBlockRadius(Vector3 position)
    {
        // Without a player nothing is blocked. At range 50, a point 30 away is blocked and one
        // exactly 50 away is not.
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return false;
        }

        float range = Wallet?.GraphicRange ?? 50f;
        return Vector3.DistanceSquared(player.Transform.Position, position) < range * range;
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Hands pack members the wolf's follow points: each follower keeps the point it was given first,
/// until it leaves; a follower beyond the last point follows the wolf itself.
/// </summary>
public class PlayerFollowerPositionDistributor : Behaviour
{
    private readonly List<Behaviour?> pointOwners = new();
    private Player? player;

    private Player? Player => player ? player : player = GetComponent<Player>();

    /// <summary>The follower's follow position for the player that is spawned now; the player's position without a distributor.</summary>
    public static Vector3 FollowPositionOf(Behaviour follower)
    {
        Player? current = PlayerSpawner.Player;
        if (current == null)
        {
            return follower.Transform.Position;
        }

        return current.FollowerPositionDistributor is { } distributor ? distributor.GetFollowPosition(follower) : current.Transform.Position;
    }

    /// <summary>The player's position plus the offset of the follower's point; the player's position when it has none.</summary>
    public Vector3 GetFollowPosition(Behaviour follower)
    {
        Player? owner = Player;
        if (owner == null)
        {
            return Transform.Position;
        }

        int index = PointOf(follower, owner.FollowerPositions.Count);
        return index < 0 ? owner.Transform.Position : owner.FollowerPositions[index].Position;
    }

    /// <summary>Frees the follower's point for the next follower.</summary>
    public void Release(Behaviour follower)
    {
        for (int i = 0; i < pointOwners.Count; i++)
        {
            if (ReferenceEquals(pointOwners[i], follower))
            {
                pointOwners[i] = null;
            }
        }
    }

    private int PointOf(Behaviour follower, int pointCount)
    {
        int free = -1;
        for (int i = 0; i < pointOwners.Count; i++)
        {
            Behaviour? owner = pointOwners[i];
            if (ReferenceEquals(owner, follower))
            {
                return i < pointCount ? i : -1;
            }

            if (free < 0 && (owner == null || !owner))
            {
                free = i;
            }
        }

        if (free < 0)
        {
            if (pointOwners.Count >= pointCount)
            {
                return -1;
            }

            pointOwners.Add(null);
            free = pointOwners.Count - 1;
        }

        pointOwners[free] = follower;
        return free < pointCount ? free : -1;
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A place where a flock could appear, blocked while the wolf is near. The spawner collects these points; nothing spawns at them yet.</summary>
public class FlockSpawnPoint : Behaviour
{
    public float spawnBlockRadius = 100f;

    /// <summary>The wolf is farther than the block radius (true without a wolf).</summary>
    public bool CanSpawn()
    {
        Player? player = PlayerSpawner.Player;
        return player == null || Vector3.DistanceSquared(player.Transform.Position, Transform.Position) > spawnBlockRadius * spawnBlockRadius;
    }
}

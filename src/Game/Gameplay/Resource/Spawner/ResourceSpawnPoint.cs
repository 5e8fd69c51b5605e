using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A place where a forest resource may lie; owned by at most one record at a time.</summary>
public sealed class ResourceSpawnPoint : OwnableObject<ResourceSpawner.ResourceSpawnData, ResourceSpawnPoint>
{
    /// <summary>Hard to reach: some forest resources ask for such a place.</summary>
    public bool isHardPlace;

    public override Vector3 Position => Transform.Position;
}

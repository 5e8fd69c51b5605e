using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>The boss arena: a flat round floor ringed by rocks, its cave, and the points the boss fight uses.</summary>
public sealed class BossZoneData
{
    public BossZoneData(Vector3 center, float radius)
    {
        Center = center;
        Radius = radius;
    }

    /// <summary>Middle of the arena floor.</summary>
    public Vector3 Center { get; }

    public float Radius { get; }

    public Vector3 BossSpawnPoint { get; set; }

    public float BossSpawnYawDegrees { get; set; }

    /// <summary>Where the last boss walks to for the final blow.</summary>
    public Vector3 BossDeathPoint { get; set; }

    /// <summary>Where the boss's guards stand round it.</summary>
    public List<Vector3> ConvoyPoints { get; } = new();

    /// <summary>Gaps in the rock ring, on the ring itself.</summary>
    public List<Vector3> Entrances { get; } = new();
}

using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// Marks the boss arena: its trigger collider (on this object) is the zone, and its children are
/// the boss's spawn point (with the guards' points under it), its death point and the entrances.
/// </summary>
public sealed class BossZoneVolume : Behaviour
{
    public BossZoneData? Data { get; set; }

    public float Radius => Data?.Radius ?? 0f;

    /// <summary>The zone's trigger.</summary>
    public Collider? Trigger => GetComponent<Collider>();

    public Transform? SpawnPoint { get; set; }

    public Transform? DeathPoint { get; set; }

    public List<Transform> ConvoyPoints { get; } = new();

    public List<Transform> Entrances { get; } = new();
}

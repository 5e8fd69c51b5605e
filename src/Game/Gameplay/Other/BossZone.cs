using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The boss arena's trigger volume.</summary>
public class BossZone : Singleton<BossZone>
{
    /// <summary>The colliders now inside the arena.</summary>
    public HashSet<Collider> CollidersInside { get; } = new();

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }

    protected override void OnTriggerEnter(Collider other) => CollidersInside.Add(other);

    protected override void OnTriggerExit(Collider other) => CollidersInside.Remove(other);
}

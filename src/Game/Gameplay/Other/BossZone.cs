using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The area in which bosses fight, made of the trigger volumes under it: knows which colliders are
/// inside and whether the wolf is. A collider stays inside until it has left every trigger it entered.
/// </summary>
public class BossZone : Singleton<BossZone>
{
    private readonly List<TriggerEvents> triggers = new();
    private readonly Dictionary<Collider, int> colliderToTriggerCount = new();
    private readonly EventHandler<TriggerEvents.TriggerEventArgs> onEntered;
    private readonly EventHandler<TriggerEvents.TriggerEventArgs> onExited;

    static BossZone()
    {
        StaticStateReset.Register(() => PlayerInsideStateChanged = null);
    }

    public BossZone()
    {
        onEntered = OnTriggerEntered;
        onExited = OnTriggerExited;
    }

    /// <summary>Raised with the zone as sender when <see cref="IsPlayerInside"/> changes.</summary>
    public static event EventHandler? PlayerInsideStateChanged;

    /// <summary>The colliders now inside the zone.</summary>
    public HashSet<Collider> CollidersInside { get; } = new();

    public bool IsPlayerInside => PlayerSpawner.Player?.Trigger is { } trigger && colliderToTriggerCount.ContainsKey(trigger);

    protected override void OnSingletonInitialize()
    {
        GetComponentsInChildren(true, triggers);
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].TriggerEntered += onEntered;
            triggers[i].TriggerExited += onExited;
        }
    }

    protected override void OnSingletonDestroy()
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            triggers[i].TriggerEntered -= onEntered;
            triggers[i].TriggerExited -= onExited;
        }

        triggers.Clear();
    }

    private void OnTriggerEntered(object? sender, TriggerEvents.TriggerEventArgs e)
    {
        // The zone's own volumes overlap one another; they are not inside the zone.
        if (e.OtherCollider.Transform.IsChildOf(Transform))
        {
            return;
        }

        bool wasInside = IsPlayerInside;
        colliderToTriggerCount[e.OtherCollider] = colliderToTriggerCount.GetValueOrDefault(e.OtherCollider) + 1;
        CollidersInside.Add(e.OtherCollider);
        if (IsPlayerInside != wasInside)
        {
            PlayerInsideStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    private void OnTriggerExited(object? sender, TriggerEvents.TriggerEventArgs e)
    {
        if (!colliderToTriggerCount.TryGetValue(e.OtherCollider, out int count))
        {
            return;
        }

        bool wasInside = IsPlayerInside;
        if (count <= 1)
        {
            colliderToTriggerCount.Remove(e.OtherCollider);
            CollidersInside.Remove(e.OtherCollider);
        }
        else
        {
            colliderToTriggerCount[e.OtherCollider] = count - 1;
        }

        if (IsPlayerInside != wasInside)
        {
            PlayerInsideStateChanged?.Invoke(this, EventArgs.Empty);
        }
    }
}

/*
 * Stuns a creature on the wolf's first hit while the talent is active, remembering it by its
 * spawner Guid. Losing the active state clears that memory, so the same creature can be stunned
 * again once the companion is back.
 */
namespace Howlwood.Game;

/// <summary>With its companion by, the wolf's first hit on each creature stuns it, once per stay of the companion.</summary>
public class StunByFirstHitTalent : CompanionTalent
{
    private readonly HashSet<Guid> alreadyStunnedTargets = new();
    private readonly PlayerHitListener listener;

    public StunByFirstHitTalent()
    {
        listener = new PlayerHitListener(d => d.HitOccured += OnHit, d => d.HitOccured -= OnHit);
    }

    protected override void OnCompanionStart()
    {
        base.OnCompanionStart();
        listener.Listen();
    }

    protected override void OnCompanionTeardown()
    {
        base.OnCompanionTeardown();
        listener.Release();
    }

    protected override void OnCurActiveStateChanged()
    {
        if (!CurActiveState)
        {
            alreadyStunnedTargets.Clear();
        }
    }

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        float duration = PlayerManager.InstanceOrNull?.stunByFirstHitDuration.CurValue ?? 0f;
        // Add must stay last: it marks the creature as it tests it, so a hit turned away by an
        // earlier condition does not use up the creature's one stun.
        if (duration <= 0f || !CurActiveState || e.target is not NPCDamageTaker { Npc: { } npc } target
            || !EnemySpawner.IsSingletonInitialized || EnemySpawner.Instance is not { } spawner
            || !spawner.NPCToGuid.TryGetValue(npc, out Guid guid) || !alreadyStunnedTargets.Add(guid))
        {
            return;
        }

        PlayerSpawner.Player?.StunController?.Stun(target, false, duration);
    }
}

using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// With its companion by, the wolf's blow kills a weakened simple or convoy creature outright,
/// one member per squad record.
/// </summary>
public class InstantKillTalent : CompanionTalent
{
    public Prefab? vfxTemplate;

    private readonly HashSet<SquadSpawnData> affectedSquads = new(ReferenceEqualityComparer.Instance);
    private readonly DelayedKill kill;

    public InstantKillTalent()
    {
        kill = new DelayedKill(IsDue, Kill);
    }

    public bool IsInstantKillDelayed => kill.IsDelayed;

    /// <summary>Kills <paramref name="target"/> with a blow of the wolf unless it is already at no health, and shows the effect.</summary>
    internal static bool Strike(DamageTaker? target, DamageDealer? wolf, Prefab? vfxTemplate)
    {
        if (target == null || target.CurHealth.NearlyEqual(0f))
        {
            return false;
        }

        target.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, target.CurHealth + 1f, wolf);
        if (VFXTarget.DamageTakerToVfxTarget.TryGetValue(target, out VFXTarget? targetVfx) && targetVfx)
        {
            targetVfx.Apply(vfxTemplate, PlayerSpawner.Player?.VfxTarget);
        }

        return true;
    }

    /// <summary>A creature that can be killed outright: a creature of a rank below miniboss.</summary>
    internal static bool IsKillable(DamageTaker? target, out NPCDamageTaker npcTaker)
    {
        npcTaker = null!;
        if (target is not NPCDamageTaker { Npc: { } npc } taker || npc.Rank is EnemyRank.MiniBoss or EnemyRank.Boss)
        {
            return false;
        }

        npcTaker = taker;
        return true;
    }

    protected override void OnCompanionStart()
    {
        base.OnCompanionStart();
        kill.Listen();
        Subscribe(() => EnemySpawner.SquadDataUnspawned += OnSquadDataUnspawned, StopWatchingSquads);
    }

    protected override void OnCompanionTeardown()
    {
        base.OnCompanionTeardown();
        kill.Release();
        Unsubscribe(StopWatchingSquads);
    }

    private void StopWatchingSquads() => EnemySpawner.SquadDataUnspawned -= OnSquadDataUnspawned;

    internal void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
        => kill.OnAttackStarted(attacker, target, willHit, delayedHitData);

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e) => kill.OnHit(sender, e);

    internal void OnAttackEnded() => kill.Cancel();

    internal void OnSquadDataUnspawned(object? sender, SquadSpawnDataEventArgs e) => affectedSquads.Remove(e.squadSpawnData);

    // A weakened creature of a record not struck yet, while the companion is by.
    private bool IsDue(DamageTaker? target, DamageDealer.HitEventArgs? delayedHitData)
    {
        if (delayedHitData == null || target == null || !CurActiveState || !IsKillable(target, out NPCDamageTaker taker))
        {
            return false;
        }

        float threshold = AllyManager.InstanceOrNull?.instantKillHealthThreshold.CurValue ?? 0f;
        SquadSpawnData? record = taker.Npc?.Squad?.SquadSpawnData;
        return target.CurHealthPerc <= threshold && (record == null || !affectedSquads.Contains(record));
    }

    private void Kill(DamageDealer.HitEventArgs e)
    {
        if (Strike(e.target, e.attacker, vfxTemplate) && e.target is NPCDamageTaker { Npc.Squad.SquadSpawnData: { } record })
        {
            affectedSquads.Add(record);
        }
    }
}

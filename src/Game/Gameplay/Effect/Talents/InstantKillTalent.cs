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
    private readonly PlayerHitListener listener;
    private bool instantKillDelayed;

    public InstantKillTalent()
    {
        listener = new PlayerHitListener(Attach, Detach);
    }

    public bool IsInstantKillDelayed => instantKillDelayed;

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
        listener.Listen();
        Subscribe(() => EnemySpawner.SquadDataUnspawned += OnSquadDataUnspawned, StopWatchingSquads);
    }

    protected override void OnCompanionTeardown()
    {
        base.OnCompanionTeardown();
        listener.Release();
        Unsubscribe(StopWatchingSquads);
    }

    private void StopWatchingSquads() => EnemySpawner.SquadDataUnspawned -= OnSquadDataUnspawned;


    private void Attach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted += OnAttackStarted;
        dealer.HitOccured += OnHit;
        dealer.DelayedHitCanceled += OnAttackDropped;
        dealer.AttackEnded += OnAttackEnded;
    }

    private void Detach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted -= OnAttackStarted;
        dealer.HitOccured -= OnHit;
        dealer.DelayedHitCanceled -= OnAttackDropped;
        dealer.AttackEnded -= OnAttackEnded;
    }

    internal void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
    {
        if (delayedHitData == null || target == null || !CurActiveState || !IsKillable(target, out NPCDamageTaker taker))
        {
            return;
        }

        float threshold = AllyManager.InstanceOrNull?.instantKillHealthThreshold.CurValue ?? 0f;
        SquadSpawnData? record = taker.Npc?.Squad?.SquadSpawnData;
        if (target.CurHealthPerc <= threshold && (record == null || !affectedSquads.Contains(record)))
        {
            instantKillDelayed = true;
        }
    }

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        if (!instantKillDelayed)
        {
            return;
        }

        instantKillDelayed = false;
        if (Strike(e.target, e.attacker, vfxTemplate) && e.target is NPCDamageTaker { Npc.Squad.SquadSpawnData: { } record })
        {
            affectedSquads.Add(record);
        }
    }

    private void OnAttackDropped(object? sender, EventArgs e) => instantKillDelayed = false;

    internal void OnAttackEnded() => instantKillDelayed = false;

    internal void OnSquadDataUnspawned(object? sender, SquadSpawnDataEventArgs e) => affectedSquads.Remove(e.squadSpawnData);
}

/*
 * Supplies a creature's combat numbers to the base dealer, falling back to fixed values when the
 * creature or its manager is missing. Initialize subscribes to the player, the spawned family, the
 * squad and this dealer's own hits, and Release undoes it, so the two must pair around each stay
 * outside the pool. In between, those events cancel the delayed hit or heal a companion, while
 * OnUpdate watches IsInCombat and plays an effect when it flips. The subscribed objects are
 * remembered in fields, because the creature's squad or the current player may differ by the time
 * Release runs.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A creature's attacking side, its numbers from the creature and the creature tuning. It drops a
/// pending blow when its squad leaves combat or when the wolf or a family member it aims at lies
/// injured, and a companion heals by its pack's vampirism.
/// </summary>
public class NPCDamageDealer : DamageDealer, IInitializable, IReleasable
{
    private readonly EventHandler<HitEventArgs> onHitOccured;
    private readonly Squad.ChangeStateHandler onSquadStateChanged;
    /// <summary>
    /// One delegate serves the player's taker and the family takers alike; OnTargetInjured tells
    /// them apart by the taker it is passed.
    /// </summary>
    private readonly DamageTaker.EventHandler onTargetInjured;
    private readonly FamilySpawner.SpawnHandler onFamilyMemberSpawned;
    private readonly FamilySpawner.SpawnHandler onFamilyMemberUnspawned;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCDamageDealer()
    {
        onHitOccured = OnHitOccured;
        onSquadStateChanged = OnSquadStateChanged;
        onTargetInjured = OnTargetInjured;
        onFamilyMemberSpawned = OnFamilyMemberSpawned;
        onFamilyMemberUnspawned = OnFamilyMemberUnspawned;
    }

    public const string BattleStartTag = "OnBattleStart";
    public const string BattleEndTag = "OnBattleEnd";

    public AnimatorTriggerSelector attackTriggerSelector = new();

    /// <summary>The attack power of a creature made without a scheme.</summary>
    public float attackPower = 5f;

    /// <summary>The trigger of a show attack while one is being started.</summary>
    public string fakeAttackTrigger = string.Empty;

    /// <summary>
    /// Holds exactly the family takers that carry onTargetInjured, so Release can detach from them
    /// without asking the spawner.
    /// </summary>
    private readonly List<FamilyMemberDamageTaker> subscribedFamily = new();
    private NPC? npc;
    private Squad? subscribedSquad;
    private DamageTaker? subscribedPlayerTaker;
    private bool prevIsInCombat;
    /// <summary>
    /// True between Initialize and Release; it makes a repeated call of either one do nothing.
    /// </summary>
    private bool isInitialized;

    /// <summary>The creature this dealer belongs to.</summary>
    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    /// <summary>A companion fights while the wolf does; any other creature while its squad does.</summary>
    public override bool IsInCombat
    {
        get
        {
            Squad? squad = Npc?.Squad;
            if (squad == null)
            {
                return false;
            }

            if (!squad.IsCompanion)
            {
                return squad.IsInCombat;
            }

            // A companion needs both sides fighting: the player in combat here, and at least one
            // unfriendly squad in combat in the loop below.
            if (PlayerSpawner.Player?.DamageDealer is not { IsInCombat: true } || !EnemySpawner.Exists || EnemySpawner.Instance == null)
            {
                return false;
            }

            foreach (Squad other in EnemySpawner.Instance.SpawnedSquads)
            {
                if (!other.IsFriendly && other.IsInCombat)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public override float AttackPower => Npc?.AttackPower ?? 0f;

    public override float AttackSpeed => Npc?.AttackSpeed ?? 1f;

    public override Animator? Animator => Npc?.Animator;

    /// <summary>
    /// Turns a total percentage into the bonus above a normal hit: the fallback of 200 gives 100.
    /// </summary>
    public override float CritDamageMod => (NPCManager.InstanceOrNull?.CritDamage ?? 200f) - 100f;

    public override bool IsStunned => Npc?.StunController?.IsStunned ?? false;

    /// <summary>How close the creature must come, less any widening of its agent.</summary>
    public float AttackRange
    {
        get
        {
            NPCController? controller = Npc?.StateController;
            float range = NPCManager.InstanceOrNull?.AttackRange ?? 1f;
            // Growth of the agent's radius since the recorded start is taken off the range. With a
            // range of 1 and a radius grown from 0.5 to 0.8, the result is 0.7; without a recorded
            // start radius the range stays whole.
            return controller == null || !controller.IsStartRadiusRecorded ? range : range - (controller.ScaledNavAgentRadius - controller.StartScaledNavAgentRadius);
        }
    }

    /// <summary>Percent of a landed hit's damage that heals the creature: only companions have it.</summary>
    public float Vampirism => Npc?.Squad is { IsCompanion: true } ? NPCManager.InstanceOrNull?.playerPackVampirism ?? 0f : 0f;

    /// <summary>At every spawn.</summary>
    public void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        subscribedPlayerTaker = PlayerSpawner.Player?.DamageTaker;
        if (subscribedPlayerTaker != null)
        {
            subscribedPlayerTaker.Injured += onTargetInjured;
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                // Members already spawned raise no new spawn event for this creature, so they go
                // through the same handler by hand.
                OnFamilyMemberSpawned(family[i]);
            }
        }

        FamilySpawner.spawnEvent += onFamilyMemberSpawned;
        FamilySpawner.unspawnEvent += onFamilyMemberUnspawned;
        subscribedSquad = Npc?.Squad;
        if (subscribedSquad != null)
        {
            subscribedSquad.changeStateEvent += onSquadStateChanged;
        }

        HitOccured += onHitOccured;
        // Starting from the present state keeps a creature that spawns into a running fight from
        // playing the battle start effect on its first update.
        prevIsInCombat = IsInCombat;
    }

    /// <summary>At every return to the pool.</summary>
    public void Release()
    {
        if (!isInitialized)
        {
            return;
        }

        isInitialized = false;
        // The pattern test compares the bare reference, so an overloaded equality operator cannot
        // skip the detaching.
        if (subscribedPlayerTaker is not null)
        {
            subscribedPlayerTaker.Injured -= onTargetInjured;
            subscribedPlayerTaker = null;
        }

        FamilySpawner.spawnEvent -= onFamilyMemberSpawned;
        FamilySpawner.unspawnEvent -= onFamilyMemberUnspawned;
        for (int i = 0; i < subscribedFamily.Count; i++)
        {
            subscribedFamily[i].Injured -= onTargetInjured;
        }

        subscribedFamily.Clear();
        if (subscribedSquad != null)
        {
            subscribedSquad.changeStateEvent -= onSquadStateChanged;
            subscribedSquad = null;
        }

        HitOccured -= onHitOccured;
    }

    /// <summary>A show attack with its own animation trigger and no target.</summary>
    public void FakeAttack(string attackTrigger)
    {
        // GetAttackTrigger prefers this value while it is set, so it is cleared right after the
        // call and later attacks use the selector again.
        fakeAttackTrigger = attackTrigger;
        Attack(null, DamageTaker.DamageTypes.None);
        fakeAttackTrigger = string.Empty;
    }

    protected override void OnUpdate()
    {
        bool isInCombat = IsInCombat;
        if (isInCombat == prevIsInCombat)
        {
            return;
        }

        // Stored before the life check, so a change that happens while the creature is not alive
        // is used up silently and not played later.
        prevIsInCombat = isInCombat;
        NPC? creature = Npc;
        if (creature?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive } taker
            && VFXTarget.DamageTakerToVfxTarget.TryGetValue(taker, out VFXTarget? effects) && effects)
        {
            effects.Play(isInCombat ? BattleStartTag : BattleEndTag);
        }
    }

    protected override void OnDestroy()
    {
        // Covers destruction without a return to the pool; after an earlier Release this does
        // nothing.
        Release();
        base.OnDestroy();
    }

    protected override string GetAttackTrigger()
        => !string.IsNullOrEmpty(fakeAttackTrigger) ? fakeAttackTrigger : attackTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    protected override float CalculateCritChancePercent(DamageTaker target) => Npc?.Archetype?.CritChance ?? 0f;

    private void OnHitOccured(object? sender, HitEventArgs hit)
    {
        float vampirism = Vampirism;
        if (vampirism > 0f)
        {
            // Vampirism is a percentage: a hit of 40 at 25 percent heals 10.
            Npc?.DamageTaker?.Heal(hit.damage * vampirism / 100f);
        }
    }

    private void OnSquadStateChanged(Squad squad, SquadState.Id prevState, SquadState.Id nextState)
    {
        // Only leaving combat counts; moves between other states, or into combat, keep the pending
        // hit.
        if (prevState == SquadState.Id.Combat && nextState != SquadState.Id.Combat)
        {
            CancelDelayedHit();
        }
    }

    private void OnTargetInjured(DamageTaker injured)
    {
        // Every subscribed taker reports here, so a pending hit on anyone else must survive.
        if (DelayedHitData != null && ReferenceEquals(DelayedHitData.target, injured))
        {
            CancelDelayedHit();
        }
    }

    private void OnFamilyMemberSpawned(FamilyMember member)
    {
        FamilyMemberDamageTaker? taker = member.DamageTaker;
        // The Contains check keeps one subscription per taker even if a member is reported twice;
        // a second one would outlive the single removal.
        if (taker != null && !subscribedFamily.Contains(taker))
        {
            taker.Injured += onTargetInjured;
            subscribedFamily.Add(taker);
        }
    }

    private void OnFamilyMemberUnspawned(FamilyMember member)
    {
        FamilyMemberDamageTaker? taker = member.DamageTaker;
        // Remove succeeds only for a taker subscribed here, which keeps the list and the event in
        // step.
        if (taker is not null && subscribedFamily.Remove(taker))
        {
            taker.Injured -= onTargetInjured;
        }
    }
}

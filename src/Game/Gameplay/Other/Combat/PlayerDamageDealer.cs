/*
 * Each frame OnUpdate settles whether a hostile squad is fighting, then runs the target,
 * auto-attack and escape updates in a fixed order. CalculateDamage judges stealth and leaves the
 * verdict in WasStealthHit, which OnHitOccured reads once the blow lands. Frame updates, landed
 * hits and squad attacks all lead to UpdateInCombatState, which compares the fresh result with
 * prevInCombatState and raises InCombatStateChanged on a difference. Initialize must run before
 * any of the event-driven paths work, and OnDestroy undoes its subscriptions. Numbers are read
 * from the PlayerManager at each access, with fixed fallbacks while there is none.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's attacking side. Its numbers come from the player manager; it strikes the target the
/// target choice keeps (see the other half of this class), turns hits on unwary creatures into
/// stealth hits, heals by vampirism, and keeps the in-combat state that much of the game listens to.
/// </summary>
public partial class PlayerDamageDealer : DamageDealer, IInitializable
{
    public AnimatorTriggerSelector attackTriggerSelector = new();
    public AnimatorTriggerSelector walkAttackTriggerSelector = new();
    public AnimatorTriggerSelector runAttackTriggerSelector = new();

    private const string BattleStartTag = "OnBattleStart";
    private const string BattleEndTag = "OnBattleEnd";

    /// <summary>
    /// Indexed by the cause cast to int, so the order here must match the enum values:
    /// EscapedSkirmish is 2 and must stay the third entry. The records are immutable, which lets
    /// every raise share them without allocating.
    /// </summary>
    private static readonly InCombatStateChangedArgs[] causeArgs =
    {
        new(ChangeCombatStateCause.EnteredFight),
        new(ChangeCombatStateCause.EscapedFight),
        new(ChangeCombatStateCause.EscapedSkirmish),
        new(ChangeCombatStateCause.WonFight),
        new(ChangeCombatStateCause.Died),
    };

    /// <summary>
    /// Filled by one UpdateInCombatState call and read at the start of the next, when the squad's
    /// present condition tells how the fight ended.
    /// </summary>
    private readonly List<Squad> enemySquadsInCombat = new();
    private Player? player;
    private PlayerDamageTaker? subscribedTaker;
    private bool isInCombat;
    private bool prevInCombatState;
    /// <summary>
    /// False from the moment the wolf starts dying until the next exit from combat consumes it;
    /// true means an exit is judged by the squad instead.
    /// </summary>
    private bool leaveCombatByDeathProcessed = true;
    private bool isInitialized;

    static PlayerDamageDealer()
    {
        // Static events outlive any single wolf, so a reset must drop their subscribers or old
        // listeners would still be called.
        StaticStateReset.Register(() =>
        {
            PriorityTargetChanged = null;
            AttackTargetChanged = null;
            InCombatStateChanged = null;
            StealthHit = null;
        });
    }

    public enum ChangeCombatStateCause
    {
        EnteredFight = 0,
        EscapedFight = 1,
        EscapedSkirmish = 2,
        WonFight = 3,
        Died = 4,
    }

    /// <summary>Raised on every change of the in-combat state, with its cause.</summary>
    public static event EventHandler<InCombatStateChangedArgs>? InCombatStateChanged;

    /// <summary>Raised after a stealth hit has landed.</summary>
    public static event EventHandler? StealthHit;

    /// <summary>True while a hostile squad fights.</summary>
    public override bool IsInCombat => isInCombat;

    public override float AttackPower => Manager?.attackPower ?? 10f;

    public override float AttackSpeed => Manager?.attackSpeed ?? 1f;

    public override Animator? Animator => Owner?.AnimatorComponent;

    /// <summary>
    /// The manager holds the total percentage while the modifier is the part above normal damage: a
    /// stored 200 gives 100, that is, double damage. StealthDamageMod follows the same convention.
    /// </summary>
    public override float CritDamageMod => (Manager?.critDamage ?? 200f) - 100f;

    public override bool IsStunned => Owner?.StunController?.IsStunned ?? false;

    public float StealthDamageMod => (Manager?.stealthDamage ?? 200f) - 100f;

    /// <summary>Percent of a landed hit's damage that heals the wolf.</summary>
    public float Vampirism => Manager?.vampirism ?? 0f;

    /// <summary>Percent of the target's maximum health added to every hit.</summary>
    public float ExtraDamageByEnemyHealth => Manager?.extraDamageByEnemyHealth ?? 0f;

    /// <summary>The damage of the last attack was computed as a stealth hit.</summary>
    public bool WasStealthHit { get; private set; }

    /// <summary>The hostile squad the last in-combat update found fighting (at most one).</summary>
    public IReadOnlyList<Squad> EnemySquadsInCombat => enemySquadsInCombat;

    /// <summary>Base rules, then: grounded, not jumping, not swimming, alive and not injured.</summary>
    public override bool CanAttack
    {
        get
        {
            if (!base.CanAttack)
            {
                return false;
            }

            Player? owner = Owner;
            PlayerMovement? movement = owner?.Movement;
            // A missing movement component skips this test instead of forbidding the attack; the
            // water and damage-taker checks treat absence the same way.
            if (movement != null && (!movement.IsGrounded || movement.IsJumping))
            {
                return false;
            }

            if (owner?.WaterFinder is { IsSwimming: true })
            {
                return false;
            }

            DamageTaker? taker = owner?.DamageTaker;
            return taker == null || (taker.CurLifeState == DamageTaker.LifeState.Alive && !taker.IsInjured);
        }
    }

    /// <summary>
    /// Looked up on first use and cached; the search runs again if the cached reference tests
    /// false.
    /// </summary>
    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    public void Initialize()
    {
        // Guards against a second call, which would attach every handler twice and so heal twice
        // per hit.
        if (isInitialized)
        {
            return;
        }

        isInitialized = true;
        EnemySpawner.NpcSpawned += OnNpcSpawned;
        EnemySpawner.NpcUnspawned += OnNpcUnspawned;
        Squad.attackPlayerEvent += OnSquadAttackPlayer;
        HitOccured += OnHitOccured;
        // The taker is remembered so that OnDestroy detaches from the very object subscribed to
        // here, without depending on a fresh Owner lookup during teardown.
        subscribedTaker = Owner?.DamageTaker;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent += OnLifeStateChanged;
            subscribedTaker.Injured += OnInjured;
        }

        // Creatures spawned before the wolf are targets too.
        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            foreach (NPC npc in EnemySpawner.Instance.SpawnedNPCs)
            {
                OnNpcSpawned(npc);
            }
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (!isInitialized)
        {
            return;
        }

        isInitialized = false;
        EnemySpawner.NpcSpawned -= OnNpcSpawned;
        EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
        Squad.attackPlayerEvent -= OnSquadAttackPlayer;
        HitOccured -= OnHitOccured;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent -= OnLifeStateChanged;
            subscribedTaker.Injured -= OnInjured;
            subscribedTaker = null;
        }
    }

    protected override void OnUpdate()
    {
        // Runs first so that the updates after it see this frame's combat state.
        UpdateInCombatState();
        UpdateAttackBoxTargets();
        UpdateTargetInfos();
        UpdatePlayerTarget();
        UpdateAutoAttackState();
        UpdateEscapingState();
    }

    protected override string GetAttackTrigger()
    {
        PlayerAnimator? animator = Owner?.AnimationController;
        // Walking is tested before running, and a missing animator falls back to the standing
        // attack selector.
        AnimatorTriggerSelector selector = animator != null && animator.IsWalking ? walkAttackTriggerSelector
            : animator != null && animator.IsRunning ? runAttackTriggerSelector
            : attackTriggerSelector;
        return selector.GetPriorityTrigger() ?? string.Empty;
    }

    protected override float CalculateCritChancePercent(DamageTaker target) => Manager?.critChance ?? 2f;

    protected override float CalculateDamage(DamageTaker target, bool isCritical, ref DamageTaker.DamageTypes damageTypes)
    {
        Squad? squad = target is NPCDamageTaker npcTaker ? npcTaker.Npc?.Squad : null;
        // Stealth needs a squad that neither hears the player nor is vigilant. A target that is no
        // NPC, or an NPC without a squad, takes the ordinary damage below.
        if (squad != null && !squad.HearsPlayer && !squad.IsVigilant)
        {
            WasStealthHit = true;
            damageTypes |= DamageTaker.DamageTypes.Stealth;
            // Only the damage type is marked here; the returned amount is the same for critical
            // and ordinary stealth hits. With an attack power of 10 and stealthDamage at 200, it
            // is 10 raised by 100 percent, or 20.
            if (isCritical)
            {
                damageTypes |= DamageTaker.DamageTypes.StealthCrit;
            }

            return MathUtils.Modify(AttackPower, StealthDamageMod);
        }

        WasStealthHit = false;
        return AttackPower;
    }

    protected override float CalculateExtraDamage(DamageTaker target, ref DamageTaker.DamageTypes damageTypes)
    {
        float extra = ExtraDamageByEnemyHealth;
        if (target == null || !(extra > 0f))
        {
            return 0f;
        }

        // Modify takes a percentage change, so subtracting 100 turns a share into a change: with
        // extra at 5 and a maximum health of 200, the change is -95 percent and the result 10.
        return MathUtils.Modify(target.MaxHealth, extra - 100f);
    }

    /// <summary>
    /// Clears the verdict of a blow that will not land, so that readers of WasStealthHit do not
    /// take it for a stealth hit.
    /// </summary>
    protected override void OnCancelDelayedHit() => WasStealthHit = false;

    /// <summary>Finds the hostile squad in combat and reports every change of the in-combat state once.</summary>
    public void UpdateInCombatState()
    {
        bool skirmish = false;
        bool alive = false;
        // Must run before the list is cleared. The squad was stored by the previous update, but
        // its members are counted now, so deaths since then are included.
        for (int i = 0; i < enemySquadsInCombat.Count; i++)
        {
            skirmish |= enemySquadsInCombat[i].IsSpawnedForSkirmish;
            alive |= enemySquadsInCombat[i].AliveMembers.Count > 0;
        }

        isInCombat = false;
        enemySquadsInCombat.Clear();
        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            foreach (Squad squad in EnemySpawner.Instance.SpawnedSquads)
            {
                if (!squad.IsFriendly && squad.IsInCombat)
                {
                    enemySquadsInCombat.Add(squad);
                    isInCombat = true;
                    // One fighting squad is enough to settle the state. If it falls while another
                    // hostile squad is fighting, the search finds that one, the state stays true
                    // and no event is raised.
                    break;
                }
            }
        }

        if (isInCombat != prevInCombatState)
        {
            ChangeCombatStateCause cause;
            if (isInCombat)
            {
                cause = ChangeCombatStateCause.EnteredFight;
            }
            else if (!leaveCombatByDeathProcessed)
            {
                // Consumed here so that one death explains one exit; later exits are judged by the
                // squad again.
                leaveCombatByDeathProcessed = true;
                cause = ChangeCombatStateCause.Died;
            }
            else
            {
                // Survivors are checked before the skirmish flag: a skirmish squad with no one
                // left alive gives WonFight, the same squad with two alive gives EscapedSkirmish,
                // and an ordinary squad with two alive gives EscapedFight.
                cause = !alive ? ChangeCombatStateCause.WonFight
                    : skirmish ? ChangeCombatStateCause.EscapedSkirmish
                    : ChangeCombatStateCause.EscapedFight;
            }

            // The state is stored before anyone hears of it, so a listener that asks sees the new one.
            prevInCombatState = isInCombat;
            InCombatStateChanged?.Invoke(this, causeArgs[(int)cause]);
            Player? owner = Owner;
            // The battle effects play only for a living wolf, so leaving combat through death
            // raises the event but plays no end effect.
            if (owner?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive })
            {
                owner.VfxTarget?.Play(isInCombat ? BattleStartTag : BattleEndTag);
            }
        }

        prevInCombatState = isInCombat;
    }

    private void OnHitOccured(object? sender, HitEventArgs hit)
    {
        float vampirism = Vampirism;
        if (vampirism > 0f)
        {
            // Vampirism is a percentage of the damage dealt: a hit of 40 at 10 percent heals 4.
            Owner?.DamageTaker?.Heal(hit.damage * vampirism / 100f);
        }

        if (WasStealthHit)
        {
            StealthHit?.Invoke(this, EventArgs.Empty);
        }

        // Refreshes at once, so a fight opened by this hit is reported without waiting for the
        // next frame. It comes after StealthHit, whose listeners are therefore called before this
        // refresh.
        UpdateInCombatState();
    }

    private void OnSquadAttackPlayer(Squad squad) => UpdateInCombatState();

    private void OnLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        // Dying is when the flag is set, ahead of the combat exit that reads it. The pending blow
        // is dropped too, so a dying wolf does not land it.
        if (lifeState == DamageTaker.LifeState.Dying)
        {
            leaveCombatByDeathProcessed = false;
            CancelDelayedHit();
        }
    }

    /// <summary>
    /// An injured wolf fails CanAttack, and a blow already under way is cancelled to match.
    /// </summary>
    private void OnInjured(DamageTaker damageTaker) => CancelDelayedHit();

    public sealed class InCombatStateChangedArgs : EventArgs
    {
        public readonly ChangeCombatStateCause cause;

        public InCombatStateChangedArgs(ChangeCombatStateCause cause)
        {
            this.cause = cause;
        }
    }
}

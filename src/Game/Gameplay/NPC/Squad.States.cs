/*
 * Moves a squad between its SquadState objects and raises the events that follow from each move.
 * ChangeStateIfNeeded picks one rule set by the squad's kind, and that set reads the senses,
 * timers, target assignments and the player's condition before it calls ChangeState.
 * NeedToDisappear and NeedToLeaveSkirmish answer separately whether the squad should go, and
 * ChangeToDisappear carries that out. Surrender health and the death of a skirmish opponent cause
 * changes at once, outside those rules. StartSkirmish ties two squads together through
 * SkirmishTarget and the kill subscription, and ChangeState undoes both when the fight is over.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>The squad's state machine: the one state change, the rules tested every frame and the changes events cause at once.</summary>
public partial class Squad
{
    /// <summary>
    /// One delegate kept for the squad's whole life, so subscribing and unsubscribing pass the same
    /// instance and create no new one.
    /// </summary>
    private readonly WasKilledHandler onWasKilled;
    /// <summary>
    /// Mirrors whether onWasKilled is in the static handler list, so that repeated calls to listen
    /// or to stop do nothing.
    /// </summary>
    private bool isListeningToKills;

    static Squad()
    {
        // Static subscribers would otherwise outlive the squads and systems that added them. The
        // handler list is emptied in place because its field is readonly, while the plain events
        // are set to null. A new static event on this class needs its own line here.
        StaticStateReset.Register(() =>
        {
            wasKilledHandlers.Clear();
            attackPlayerEvent = null;
            SkirmishResolved = null;
            AllyHelped = null;
            ExitedSkirmish = null;
            EscapedSkirmish = null;
            GratitudeTransfered = null;
            BossInjured = null;
            BossEscaped = null;
        });
    }

    /// <summary>The last living member started to die; with the record's fight count.</summary>
    // Each spawned squad listens while it fights, so spawning and pooling must not allocate here.
    private static readonly HandlerList<WasKilledHandler> wasKilledHandlers = new(16);

    /// <summary>
    /// Created on the first patrol and entered again on later ones, so the state's entry has to
    /// reset whatever an earlier patrol left in it.
    /// </summary>
    private SquadPatrolState? patrolState;

    /// <summary>
    /// Custom accessors put handlers into the preallocated list; an ordinary event would build a
    /// new combined delegate on each subscription.
    /// </summary>
    public static event WasKilledHandler? wasKilledEvent
    {
        add => wasKilledHandlers.Add(value);
        remove => wasKilledHandlers.Remove(value);
    }

    /// <summary>Raised on every change into Combat.</summary>
    public static event SquadHandler? attackPlayerEvent;

    /// <summary>
    /// Raised by the ally of a pair once its opponent is killed, after RewardPlayer has run, so
    /// listeners find the ally already joined or giving thanks.
    /// </summary>
    public static event EventHandler? SkirmishResolved;

    /// <summary>
    /// Raised at the start of RewardPlayer, before the squad joins or changes state; willJoin
    /// carries the answer the spawner gave at that moment.
    /// </summary>
    public static event EventHandler<AllyHelpedArgs>? AllyHelped;

    /// <summary>
    /// Raised on a change out of Skirmish whatever comes next, so going from Skirmish into Combat
    /// counts as well.
    /// </summary>
    public static event EventHandler? ExitedSkirmish;

    /// <summary>
    /// Raised for the ally side of a pair, after its change to Disappear; SkirmishTarget is already
    /// null by then.
    /// </summary>
    public static event EventHandler? EscapedSkirmish;

    /// <summary>
    /// Raised after the gratitude resources are paid out, whether a bag flew to the player or the
    /// payment was made at once.
    /// </summary>
    public static event EventHandler? GratitudeTransfered;

    /// <summary>A boss that is not the last reached its surrender health.</summary>
    public static event EventHandler? BossInjured;

    /// <summary>A boss squad went from Disappear to no state.</summary>
    public static event EventHandler? BossEscaped;

    /// <summary>The running state; null before the first state and after <see cref="Unspawn"/>.</summary>
    public SquadState? CurrentState { get; private set; }

    /// <summary>
    /// Reads Unspawned while there is no state, so callers can compare ids without a null check.
    /// </summary>
    public SquadState.Id CurrentStateId => CurrentState?.GetId() ?? SquadState.Id.Unspawned;

    /// <summary>
    /// A squad still in the Combat state stops counting as soon as it has no living member left.
    /// </summary>
    public bool IsInCombat => CurrentStateId == SquadState.Id.Combat && aliveMembers.Count > 0;

    public bool IsInSkirmish => CurrentStateId == SquadState.Id.Skirmish;

    /// <summary>An ally or companion, or a squad on its way out (leaving, or a boss escaping or dying): never a target.</summary>
    public bool IsFriendly
        => IsAlly
        || IsCompanion
        || CurrentStateId is SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath;

    /// <summary>Watching the player that it sees (no ally gift is carried while no demand exists).</summary>
    public bool IsWary => CurrentStateId == SquadState.Id.Watch && SeesPlayer;

    /// <summary>In Combat with a target assigned to at least one living member.</summary>
    public bool HasTargetsInCombat
    {
        get
        {
            if (!IsInCombat || !TargetDistributionSystem.Exists)
            {
                return false;
            }

            IReadOnlyList<TargetDistributionSystem.Aggressor> aggressors = TargetDistributionSystem.Instance!.Aggressors;
            for (int i = 0; i < aggressors.Count; i++)
            {
                TargetDistributionSystem.Aggressor aggressor = aggressors[i];
                // The aliveMembers test drops a dying member whose target assignment is still in
                // the list.
                if (aggressor.target != null && aggressor.Npc != null && aggressor.Npc.Squad == this && aliveMembers.Contains(aggressor.Npc))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Some spawned squad that is not friendly fights.</summary>
    public static bool IsAnyEnemySquadInCombat
    {
        get
        {
            if (!EnemySpawner.Exists)
            {
                return false;
            }

            foreach (Squad squad in EnemySpawner.Instance!.SpawnedSquads)
            {
                if (!squad.IsFriendly && squad.IsInCombat)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Some spawned squad watches the player, or hears it while it patrols.</summary>
    public static bool IsPlayerBeingWatched
    {
        get
        {
            if (!EnemySpawner.Exists)
            {
                return false;
            }

            foreach (Squad squad in EnemySpawner.Instance!.SpawnedSquads)
            {
                SquadState.Id id = squad.CurrentStateId;
                // Friendliness is not tested here, unlike in IsAnyEnemySquadInCombat, so a
                // watching ally in the list counts too. A true result keeps companions from
                // strolling.
                if (id == SquadState.Id.Watch || (id == SquadState.Id.Patrol && squad.HearsPlayer))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>A companion timed out, a skirmish was left, an enemy lost its habitat, a convoy lost its boss.</summary>
    public bool NeedToDisappear
    {
        get
        {
            // These three ids settle the answer before the general rules: a dying boss stays for
            // its death, an escaping one waits until it is ready, and a squad already in Disappear
            // keeps reporting true.
            switch (CurrentStateId)
            {
                case SquadState.Id.BossDeath:
                    return false;
                case SquadState.Id.BossPrepareEscape:
                    return CurrentState is BossPrepareEscapeState { ReadyToEscape: true };
                case SquadState.Id.Disappear:
                    return true;
            }

            if (NeedToLeaveSkirmish)
            {
                return true;
            }

            bool isCompanion = IsCompanion;
            if (isCompanion && !IsInCombat && AllySpawner.Instance!.CompanionSquadTimers.TryGetValue(this, out Timer? timer) && timer.Expired)
            {
                return true;
            }

            // Combat and Escape are exempt, so an enemy that loses its habitat during either one
            // finishes it first and goes afterwards.
            if (!IsBoss && !IsConvoy && !IsAlly && !isCompanion && !IsInCombat && CurrentStateId != SquadState.Id.Escape && Habitat == null)
            {
                return true;
            }

            if (isCompanion && HasMemberAtSurrenderHealth())
            {
                return true;
            }

            // Applies while the boss is neither the last one nor defeated. The convoy stays as
            // long as its boss idles or fights; a missing boss, or one in another state such as
            // BossPrepareEscape, sends it away.
            if (IsConvoy && EnemyManager.InstanceOrNull is { convoyEscape: true } && EnemySpawner.Instance?.Population is { } population
                && !population.IsLastBossNumber && !population.IsBossDefeated)
            {
                Squad? boss = population.BossSquadSpawnData?.SpawnedObject;
                return boss == null || boss.CurrentStateId is not (SquadState.Id.BossIdle or SquadState.Id.Combat);
            }

            return false;
        }
    }

    /// <summary>A skirmish squad in Combat whose fight has fallen apart.</summary>
    public bool NeedToLeaveSkirmish
    {
        get
        {
            // Limits the question to a skirmish squad that is fighting with living members; one
            // still in the Skirmish state gets false here.
            if (IsCompanion || !IsInCombat || !IsSpawnedForSkirmish)
            {
                return false;
            }

            if (!IsPlayerAlive)
            {
                return true;
            }

            Squad? target = SkirmishTarget;
            if (!SeesPlayer && !HearsPlayer)
            {
                // Losing the player is not enough alone: while the opponent still sees or hears
                // the player and is not disappearing, this squad fights on. With no opponent left
                // it leaves.
                return target == null || (!target.SeesPlayer && !target.HearsPlayer) || target.CurrentStateId == SquadState.Id.Disappear;
            }

            // Either side's expired timer ends the fight for both, so the pair breaks up together.
            if (combatExitTimer.Expired || (target != null && target.combatExitTimer.Expired))
            {
                return true;
            }

            if (!HasTargetsInCombat)
            {
                // An opponent still in the Skirmish state has not begun to fight, so having no
                // targets yet is no reason to leave.
                return target == null || !target.IsInSkirmish;
            }

            return !IsPlayerReachableForEnemy();
        }
    }

    /// <summary>
    /// False also when there is no player or it has no damage taker, so rules that need a living
    /// player simply do not fire.
    /// </summary>
    private static bool IsPlayerAlive => Player?.DamageTaker is { CurLifeState: DamageTaker.LifeState.Alive };

    private static bool IsPlayerInCombat => Player?.DamageDealer is { IsInCombat: true };

    private static bool IsPlayerInBossZone
    {
        get
        {
            Player? player = Player;
            if (player == null || !BossZone.Exists)
            {
                return false;
            }

            Engine.Physics.Collider? trigger = player.Trigger;
            // Membership is tested with the player's trigger collider; a player without one counts
            // as outside.
            return trigger != null && BossZone.Instance!.CollidersInside.Contains(trigger);
        }
    }

    /// <summary>
    /// The one way a squad changes state; null leaves every state. A change into the current id does
    /// nothing. The new state's entry runs before the squad reports it as current.
    /// </summary>
    public void ChangeState(SquadState? nextState, SquadState.StateEnterArgs enterArgs)
    {
        SquadState? current = CurrentState;
        if (current != null && nextState != null && current.GetId() == nextState.GetId())
        {
            return;
        }

        // Exit and Enter both run while CurrentState still holds the old state, so code reached
        // from Enter that reads CurrentStateId gets the previous id. Calling ChangeState from
        // inside Enter would have its result overwritten by the assignment below.
        current?.Exit();
        nextState?.Enter(this, enterArgs);
        SquadState.Id prevId = current?.GetId() ?? SquadState.Id.Unspawned;
        CurrentState = nextState;
        SquadState.Id nextId = nextState?.GetId() ?? SquadState.Id.Unspawned;
        if (nextId == SquadState.Id.Combat)
        {
            // Counted before the handlers and attackPlayerEvent run, so listeners see a number
            // that includes the fight now starting.
            FightsCount++;
        }

        // Breaks the tie to the skirmish opponent when a fight ends or the squad goes. Skirmish to
        // Combat keeps the tie because the fight is just beginning, while Combat to Patrol drops
        // it.
        if ((prevId == SquadState.Id.Combat && nextId != SquadState.Id.Skirmish) || nextId is SquadState.Id.Disappear or SquadState.Id.Unspawned)
        {
            SkirmishTarget = null;
            StopListeningToKills();
            if (prevId == SquadState.Id.Disappear && nextId == SquadState.Id.Unspawned && IsBoss)
            {
                BossEscaped?.Invoke(this, System.EventArgs.Empty);
            }
        }

        // The change travels as a tuple into a static lambda, which captures nothing and so needs
        // no closure. The ids are locals, so the events below still describe this change even if a
        // handler changes the state again.
        stateHandlers.Raise((this, prevId, nextId), static (handler, change) => handler(change.Item1, change.Item2, change.Item3));
        if (nextId == SquadState.Id.Combat)
        {
            attackPlayerEvent?.Invoke(this);
        }

        if (prevId == SquadState.Id.Skirmish)
        {
            ExitedSkirmish?.Invoke(this, System.EventArgs.Empty);
        }
    }

    /// <summary>A new state of that id with empty arguments; nothing for an id no state class serves yet.</summary>
    public void ChangeState(SquadState.Id id)
    {
        // Tested before a state is made, because the other overload would discard a new object
        // with the current id anyway.
        if (CurrentState != null && CurrentStateId == id)
        {
            return;
        }

        // Every spawn enters the patrol: the squad keeps one patrol state for all its lives.
        SquadState? state = id == SquadState.Id.Patrol ? patrolState ??= new SquadPatrolState() : SquadStates.Create(id);
        if (state != null)
        {
            ChangeState(state, SquadState.StateEnterArgs.Empty);
        }
    }

    /// <summary>The per-frame rules of the squad's kind: companion, ally, boss or convoy, or any other.</summary>
    public void ChangeStateIfNeeded()
    {
        // The first match wins, so a squad that counts as a companion follows the companion rules
        // whatever else it is.
        if (IsCompanion)
        {
            ChangeCompanionStateIfNeeded();
        }
        else if (IsAlly)
        {
            ChangeAllyStateIfNeeded();
        }
        else if (IsBoss || IsConvoy)
        {
            ChangeBossStateIfNeeded();
        }
        else
        {
            ChangeEnemyStateIfNeeded();
        }
    }

    /// <summary>Both squads of a new skirmish pair, the ally first.</summary>
    public void StartSkirmish(Squad enemySquad, Squad allySquad)
    {
        // Call this on both squads with the same two arguments; each takes the other as its
        // target. For a pair E and A, E targets A and A targets E. Target and subscription are set
        // before the state change, so the state's entry can already rely on them.
        IsSpawnedForSkirmish = true;
        SkirmishTarget = this == enemySquad ? allySquad : enemySquad;
        ListenToKills();
        ChangeState(new SquadSkirmishState(), new SquadSkirmishState.StateEnterArgs(enemySquad, allySquad));
    }

    /// <summary>Raised by the ally side when its helper is rewarded.</summary>
    internal static void RaiseAllyHelped(Squad squad, bool willJoin) => AllyHelped?.Invoke(squad, new AllyHelpedArgs(willJoin));

    internal static void RaiseGratitudeTransfered(Squad squad) => GratitudeTransfered?.Invoke(squad, System.EventArgs.Empty);

    internal static void RaiseBossInjured(Squad squad) => BossInjured?.Invoke(squad, System.EventArgs.Empty);

    private void ChangeEnemyStateIfNeeded()
    {
        SquadState.Id id = CurrentStateId;
        if (id == SquadState.Id.Combat)
        {
            // A skirmish squad does not fall back to patrol from here; NeedToLeaveSkirmish decides
            // when its fight is over.
            if (IsSpawnedForSkirmish)
            {
                return;
            }

            // All four conditions must hold for the fight to go on. Hearing is required here, so
            // seeing the player without hearing it does not keep the squad in Combat.
            if (HearsPlayer && !combatExitTimer.Expired && HasTargetsInCombat && IsPlayerReachableForEnemy())
            {
                return;
            }

            // Has to come before the restart below, which would clear the expiry this test reads.
            if (combatExitTimer.Expired)
            {
                CalculateCombatExitHearingDistance();
            }

            combatExitTimer.Restart();
            // Without an enemy manager the timer keeps the interval it already has.
            vigilanceTimer.Restart(EnemyManager.InstanceOrNull?.vigilanceDuration ?? vigilanceTimer.Interval);
            ChangeState(SquadState.Id.Patrol);
            return;
        }

        // In the Skirmish state the squad waits for that state to call for combat, so sensing the
        // player does not pull it out early.
        bool isCalled = id == SquadState.Id.Skirmish
            ? CurrentState is SquadSkirmishState { NeedCombat: true }
            : HearsPlayer || SeesPlayer;
        if (!IsPlayerInSafeZone && isCalled && IsPlayerAlive && IsPlayerReachableForEnemy())
        {
            ChangeState(SquadState.Id.Combat);
            return;
        }

        // Without a call to fight, a skirmish squad or one without a habitat keeps its state;
        // others, such as a squad in Watch, return to patrol.
        if (id == SquadState.Id.Patrol || IsSpawnedForSkirmish || Habitat == null)
        {
            return;
        }

        ChangeState(SquadState.Id.Patrol);
    }

    private void ChangeAllyStateIfNeeded()
    {
        SquadState.Id id = CurrentStateId;
        // Tested first, so a thankful ally is not drawn into a fight; it waits until the thanks
        // are over and then leaves alone.
        if (CurrentState is ExpressGratitudeState gratitude)
        {
            if (gratitude.IsGratitudeExpressed)
            {
                ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
            }

            return;
        }

        if (CurrentState is SquadSkirmishState { NeedCombat: true })
        {
            ChangeState(SquadState.Id.Combat);
            return;
        }

        // An ally joins a fight the player is already in, and needs to sense the player itself; it
        // does not start one.
        if (IsPlayerInCombat && IsAnyEnemySquadInCombat && id != SquadState.Id.Combat && (HearsPlayer || SeesPlayer) && IsPlayerAlive)
        {
            ChangeState(SquadState.Id.Combat);
            return;
        }

        if (CurrentState == null)
        {
            return;
        }

        if ((id == SquadState.Id.Combat && !IsPlayerInCombat) || (id == SquadState.Id.Watch && !HearsPlayer && !SeesPlayer))
        {
            // A skirmish ally keeps its state here, since its fight ends with the opponent's death
            // or through NeedToLeaveSkirmish.
            if (!IsSpawnedForSkirmish)
            {
                ChangeState(SquadState.Id.Patrol);
            }
        }
    }

    private void ChangeBossStateIfNeeded()
    {
        SquadState.Id id = CurrentStateId;
        if (id == SquadState.Id.BossDeath)
        {
            // The wolf lands the killing blow once the last boss stands ready at the death point.
            if (IsLastBoss && CurrentState is IBossDeathState { IsReadyToDie: true } && aliveMembers.Count > 0
                && Player?.DamageDealer is { } wolf && aliveMembers[0].DamageTaker is { } boss)
            {
                // One point above the remaining health, so 35 health takes 36 damage. The
                // living-member test above stops the blow from repeating once the boss is dead.
                wolf.DealDamage(boss, DamageTaker.DamageTypes.Physical, boss.CurHealth + 1f, DamageTaker.DamageCause.AttackedByOther);
            }

            return;
        }

        // A convoy squad in this state skips the block, and the last test of this method leaves it
        // there as well.
        if (id == SquadState.Id.BossPrepareEscape && IsBoss)
        {
            if (CurrentState is BossPrepareEscapeState { ReadyToEscape: true })
            {
                ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
            }

            return;
        }

        if (CurrentState == null)
        {
            ChangeState(SquadState.Id.BossIdle);
            return;
        }

        bool isPlayerInZone = IsPlayerInBossZone;
        if (id == SquadState.Id.Combat && !isPlayerInZone)
        {
            ChangeState(SquadState.Id.BossIdle);
            return;
        }

        if (id == SquadState.Id.BossIdle && isPlayerInZone && IsPlayerAlive)
        {
            bool senses = HearsPlayer || SeesPlayer;
            // The partner's senses count too, so a pair attacks together even when one of them has
            // noticed nothing.
            if (senses || (partner != null && (partner.HearsPlayer || partner.SeesPlayer)))
            {
                ChangeState(SquadState.Id.Combat);
            }

            return;
        }

        if (id is not (SquadState.Id.Combat or SquadState.Id.BossIdle or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath))
        {
            ChangeState(SquadState.Id.BossIdle);
        }
    }

    private void ChangeCompanionStateIfNeeded()
    {
        SquadState.Id id = CurrentStateId;
        if (id == SquadState.Id.ApproachPlayerOnJoin)
        {
            // Until the greeting is over, the return below holds back fighting, eating and
            // strolling.
            if (CurrentState is CompanionApproachOnJoinState { IsGreetingOver: true })
            {
                ChangeState(SquadState.Id.FollowPlayer);
            }

            return;
        }

        // Checks the first living member for a target with HasTarget, because HasTargetsInCombat
        // is false until the squad is in Combat.
        if (IsPlayerInCombat && IsAnyEnemySquadInCombat && aliveMembers.Count > 0 && HasTarget(aliveMembers[0]) && IsPlayerAlive)
        {
            if (id != SquadState.Id.Combat)
            {
                // Runs while the old state is still current, so the meal is settled before Combat
                // replaces it.
                FinishEatingInstantly();
                ChangeState(SquadState.Id.Combat);
            }

            return;
        }

        if (eatQueue.Count > 0 && id != SquadState.Id.Eat)
        {
            StartNextMeal();
            return;
        }

        bool isEatRunning = CurrentState is CompanionEatState { IsEatEnded: false };
        // The count test guards the index, since a squad with no living members would fail on the
        // first element.
        bool mayStroll = aliveMembers.Count > 0 && !IsPlayerBeingWatched && IsInWalkSpace(aliveMembers[0]);
        if (id != SquadState.Id.WalkAroundPlayer && mayStroll && !isEatRunning)
        {
            ChangeState(SquadState.Id.WalkAroundPlayer);
            return;
        }

        // Reached when no stroll is to be started. Following, an allowed stroll or an unfinished
        // meal carries on. If a strolling companion sees the player become watched, mayStroll
        // turns false and it goes back to following.
        if (id == SquadState.Id.FollowPlayer || mayStroll || isEatRunning)
        {
            return;
        }

        ChangeState(SquadState.Id.FollowPlayer);
    }

    private void ChangeToDisappear()
    {
        if (NeedToLeaveSkirmish)
        {
            // Both sides are read before ChangeState clears SkirmishTarget. For an ally A leaving
            // enemy E the arguments are E and A; if the target is already gone, that side is null.
            Squad? ally = IsAlly ? this : SkirmishTarget;
            Squad? enemy = IsEnemy ? this : SkirmishTarget;
            ChangeState(new SquadDisappearState(), new SquadDisappearState.StateEnterArgs(enemy, ally));
            if (IsAlly)
            {
                EscapedSkirmish?.Invoke(this, System.EventArgs.Empty);
            }

            return;
        }

        if (IsCompanion)
        {
            FinishEatingInstantly();
        }

        ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
    }

    /// <summary>A boss that is not the last turns to escape, the last one to its death, a companion leaves.</summary>
    private void OnSurrenderHealthReached(object? sender, NPCDamageTaker.SurrenderHealthReachedArgs args)
    {
        // Reacts to its own members alone, and ignores further reports once the squad is leaving
        // or dying, so a second one cannot restart the exit.
        if (args.squad != this || CurrentState == null
            || CurrentStateId is SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath)
        {
            return;
        }

        if (IsBoss)
        {
            if (IsLastBoss)
            {
                ChangeState(new BossDeathState(), SquadState.StateEnterArgs.Empty);
            }
            else
            {
                ChangeState(new BossPrepareEscapeState(), SquadState.StateEnterArgs.Empty);
                // Raised after the change, so listeners already find the boss in
                // BossPrepareEscape.
                RaiseBossInjured(this);
            }
        }
        else if (IsCompanion)
        {
            ChangeState(new SquadDisappearState(), SquadDisappearState.StateEnterArgs.SoloLeave);
        }
    }

    private static bool HasTarget(NPC npc)
    {
        if (!TargetDistributionSystem.Exists)
        {
            return false;
        }

        IReadOnlyList<TargetDistributionSystem.Aggressor> aggressors = TargetDistributionSystem.Instance!.Aggressors;
        for (int i = 0; i < aggressors.Count; i++)
        {
            // Looks at the assignment alone and not at the squad's state, which lets it answer
            // before a fight has begun.
            if (aggressors[i].Npc == npc && aggressors[i].target != null)
            {
                return true;
            }
        }

        return false;
    }

    private bool HasMemberAtSurrenderHealth()
    {
        for (int i = 0; i < aliveMembers.Count; i++)
        {
            if (aliveMembers[i].DamageTaker is { HasReachedSurrenderHealth: true })
            {
                return true;
            }
        }

        return false;
    }

    private void ListenToKills()
    {
        // Keeps the squad from being added a second time, which could reward the player twice for
        // one kill.
        if (!isListeningToKills)
        {
            wasKilledEvent += onWasKilled;
            isListeningToKills = true;
        }
    }

    private void StopListeningToKills()
    {
        if (isListeningToKills)
        {
            wasKilledEvent -= onWasKilled;
            isListeningToKills = false;
        }
    }

    private void OnWasKilled(Squad squad, int fightsCount)
    {
        // Both squads of a pair listen, but the ally side alone pays the reward. The target is
        // compared first because RewardPlayer can change the state, which clears SkirmishTarget
        // and removes this handler during its own call.
        if (squad == SkirmishTarget && IsSpawnedForSkirmish && IsAlly)
        {
            RewardPlayer();
            SkirmishResolved?.Invoke(this, System.EventArgs.Empty);
        }
    }

    /// <summary>Arguments of <see cref="AllyHelped"/>.</summary>
    public sealed class AllyHelpedArgs : System.EventArgs
    {
        public readonly bool willJoin;

        public AllyHelpedArgs(bool willJoin)
        {
            this.willJoin = willJoin;
        }
    }
}

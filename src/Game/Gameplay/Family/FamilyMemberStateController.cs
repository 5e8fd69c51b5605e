/*
 * Drives one family member from spawning to destruction. Spawn initialises its parts, subscribes
 * to the injury and respawn events and enters the teleport state; from then on each Update lets
 * UpdateState switch state or step the current one, then moves the agent, and last completes a
 * finished command. Eating goes through a queue: at most one command runs in curCommand, the
 * others wait in commands, and completion starts the next or sends the member back to following.
 * Drinking, sleeping, teleporting and injury set their state directly through ChangeState.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Decides what a family member does: holds its current state, runs once per frame a fixed order of
/// tests that switch states, and runs the queue of eat commands the player's feeding makes. Its
/// movement services (speed shedding, walk space, link jumps) live in the other half of the class.
/// </summary>
public partial class FamilyMemberStateController : Behaviour
{
    /// <summary>
    /// Waiting commands only, oldest first; the running one has already been taken out, so a full
    /// picture of the eating needs curCommand too.
    /// </summary>
    private readonly List<CommandBase> commands = new();
    private FamilyMemberState? curState;
    private CommandBase? curCommand;
    private FamilyMember? familyMemberInstance;
    /// <summary>
    /// Keeps the exact object subscribed to, so that OnDestroy unsubscribes from the same one; the
    /// player's taker below is kept likewise, even if the player has been replaced since.
    /// </summary>
    private DamageTaker? subscribedTaker;
    private PlayerDamageTaker? subscribedPlayerTaker;

    static FamilyMemberStateController()
    {
        StaticStateReset.Register(() => commandExecutedEvent = null);
    }

    public delegate void ChangeStateHandler(FamilyMemberState.Id prevState, FamilyMemberState.Id nextState);

    public delegate void FamilyMemberEventHandler(FamilyMemberStateController familyMemberController);

    /// <summary>Raised after every command completes.</summary>
    public static event FamilyMemberEventHandler? commandExecutedEvent;

    public event ChangeStateHandler? changeStateEvent;

    public FamilyMember? FamilyMember => familyMemberInstance ? familyMemberInstance : familyMemberInstance = GetComponent<FamilyMember>();

    public FamilyMemberState? CurState => curState;

    /// <summary>
    /// None until the first ChangeState, and still the old state's id while the next state's Enter
    /// runs.
    /// </summary>
    public FamilyMemberState.Id CurStateId => curState?.GetId() ?? FamilyMemberState.Id.None;

    public NavMeshAgent? NavMeshAgent => FamilyMember?.NavMeshAgent;

    public float NavAgentScaledRadius => FamilyMember?.NavAgentScaledRadius ?? 0f;

    public float NavAgentScaledHeight => FamilyMember?.NavAgentScaledHeight ?? 0f;

    public int MoveNavAreaMask => NavMesh.AllAreas;

    public bool IsAsleep => curState is FamilyMemberSleepState sleep && sleep.IsAsleep;

    public bool IsNotBusy => CurStateId is FamilyMemberState.Id.Follow or FamilyMemberState.Id.Walk;

    public bool IsPlayerInCombat => PlayerSpawner.Player?.DamageDealer?.IsInCombat ?? false;

    /// <summary>
    /// Without a player or its damage taker the pattern fails and the answer is false, so a missing
    /// player does not count as dead.
    /// </summary>
    public bool IsPlayerDead => PlayerSpawner.Player?.DamageTaker is { } taker && taker.CurLifeState != DamageTaker.LifeState.Alive;

    public bool IsFightOver => !IsPlayerInCombat;

    public bool CanAttackInCombat => FamilyMember?.Scheme?.canAttack ?? false;

    public bool IsInjured => FamilyMember?.DamageTaker?.IsInjured ?? false;

    /// <summary>
    /// The player fights and the member has a part in it: it can attack and has a target, it cannot
    /// attack at all, or it is hurt. A hurt member whose player is down needs it too.
    /// </summary>
    public bool NeedToBeInCombat
    {
        get
        {
            bool isInjured = IsInjured;
            // Tested before the fight itself, so a hurt member still answers true when the dead
            // player no longer counts as in combat, and UpdateState keeps it in its injured state.
            if (isInjured && IsPlayerDead)
            {
                return true;
            }

            if (!IsPlayerInCombat)
            {
                return false;
            }

            if (!CanAttackInCombat || isInjured)
            {
                return true;
            }

            FamilyMemberDamageDealer? dealer = FamilyMember?.DamageDealer;
            return dealer != null && TargetDistributionSystem.Instance is { } targets && targets.HasTarget(dealer);
        }
    }

    public bool IsPlayerBeingWatched => Squad.IsPlayerBeingWatched;

    public bool IsStunned => FamilyMember?.StunController?.IsStunned ?? false;

    public bool IsPlayerDigging => PlayerSpawner.Player?.Digger?.IsDigging ?? false;

    public float CurPlayerMoveSpeed => PlayerSpawner.Player?.Movement?.CurForwardMoveSpeed ?? 0f;

    public float MaxPlayerMoveSpeed => PlayerSpawner.Player?.Movement?.MaxForwardMoveSpeed ?? 0f;

    public float FollowPauseTime => Manager<FamilyManager>.InstanceOrNull?.FollowPauseTime ?? 2f;

    public Vector3 PlayerPosition => PlayerSpawner.Player is { } player ? player.Transform.Position : Transform.Position;

    public Holder? Holder => FamilyMember?.Holder;

    private bool IsYoung => FamilyMember?.SaveData is { } data && !data.IsAdult;

    public void Eat(IFood food, Action<bool, IFood>? endCallback) => AddCommand(new EatCommand(this, food, endCallback));

    public void AddCommand(CommandBase command)
    {
        commands.Add(command);
        TryExecuteNextCommand();
    }

    /// <summary>
    /// Returns true only when it starts a command; OnCompleteCommand takes false as the sign to go
    /// back to following.
    /// </summary>
    public bool TryExecuteNextCommand()
    {
        if (commands.Count == 0 || curCommand != null)
        {
            return false;
        }

        while (commands.Count > 0 && !commands[0].CanBeExecuted())
        {
            commands.RemoveAt(0);
        }

        if (commands.Count == 0)
        {
            return false;
        }

        // Set before Execute, because a command that refuses to run calls OnCompleteCommand from
        // inside Execute; assigning it afterwards would leave an ended command here and block the
        // queue.
        curCommand = commands[0];
        commands.RemoveAt(0);
        curCommand.Execute(OnCompleteCommand);
        return true;
    }

    /// <summary>Completes the running command, forgets every queued one and releases what the member holds.</summary>
    public void ClearCommands()
    {
        // Completing runs OnCompleteCommand, which switches state by itself. Callers that want a
        // particular state, such as TeleportToPlayer and OnInjured, must therefore call
        // ChangeState after this method, not before.
        curCommand?.Complete();
        curCommand = null;
        commands.Clear();
        Holder?.UnholdAll();
    }

    public bool HasCommands() => curCommand != null;

    /// <summary>No command is running or waiting its turn.</summary>
    public bool CanSleep() => curCommand == null && commands.Count == 0;

    public bool HasEatInQueue()
    {
        // The running meal is recognised by the state, since its command has already left the
        // list.
        if (CurStateId == FamilyMemberState.Id.Eat)
        {
            return true;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is EatCommand)
            {
                return true;
            }
        }

        return false;
    }

    public bool HasFoodInEatQueue(ItemTypeId foodId)
    {
        if (curCommand is EatCommand running && running.Food.Id == foodId)
        {
            return true;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is EatCommand eat && eat.Food.Id == foodId)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The running eat command's food, then the queued ones in order; produced afresh on every enumeration.</summary>
    public IEnumerable<IFood> GetEatQueue()
    {
        // The body runs lazily as the caller enumerates, so removing commands midway shifts the
        // indexes and can skip a food; copy the result before changing the queue.
        if (curCommand is EatCommand running)
        {
            yield return running.Food;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is EatCommand eat)
            {
                yield return eat.Food;
            }
        }
    }

    public float GetQueuedFoodTotalHealth()
    {
        float health = 0f;
        if (curCommand is EatCommand running)
        {
            health += running.Food.Health;
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is EatCommand eat)
            {
                health += eat.Food.Health;
            }
        }

        // The sum is scaled once at the end: foods of 10 and 15 give 25, which the fallback
        // multiplier of 2 turns into 50.
        return health * (Manager<FoodManager>.InstanceOrNull?.NPCSatietyMult ?? 2f);
    }

    /// <summary>Ends the eating under way at once and consumes every queued food on the spot, reporting it eaten.</summary>
    public void FinishEatingInstantly()
    {
        if (curState is FamilyMemberEatState eating)
        {
            eating.CompleteEatingInstantly();
        }

        for (int i = 0; i < commands.Count; i++)
        {
            if (commands[i] is not EatCommand eat)
            {
                continue;
            }

            Holder?.Unhold(eat.Food);
            FamilyMemberEatState.CountAsEaten(eat.Food);
            // A command that was never executed holds no completion callback, so this does not
            // reach OnCompleteCommand and starts nothing. The food's own callback is invoked here
            // because no eat state was ever given it.
            eat.Complete();
            eat.EndCallback?.Invoke(true, eat.Food);
        }

        commands.RemoveAll(command => command is EatCommand);
    }

    /// <summary>
    /// The old state exits before the new one enters, and curState changes only after Enter
    /// returns, so code called from either still sees the old state. Handlers of changeStateEvent
    /// run last and already see the new one.
    /// </summary>
    public void ChangeState(FamilyMemberState nextState)
    {
        FamilyMemberState.Id prevId = CurStateId;
        curState?.Exit();
        nextState.Enter(FamilyMember!);
        curState = nextState;
        changeStateEvent?.Invoke(prevId, nextState.GetId());
    }

    /// <summary>Initialises every part of the member that takes part in initialisation, in hierarchy order, then starts the member.</summary>
    public void Spawn()
    {
        var parts = new List<IInitializable>();
        GetComponentsInChildren(true, parts);
        for (int i = 0; i < parts.Count; i++)
        {
            parts[i].Initialize();
        }

        StartController();
    }

    /// <summary>Forgets its commands and places the member at its follow position.</summary>
    public void TeleportToPlayer()
    {
        ClearCommands();
        ChangeState(new FamilyMemberTeleportState());
    }

    /// <summary>
    /// Bypasses the command queue, so the caller has to make sure the member is free, as
    /// FamilyMemberThirstController does by checking for Follow or Walk.
    /// </summary>
    public void Drink(Vector3 drinkPosition, Action<float>? drinkEndCallback)
        => ChangeState(new FamilyMemberDrinkState(drinkPosition, drinkEndCallback));

    public void Sleep(Vector3 positionToSleep) => ChangeState(new FamilyMemberSleepState(positionToSleep));

    public void ExitSleep()
    {
        if (curState is FamilyMemberSleepState sleep)
        {
            sleep.ExitSleep();
        }
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        // Nothing is stepped in a frame of zero length, nor before Spawn has set the first state.
        if (deltaTime == 0f || curState == null)
        {
            return;
        }

        UpdateState(deltaTime);
        UpdateSpeed(deltaTime);
        TraverseNavLink(deltaTime);
        UpdateWalkSpace(deltaTime);
        // Checked after the state has had its step, so a meal that ends in this frame is completed
        // in the same frame and the next one can start at once.
        if (curCommand != null && curCommand.IsEnded)
        {
            curCommand.Complete();
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedTaker is not null)
        {
            subscribedTaker.Injured -= OnInjured;
            subscribedTaker = null;
        }

        if (subscribedPlayerTaker is not null)
        {
            subscribedPlayerTaker.respawnEvent -= TeleportToPlayer;
            subscribedPlayerTaker = null;
        }
    }

    private void StartController()
    {
        if (NavMeshAgent is { } agent)
        {
            // TraverseNavLink handles links from Update, so the agent must not cross them on its
            // own.
            agent.AutoTraverseOffMeshLink = false;
        }

        // The null test keeps a second Spawn from subscribing again, which would run OnInjured
        // twice for one injury.
        if (subscribedTaker is null && FamilyMember?.DamageTaker is { } taker)
        {
            subscribedTaker = taker;
            taker.Injured += OnInjured;
        }

        if (subscribedPlayerTaker is null && PlayerSpawner.Player?.DamageTaker is { } playerTaker)
        {
            subscribedPlayerTaker = playerTaker;
            playerTaker.respawnEvent += TeleportToPlayer;
        }

        TeleportToPlayer();
    }

    private void UpdateState(float deltaTime)
    {
        // Comes before the stun test, so a stunned member's food is used up too as soon as the
        // player fights.
        if (IsPlayerInCombat && HasEatInQueue())
        {
            FinishEatingInstantly();
        }

        if (IsStunned)
        {
            NavMeshAgent? agent = NavMeshAgent;
            if (agent != null && agent.HasPath)
            {
                agent.ResetPath();
            }

            return;
        }

        if (curState == null)
        {
            return;
        }

        // The first matching test wins, and a following member that could also dig or stroll is
        // sent to the fight first. Eat has no branch here, because its way out is the completion
        // of its command. Only Follow leads to Combat, so a strolling member has to return to
        // Follow first.
        FamilyMemberState.Id id = curState.GetId();
        bool isFollowOrWalk = id is FamilyMemberState.Id.Follow or FamilyMemberState.Id.Walk;
        if (id == FamilyMemberState.Id.Follow && NeedToBeInCombat && Squad.IsAnyEnemySquadInCombat)
        {
            EnterAndStep(new FamilyMemberCombatState(), deltaTime);
        }
        else if (id is FamilyMemberState.Id.Combat or FamilyMemberState.Id.Injured && !NeedToBeInCombat)
        {
            // The pattern is evaluated before the &&, so the condition covers both Combat and
            // Injured. Cancelling the delayed hit keeps it from landing once the member is
            // following again.
            FamilyMember?.DamageDealer?.CancelDelayedHit();
            EnterAndStep(new FamilyMemberFollowState(), deltaTime);
        }
        else if (isFollowOrWalk && IsPlayerDigging && IsYoung)
        {
            EnterAndStep(new FamilyMemberLearnDigState(), deltaTime);
        }
        else if ((id == FamilyMemberState.Id.LearnDig && !IsPlayerDigging)
            || (curState is FamilyMemberDrinkState drink && drink.IsDrinkEnded)
            || (curState is FamilyMemberSleepState sleep && sleep.TimeToExitState)
            || (curState is FamilyMemberTeleportState teleport && teleport.TeleportEnded))
        {
            EnterAndStep(new FamilyMemberFollowState(), deltaTime);
        }
        else if (id == FamilyMemberState.Id.Follow && timeInWalkSpace > FollowPauseTime && !IsPlayerBeingWatched)
        {
            EnterAndStep(new FamilyMemberWalkState(), deltaTime);
        }
        else if ((curState is FamilyMemberWalkState walk && walk.ReadyToExit)
            || (id == FamilyMemberState.Id.Injured && !IsInjured))
        {
            // A member healed in mid-fight passes through Follow: Injured becomes Follow in this
            // frame, and the first test of the next frame can send it to Combat.
            EnterAndStep(new FamilyMemberFollowState(), deltaTime);
        }
        else
        {
            curState.Update(deltaTime);
        }
    }

    private void EnterAndStep(FamilyMemberState next, float deltaTime)
    {
        ChangeState(next);
        next.Update(deltaTime);
    }

    private void OnInjured(DamageTaker taker)
    {
        // The order counts: clearing the commands switches state when a meal was running, so the
        // injured state has to be entered last.
        FamilyMember?.DamageDealer?.CancelDelayedHit();
        ClearCommands();
        ChangeState(new FamilyMemberInjuredState());
    }

    private void OnCompleteCommand()
    {
        // Freed first, because TryExecuteNextCommand starts nothing while curCommand is set.
        curCommand = null;
        commandExecutedEvent?.Invoke(this);
        if (!TryExecuteNextCommand())
        {
            ChangeState(new FamilyMemberFollowState());
        }
    }

    /// <summary>A queued order for the member; the eat command is the only kind.</summary>
    public abstract class CommandBase
    {
        private Action? endCallback;

        public bool IsExecuting { get; private set; }

        public abstract bool IsEnded { get; }

        public abstract bool CanBeExecuted();

        public virtual void Execute(Action endCallback)
        {
            if (!CanBeExecuted())
            {
                endCallback();
                return;
            }

            this.endCallback = endCallback;
            IsExecuting = true;
            OnStartExecute();
        }

        public void Complete()
        {
            OnComplete();
            IsExecuting = false;
            // Taken out before the call, because the callback can start the next command; a second
            // Complete on this one then finds nothing to invoke.
            Action? callback = endCallback;
            endCallback = null;
            callback?.Invoke();
        }

        public abstract void OnComplete();

        public abstract void OnStartExecute();
    }

    /// <summary>Eat one food: reserved in the member's holder as soon as it is queued, so no other eater takes it.</summary>
    public sealed class EatCommand : CommandBase
    {
        private readonly FamilyMemberStateController familyMemberController;
        private FamilyMemberEatState? startedState;

        public EatCommand(FamilyMemberStateController familyMemberController, IFood food, Action<bool, IFood>? endCallback)
        {
            this.familyMemberController = familyMemberController;
            Food = food;
            EndCallback = endCallback;
            familyMemberController.Holder?.Hold(food);
        }

        public IFood Food { get; }

        public Action<bool, IFood>? EndCallback { get; }

        /// <summary>
        /// False until the command has started; after that, only its own eat state can end it, and
        /// only while that state is still the current one.
        /// </summary>
        public override bool IsEnded => startedState != null && ReferenceEquals(familyMemberController.curState, startedState) && startedState.IsEatEnded;

        public override bool CanBeExecuted() => true;

        public override void OnComplete()
        {
        }

        public override void OnStartExecute()
        {
            startedState = new FamilyMemberEatState(Food, EndCallback);
            familyMemberController.ChangeState(startedState);
        }
    }
}

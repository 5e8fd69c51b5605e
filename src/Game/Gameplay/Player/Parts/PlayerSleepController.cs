/*
 * Runs two countdowns and a staged routine. Update first lowers the time awake, then the time left
 * to lie down by hand, and UpdateCanSleepState turns changes of either condition into events.
 * Sleep starts the routine, which AdvanceRoutine moves through falling asleep, blocking, an
 * optional cloud save, sleeping and waking. The sleeping flag and the time awake live on
 * PlayerManager, so without a manager the wolf reads as awake and cannot sleep. Initialize can
 * enter the routine at its waking end when that flag is already set.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's sleep, the game's save point in play: the time awake runs down; once it is out and
/// sleep is possible a short countdown lets the player lie down by hand, after which sleep is
/// forced. Sleeping lies down, saves the game, sleeps a moment and wakes with a full time awake.
/// </summary>
public class PlayerSleepController : Behaviour, IInitializable
{
    /// <summary>How far (percent of the period) the time awake must have run down before sleep is allowed.</summary>
    public const float sleepOutsideTimerPerc = 0f;

    private readonly Action onCloudSaved;
    private Player? player;
    private Action? sleepEndCallback;
    /// <summary>
    /// None means no routine runs. Enter sets every other stage, so that waitTime restarts with it.
    /// </summary>
    private Stage stage;
    /// <summary>
    /// Real seconds since the current stage was entered.
    /// </summary>
    private float waitTime;
    /// <summary>
    /// Raised by the cloud save's callback and polled by the routine, so the callback itself
    /// changes no stage.
    /// </summary>
    private bool isCloudSaveDone;
    /// <summary>
    /// The last announced state; events are raised only when a fresh result differs from it.
    /// </summary>
    private bool prevCanSleep;
    private bool prevReadyToAutoSleep;
    private float manualSleepTimer;

    static PlayerSleepController()
    {
        // Static events hold their subscribers beyond the life of any one wolf, so the registered
        // action empties them all. A new static event must be added to this list.
        StaticStateReset.Register(() =>
        {
            changeCanSleepStateEvent = null;
            manualSleepTimerStartedEvent = null;
            manualSleepTimerEndedEvent = null;
            sleepStartEvent = null;
            fallingAsleepEvent = null;
            sleepEvent = null;
            sleepEndEvent = null;
            awakeStartEvent = null;
            awakeEndEvent = null;
        });
    }

    public PlayerSleepController() => onCloudSaved = () => isCloudSaveDone = true;

    private enum Stage
    {
        None,
        FallingAsleep,
        Blocking,
        CloudSaving,
        Sleeping,
        Awaking,
    }

    public static event Action? changeCanSleepStateEvent;

    public static event Action? manualSleepTimerStartedEvent;

    public static event Action? manualSleepTimerEndedEvent;

    public static event Action? sleepStartEvent;

    public static event Action? fallingAsleepEvent;

    public static event Action? sleepEvent;

    public static event Action? sleepEndEvent;

    public static event Action? awakeStartEvent;

    public static event Action? awakeEndEvent;

    public bool IsSleeping
    {
        // Reads false without a manager, and the setter then stores nothing.
        get => Manager?.isSleeping ?? false;
        private set
        {
            if (Manager is { } manager)
            {
                manager.isSleeping = value;
            }
        }
    }

    public bool ManualSleepTimerStarted { get; private set; }

    public float ManualSleepTimer => manualSleepTimer;

    /// <summary>The time awake has run down far enough to allow sleep.</summary>
    public bool IsSleepTimerAllowsToSleep => SleepTimer <= ((Manager?.SleepFrequencySec ?? 780f) / 100f * sleepOutsideTimerPerc);

    /// <summary>
    /// Strictly below zero: at exactly 0 sleep is already allowed but the time is not yet expired.
    /// Update keeps subtracting while the value is 0 or more, so it does end below zero.
    /// </summary>
    public bool SleepTimerExpired => SleepTimer < 0f;

    /// <summary>The sleeping or waking routine runs.</summary>
    public bool IsRoutineRunning => stage != Stage.None;

    /// <summary>Every spawned family member has fallen asleep; true with nobody spawned.</summary>
    public bool IsFamilyAsleep
    {
        get
        {
            List<FamilyMember>? family = SpawnedFamily;
            for (int i = 0; family != null && i < family.Count; i++)
            {
                // A member without a state controller counts as asleep, so it cannot hold up the
                // routine.
                if (!(family[i].StateController?.IsAsleep ?? true))
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>No spawned member has a command still to carry out; true with nobody spawned.</summary>
    public bool CanFamilySleep
    {
        get
        {
            List<FamilyMember>? family = SpawnedFamily;
            for (int i = 0; family != null && i < family.Count; i++)
            {
                if (family[i].StateController is { } member && !member.CanSleep())
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>Some spawned member is awake again; with nobody spawned there is nobody to wait for.</summary>
    public bool IsFamilyWaking
    {
        get
        {
            List<FamilyMember>? family = SpawnedFamily;
            if (family == null || family.Count == 0)
            {
                return true;
            }

            for (int i = 0; i < family.Count; i++)
            {
                // Here a missing state controller counts as awake, the reverse of IsFamilyAsleep,
                // again so that it delays nothing. One awake member is enough.
                if (!(family[i].StateController?.IsAsleep ?? false))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>The time to go to sleep by hand has run out: sleep is forced.</summary>
    public virtual bool IsManualSleepTimeOver => ManualSleepTimerStarted && manualSleepTimer <= 0f && CanSleep(null);

    private float SleepTimer
    {
        get => Manager?.sleepTimer ?? 0f;
        set
        {
            if (Manager is { } manager)
            {
                manager.sleepTimer = value;
            }
        }
    }

    private static List<FamilyMember>? SpawnedFamily => FamilySpawner.Exists ? FamilySpawner.Instance!.SpawnedFamily : null;

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    private Player? Owner => player ? player : player = GetComponent<Player>();

    public void Initialize()
    {
        player = GetComponent<Player>();
        if (!(Manager?.IsSleepEnabled ?? false))
        {
            return;
        }

        // Comes before waking, while the sleeping flag still makes CanSleep false.
        UpdateCanSleepState();

        // A game saved while asleep (every sleep saves then) starts by waking up.
        if (IsSleeping)
        {
            StartAwaking();
        }
    }

    /// <summary>Whether the wolf may sleep now; <paramref name="askingCommand"/> does not count as a running command.</summary>
    public virtual bool CanSleep(PlayerCommand? askingCommand)
    {
        PlayerManager? manager = Manager;
        Player? owner = Owner;
        if (manager == null || owner == null || !manager.IsSleepEnabled || IsSleeping)
        {
            return false;
        }

        PlayerInputHandler? input = owner.InputHandler;
        // The command that asks for sleep is itself executing, so it is let through by reference.
        // With null, any executing command refuses sleep.
        if (input != null && input.IsCommandExecuting && !ReferenceEquals(input.CurCommand, askingCommand))
        {
            return false;
        }

        PlayerMovement? movement = owner.Movement;
        // Missing parts of the wolf count in favour of sleep, except movement, which must exist
        // and be grounded. The stage test refuses a new sleep while the wolf is still waking, when
        // IsSleeping is already false.
        return stage == Stage.None
            && !(owner.DamageDealer?.IsInCombat ?? false)
            && (owner.DamageTaker?.CurLifeState ?? DamageTaker.LifeState.Alive) == DamageTaker.LifeState.Alive
            && !(owner.WaterFinder?.IsInWater ?? false)
            && movement != null && movement.IsGrounded
            && CanFamilySleep
            && IsSleepTimerAllowsToSleep
            && !movement.IsUpsideDown;
    }

    /// <summary>Sleeps and calls back once when the wolf is awake again (at once when refused).</summary>
    public virtual void Sleep(Action callback)
    {
        if (!CanSleep(Owner?.InputHandler?.CurCommand))
        {
            callback?.Invoke();
            return;
        }

        // Stored only once sleep is granted; the last stage hands it back.
        sleepEndCallback = callback;
        ManualSleepTimerStarted = false;
        manualSleepTimerEndedEvent?.Invoke();
        // The flag must be set before UpdateCanSleepState, which then finds sleep impossible,
        // announces it and clears the ready state, so that the next expiry can start a new manual
        // countdown.
        IsSleeping = true;
        UpdateCanSleepState();
        sleepStartEvent?.Invoke();
        Owner?.AnimationController?.PlaySleepAnimation();
        SendFamilyToSleep();
        Enter(Stage.FallingAsleep);
    }

    protected override void Update()
    {
        // Stands before the zero-delta return, so the routine goes on while game time is paused.
        AdvanceRoutine(Time.UnscaledDeltaTime);
        float deltaTime = Time.DeltaTime;
        if (deltaTime <= 0f || !(Manager?.IsSleepEnabled ?? false))
        {
            return;
        }

        if (!IsSleeping)
        {
            // The countdowns run one after the other: from 0.01 a step of 0.02 leaves -0.01, and
            // from the next frame the manual time falls instead. That one also falls while sleep
            // is impossible for the moment, such as in combat.
            if (SleepTimer >= 0f)
            {
                SleepTimer -= deltaTime;
            }
            else if (ManualSleepTimerStarted && manualSleepTimer > 0f)
            {
                manualSleepTimer -= deltaTime;
            }
        }

        UpdateCanSleepState();
    }

    private void UpdateCanSleepState()
    {
        bool canSleep = CanSleep(null);
        bool isReady = canSleep && SleepTimer < 0f;
        if (canSleep != prevCanSleep)
        {
            prevCanSleep = canSleep;
            changeCanSleepStateEvent?.Invoke();
        }

        if (isReady != prevReadyToAutoSleep)
        {
            prevReadyToAutoSleep = isReady;
            // Only Sleep clears ManualSleepTimerStarted, so a wolf that loses and regains
            // readiness, say by wading through water, keeps its old countdown instead of gaining a
            // full one.
            if (isReady && !ManualSleepTimerStarted)
            {
                // Time and flag are set before the event, so its listeners read the new countdown.
                manualSleepTimer = Manager?.TimeToManualSleepSec ?? 20f;
                ManualSleepTimerStarted = true;
                manualSleepTimerStartedEvent?.Invoke();
            }
        }
    }

    private void Enter(Stage next)
    {
        stage = next;
        waitTime = 0f;
    }

    // The waits run in real time, so they also end while a cloud save pauses the game.
    private void AdvanceRoutine(float realDelta)
    {
        PlayerManager? manager = Manager;
        PlayerAnimator? animator = Owner?.AnimationController;
        waitTime += realDelta;
        switch (stage)
        {
            case Stage.FallingAsleep:
                // A member or an animation that never gets there must not keep the wolf lying for good.
                bool isAsleep = IsFamilyAsleep && (animator == null || animator.IsInSleepCycle);
                if (isAsleep || waitTime >= (manager?.SleepTimeoutTime ?? 10f))
                {
                    fallingAsleepEvent?.Invoke();
                    Enter(Stage.Blocking);
                }

                break;
            case Stage.Blocking:
                if (waitTime >= (manager?.SleepBlockingTime ?? 0.18f))
                {
                    Save();
                }

                break;
            case Stage.CloudSaving:
                if (isCloudSaveDone)
                {
                    Slept();
                }

                break;
            case Stage.Sleeping:
                if (waitTime >= (manager?.SleepTime ?? 1f))
                {
                    sleepEndEvent?.Invoke();
                    StartAwaking();
                }

                break;
            case Stage.Awaking:
                bool isAwake = (animator == null || animator.IsOutOfSleep) && IsFamilyWaking;
                if (isAwake || waitTime >= (manager?.SleepTimeoutTime ?? 10f))
                {
                    // The stage is reset and the callback taken out of its field before it is
                    // called, so it runs once and sees the routine as finished. It runs ahead of
                    // awakeEndEvent.
                    stage = Stage.None;
                    Action? callback = sleepEndCallback;
                    sleepEndCallback = null;
                    callback?.Invoke();
                    awakeEndEvent?.Invoke();
                }

                break;
        }
    }

    private void Save()
    {
        SaveManager? save = SaveManager.InstanceOrNull;
        if (save == null)
        {
            Slept();
            return;
        }

        // IsSleeping is still true at this point, so the saved state is that of a sleeping wolf,
        // which Initialize answers by waking it.
        save.SaveToLocal();
        if (!save.IsTimeToCloudSave())
        {
            Slept();
            return;
        }

        // The flag is cleared and the stage entered before the call because the callback may
        // arrive before SaveToCloud returns. Clearing it afterwards would lose that signal and
        // leave the routine waiting in CloudSaving.
        isCloudSaveDone = false;
        Enter(Stage.CloudSaving);
        save.SaveToCloud(onCloudSaved, false);
        // Already answered during the call: move on now instead of at the next frame.
        if (isCloudSaveDone)
        {
            Slept();
        }
    }

    private void Slept()
    {
        sleepEvent?.Invoke();
        Enter(Stage.Sleeping);
    }

    private void SendFamilyToSleep()
    {
        FamilySleepPositionsDistributor? distributor = Owner?.FamilySleepPositionsDistributor;
        List<FamilyMember>? family = SpawnedFamily;
        if (distributor == null || family == null)
        {
            return;
        }

        IReadOnlyDictionary<FamilyMember, System.Numerics.Vector3> positions = distributor.DistributeSleepPositions();
        for (int i = 0; i < family.Count; i++)
        {
            // A member given no position is not told to sleep; if it stays awake, the
            // falling-asleep stage ends by its timeout.
            if (positions.TryGetValue(family[i], out System.Numerics.Vector3 position))
            {
                family[i].StateController?.Sleep(position);
            }
        }
    }

    private static void WakeFamily()
    {
        List<FamilyMember>? family = SpawnedFamily;
        for (int i = 0; family != null && i < family.Count; i++)
        {
            family[i].StateController?.ExitSleep();
        }
    }

    private void StartAwaking()
    {
        // Refilled before IsSleeping is cleared, because Update counts the time awake down as soon
        // as the flag is false, even during the waking stage.
        SleepTimer = Manager?.SleepFrequencySec ?? 780f;
        WakeFamily();
        Owner?.AnimationController?.StopSleepAnimation();
        IsSleeping = false;
        // Raised before the stage changes: after a full sleep listeners still find Sleeping, and
        // when Initialize wakes the wolf they find None.
        awakeStartEvent?.Invoke();
        Enter(Stage.Awaking);
    }
}

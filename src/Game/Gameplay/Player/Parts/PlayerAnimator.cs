/*
 * Writes the wolf's state into animator parameters once per LateUpdate, while event handlers set
 * triggers and flags in between. LateUpdate handles stun, death and injury first and leaves early
 * with the movement values zeroed; otherwise it writes speeds, then the idle choice, then water.
 * That order counts, because the idle check reads back the speeds just written. In the idle part
 * startExtraIdleTimer decides when the first extra idle begins and changeExtraIdleTimer when it
 * gives way to another. The smoothed values live only in the animator and are read from it each
 * frame.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Feeds the wolf's animation after each frame's logic: movement, turning, jumping, swimming, stun,
/// injury and death; extra idles (lying down, stretching, licking) once it has stood still long
/// enough, never the same one twice in a row; a short combat pose after it strikes an engaged creature.
/// </summary>
public class PlayerAnimator : Behaviour, IInitializable
{
    private const float MovementSmoothing = 3f;
    private const float RotationDamping = 3f;
    private const float MinWalkMultiplier = 2f;

    private static readonly AnimatorHash movementSpeed = new("MovementSpeed");
    private static readonly AnimatorHash absoluteMovementSpeed = new("AbsoluteMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedMovementSpeed = new("SmoothNormalizedMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedRotationSpeed = new("SmoothNormalizedRotationSpeed");
    private static readonly AnimatorHash flyingSpeed = new("FlyingSpeed");
    private static readonly AnimatorHash walkMultiplier = new("WalkMultiplier");
    private static readonly AnimatorHash absoluteWalkMultiplier = new("AbsoluteWalkMultiplier");
    private static readonly AnimatorHash rotationMaxMultiplier = new("RotationMaxMultiplier");
    private static readonly AnimatorHash isJumpHeight = new("IsJumpHeight");
    private static readonly AnimatorHash idleType = new("IdleType");
    private static readonly AnimatorHash needCombatIdle = new("NeedCombatIdle");
    private static readonly AnimatorHash dig = new("Dig");
    private static readonly AnimatorHash isDigging = new("IsDigging");
    private static readonly AnimatorHash isSwimming = new("IsSwimming");
    private static readonly AnimatorHash isDying = new("IsDying");
    private static readonly AnimatorHash isLame = new("IsLame");
    private static readonly AnimatorHash lame = new("Lame");
    private static readonly AnimatorHash waterDepth = new("WaterDepth");
    private static readonly AnimatorHash sleep = new("Sleep");
    private static readonly AnimatorHash isSleeping = new("IsSleeping");
    private static readonly AnimatorHash dashAttack = new("DashAttack");
    private static readonly AnimatorHash idle = new("Idle");
    private static readonly AnimatorHash jump = new("Jump");
    private static readonly AnimatorHash isStunned = new("IsStunned");
    private static readonly AnimatorHash isJumpStart = new("IsJumpStart");
    private static readonly AnimatorHash isJumpState = new("IsJumpState");

    public AnimatorHash walkingStateHash = new("Walk");
    public AnimatorHash runningStateHash = new("Run");

    private readonly Timer startExtraIdleTimer = new(10f, Timer.StartState.Expired);
    private readonly Timer changeExtraIdleTimer = new(0f, Timer.StartState.Expired);
    private Player? player;
    /// <summary>
    /// Index of the extra idle drawn last. It outlives an interruption, so the next rest does not
    /// open with the idle that was just broken off.
    /// </summary>
    private int prevIdle;

    /// <summary>
    /// ChooseExtraIdle writes the index of the drawn entry in AdultIdleAnimations as the idle type,
    /// so the order of that list has to agree with these values: entry 6 goes out as 6, which is
    /// Stretch here.
    /// </summary>
    public enum IdleType
    {
        Standing = 0,
        Default = Standing,
        LyingSide = 1,
        LyingBelly = 2,
        Sitting = 3,
        LookAround = 4,
        Sleep = 5,
        Stretch = 6,
        Lick = 7,
    }

    /// <summary>The extra idle now written to the animator; 0 while standing.</summary>
    public int CurIdleType { get; private set; }

    public Timer StartExtraIdleTimer => startExtraIdleTimer;

    public Timer ChangeExtraIdleTimer => changeExtraIdleTimer;

    /// <summary>
    /// Any speed other than zero will do, so walking backwards counts; IsRunning asks for a forward
    /// speed.
    /// </summary>
    public bool IsWalking => !ForwardSpeed.NearlyEqual(0f) && IsInState(walkingStateHash);

    public bool IsRunning => ForwardSpeed > 0f && IsInState(runningStateHash);

    public bool IsDashAttackPlaying => Animator is { } a && (a.IsPlaying(dashAttack, AnimatorCheckObject.Tag) || a.IsPlayingNext(dashAttack, AnimatorCheckObject.Tag));

    public bool IsInSleepCycle => Animator is { } a && (a.IsPlaying(sleep, AnimatorCheckObject.State) || a.IsPlayingNext(sleep, AnimatorCheckObject.State));

    /// <summary>
    /// Tests the tag where IsInSleepCycle tests the state, and stays false while a blend still
    /// involves a state with the sleep tag. Without an animator the wolf counts as out of sleep.
    /// </summary>
    public bool IsOutOfSleep => Animator is not { } a || (!a.IsPlaying(sleep, AnimatorCheckObject.Tag) && !a.IsPlayingNext(sleep, AnimatorCheckObject.Tag));

    /// <summary>How fast the run or walk cycle plays (its speed times its multiplier); 0 standing.</summary>
    public float MoveAnimationSpeed
    {
        get
        {
            Animator? animator = Animator;
            if (ForwardSpeed.NearlyEqual(0f) || animator == null)
            {
                return 0f;
            }

            AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(0);
            AnimatorStateInfo next = animator.GetNextAnimatorStateInfo(0);
            // Running is looked for before walking, and the current state before the next one. In
            // a blend from walk to run the run's pace is therefore returned: speed 1.5 with
            // multiplier 2 gives 3.
            if (current.ShortNameHash == runningStateHash.Value)
            {
                return current.Speed * current.SpeedMultiplier;
            }

            if (next.ShortNameHash == runningStateHash.Value)
            {
                return next.Speed * next.SpeedMultiplier;
            }

            if (current.ShortNameHash == walkingStateHash.Value)
            {
                return current.Speed * current.SpeedMultiplier;
            }

            return next.ShortNameHash == walkingStateHash.Value ? next.Speed * next.SpeedMultiplier : 0f;
        }
    }

    /// <summary>
    /// Looked up on first use and kept; the search runs again only while the cached player tests
    /// false.
    /// </summary>
    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    private Animator? Animator => Owner?.AnimatorComponent;

    private float ForwardSpeed => Owner?.Movement?.CurForwardMoveSpeed ?? 0f;

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    public void Initialize()
    {
        // A second call would add the handlers twice and restart the idle timers; the undo method
        // serves as the mark that they are already on.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);

        // The undo takes its handler off the very dealer and taker it was put on.
        PlayerDamageDealer? dealer = Owner?.DamageDealer;
        if (dealer != null)
        {
            Subscribe(() => dealer.HitOccured += OnHitOccured, () => dealer.HitOccured -= OnHitOccured);
        }

        DamageTaker? taker = Owner?.DamageTaker;
        if (taker != null)
        {
            Subscribe(() => taker.Injured += OnInjured, () => taker.Injured -= OnInjured);
        }

        float delay = Manager?.ExtraIdleStartDelay ?? 10f;
        startExtraIdleTimer.Restart(delay, GameRandom.Range(0f, delay));
        changeExtraIdleTimer.SetToZero();
        SetIdleType(0);
        Manager?.CombatIdleTimer?.SetToZero();
    }

    public void PlaySleepAnimation()
    {
        Animator? animator = Animator;
        if (animator != null)
        {
            animator.SetTrigger(sleep);
            // The trigger asks for the animation once, while the flag stays true until
            // StopSleepAnimation clears it.
            animator.SetBool(isSleeping, true);
        }
    }

    public void StopSleepAnimation() => Animator?.SetBool(isSleeping, false);

    /// <summary>Digging started: the animation digs until <see cref="PlayerDigger.Dug"/>.</summary>
    public void PlayDigAnimation()
    {
        Animator? animator = Animator;
        if (animator != null)
        {
            animator.SetTrigger(dig);
            animator.SetBool(isDigging, true);
        }
    }

    protected override void LateUpdate()
    {
        Player? owner = Owner;
        Animator? animator = Animator;
        if (owner == null || animator == null)
        {
            return;
        }

        DamageTaker? taker = owner.DamageTaker;
        // A wolf without a damage taker counts as alive.
        bool isAlive = taker == null || taker.CurLifeState == DamageTaker.LifeState.Alive;
        bool isInjured = taker != null && taker.IsInjured;
        bool stunned = owner.StunController is { IsStunned: true };
        animator.SetBool(isStunned, stunned);
        animator.SetBool(isDying, !isAlive);
        animator.SetBool(isLame, isInjured || !isAlive);

        PlayerMovement? movement = owner.Movement;
        // This branch returns before UpdateIdle, so the idle timers stand still and CurIdleType
        // keeps its value until the wolf has recovered.
        if (!isAlive || isInjured || stunned)
        {
            animator.SetFloat(walkMultiplier, 0f);
            animator.SetFloat(absoluteWalkMultiplier, 0f);
            animator.SetFloat(smoothNormalizedMovementSpeed, 0f);
            animator.SetFloat(smoothNormalizedRotationSpeed, 0f);
            animator.SetFloat(movementSpeed, 0f);
            animator.SetFloat(absoluteMovementSpeed, 0f);
            // Receives whether the wolf is on the ground; without a movement it counts as
            // grounded.
            animator.SetBool(isJumpHeight, movement == null || movement.IsGrounded);
            animator.SetBool(isSwimming, false);
            animator.SetFloat(waterDepth, 0f);
            return;
        }

        float deltaTime = Time.DeltaTime;
        // With no time passed there is nothing to smooth or tick. The stun, death and lameness
        // flags above have been written even so.
        if (deltaTime == 0f)
        {
            return;
        }

        // Written only during a jump; at other times the parameter keeps its last value.
        if (movement != null && (animator.GetBool(isJumpStart) || animator.GetBool(isJumpState)))
        {
            animator.SetFloat(flyingSpeed, movement.CurVerticalSpeed);
        }

        // With a skin scale of 1.5, a speed of 6 reaches the animator as 4.
        float speed = (movement?.CurForwardMoveSpeed ?? 0f) / SkinScaleMult;
        float absSpeed = MathF.Abs(speed);
        animator.SetFloat(movementSpeed, speed);
        animator.SetFloat(absoluteMovementSpeed, absSpeed);
        float smoothSpeed = animator.GetFloat(smoothNormalizedMovementSpeed);
        float targetSpeed = movement?.CurNormalizedMovementSpeed ?? 0f;
        // The step is at most 3 per second: a frame of 0.02 s moves the value by 0.06, and going
        // from 0 to 1 takes about a third of a second.
        animator.SetFloat(smoothNormalizedMovementSpeed, Mathf.MoveTowards(smoothSpeed, targetSpeed, MovementSmoothing * deltaTime));

        float turnSpeed = owner.Graphic?.NormalizedTurnSpeed ?? 0f;
        float rotation = MathUtils.Damp(animator.GetFloat(smoothNormalizedRotationSpeed), turnSpeed, RotationDamping, deltaTime);
        animator.SetFloat(smoothNormalizedRotationSpeed, rotation);

        // The greatest multiplier is only read here, never set by this class. The smoothed
        // rotation sets the size of the turn's share, while the raw turn speed only tells whether
        // the wolf still turns.
        float walk = WalkMultiplier(absSpeed, rotation, animator.GetFloat(rotationMaxMultiplier), turnSpeed, movement?.MovementLimit ?? 50f);
        animator.SetFloat(walkMultiplier, walk);
        animator.SetFloat(absoluteWalkMultiplier, MathF.Abs(walk));
        animator.SetBool(isJumpHeight, movement == null || movement.IsGrounded);

        // Must follow the speed parameters, since IsIdle reads the absolute speed and walk
        // multiplier back from the animator.
        UpdateIdle(owner, animator, deltaTime);

        PlayerWaterFinder? water = owner.WaterFinder;
        animator.SetBool(isSwimming, water != null && water.IsSwimming);
        animator.SetFloat(waterDepth, water?.Depth ?? 0f);
    }

    private void AddHandlers()
    {
        PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged;
        PlayerDigger.Dug += OnDug;
        PlayerDigger.Digging += PlayDigAnimation;
        PlayerMovement.jumpEvent += OnJump;
    }

    private void RemoveHandlers()
    {
        PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged;
        PlayerDigger.Dug -= OnDug;
        PlayerDigger.Digging -= PlayDigAnimation;
        PlayerMovement.jumpEvent -= OnJump;
    }

    /// <summary>
    /// The walk cycle's speed: the movement speed, or, while the wolf turns faster than it walks,
    /// the turn's share of the animation's greatest multiplier; never a crawl below 2.
    /// </summary>
    internal static float WalkMultiplier(float absSpeed, float rotation, float rotationMax, float turnSpeed, float movementLimit)
    {
        float value;
        // With a greatest multiplier of 4 and a rotation of -0.75 the turn's share is 3: a speed
        // of 1 gives 3, capped by the movement limit, while a speed of 3.5 is used as it is.
        if (absSpeed < rotationMax && absSpeed < MathF.Abs(rotation) * rotationMax)
        {
            // The smoothed rotation fades out after a turn has ended; testing the raw turn speed
            // stops the steps at once.
            value = turnSpeed.NearlyEqual(0f) ? 0f : MathF.Min(movementLimit, rotationMax * MathF.Abs(rotation));
        }
        else
        {
            value = absSpeed;
        }

        // A value of 1.2 becomes 2, but 0 stays 0, so a standing wolf does not step on the spot.
        return value > 0f && value < MinWalkMultiplier ? MinWalkMultiplier : value;
    }

    // A larger skin takes longer strides: the animation's pace is the speed over the skin's size.
    private static float SkinScaleMult => SkinManager.InstanceOrNull?.PlayerSkin?.scaleMult is > 0f and var mult && float.IsFinite(mult) ? mult : 1f;

    private bool IsInState(AnimatorHash state)
        => Animator is { } a && (a.IsPlaying(state, AnimatorCheckObject.State) || a.IsPlayingNext(state, AnimatorCheckObject.State));

    private void UpdateIdle(Player owner, Animator animator, float deltaTime)
    {
        bool isIdle = IsIdle(owner, animator);
        if (isIdle)
        {
            startExtraIdleTimer.Tick(deltaTime);
        }
        else
        {
            // Any interruption costs the whole delay again and puts the wolf back to standing.
            startExtraIdleTimer.Restart(Manager?.ExtraIdleStartDelay ?? startExtraIdleTimer.Interval);
            SetIdleType(0);
        }

        if (isIdle && CurIdleType != 0)
        {
            changeExtraIdleTimer.Tick(deltaTime);
        }
        else
        {
            changeExtraIdleTimer.SetToZero();
        }

        // With a delay of 10 s and a drawn duration of 6 s, the first extra idle starts after 10 s
        // of rest and the next is drawn about 6 s later, without another delay, because the start
        // timer is not restarted in between.
        Timer phase = CurIdleType == 0 ? startExtraIdleTimer : changeExtraIdleTimer;
        if (isIdle && phase.Expired)
        {
            ChooseExtraIdle();
        }

        Timer? combatIdle = Manager?.CombatIdleTimer;
        if (combatIdle != null)
        {
            // Ticks whether or not the wolf is idle, so the combat pose also runs out while it
            // moves.
            combatIdle.Tick(deltaTime);
            animator.SetBool(needCombatIdle, !combatIdle.Expired);
        }
    }

    private void ChooseExtraIdle()
    {
        List<IdleAnimation>? idles = FamilyManager.InstanceOrNull?.AdultIdleAnimations;
        // A negative index means no idle could be drawn; a missing list is treated the same way.
        int chosen = idles != null ? ExtraIdleDraw.Draw(idles, prevIdle) : -1;
        if (chosen < 0)
        {
            // Nothing else to play: stand and wait a whole delay before trying again.
            SetIdleType(0);
            changeExtraIdleTimer.SetToZero();
            startExtraIdleTimer.Restart(Manager?.ExtraIdleStartDelay ?? startExtraIdleTimer.Interval);
            return;
        }

        IdleAnimation entry = idles![chosen];
        // The larger bound is never below the smaller one: a minimum of 5 with a maximum of 3
        // gives 5 to 5.
        changeExtraIdleTimer.Restart(GameRandom.Range(entry.minDuration, MathF.Max(entry.minDuration, entry.maxDuration)));
        SetIdleType(chosen);
        prevIdle = chosen;
    }

    private bool IsIdle(Player owner, Animator animator)
    {
        PlayerManager? manager = Manager;
        Transform graphic = owner.GraphicGO?.Transform ?? Transform;
        // The tilt of the wolf's body against the vertical, in degrees. On ground steeper than the
        // limit, 15 without a manager, no extra idle plays. The clamp keeps a rounded cosine
        // inside the range of Acos.
        float upAngle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, Vector3.Normalize(graphic.Up)), -1f, 1f)) * (180f / MathF.PI);
        if (upAngle > (manager?.UpAngleToExtraIdleMaximum ?? 15f))
        {
            return false;
        }

        PlayerWaterFinder? water = owner.WaterFinder;
        if (owner.DamageDealer is { IsInCombat: true } || (water != null && (water.IsSwimming || water.IsInWater)) || owner.DamageTaker is { IsInjured: true })
        {
            return false;
        }

        // A settled idle state counts, and so does a blend into one, but a blend from idle to
        // something else does not. Changing from one extra idle to another therefore does not
        // break the rest.
        bool inIdleState = (animator.IsPlaying(idle, AnimatorCheckObject.Tag) && !animator.IsInTransition(0))
            || animator.IsPlayingNext(idle, AnimatorCheckObject.Tag);
        if (!inIdleState
            || !animator.GetFloat(absoluteWalkMultiplier).NearlyEqual(0f)
            || !animator.GetFloat(absoluteMovementSpeed).NearlyEqual(0f)
            || owner.Movement is { IsSlidingAlongGround: true })
        {
            return false;
        }

        if (EnemySpawner.Exists && EnemySpawner.Instance != null)
        {
            foreach (Squad squad in EnemySpawner.Instance.SpawnedSquads)
            {
                // One watching squad among those spawned is enough to keep the wolf standing; its
                // distance is not looked at.
                if (squad.CurrentStateId == SquadState.Id.Watch)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void SetIdleType(int value)
    {
        // Recorded even when there is no animator, so the timers in UpdateIdle follow the same
        // phase either way.
        CurIdleType = value;
        Animator?.SetInteger(idleType, value);
    }

    private void OnHitOccured(object? sender, DamageDealer.HitEventArgs hit)
    {
        TargetDistributionSystem? system = TargetDistributionSystem.Exists ? TargetDistributionSystem.Instance : null;
        // Only a creature whose own dealer currently has a target in the distribution system
        // starts the combat pose; hits on other targets leave the timer as it is.
        if (hit.target is NPCDamageTaker npcTaker && npcTaker.Npc?.DamageDealer is { } dealer && system != null && system.HasTarget(dealer))
        {
            PlayerManager? manager = Manager;
            manager?.CombatIdleTimer?.Restart(manager.CombatIdleTimerInterval);
        }
    }

    /// <summary>
    /// Runs on every change of the combat state, whichever way it goes, because the arguments are
    /// not read.
    /// </summary>
    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args)
        => Manager?.CombatIdleTimer?.SetToZero();

    private void OnDug(object? sender, PlayerDigger.DugArgs args)
    {
        // The event is static, so a dig finished by another digger is ignored; a null sender is
        // accepted as the wolf's own.
        if (sender == null || ReferenceEquals(sender, Owner?.Digger))
        {
            Animator?.SetBool(isDigging, false);
        }
    }

    private void OnJump() => Animator?.SetTrigger(jump);

    private void OnInjured(DamageTaker damageTaker)
    {
        Animator? animator = Animator;
        if (animator == null)
        {
            return;
        }

        // In the air only the flag below is set and the trigger is left out; without a movement
        // the wolf counts as grounded.
        if (Owner?.Movement is not { } movement || movement.IsGrounded)
        {
            animator.SetTrigger(lame);
        }

        // The same rule as in LateUpdate, so the next frame does not undo what is written here.
        animator.SetBool(isLame, damageTaker.IsInjured || damageTaker.CurLifeState != DamageTaker.LifeState.Alive);
    }
}

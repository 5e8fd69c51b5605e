/*
 * Writes the member's movement, state and condition into the parameters of whichever model is
 * current. Each Update first handles stun and death, which zero the movement parameters and end
 * the frame; otherwise UpdateMovement derives the walking and turning values, the state flags
 * follow, and a jump overwrites some of the speeds last. The smoothed speeds are kept in the
 * animator's own parameters and read back from there, while the heading of the last movement step
 * is kept here. Other code starts and stops actions through the Play and Stop methods and follows
 * them through the tag checks.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Feeds the current model's animation machine every frame from the member's movement, state and
/// condition, and gives the states their calls to start and stop eating, drinking, sleeping,
/// growling and jumping. A member half the wolf's size plays its animations twice as fast.
/// </summary>
public class FamilyMemberAnimator : Behaviour
{
    public float adultMinMoveSpeed = 2f;
    public float cubMinMoveSpeed = 2f;

    private static readonly AnimatorHash movementSpeed = new("MovementSpeed");
    private static readonly AnimatorHash absoluteMovementSpeed = new("AbsoluteMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedMovementSpeed = new("SmoothNormalizedMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedRotationSpeed = new("SmoothNormalizedRotationSpeed");
    private static readonly AnimatorHash rotationMaxMultiplier = new("RotationMaxMultiplier");
    private static readonly AnimatorHash walkMultiplier = new("WalkMultiplier");
    private static readonly AnimatorHash absoluteWalkMultiplier = new("AbsoluteWalkMultiplier");
    private static readonly AnimatorHash idleType = new("IdleType");
    private static readonly AnimatorHash needCombatIdle = new("NeedCombatIdle");
    private static readonly AnimatorHash isSwimming = new("IsSwimming");
    private static readonly AnimatorHash waterDepth = new("WaterDepth");
    private static readonly AnimatorHash isLame = new("IsLame");
    private static readonly AnimatorHash isStunned = new("IsStunned");
    private static readonly AnimatorHash isJumpHeight = new("IsJumpHeight");
    private static readonly AnimatorHash flyingSpeed = new("FlyingSpeed");
    /// <summary>
    /// Eat, drink and sleep are used both as trigger parameters and as tags; sleep is also checked
    /// as a state, so the animation machine has to use the same names for them.
    /// </summary>
    private static readonly AnimatorHash eat = new("Eat");
    private static readonly AnimatorHash drink = new("Drink");
    private static readonly AnimatorHash sleep = new("Sleep");
    private static readonly AnimatorHash isEating = new("IsEating");
    private static readonly AnimatorHash isDrinking = new("IsDrinking");
    private static readonly AnimatorHash isSleeping = new("IsSleeping");
    private static readonly AnimatorHash idleTag = new("Idle");

    private FamilyMember? familyMember;
    private Vector3 prevForward = VectorMath.Forward;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    /// <summary>The wolf's default size over the member's own: small members step faster.</summary>
    public float AnimationSpeedMult
    {
        get
        {
            // The ratio of the two scale vectors' lengths: (0.5, 0.5, 0.5) against a default of
            // (1, 1, 1) is 0.87 against 1.73, so 2. A zero scale gives 1 instead of a division by
            // zero.
            float own = Transform.LocalScale.Length();
            return own > 0f ? FamilyMemberScaleController.DefaultScale.Length() / own : 1f;
        }
    }

    public bool IsEatingAnimation => IsPlayingTag(eat);

    public bool IsDrinkingAnimation => IsPlayingTag(drink);

    public bool IsInIdle => IsPlayingTag(idleTag);

    /// <summary>The looping sleep itself, past lying down.</summary>
    public bool IsInSleepCycle => FamilyMember?.Animator is { } a && (a.IsPlaying(sleep, AnimatorCheckObject.State) || a.IsPlayingNext(sleep, AnimatorCheckObject.State));

    /// <summary>Neither lying down, sleeping nor getting up; true without a model.</summary>
    public bool IsOutOfSleep => !IsPlayingTag(sleep);

    public bool IsInExtraIdle => IsInIdle && FamilyMember?.Animator is { } animator && ExtraIdleChecker.IsInExtraIdle(animator);

    public void PlayEatAnimation()
    {
        Animator? animator = FamilyMember?.Animator;
        // The trigger starts the action and the flag stays set until StopEatAnimation. Skipping
        // both while eating already shows keeps a spare trigger from starting it again.
        if (animator != null && !IsEatingAnimation)
        {
            animator.SetTrigger(eat.Value);
            animator.SetBool(isEating.Value, true);
        }
    }

    public void StopEatAnimation() => FamilyMember?.Animator?.SetBool(isEating.Value, false);

    public void PlayDrinkAnimation()
    {
        Animator? animator = FamilyMember?.Animator;
        if (animator != null && !IsDrinkingAnimation)
        {
            animator.SetTrigger(drink.Value);
            animator.SetBool(isDrinking.Value, true);
        }
    }

    public void StopDrinkAnimation() => FamilyMember?.Animator?.SetBool(isDrinking.Value, false);

    public void PlaySleepAnimation()
    {
        Animator? animator = FamilyMember?.Animator;
        if (animator != null)
        {
            animator.SetTrigger(sleep.Value);
            animator.SetBool(isSleeping.Value, true);
        }
    }

    /// <summary>Also drops a sleep cue not taken yet, so a member woken early does not lie down later.</summary>
    public void StopSleepAnimation()
    {
        Animator? animator = FamilyMember?.Animator;
        if (animator != null)
        {
            animator.ResetTrigger(sleep.Value);
            animator.SetBool(isSleeping.Value, false);
        }
    }

    public void SetIdleAnimation(int idle) => FamilyMember?.Animator?.SetInteger(idleType.Value, idle);

    public void PlayChildWarning()
        => FamilyMember?.Animator?.SetTrigger(Manager<FamilyManager>.InstanceOrNull?._dangerGrowlTrigger ?? "DangerGrowl");

    public void PlayJumpAnimation()
    {
        Animator? animator = FamilyMember?.Animator;
        if (animator != null)
        {
            // True means not jumping. Written here at once, so the machine need not wait for the
            // next Update.
            animator.SetBool(isJumpHeight.Value, false);
            animator.SetFloat(flyingSpeed.Value, FamilyMember!.StateController?.CurVerticalSpeed ?? 0f);
        }
    }

    /// <summary>Moves a float parameter toward a target by at most frame time × the acceleration; returns the new value.</summary>
    public float SetAnimationSmoothSpeed(float normalizedSpeed, float smoothAcceleration, AnimatorHash smoothSpeedHash)
    {
        Animator? animator = FamilyMember?.Animator;
        if (animator == null)
        {
            return 0f;
        }

        // From 0.2 toward 1 at acceleration 3 and a 0.02 s frame the value moves by 0.06 to 0.26.
        // The start value is read from the animator, so each parameter carries its own progress.
        float value = Mathf.MoveTowards(animator.GetFloat(smoothSpeedHash.Value), normalizedSpeed, Time.DeltaTime * smoothAcceleration);
        animator.SetFloat(smoothSpeedHash.Value, value);
        return value;
    }

    protected override void Start()
    {
        if (FamilyMember?.NavMeshAgent is { } agent)
        {
            // Without this the first turn would be measured from the default forward instead of
            // the real heading.
            prevForward = agent.Transform.Forward;
        }
    }

    protected override void Update()
    {
        FamilyMember? member = FamilyMember;
        Animator? animator = member?.Animator;
        if (member == null || animator == null)
        {
            return;
        }

        bool stunned = member.StunController?.IsStunned ?? false;
        // Written before the returns below, so the machine learns of both the start and the end of
        // a stun.
        animator.SetBool(isStunned.Value, stunned);
        bool isDead = member.DamageTaker is { } taker && taker.CurLifeState != DamageTaker.LifeState.Alive;
        if (isDead || stunned)
        {
            // Set straight to 0, not smoothed, so that the smoothed speeds climb from 0 once the
            // member recovers.
            animator.SetInteger(idleType.Value, 0);
            animator.SetFloat(walkMultiplier.Value, 0f);
            animator.SetFloat(absoluteWalkMultiplier.Value, 0f);
            animator.SetFloat(smoothNormalizedMovementSpeed.Value, 0f);
            animator.SetFloat(smoothNormalizedRotationSpeed.Value, 0f);
            animator.SetFloat(movementSpeed.Value, 0f);
            animator.SetFloat(absoluteMovementSpeed.Value, 0f);
            animator.SetBool(isSwimming.Value, false);
            animator.SetFloat(waterDepth.Value, 0f);
            return;
        }

        float deltaTime = Time.DeltaTime;
        // Turning speed is divided by the frame time, so a paused frame must stop here.
        if (deltaTime.NearlyEqual(0f))
        {
            return;
        }

        FamilyMemberStateController? controller = member.StateController;
        // Has to come before the jump block, which replaces four of the speeds written here.
        UpdateMovement(member, animator, controller, deltaTime);
        WaterFinder? water = member.WaterFinder;
        bool isJumping = controller?.IsJumping ?? false;
        animator.SetBool(needCombatIdle.Value, controller?.CurStateId == FamilyMemberState.Id.Combat);
        animator.SetBool(isSwimming.Value, water?.IsSwimming ?? false);
        animator.SetFloat(waterDepth.Value, water?.Depth ?? 0f);
        animator.SetBool(isLame.Value, member.DamageTaker?.IsInjured ?? false);
        animator.SetBool(isJumpHeight.Value, !isJumping);
        if (isJumping)
        {
            // A jump plays at a set rate instead of the real speed: 0.5 without the manager, times
            // 2 for a half-sized member, gives 1.
            float jumpSpeed = (Manager<NPCManager>.InstanceOrNull?.JumpAnimationSpeedMult ?? 0.5f) * AnimationSpeedMult;
            animator.SetFloat(flyingSpeed.Value, controller!.CurVerticalSpeed);
            animator.SetFloat(absoluteMovementSpeed.Value, jumpSpeed);
            animator.SetFloat(movementSpeed.Value, jumpSpeed);
            animator.SetFloat(walkMultiplier.Value, jumpSpeed);
            animator.SetFloat(absoluteWalkMultiplier.Value, jumpSpeed);
        }
    }

    private void UpdateMovement(FamilyMember member, Animator animator, FamilyMemberStateController? controller, float deltaTime)
    {
        float s = (controller?.CurSpeed ?? 0f) * AnimationSpeedMult;
        animator.SetFloat(movementSpeed.Value, s);
        float a = MathF.Abs(s);
        animator.SetFloat(absoluteMovementSpeed.Value, a);
        float medium = Manager<PlayerManager>.InstanceOrNull?.SpeedMedium ?? 6f;
        // Speed 3 of 6 gives 0.5, speed 9 is held at 1 and a negative speed at 0; with
        // acceleration 1 the full range takes a second.
        SetAnimationSmoothSpeed(medium > 0f ? Math.Clamp(s / medium, 0f, 1f) : 0f, 1f, smoothNormalizedMovementSpeed);

        NavMeshAgent? agent = member.NavMeshAgent;
        Vector3 forward = agent != null ? agent.Transform.Forward : Transform.Forward;
        float turn = YawBetween(prevForward, forward);
        float rotationSpeed = Manager<FamilyManager>.InstanceOrNull?.GraphicRotationSpeed ?? 200f;
        // A 4° turn in 0.02 s is 200° per second, which at a rotation speed of 200 gives 1; a left
        // turn gives a negative value. Outside the Follow state the target is 0 and the value
        // eases back.
        float targetTurn = controller?.CurStateId == FamilyMemberState.Id.Follow && rotationSpeed > 0f ? turn / deltaTime / rotationSpeed : 0f;
        float r = SetAnimationSmoothSpeed(targetTurn, 3f, smoothNormalizedRotationSpeed);

        float m = animator.GetFloat(rotationMaxMultiplier.Value);
        // Lets a member turning on the spot step: at speed 0, r 0.8 and maximum 1.5 the magnitude
        // becomes 1.2, capped by the agent's speed.
        if (a < m && MathF.Abs(r) * m > a)
        {
            a = MathF.Min(MathF.Abs(r) * m, agent?.Speed ?? 0f);
        }

        float minimum = member.IsAdult ? adultMinMoveSpeed : cubMinMoveSpeed;
        // Speed 0.3 is raised to a minimum of 2, while exactly 0 stays 0. It is built from a
        // magnitude, so the sign of the movement shows only in MovementSpeed.
        float walk = a == 0f ? 0f : MathF.Max(a, minimum);
        animator.SetFloat(walkMultiplier.Value, walk);
        animator.SetFloat(absoluteWalkMultiplier.Value, MathF.Abs(walk));
        prevForward = forward;
    }

    // The yaw from one heading to the other in (-180, 180] degrees, positive to the right.
    private static float YawBetween(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z);
        float b = MathF.Atan2(to.X, to.Z);
        // From 170° to -170° the raw difference is -340, which the loops below turn into 20.
        // Height is ignored, as only X and Z enter the angles.
        float degrees = (b - a) * (180f / MathF.PI);
        while (degrees > 180f)
        {
            degrees -= 360f;
        }

        while (degrees <= -180f)
        {
            degrees += 360f;
        }

        return degrees;
    }

    private bool IsPlayingTag(AnimatorHash tag)
    {
        Animator? animator = FamilyMember?.Animator;
        // The next animation counts too, so the answer is already true while the machine is
        // passing into the tagged one. Without an animator it is false.
        return animator != null && (animator.IsPlaying(tag, AnimatorCheckObject.Tag) || animator.IsPlayingNext(tag, AnimatorCheckObject.Tag));
    }
}

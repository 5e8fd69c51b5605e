using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Feeds the wolf's animation state machine after each frame's logic, and tells the other parts
/// which animation plays (walking, running, a dash attack) and how fast the movement cycle runs.
/// The movement's parameters are written here; fighting, needs and idles add theirs.
/// </summary>
public class PlayerAnimator : Behaviour, IInitializable
{
    private const float SmoothMovementRate = 3f;
    private const float SmoothRotationRate = 3f;
    private const float LeastWalkMultiplier = 2f;

    private static readonly AnimatorHash movementSpeedHash = new("MovementSpeed");
    private static readonly AnimatorHash absoluteMovementSpeedHash = new("AbsoluteMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedMovementSpeedHash = new("SmoothNormalizedMovementSpeed");
    private static readonly AnimatorHash smoothNormalizedRotationSpeedHash = new("SmoothNormalizedRotationSpeed");
    private static readonly AnimatorHash flyingSpeedHash = new("FlyingSpeed");
    private static readonly AnimatorHash walkMultiplierHash = new("WalkMultiplier");
    private static readonly AnimatorHash absoluteWalkMultiplierHash = new("AbsoluteWalkMultiplier");
    private static readonly AnimatorHash rotationMaxMultiplierHash = new("RotationMaxMultiplier");
    private static readonly AnimatorHash isJumpHeightHash = new("IsJumpHeight");
    private static readonly AnimatorHash isSwimmingHash = new("IsSwimming");
    private static readonly AnimatorHash waterDepthHash = new("WaterDepth");
    private static readonly AnimatorHash jumpHash = new("Jump");
    private static readonly AnimatorHash isJumpStartHash = new("IsJumpStart");
    private static readonly AnimatorHash isJumpStateHash = new("IsJumpState");
    private static readonly AnimatorHash dashAttackTagHash = new("DashAttack");

    private readonly AnimatorHash walkingStateHash = new("Walk");
    private readonly AnimatorHash runningStateHash = new("Run");
    private Player? player;
    private bool isSubscribed;

    /// <summary>The player's animator (on the model), or null in rigs without one.</summary>
    public Animator? Animator => player != null ? player.AnimatorComponent : null;

    /// <summary>The wolf moves and the first layer's current or next state is "Walk".</summary>
    public virtual bool IsWalking => ForwardSpeed != 0f && IsStatePlaying(walkingStateHash);

    /// <summary>The wolf moves forward and the first layer's current or next state is "Run".</summary>
    public virtual bool IsRunning => ForwardSpeed > 0f && IsStatePlaying(runningStateHash);

    /// <summary>A state tagged "DashAttack" plays or comes next.</summary>
    public virtual bool IsDashAttackPlaying
    {
        get
        {
            Animator? animator = Animator;
            return animator != null && (animator.IsPlaying(dashAttackTagHash, AnimatorCheckObject.Tag) || animator.IsPlayingNext(dashAttackTagHash, AnimatorCheckObject.Tag));
        }
    }

    /// <summary>How fast the run or walk cycle plays (its speed times its multiplier); 0 standing.</summary>
    public virtual float MoveAnimationSpeed
    {
        get
        {
            Animator? animator = Animator;
            if (animator == null || ForwardSpeed == 0f)
            {
                return 0f;
            }

            AnimatorStateInfo current = animator.GetCurrentAnimatorStateInfo(0);
            AnimatorStateInfo next = animator.GetNextAnimatorStateInfo(0);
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

    private float ForwardSpeed => player?.Movement?.CurForwardMoveSpeed ?? 0f;

    public void Initialize()
    {
        player = GetComponent<Player>();
        if (!isSubscribed)
        {
            PlayerMovement.jumpEvent += OnJump;
            isSubscribed = true;
        }
    }

    protected override void LateUpdate()
    {
        Animator? animator = Animator;
        PlayerMovement? movement = player?.Movement;
        if (animator == null || movement == null)
        {
            return;
        }

        if (!movement.CanMove || player!.StunController is { IsStunned: true })
        {
            animator.SetFloat(walkMultiplierHash, 0f);
            animator.SetFloat(absoluteWalkMultiplierHash, 0f);
            animator.SetFloat(smoothNormalizedMovementSpeedHash, 0f);
            animator.SetFloat(smoothNormalizedRotationSpeedHash, 0f);
            animator.SetFloat(movementSpeedHash, 0f);
            animator.SetFloat(absoluteMovementSpeedHash, 0f);
            animator.SetBool(isJumpHeightHash, movement.IsGrounded);
            animator.SetBool(isSwimmingHash, false);
            animator.SetFloat(waterDepthHash, 0f);
            return;
        }

        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f)
        {
            return;
        }

        if (animator.GetBool(isJumpStartHash) || animator.GetBool(isJumpStateHash))
        {
            animator.SetFloat(flyingSpeedHash, movement.CurVerticalSpeed);
        }

        float speed = movement.CurForwardMoveSpeed / SkinScale;
        float absoluteSpeed = MathF.Abs(speed);
        animator.SetFloat(movementSpeedHash, speed);
        animator.SetFloat(absoluteMovementSpeedHash, absoluteSpeed);
        float smoothSpeed = Mathf.MoveTowards(animator.GetFloat(smoothNormalizedMovementSpeedHash), movement.CurNormalizedMovementSpeed, SmoothMovementRate * deltaTime);
        animator.SetFloat(smoothNormalizedMovementSpeedHash, smoothSpeed);

        float turnSpeed = player!.Graphic != null ? player.Graphic.NormalizedTurnSpeed : 0f;
        float rotation = MathUtils.Damp(animator.GetFloat(smoothNormalizedRotationSpeedHash), turnSpeed, SmoothRotationRate, deltaTime);
        animator.SetFloat(smoothNormalizedRotationSpeedHash, rotation);

        // Turning on the spot still steps the legs, at least as fast as the turn asks.
        float rotationMax = animator.GetFloat(rotationMaxMultiplierHash);
        float walk = absoluteSpeed;
        if (absoluteSpeed < rotationMax && absoluteSpeed < MathF.Abs(rotation) * rotationMax)
        {
            walk = turnSpeed == 0f ? 0f : MathF.Min(movement.MovementLimit, rotationMax * MathF.Abs(rotation));
        }

        if (walk > 0f && walk < LeastWalkMultiplier)
        {
            walk = LeastWalkMultiplier;
        }

        animator.SetFloat(walkMultiplierHash, walk);
        animator.SetFloat(absoluteWalkMultiplierHash, walk);
        animator.SetBool(isJumpHeightHash, movement.IsGrounded);
        PlayerWaterFinder? water = player.WaterFinder;
        animator.SetBool(isSwimmingHash, water != null && water.IsSwimming);
        animator.SetFloat(waterDepthHash, water != null ? water.Depth : 0f);
    }

    protected override void OnDestroy()
    {
        if (isSubscribed)
        {
            PlayerMovement.jumpEvent -= OnJump;
            isSubscribed = false;
        }
    }

    private float SkinScale => 1f;

    private bool IsStatePlaying(AnimatorHash state)
    {
        Animator? animator = Animator;
        return animator != null && (animator.IsPlaying(state, AnimatorCheckObject.State) || animator.IsPlayingNext(state, AnimatorCheckObject.State));
    }

    private void OnJump() => Animator?.SetTrigger(jumpHash);
}

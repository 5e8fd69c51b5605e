/*
 * Queues jump presses, turns them into upward speed, and tracks the ground that jumping and
 * sliding depend on. Jump only records a press; HandleJump, run once per ApplyMovement pass,
 * starts the jump when CanJump agrees and writes the impulse into CurVerticalSpeed after a delay.
 * The vertical step has already run by then, so the wolf rises from the next pass on.
 * ApplySlideMovement opens the moving part of a pass and therefore uses the ground normal left by
 * the pass before. The normal, the jump reach and the grounded state are refreshed after the wolf
 * has moved.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

// Jumping, the charge, the ground under the wolf and sliding down slippery slopes.
public partial class PlayerMovement
{
    private const float SlideFactorFloor = 0.1f;
    private const float NormalizeThreshold = 1e-5f;

    /// <summary>
    /// These durations serve until Initialize replaces both timers with the manager's values.
    /// Starting expired lets the very first jump charge.
    /// </summary>
    private Timer jumpQueueTimer = new(0.1f, Timer.StartState.Expired);
    private Timer chargeCooldownTimer = new(5f, Timer.StartState.Expired);
    private bool isJumpInQueue;
    private double jumpStartTime;
    /// <summary>
    /// False only between the start of a jump and its impulse. It begins as true because a jump
    /// from the ground requires that no impulse is pending.
    /// </summary>
    private bool isJumpApplied = true;
    private int jumpCountSpent;
    /// <summary>
    /// Set with the impulse and kept until landing, so it outlasts IsJumping, which ends at the top
    /// of the arc.
    /// </summary>
    private bool isInAirByJump;
    private Vector3 groundNormal = VectorMath.Up;
    private bool isJumpHeightFound = true;
    /// <summary>
    /// Passed on with the Landed event; the vertical step clears it when the controller touches
    /// something.
    /// </summary>
    private bool jumpHeightExcededWhileFlying;
    /// <summary>
    /// Teleport sets this again, so the wolf counts as grounded until one full pass has looked at
    /// its new surroundings.
    /// </summary>
    private bool isFirstPass = true;
    private bool prevIsGrounded = true;
    private bool prevUpsideDown;
    private bool prevHasCollisions;
    private Vector3 prevSlideDirection;

    /// <summary>Raised when a jump starts (its impulse comes a moment later).</summary>
    public static event Action? jumpEvent;

    /// <summary>Raised when <see cref="IsGrounded"/> changes.</summary>
    public static event Action? updateGroundedEvent;

    /// <summary>Never raised: the wolf is never upside down.</summary>
    public static event Action? updateUpsideDownEvent;

    /// <summary>Rising from a jump; cleared when the vertical speed stops being positive.</summary>
    public bool IsJumping { get; private set; }

    public float CurSlideSpeed { get; private set; }

    public bool IsSlidingAlongGround { get; private set; }

    public bool IsUpsideDown => false;

    /// <summary>Ground lies within the jump reach, or the first pass after a teleport has not ended.</summary>
    public bool IsJumpHeight => isJumpHeightFound || isFirstPass;

    public virtual bool IsGrounded => IsJumpHeight || (Controller != null && (Controller.CollisionFlags & CollisionFlags.Below) != 0);

    public bool IsFlying => !IsGrounded;

    /// <summary>A press waits to be fired.</summary>
    public bool IsJumpInQueue => isJumpInQueue;

    /// <summary>Jumps made since the last recharge.</summary>
    public int JumpCountSpent => jumpCountSpent;

    public Vector3 GroundNormal => groundNormal;

    /// <summary>The impulse of a jump: the power within its limit, weakened in water deeper toward swimming.</summary>
    public float JumpPower
    {
        get
        {
            PlayerManager? manager = Manager;
            if (manager == null)
            {
                return 0f;
            }

            // The limit must not be negative, since Math.Clamp throws when the maximum lies below
            // the minimum.
            float power = Math.Clamp(manager.jumpPower.CurValue, 0f, manager.JumpPowerLimit);
            PlayerWaterFinder? water = WaterFinder;
            if (water != null && water.IsInWater && !IsSwimJumpAllowed)
            {
                // Whole-number division as the tuning has always meant it: 4 / 6 gives 0, so the power
                // fades from full at the surface to nothing at swimming depth.
                int medium = (int)manager.speedMedium.CurValue;
                // With a quotient of 0, a normalized depth of 0.25 leaves 75% of the power. Equal
                // speeds give 1 and no weakening, and a medium speed of 0 is treated like a
                // quotient of 0.
                int quotient = medium != 0 ? (int)manager.speedSwim.CurValue / medium : 0;
                power *= 1f + ((quotient - 1) * water.NormalizedDepth);
            }

            return power;
        }
    }

    /// <summary>Whether a queued jump may start now.</summary>
    public bool CanJump
    {
        get
        {
            PlayerManager? manager = Manager;
            if (manager == null || (manager.JumpTimer != null && !manager.JumpTimer.Expired))
            {
                return false;
            }

            bool isSwimming = IsSwimming;
            bool isSuitable = IsSurfaceSuitableForJump;
            if (isSuitable && IsJumpHeight && !isSwimming && isJumpApplied)
            {
                return true;
            }

            int jumpCount = (int)manager.jumpCount.CurValue;
            // The count includes the jump from the ground: with 2, that jump spends one and one is
            // left for the air. A wolf that walks off a ledge with nothing spent has both. This
            // branch also covers slippery ground that is too steep for a normal jump.
            if (jumpCount >= 2 && !(IsJumpHeight && isSuitable) && jumpCountSpent < jumpCount && !isSwimming)
            {
                return true;
            }

            return isSwimming && IsSwimJumpAllowed;
        }
    }

    private bool IsSwimming => WaterFinder is { IsSwimming: true };

    private bool IsSwimJumpAllowed => Manager is { } manager && manager.swimJump.CurValue > 0.5f;

    private bool IsSurfaceSuitableForJump
    {
        get
        {
            if (IsSwimming)
            {
                return false;
            }

            PlayerSurfaceTagsAnalyzer? tags = SurfaceTags;
            if (tags == null || !tags.HasSlipperyJumpSurface || (Manager?.IsSlideJumpAllowed ?? false))
            {
                return true;
            }

            // On a slippery surface real contacts are required, because without them groundNormal
            // comes from a ray or defaults to straight up and would pass the angle test too
            // easily.
            return HasContacts && VectorMath.Angle(groundNormal, VectorMath.Up) < tags.AllowedJumpAngle;
        }
    }

    private bool HasContacts => PlayerCollider is { HasCollisions: true };

    /// <summary>Queues a jump; it fires in the next pass that allows it, or is dropped after the queue time.</summary>
    public virtual void Jump()
    {
        // The waiting press is about to fire, so another adds nothing. Otherwise a new press
        // restarts the waiting time.
        if (isJumpInQueue && CanJump)
        {
            return;
        }

        isJumpInQueue = true;
        jumpQueueTimer.Restart();
    }

    private void HandleJump(float deltaTime)
    {
        bool isSwimming = IsSwimming;
        bool isRecharged = (HasContacts && IsJumpHeight && IsSurfaceSuitableForJump) || (isSwimming && !IsJumping);
        // A pending impulse blocks the recharge; otherwise the jump just counted would be refunded
        // while the wolf still stands on the ground.
        if (isRecharged && isJumpApplied && jumpCountSpent > 0)
        {
            jumpCountSpent = 0;
        }

        // Drops both the waiting press and a pending impulse, so that neither goes off when the
        // wolf recovers.
        if (!CanMove)
        {
            isJumpInQueue = false;
            isJumpApplied = true;
            return;
        }

        if (isJumpInQueue)
        {
            if (CanJump)
            {
                jumpCountSpent++;
                jumpStartTime = Time.GameTime;
                isJumpApplied = false;
                isJumpInQueue = false;
                jumpEvent?.Invoke();
            }
            else
            {
                jumpQueueTimer.Tick(deltaTime);
                if (jumpQueueTimer.Expired)
                {
                    isJumpInQueue = false;
                }
            }
        }

        // A jump started at 10 with an offset of 0.1 gets its impulse in the first pass after
        // 10.1.
        if (!isJumpApplied && Time.GameTime > jumpStartTime + (Manager?.JumpTimeOffset ?? 0f))
        {
            isJumpApplied = true;
            // While this is set the vertical step uses gravity instead of the water hold, which
            // lets a swimming jump leave the water.
            IsJumping = true;
            isInAirByJump = true;
            Manager?.JumpTimer?.Restart();
            // Replaces the speed instead of adding to it, so a second jump during a fall rises
            // with full power.
            CurVerticalSpeed = JumpPower;
            if (chargeCooldownTimer.Expired)
            {
                Charge();
            }
        }
    }

    private void Charge()
    {
        PlayerManager? manager = Manager;
        if (manager == null)
        {
            return;
        }

        // A forward speed of 6 with a multiplier of 0.5 gives a boost of 3, if the maximum allows
        // it. Walking backward gives 0, yet the cooldown still starts.
        CurChargeSpeedBoost = Math.Clamp(CurForwardMoveSpeed * manager.chargeForwardSpeedMult.CurValue, 0f, manager.chargeMaxSpeedBoost.CurValue);
        chargeCooldownTimer.Restart(manager.chargeCooldown.CurValue);
    }

    private void DecayChargeBoost(float deltaTime)
    {
        // The boost drains evenly during a jump's flight and is dropped at once when that flight
        // is over.
        CurChargeSpeedBoost = isInAirByJump ? Mathf.MoveTowards(CurChargeSpeedBoost, 0f, (Manager?.ChargeDrag ?? 0f) * deltaTime) : 0f;
    }

    private void UpdateGroundNormal()
    {
        PlayerCollider? collider = PlayerCollider;
        if (collider != null && collider.HasCollisions)
        {
            Vector3 sum = Vector3.Zero;
            IReadOnlyList<PlayerCollider.Collision> contacts = collider.Collisions;
            for (int i = 0; i < contacts.Count; i++)
            {
                sum += contacts[i].normal;
            }

            float length = sum.Length();
            // Contacts are averaged by direction: a floor and a wall give a normal tilted 45
            // degrees. Two opposite walls cancel out, and the result is then zero, not a division
            // by almost nothing.
            groundNormal = length < NormalizeThreshold ? Vector3.Zero : sum / length;
            return;
        }

        int mask = IsWaterWalkingActive ? WaterWalkingLayerMask : ColliderLayerMask;
        // Without contacts, a ray of GroundProbeLength looks for ground just below; if it finds
        // none, the normal is straight up.
        int count = Physics.RaycastNonAlloc(Transform.Position, VectorMath.Down, hits, GroundProbeLength, mask, QueryTriggerInteraction.Ignore);
        int nearest = NearestHit(hits, count);
        groundNormal = nearest >= 0 ? hits[nearest].Normal : VectorMath.Up;
        Array.Clear(hits);
    }

    /// <summary>The index of the nearest hit that has a collider, or -1.</summary>
    internal static int NearestHit(RaycastHit[] buffer, int count)
    {
        int nearest = -1;
        for (int i = 0; i < count; i++)
        {
            // The hits are not assumed to be sorted. Of two at the same distance the earlier one
            // stays.
            if (buffer[i].Collider is not null && (nearest < 0 || buffer[i].Distance < buffer[nearest].Distance))
            {
                nearest = i;
            }
        }

        return nearest;
    }

    private void UpdateJumpHeight()
    {
        isJumpHeightFound = false;
        PlayerCollider? collider = PlayerCollider;
        if (collider != null)
        {
            IReadOnlyList<Collider> jumpColliders = collider.JumpColliders;
            for (int i = 0; i < jumpColliders.Count; i++)
            {
                // The wolf's own colliders must not count as ground, or it could jump from itself
                // in mid-air.
                if (jumpColliders[i] && !ReferenceEquals(jumpColliders[i].GameObject, GameObject))
                {
                    isJumpHeightFound = true;
                    break;
                }
            }
        }

        bool hasFlags = HasCollisionFlags;
        if (!isJumpHeightFound && !isFirstPass && !hasFlags)
        {
            jumpHeightExcededWhileFlying = true;
        }

        // The speed test keeps the take-off from ending the flight, since the wolf may still touch
        // the ground while it rises. The reach test does the same for brushing a wall high up.
        if (isInAirByJump && IsJumpHeight && hasFlags && CurVerticalSpeed <= 0f)
        {
            isInAirByJump = false;
        }
    }

    private void UpdateGroundedState()
    {
        bool isGrounded = IsGrounded;
        if (isGrounded != prevIsGrounded)
        {
            // Stored before the event goes out, so each change is reported once.
            prevIsGrounded = isGrounded;
            updateGroundedEvent?.Invoke();
        }
    }

    private void UpdateUpsideDownState()
    {
        if (prevUpsideDown)
        {
            updateUpsideDownEvent?.Invoke();
            prevUpsideDown = false;
        }
    }

    private Vector3 ApplySlideMovement(float deltaTime)
    {
        PlayerSurfaceTagsAnalyzer? tags = SurfaceTags;
        float slopeAngle = VectorMath.Angle(groundNormal, VectorMath.Up);
        // A rising wolf does not slide, so a jump can carry it off a slippery slope.
        IsSlidingAlongGround = tags != null && IsGrounded && !IsSwimming && CurVerticalSpeed <= 0f && tags.Slide && slopeAngle >= tags.SlideAngleMinimum;
        if (!IsSlidingAlongGround)
        {
            CurSlideSpeed = 0f;
            return Vector3.Zero;
        }

        Vector3 axis = Vector3.Cross(groundNormal, VectorMath.Up);
        Vector3 direction;
        float factor;
        // The cross product vanishes when the normal points straight up or is zero, so there is no
        // downhill side. The wolf keeps its last slide direction, or takes its heading, at the
        // lowest factor.
        if (axis == Vector3.Zero)
        {
            direction = prevSlideDirection != Vector3.Zero ? prevSlideDirection : Forward;
            factor = SlideFactorFloor;
        }
        else
        {
            // Straight down laid onto the surface: the downhill direction along it.
            direction = VectorMath.ProjectOnPlane(VectorMath.Down, groundNormal);
            // A slope of 45 degrees gives 0.5; below 9 degrees the floor of 0.1 applies.
            factor = Math.Clamp(slopeAngle / 90f, SlideFactorFloor, 1f);
        }

        // MoveController ignores steps no longer than the minimum move. With a minimum of 0.001
        // the target is at least 0.2 per second, enough to move in frames longer than 0.005
        // seconds.
        float target = MathF.Max(factor * tags!.SlideSpeed, MinMoveDistance / 0.005f);
        // The speed builds up at the rate of gravity from 0, where it is reset whenever the wolf
        // is not sliding.
        CurSlideSpeed = Mathf.MoveTowards(CurSlideSpeed, target, MathF.Abs(Manager?.Gravity ?? 0f) * deltaTime);
        float length = direction.Length();
        direction = length < NormalizeThreshold ? Vector3.Zero : direction / length;
        prevSlideDirection = direction;
        return MoveController(direction * (CurSlideSpeed * deltaTime));
    }
}

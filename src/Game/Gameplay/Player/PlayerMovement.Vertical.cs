using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game;

// Gravity, holding the wolf at swimming depth, the landing and the splash.
public partial class PlayerMovement
{
    private const float DepthTolerance = 0.001f;
    private const float PuffProbeHeight = 1f;
    private const float PuffProbeLength = 2f;
    private const float SplashProbeHeight = 0.1f;

    /// <summary>Raised on touching down; the sound and the damage taker listen.</summary>
    public static event EventHandler<LandedArgs>? Landed;

    /// <summary>Signed vertical speed, positive upward; never below minus the fall limit.</summary>
    public float CurVerticalSpeed
    {
        get => Manager?.speedVerticalCurrent ?? 0f;
        private set
        {
            PlayerManager? manager = Manager;
            if (manager != null)
            {
                manager.speedVerticalCurrent = Math.Clamp(value, -MaxFallSpeed, float.MaxValue);
            }
        }
    }

    public float MaxFallSpeed => MathF.Abs(Manager?.FallSpeedMaximum ?? 0f);

    public float Gravity => -MathF.Abs(Manager?.Gravity ?? 0f);

    public float WaterDrag => MathF.Abs(Manager?.WaterDrag ?? 0f);

    /// <summary>How much deeper than it should be the wolf is: below swimming depth, or below the surface when walking on water.</summary>
    public float TargetWaterDepthDelta
    {
        get
        {
            PlayerWaterFinder? water = WaterFinder;
            if (water == null)
            {
                return 0f;
            }

            return IsWaterWalkingActive ? water.Depth : water.Depth - water.SwimDepth;
        }
    }

    /// <summary>The vertical step: gravity in the air, the water hold in water; returns the displacement it caused.</summary>
    public Vector3 ApplyVerticalMovement(float deltaTime, bool byTeleport)
    {
        PlayerWaterFinder? water = WaterFinder;
        water?.UpdateSwimmingData();
        Vector3 start = Transform.Position;
        bool isWaterWalking = IsWaterWalkingActive;
        bool isHeld = water != null && (water.IsSwimming || (isWaterWalking && water.IsInWater)) && !IsJumping;
        float mean = isHeld ? HoldInWater(deltaTime) : Fall(deltaTime);

        CharacterController? body = Controller;
        if (body == null)
        {
            return Vector3.Zero;
        }

        // Walking on water stands on the water's colliders.
        body.ExtraCollisionMask = isWaterWalking && (water == null || !water.IsInWater) ? WaterLayerMask : 0;
        Vector3 step = VectorMath.Up * (mean * deltaTime);
        if (step.Length() <= body.MinMoveDistance)
        {
            return Vector3.Zero;
        }

        body.Move(step);
        Vector3 end = Transform.Position;
        if (body.CollisionFlags != CollisionFlags.None)
        {
            float speed = CurVerticalSpeed;
            float actual = (end.Y - start.Y) / deltaTime;
            CurVerticalSpeed = Math.Clamp(actual, -MathF.Abs(speed), MathF.Abs(speed));
            if (actual <= 0f && speed < 0f && !prevHasCollisions)
            {
                Land(speed, byTeleport, water);
            }

            jumpHeightExcededWhileFlying = false;
        }

        return end - start;
    }

    private float Fall(float deltaTime)
    {
        float gravityStep = Gravity * deltaTime;
        float speed = CurVerticalSpeed;
        float mean = Math.Clamp(speed + (gravityStep / 2f), -MaxFallSpeed, float.MaxValue);
        CurVerticalSpeed = speed + gravityStep;
        if (CurVerticalSpeed <= 0f && IsJumping)
        {
            IsJumping = false;
        }

        return mean;
    }

    private float HoldInWater(float deltaTime)
    {
        float delta = TargetWaterDepthDelta;
        if (MathF.Abs(delta) < DepthTolerance)
        {
            CurVerticalSpeed = 0f;
            return 0f;
        }

        if (delta <= -DepthTolerance)
        {
            return 0f;
        }

        float start = CurVerticalSpeed;
        float rest = deltaTime;
        float drag = WaterDrag;
        if (start < 0f)
        {
            // Still sinking: the water brakes first, and only the rest of the frame lifts.
            CurVerticalSpeed = Mathf.MoveTowards(start, 0f, drag * deltaTime);
            rest = CurVerticalSpeed == 0f ? deltaTime - (MathF.Abs(CurVerticalSpeed - start) / drag) : 0f;
        }

        if (rest > 0f && CurVerticalSpeed >= 0f)
        {
            CurVerticalSpeed += MathF.Abs(rest * Gravity);
        }

        float limit = MathF.Abs(delta) / deltaTime;
        float mean = (start + CurVerticalSpeed) / 2f;
        if (mean > 0f)
        {
            mean = MathF.Min(mean, limit);
        }

        if (CurVerticalSpeed > 0f)
        {
            CurVerticalSpeed = MathF.Min(CurVerticalSpeed, limit);
        }

        // The step that would reach the target depth exactly is not taken: the wolf rests just below it.
        if (mean > 0f && MathF.Abs((mean * deltaTime) - delta) < DepthTolerance)
        {
            CurVerticalSpeed = 0f;
            mean = 0f;
        }

        return mean;
    }

    private void Land(float fallSpeed, bool byTeleport, PlayerWaterFinder? water)
    {
        Landed?.Invoke(this, new LandedArgs(fallSpeed, byTeleport, jumpHeightExcededWhileFlying));
        float puffSpeed = MathF.Abs(VFXManager.InstanceOrNull?.fallGroundVfxFallSpeed ?? 25f);
        if (MathF.Abs(fallSpeed) <= puffSpeed || (water != null && water.IsInWater))
        {
            return;
        }

        int waterMask = WaterLayerMask;
        Vector3 origin = Transform.Position + (VectorMath.Up * PuffProbeHeight);
        if (Physics.Raycast(origin, VectorMath.Down, out RaycastHit hit, PuffProbeLength, waterMask | ColliderLayerMask, QueryTriggerInteraction.Collide)
            && hit.Collider is { } ground && ((waterMask >> ground.GameObject.Layer) & 1) == 0)
        {
            fallGroundVfx?.Play();
        }
    }

    private void OnEnteredWater(object? sender, EventArgs args)
    {
        PlayerWaterFinder? water = WaterFinder;
        if (water == null || !ReferenceEquals(sender, water))
        {
            return;
        }

        float splashSpeed = MathF.Abs(VFXManager.InstanceOrNull?.fallWaterVfxFallSpeed ?? 15f);
        if (MathF.Abs(CurVerticalSpeed) <= splashSpeed)
        {
            return;
        }

        Vector3 position = Transform.Position;
        var origin = new Vector3(position.X, water.WaterSurfaceY + SplashProbeHeight, position.Z);
        if (!Physics.Raycast(origin, VectorMath.Down, out _, water.SwimDepth + SplashProbeHeight, ColliderLayerMask, QueryTriggerInteraction.Ignore))
        {
            fallWaterVfx?.Play();
        }
    }

    /// <summary>What a landing was like.</summary>
    public sealed class LandedArgs : EventArgs
    {
        public LandedArgs(float fallSpeed, bool byTeleport, bool jumpHeightExceded)
        {
            this.fallSpeed = fallSpeed;
            this.byTeleport = byTeleport;
            this.jumpHeightExceded = jumpHeightExceded;
        }

        /// <summary>The vertical speed just before touching down (negative).</summary>
        public readonly float fallSpeed;

        public readonly bool byTeleport;

        /// <summary>The wolf had left the jump reach in free flight.</summary>
        public readonly bool jumpHeightExceded;
    }
}

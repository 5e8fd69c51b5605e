using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wolf's movement as the other parts see it: the stick the input handler feeds each frame,
/// the facing, turning towards a target and teleports. Locomotion itself reads the stick from here.
/// </summary>
public class PlayerMovement : Behaviour
{
    private readonly Timer autoTurnDelayTimer = new(0.3f, Timer.StartState.Expired);
    private CharacterController? controller;

    /// <summary>The forward stick the input handler gave this frame (0 while a command holds the wolf).</summary>
    public float VerticalInput { get; private set; }

    /// <summary>The sideways stick the input handler gave this frame.</summary>
    public float HorizontalInput { get; private set; }

    /// <summary>The wolf's current rotation; its yaw is the heading.</summary>
    public virtual Quaternion Rotation => Transform.Rotation;

    public virtual Vector3 Forward => Transform.Forward;

    public virtual float CurForwardMoveSpeed => PlayerManager.InstanceOrNull?.speedForwardCurrent ?? 0f;

    public virtual float MaxForwardMoveSpeed => PlayerManager.InstanceOrNull?.SpeedMaximum ?? 0f;

    public virtual float CurSpeed => MathF.Abs(CurForwardMoveSpeed);

    public virtual bool IsGrounded => Controller == null || Controller.IsGrounded;

    public virtual bool IsFlying => false;

    /// <summary>Runs after each stick movement; turning towards a target waits for it.</summary>
    public Timer AutoTurnDelayTimer => autoTurnDelayTimer;

    /// <summary>How many jumps were asked for; the jump itself comes with locomotion.</summary>
    public int JumpRequestCount { get; private set; }

    private CharacterController? Controller => controller ? controller : controller = GetComponent<CharacterController>();

    /// <summary>Called by the input handler once per frame.</summary>
    public virtual void ApplyMovement(float vertical, float horizontal)
    {
        VerticalInput = Math.Clamp(vertical, -1f, 1f);
        HorizontalInput = Math.Clamp(horizontal, -1f, 1f);
        DualStickControlManager? controls = DualStickControlManager.InstanceOrNull;
        if (vertical != 0f || horizontal != 0f)
        {
            autoTurnDelayTimer.Restart(controls?.AutoTurnDelay ?? autoTurnDelayTimer.Interval);
        }
        else
        {
            autoTurnDelayTimer.Tick(Time.DeltaTime);
        }
    }

    public virtual void Jump() => JumpRequestCount++;

    /// <summary>Turns the wolf about world up towards <paramref name="direction"/> by at most <paramref name="angle"/> degrees.</summary>
    public virtual void RotateTowardByAngle(Vector3 direction, float angle, float deltaTime)
    {
        Vector3 flat = new(direction.X, 0f, direction.Z);
        if (angle <= 0f || flat.LengthSquared() < 1e-10f)
        {
            return;
        }

        Vector3 forward = Forward;
        float current = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        float target = MathF.Atan2(flat.X, flat.Z) * (180f / MathF.PI);
        float delta = EulerUtils.ToLowestAngle(target - current);
        float step = Math.Clamp(delta, -angle, angle);
        Transform.Rotation = Quaternions.Euler(0f, current + step, 0f);
    }

    /// <summary>Places the wolf, stops it and lets it settle on the ground.</summary>
    public virtual void Teleport(Vector3 position, Quaternion rotation)
    {
        CharacterController? body = Controller;
        bool wasEnabled = body != null && body.Enabled;
        if (body != null)
        {
            body.Enabled = false;
        }

        Transform.SetPositionAndRotation(position + (Vector3.UnitY * (body?.SkinWidth ?? 0f)), rotation);
        VerticalInput = 0f;
        HorizontalInput = 0f;
        if (body != null)
        {
            body.Enabled = wasEnabled;
        }
    }

    /// <summary>Teleports to the ground under <paramref name="position"/> (or to the point itself when there is none).</summary>
    public virtual void TeleportAndGround(Vector3 position, Quaternion rotation)
    {
        int mask = PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;
        if (mask != 0 && Physics.Raycast(position + (Vector3.UnitY * 50f), -Vector3.UnitY, out RaycastHit hit, 100f, mask, QueryTriggerInteraction.Ignore))
        {
            position = hit.Point;
        }

        Teleport(position, rotation);
    }
}

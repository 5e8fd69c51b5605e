using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>
/// Stand-in wolf control until the real one exists: Horizontal turns (positive to the right),
/// Vertical walks; on the player both come from its movement part, as the input handler gave them. With a character controller on the object it walks through the physics
/// (trunks and rocks stop it, gravity keeps it on the ground); otherwise it follows the ground
/// height function.
/// </summary>
public sealed class PlaceholderWolfMover : Behaviour
{
    private const float Gravity = 20f;
    private const float MaxFallSpeed = 30f;

    private CharacterController? controller;
    private PlayerMovement? movement;
    private float fallSpeed;

    /// <summary>Walking speed in metres per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Running speed (Shift held) in metres per second.</summary>
    public float RunSpeed { get; set; } = 8f;

    /// <summary>The rig's animator; told the speed each frame so it walks, runs and idles.</summary>
    public Howlwood.Engine.Animation.Animator? Animator { get; set; }

    /// <summary>Turning speed in degrees per second at full input.</summary>
    public float TurnSpeed { get; set; } = 120f;

    /// <summary>How far from <see cref="AreaCenter"/> the wolf may wander along x and z.</summary>
    public float AreaHalfSize { get; set; } = 95f;

    public Vector3 AreaCenter { get; set; }

    /// <summary>Ground height at a world (x, z); the wolf keeps its feet on it when set and there is no controller.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    /// <summary>Whether the wolf may step onto a world (x, z) (false in deep water, say); everywhere when unset.</summary>
    public Func<float, float, bool>? CanEnter { get; set; }

    protected override void Awake()
    {
        controller = GetComponent<CharacterController>();
        movement = GetComponent<PlayerMovement>();
    }

    protected override void Update()
    {
        // On the player the input handler decides the stick (a running command holds the wolf still).
        float turn = movement != null ? movement.HorizontalInput : InputDevices.GetAxis("Horizontal");
        float walk = movement != null ? movement.VerticalInput : InputDevices.GetAxis("Vertical");
        float deltaTime = Time.DeltaTime;
        if (turn != 0f)
        {
            Transform.Rotate(new Vector3(0f, turn * TurnSpeed * deltaTime, 0f), true);
        }

        bool isRunning = InputDevices.GetKey(Key.LeftShift) || InputDevices.GetKey(Key.RightShift);
        Vector3 step = Transform.Forward * (walk * (isRunning && walk > 0f ? RunSpeed : Speed) * deltaTime);
        step.Y = 0f;
        Vector3 next = Transform.Position + step;
        if (MathF.Abs(next.X - AreaCenter.X) > AreaHalfSize || MathF.Abs(next.Z - AreaCenter.Z) > AreaHalfSize
            || (CanEnter != null && !CanEnter(next.X, next.Z)))
        {
            step = Vector3.Zero;
        }

        TellAnimator(step, turn, deltaTime);
        PlayerManager? manager = movement != null ? PlayerManager.InstanceOrNull : null;
        if (manager != null)
        {
            // Followers and the attack's turn read the wolf's forward speed here.
            manager.speedForwardCurrent = deltaTime > 0f ? Vector3.Dot(step, Transform.Forward) / deltaTime : 0f;
        }

        if (controller != null && controller.Enabled)
        {
            fallSpeed = controller.IsGrounded ? 2f : MathF.Min(MaxFallSpeed, fallSpeed + (Gravity * deltaTime));
            controller.Move(step + new Vector3(0f, -fallSpeed * deltaTime, 0f));
            return;
        }

        Vector3 position = Transform.Position + step;
        if (GroundHeight != null)
        {
            position.Y = GroundHeight(position.X, position.Z);
        }

        Transform.Position = position;
    }

    private void TellAnimator(Vector3 step, float turn, float deltaTime)
    {
        if (Animator == null || deltaTime <= 0f)
        {
            return;
        }

        float speed = step.Length() / deltaTime;
        float walkMultiplier = MathF.Max(speed / Speed, MathF.Abs(turn) * 0.5f);
        Animator.SetFloat("MovementSpeed", speed);
        Animator.SetFloat("AbsoluteMovementSpeed", speed);
        Animator.SetFloat("SmoothNormalizedMovementSpeed", Math.Clamp(speed / RunSpeed, 0f, 1f));
        Animator.SetFloat("WalkMultiplier", walkMultiplier);
        Animator.SetFloat("AbsoluteWalkMultiplier", walkMultiplier);
    }
}

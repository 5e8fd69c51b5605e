using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Moves the wolf: one pass per frame from the input handler turns the stick into a heading, a
/// forward speed, a slide, a jump and a vertical step, all applied through the character
/// controller. The facing is a logical rotation; the root object is never turned (the graphic
/// turns the model towards it).
/// </summary>
public partial class PlayerMovement : Behaviour, IInitializable
{
    private const float GroundProbeLength = 1f;
    private const float TeleportGroundRayLength = 100f;

    /// <summary>The landing puff and the splash of a drop into deep water.</summary>
    public VFXEffect? fallGroundVfx;
    public VFXEffect? fallWaterVfx;

    private readonly RaycastHit[] hits = new RaycastHit[5];
    private Timer autoTurnDelayTimer = new(0.3f, Timer.StartState.Full);
    private bool dashSlowingApplied = true;
    private Player? player;
    private CharacterController? controller;

    static PlayerMovement()
    {
        StaticStateReset.Register(() =>
        {
            moveIterationStartEvent = null;
            moveIterationEndEvent = null;
            teleportEvent = null;
            jumpEvent = null;
            updateGroundedEvent = null;
            updateUpsideDownEvent = null;
            Landed = null;
        });
    }

    public delegate void MoveIterationHandler(bool moved);

    /// <summary>Raised inside a pass after the turn, before anything moves; the collider resets its contacts.</summary>
    public static event Action? moveIterationStartEvent;

    /// <summary>Raised after the slide, forward and vertical steps; the collider gathers its contacts.</summary>
    public static event MoveIterationHandler? moveIterationEndEvent;

    /// <summary>Raised at the end of <see cref="Teleport"/>.</summary>
    public static event Action? teleportEvent;

    /// <summary>The forward stick of the last pass.</summary>
    public float VerticalInput { get; private set; }

    /// <summary>The sideways stick of the last pass.</summary>
    public float HorizontalInput { get; private set; }

    /// <summary>The wolf's logical facing; the graphic, the camera and the followers read it.</summary>
    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Speed added by a jump's charge.</summary>
    public float CurChargeSpeedBoost { get; private set; }

    /// <summary>Runs while the stick is idle in combat; the attack turns the wolf once it expires.</summary>
    public Timer AutoTurnDelayTimer => autoTurnDelayTimer;

    /// <summary>The heading: the facing, or with stick input in the camera mode the stick's direction from the camera.</summary>
    public virtual Vector3 Forward
    {
        get
        {
            if (MoveMode == DualStickControlManager.MoveMode.JoystickAndTouch && (VerticalInput != 0f || HorizontalInput != 0f))
            {
                Vector3 cameraForward = CameraForward;
                Vector3 flat = cameraForward - (VectorMath.Up * Vector3.Dot(cameraForward, VectorMath.Up));
                Quaternion stick = Quaternions.LookRotation(new Vector3(HorizontalInput, 0f, VerticalInput), VectorMath.Up);
                return Vector3.Transform(flat, stick);
            }

            return Vector3.Transform(VectorMath.Forward, Rotation);
        }
    }

    public Vector3 Up => Vector3.Transform(VectorMath.Up, Rotation);

    public Vector3 Right => Vector3.Transform(VectorMath.Right, Rotation);

    public Vector3 ForwardVelocity => Forward * CurForwardMoveSpeed;

    /// <summary>Signed forward speed; lives in the player manager, where other parts read it.</summary>
    public virtual float CurForwardMoveSpeed
    {
        get => Manager?.speedForwardCurrent ?? 0f;
        private set
        {
            PlayerManager? manager = Manager;
            if (manager != null)
            {
                manager.speedForwardCurrent = value;
            }
        }
    }

    /// <summary>The forward speed allowed now: the walking or escaping speed reduced by water, the surface and uphill slopes.</summary>
    public virtual float MaxForwardMoveSpeed
    {
        get
        {
            PlayerManager? manager = Manager;
            if (manager == null)
            {
                return 0f;
            }

            // Running from a fight it cannot win, the wolf finds its top speed.
            bool isEscaping = player != null && player.DamageDealer is { IsEscaping: true };
            float speed = isEscaping ? manager.speedMaximum.CurValue : manager.speedMedium.CurValue;
            PlayerWaterFinder? water = WaterFinder;
            if (water != null && water.IsInWater)
            {
                speed = water.IsSwimming ? manager.speedSwim.CurValue : speed + ((manager.speedInWaterMinimum.CurValue - speed) * water.NormalizedDepth);
            }

            return CalculateForwardSpeedMaximum(speed);
        }
    }

    public float MaxBackwardMoveSpeed => -MathF.Abs(Manager?.SpeedBackwardMaximum ?? 0f);

    /// <summary>The smaller of the manager's limit and the stick-angle limit of the speed curve.</summary>
    public float MovementLimit => MathF.Min(MathF.Abs(Manager?.MovementLimit ?? 0f), MathF.Abs(CurSpeedLimitByCurve));

    /// <summary>The speed curve at the stick's angle from straight ahead.</summary>
    public float CurSpeedLimitByCurve
    {
        get
        {
            AnimationCurve? curve = DualStickControlManager.InstanceOrNull?.PlayerSpeedLimitCurve;
            if (curve == null || curve.Length == 0)
            {
                return float.MaxValue;
            }

            var stick = new Vector2(Input.HorAxis, Input.VertAxis);
            float length = stick.Length();
            float angle = length < 1e-15f ? 0f : MathF.Acos(Math.Clamp(stick.Y / length, -1f, 1f)) * Mathf.Rad2Deg;
            return curve.Evaluate(angle);
        }
    }

    /// <summary>The animator's walk blend.</summary>
    public float CurNormalizedMovementSpeed
    {
        get
        {
            float divisor = MathF.Min(MaxForwardMoveSpeed, MovementLimit);
            return divisor > 0f ? CurForwardMoveSpeed / divisor : 0f;
        }
    }

    public virtual float CurSpeed => MathF.Abs(CurForwardMoveSpeed) + MathF.Abs(CurVerticalSpeed) + MathF.Abs(CurSlideSpeed);

    public bool IsMoving => CurForwardMoveSpeed != 0f;

    public float MaxRotationSpeed
    {
        get
        {
            float speed = Manager?.RotationSpeed ?? 0f;
            PlayerSurfaceTagsAnalyzer? tags = SurfaceTags;
            return tags != null && tags.Slowing ? speed * (1f - tags.RotationSlowingPart) : speed;
        }
    }

    /// <summary>Alive and not injured.</summary>
    public bool CanMove
    {
        get
        {
            DamageTaker? taker = player != null ? player.DamageTaker : null;
            return taker == null || (taker.CurLifeState == DamageTaker.LifeState.Alive && !taker.IsInjured);
        }
    }

    public DualStickControlManager.MoveMode MoveMode => DualStickControlManager.InstanceOrNull?.MoveModeProperty ?? DualStickControlManager.MoveMode.JoystickAndTouch;

    /// <summary>World forward under the camera's steering rotation; forward when there is no camera.</summary>
    public Vector3 CameraForward
    {
        get
        {
            PlayerCamera? camera = player != null ? player.PersonCamera : null;
            return camera != null ? Vector3.Transform(VectorMath.Forward, camera.TargetRotation) : Vector3.Transform(VectorMath.Forward, Rotation);
        }
    }

    public CharacterController? Controller => controller ? controller : controller = GetComponent<CharacterController>();

    public float CharControllerScale => Controller != null ? Controller.Transform.LossyScale.X : 1f;

    public float CharControllerScaledRadius => (Controller?.Radius ?? 0f) * CharControllerScale;

    public float CharControllerSkinWidth => (Controller?.SkinWidth ?? 0f) * CharControllerScale;

    public Vector3 CharControllerCenterOffset => (Controller?.Center ?? Vector3.Zero) * CharControllerScale;

    public float MinMoveDistance => Controller?.MinMoveDistance ?? 0f;

    /// <summary>Water walking is owned and the stick is pushed well forward.</summary>
    public bool IsWaterWalkingActive => Manager != null && (int)Manager.waterWalking.CurValue > 0 && Input.VertAxis > 0.7f;

    public int WaterWalkingLayerMask => Manager?.WaterWalkingLayerMask ?? 0;

    public int WaterLayerMask => Manager?.WaterLayerMask ?? 0;

    public int ColliderLayerMask => Manager?.ColliderLayerMask ?? 0;

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    private PlayerWaterFinder? WaterFinder => player != null ? player.WaterFinder : null;

    private PlayerSurfaceTagsAnalyzer? SurfaceTags => player != null ? player.SurfaceTagsAnylizer : null;

    private PlayerCollider? PlayerCollider => player != null ? player.Collider : null;

    private PlayerGraphic? Graphic => player != null ? player.Graphic : null;

    public void Initialize()
    {
        player = GetComponent<Player>();
        CurForwardMoveSpeed = 0f;
        CurVerticalSpeed = 0f;
        autoTurnDelayTimer = new Timer(DualStickControlManager.InstanceOrNull?.AutoTurnDelay ?? 0.3f, Timer.StartState.Full);
        Rotation = Transform.Rotation;
        PlayerManager? manager = Manager;
        jumpQueueTimer = new Timer(manager?.JumpQueueTime ?? 0.1f, Timer.StartState.Expired);
        chargeCooldownTimer = new Timer(manager?.chargeCooldown.CurValue ?? 5f, Timer.StartState.Expired);
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>One movement pass; the input handler calls it once per frame.</summary>
    public virtual void ApplyMovement(float verticalInput, float horizontalInput)
    {
        VerticalInput = verticalInput;
        HorizontalInput = horizontalInput;
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f)
        {
            return;
        }

        if (!CanMove)
        {
            StopMoving();
        }

        ApplyRotation(deltaTime);
        moveIterationStartEvent?.Invoke();
        Vector3 moved = ApplySlideMovement(deltaTime) + ApplyForwardMovement(deltaTime) + ApplyVerticalMovement(deltaTime, false);
        moveIterationEndEvent?.Invoke(moved != Vector3.Zero);
        float axis = MoveMode == DualStickControlManager.MoveMode.Joystick
            ? verticalInput
            : MathF.Sqrt((verticalInput * verticalInput) + (horizontalInput * horizontalInput));
        CalculateForwardSpeed(axis, deltaTime);
        DecayChargeBoost(deltaTime);
        UpdateGroundNormal();
        HandleJump(deltaTime);
        ApplyDashAttackSlowing();
        CharacterController? body = Controller;
        PlayerSurfaceTagsAnalyzer? tags = SurfaceTags;
        if (body != null && tags != null && body.SlopeLimit != tags.CurSlopeLimit)
        {
            body.SlopeLimit = tags.CurSlopeLimit;
        }

        UpdateGroundNormal();
        UpdateJumpHeight();
        UpdateGroundedState();
        UpdateUpsideDownState();
        isFirstPass = false;
        prevHasCollisions = HasCollisionFlags;
    }

    /// <summary>Turns toward a point by at most the turning speed of this frame.</summary>
    public bool RotateToward(Vector3 lookPosition, float deltaTime)
        => RotateTowardByAngle(lookPosition - Transform.Position, MaxRotationSpeed * deltaTime, deltaTime);

    /// <summary>Turns the facing toward a horizontal direction by at most <paramref name="angleDelta"/> degrees; true while it turned.</summary>
    public virtual bool RotateTowardByAngle(Vector3 targetForward, float angleDelta, float deltaTime)
    {
        Quaternion delta = QuaternionUtils.GetRotation(Forward, new Vector3(targetForward.X, 0f, targetForward.Z), angleDelta, VectorMath.Up);
        Rotation = Quaternion.Normalize(delta * Rotation);
        return Quaternion.Dot(delta, Quaternion.Identity) <= 0.999999f;
    }

    public void StopMoving() => CurForwardMoveSpeed = 0f;

    /// <summary>Puts the wolf at a place at once, stopped, and lets it settle onto the ground there.</summary>
    public virtual void Teleport(Vector3 position, Quaternion rotation)
    {
        CharacterController? body = Controller;
        if (body != null)
        {
            body.Enabled = false;
            Transform.Position = position + (VectorMath.Up * body.SkinWidth);
            body.Enabled = true;
        }
        else
        {
            Transform.Position = position;
        }

        Rotation = rotation;
        StopMoving();
        CurVerticalSpeed = 0f;
        PlayerCollider?.ResetCollisions();
        ApplyVerticalMovement(Time.MaximumDeltaTime, true);
        SurfaceTags?.UpdateSurfaceTags();
        UpdateGroundNormal();
        PlayerGraphic? graphic = Graphic;
        if (graphic != null)
        {
            graphic.UpdateGroundNormal();
            graphic.UpdateTransformInstantly();
        }

        PlayerCamera? camera = player != null ? player.PersonCamera : null;
        camera?.Teleport();
        isFirstPass = true;
        teleportEvent?.Invoke();
    }

    /// <summary>Teleports onto the ground under a place; over a hole it only logs.</summary>
    public virtual void TeleportAndGround(Vector3 position, Quaternion rotation)
    {
        if (Physics.Raycast(position, VectorMath.Down, out RaycastHit hit, TeleportGroundRayLength, ColliderLayerMask, QueryTriggerInteraction.Ignore))
        {
            Teleport(hit.Point, rotation);
            return;
        }

        Log.Warning("Can't teleport player because can't find ground");
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        DamageDealer? dealer = player != null ? player.DamageDealer : null;
        if (dealer != null && dealer.IsInCombat && Input.VertAxis == 0f && Input.HorAxis == 0f)
        {
            autoTurnDelayTimer.Tick(deltaTime);
        }
        else
        {
            autoTurnDelayTimer.Restart();
        }

        Manager?.JumpTimer?.Tick(deltaTime);
        chargeCooldownTimer.Tick(deltaTime);
    }

    private void AddHandlers()
    {
        Input.SmoothTouchDragging += OnSmoothTouchDragging;
        PlayerWaterFinder.EnteredWater += OnEnteredWater;
    }

    private void RemoveHandlers()
    {
        Input.SmoothTouchDragging -= OnSmoothTouchDragging;
        PlayerWaterFinder.EnteredWater -= OnEnteredWater;
    }


    private bool HasCollisionFlags => Controller != null && Controller.CollisionFlags != CollisionFlags.None;

    private void ApplyRotation(float deltaTime)
    {
        if (!CanMove)
        {
            return;
        }

        switch (MoveMode)
        {
            case DualStickControlManager.MoveMode.JoystickAndTouch:
                Vector3 velocity = ForwardVelocity;
                if (CurForwardMoveSpeed > 0f && velocity != Vector3.Zero)
                {
                    Rotation = Quaternions.LookRotation(velocity, VectorMath.Up);
                }

                break;
            case DualStickControlManager.MoveMode.Joystick:
                Vector3 turned = Vector3.Transform(Forward, Quaternions.AngleAxis(HorizontalInput * MaxRotationSpeed * deltaTime, VectorMath.Up));
                Rotation = Quaternions.LookRotation(turned, Up);
                break;
        }
    }

    private void OnSmoothTouchDragging(object? sender, EventArgs args)
    {
        if (MoveMode == DualStickControlManager.MoveMode.JoystickAndTouch && CurForwardMoveSpeed > 0f)
        {
            Rotation = Quaternion.Normalize(Quaternions.AngleAxis(Input.smoothTouchDragDelta.X, VectorMath.Up) * Rotation);
        }
    }

    private void CalculateForwardSpeed(float axis, float deltaTime)
    {
        if (!CanMove)
        {
            return;
        }

        float speed = CurForwardMoveSpeed;
        float target;
        bool isReversalChecked = true;
        if (axis > 1f)
        {
            target = MaxForwardMoveSpeed;
        }
        else if (axis > 0f)
        {
            target = axis * MaxForwardMoveSpeed;
        }
        else if (axis == 0f)
        {
            target = 0f;
        }
        else if (player != null && player.DamageDealer is { IsAttackAnimationPlaying: true })
        {
            target = 0f;
            isReversalChecked = false;
        }
        else
        {
            target = MathF.Max(axis, -1f) * MathF.Abs(MaxBackwardMoveSpeed);
        }

        if (isReversalChecked && ((target > 0f && speed < 0f) || (target < 0f && speed > 0f)))
        {
            speed = 0f;
        }

        if (MathF.Abs(speed) < MathF.Abs(target))
        {
            float acceleration = Manager?.SpeedAcceleration ?? 0f;
            if (target - speed < 0f)
            {
                acceleration = -acceleration;
            }

            MovementUtils.CalculateSpeed(ref speed, out _, deltaTime, acceleration, MathF.Min(speed, target), MathF.Max(speed, target));
        }
        else
        {
            speed = target;
        }

        float limit = MovementLimit;
        speed = Math.Clamp(speed, -limit, limit);
        if (target > 0f && CurChargeSpeedBoost > 0f)
        {
            speed += CurChargeSpeedBoost;
        }

        CurForwardMoveSpeed = speed;
    }

    private float CalculateForwardSpeedMaximum(float speed)
    {
        PlayerManager manager = Manager!;
        speed *= GetGiftSlowing(manager);
        PlayerSurfaceTagsAnalyzer? tags = SurfaceTags;
        if (tags != null && tags.Slowing)
        {
            speed *= 1f - tags.MovementSlowingPart;
        }

        PlayerGraphic? graphic = Graphic;
        if (IsGrounded && manager.MaxSlopeSlowing > 0f && graphic != null)
        {
            float angle = VectorMath.Angle(Vector3.Transform(VectorMath.Forward, graphic.TargetRotation), VectorMath.Up);
            float t = Mathf.InverseLerp(90f - manager.MinSlopeSlowingAngle, 90f - manager.MaxSlopeSlowingAngle, angle);
            speed *= 1f - (t * manager.MaxSlopeSlowing);
        }

        float limit = MovementLimit;
        return Math.Clamp(speed, -limit, limit);
    }

    /// <summary>
    /// Carrying a gift, the wolf slows near a creature that would take it: down to the slowest factor
    /// when it walks straight at one within the near distance plus both bodies' radii, not at all
    /// from the far distance on or when it heads away past the wide angle.
    /// </summary>
    private float GetGiftSlowing(PlayerManager manager)
    {
        PlayerGiftGiver? giver = player != null ? player.GiftGiver : null;
        if (giver == null || !giver.CanGiveGift)
        {
            return 1f;
        }

        Vector2 distances = manager.GiftSlowDistanceRange;
        Vector2 angles = manager.GiftSlowAngleRange;
        Vector3 position = Transform.Position;
        Vector3 forward = Forward;
        float wolfRadius = player!.NavObstacleScaledRadius;
        float factor = 0f;
        float angle = float.MaxValue;
        foreach (NPC npc in giver.PotentialGiftReceivers)
        {
            Vector3 toReceiver = npc.Transform.Position - position;
            float reach = distances.X + npc.NavAgentScaledRadius + wolfRadius;
            factor = MathF.Max(factor, Mathf.InverseLerp(distances.Y, reach, toReceiver.Length()));
            float lengths = forward.Length() * toReceiver.Length();
            angle = MathF.Min(angle, lengths < 1e-15f ? 0f : VectorMath.Angle(forward, toReceiver));
        }

        if (factor > 0f)
        {
            factor *= Mathf.InverseLerp(angles.Y, angles.X, angle);
        }

        return 1f + (Math.Clamp(factor, 0f, 1f) * (manager.MaxSlowingWithGift - 1f));
    }

    private Vector3 ApplyForwardMovement(float deltaTime)
    {
        if (!CanMove)
        {
            return Vector3.Zero;
        }

        Vector3 step = ForwardVelocity * deltaTime;
        PlayerWaterFinder? water = WaterFinder;
        if (step != Vector3.Zero && water != null && water.IsInWater && HasCollisionFlags)
        {
            // A light pull down keeps a wading wolf on the bottom.
            step += VectorMath.Down * deltaTime;
        }

        return MoveController(step);
    }

    private void ApplyDashAttackSlowing()
    {
        PlayerAnimator? animator = player != null ? player.AnimationController : null;
        if (animator != null && animator.IsDashAttackPlaying)
        {
            if (!dashSlowingApplied)
            {
                dashSlowingApplied = true;
                CurForwardMoveSpeed *= 1f - (Manager?.DashSlowing ?? 0f);
            }
        }
        else
        {
            dashSlowingApplied = false;
        }
    }

    /// <summary>Moves the controller when the step is longer than its minimum move; returns how far the wolf went.</summary>
    private Vector3 MoveController(Vector3 step)
    {
        CharacterController? body = Controller;
        if (body == null || step.Length() <= body.MinMoveDistance)
        {
            return Vector3.Zero;
        }

        Vector3 before = Transform.Position;
        body.Move(step);
        return Transform.Position - before;
    }
}

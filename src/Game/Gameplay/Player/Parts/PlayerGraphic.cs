using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Makes the visible wolf follow the movement: places the model at the wolf's position each frame,
/// turns it smoothly toward the logical heading, tilts it with the ground where the surface
/// allows (never past its tilt limit), lifts the nose toward the surface while swimming, and
/// reports the model's turning speed for the animator.
/// </summary>
public class PlayerGraphic : Behaviour, IInitializable
{
    private const float GroundProbeLength = 2f;
    private const float HeadClearance = 0.01f;
    private const float NormalizeThreshold = 1e-5f;

    public bool keepHeadAboveWater = true;

    private readonly RaycastHit[] hits = new RaycastHit[5];
    private Vector3 groundNormal = VectorMath.Up;
    private Vector3 alignedUp = VectorMath.Up;
    private Player? player;

    /// <summary>The rotation the model turns toward: pitch and yaw, no roll.</summary>
    public Quaternion TargetRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The movement's rotation with any tilt removed.</summary>
    public Quaternion TargetHorizontalRotation { get; private set; } = Quaternion.Identity;

    /// <summary>The model's yaw speed in degrees per second in the last frame.</summary>
    public float CurTurnSpeed { get; private set; }

    public Vector3 DefaultScale { get; private set; } = Vector3.One;

    /// <summary>The animator's turn blend: the turn speed between 1 and the turning limit, signed.</summary>
    public float NormalizedTurnSpeed
    {
        get
        {
            float max = player?.Movement?.MaxRotationSpeed ?? 1f;
            if (max == 1f)
            {
                return 0f;
            }

            return MathF.CopySign(Mathf.InverseLerp(1f, max, MathF.Abs(CurTurnSpeed)), CurTurnSpeed);
        }
    }

    /// <summary>The ground normal as the model sees it.</summary>
    public Vector3 GroundNormal => groundNormal;

    /// <summary>The up the model may tilt to.</summary>
    public Vector3 AlignedUp => alignedUp;

    private Transform? Model => player != null && player.GraphicGO != null ? player.GraphicGO.Transform : null;

    public void Initialize()
    {
        player = GetComponent<Player>();
        Transform? model = Model;
        TargetRotation = model != null ? model.Rotation : Quaternion.Identity;
        DefaultScale = Transform.LocalScale;
    }

    /// <summary>Places, turns and tilts the model at once.</summary>
    public void UpdateTransformInstantly() => Step(float.MaxValue);

    public void UpdateGroundNormal()
    {
        PlayerWaterFinder? water = player != null ? player.WaterFinder : null;
        if (water != null && water.IsInWater)
        {
            groundNormal = VectorMath.Up;
            return;
        }

        Array.Clear(hits);
        int mask = PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;
        int count = Physics.RaycastNonAlloc(Transform.Position, VectorMath.Down, hits, GroundProbeLength, mask, QueryTriggerInteraction.Ignore);
        int nearest = PlayerMovement.NearestHit(hits, count);
        groundNormal = nearest >= 0 ? hits[nearest].Normal : VectorMath.Up;
    }

    protected override void LateUpdate()
    {
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f)
        {
            return;
        }

        Step(deltaTime);
    }

    private static float Yaw(Quaternion rotation) => EulerUtils.ToLowestAngle(Quaternions.ToEuler(rotation).Y);

    private void Step(float deltaTime)
    {
        PlayerMovement? movement = player != null ? player.Movement : null;
        Transform? model = Model;
        if (movement == null || model == null)
        {
            return;
        }

        UpdateGroundNormal();
        UpdateAlignedUp(movement);
        UpdateTransform(movement.Up, Transform.Position, movement.Rotation, deltaTime, model);
    }

    private void UpdateAlignedUp(PlayerMovement movement)
    {
        Vector3 right = movement.Right;
        right.Y = 0f;
        float length = right.Length();
        Vector3 up = groundNormal;
        if (length > NormalizeThreshold)
        {
            right /= length;
            up -= right * Vector3.Dot(up, right);
        }

        float maxAngle = player?.SurfaceTagsAnylizer?.AlignMaxAngle ?? 0f;
        float angle = VectorMath.Angle(VectorMath.Up, up);
        if (angle > maxAngle)
        {
            // Tilted past the limit: turned back toward upright by the excess.
            up = VectorMath.RotateTowards(up, VectorMath.Up, (angle - maxAngle) * Mathf.Deg2Rad, 0f);
        }

        alignedUp = VectorMath.SafeNormalize(up);
    }

    private void UpdateTransform(Vector3 playerUp, Vector3 playerPosition, Quaternion playerRotation, float deltaTime, Transform model)
    {
        TargetHorizontalRotation = Quaternion.Normalize(Quaternions.FromToRotation(playerUp, VectorMath.Up) * playerRotation);
        Quaternion alignment = Quaternion.Identity;
        PlayerWaterFinder? water = player!.WaterFinder;
        if (water != null && water.IsSwimming && keepHeadAboveWater)
        {
            alignment = HeadAlignment(playerPosition, model, water.WaterSurfaceY);
        }
        else if (player.SurfaceTagsAnylizer is { Align: true })
        {
            alignment = Quaternions.FromToRotation(VectorMath.Up, alignedUp);
        }

        Vector3 left = -Vector3.Transform(VectorMath.Right, model.Rotation);
        float currentPitch = VectorMath.SignedAngle(Vector3.Transform(VectorMath.Up, model.Rotation), VectorMath.Up, left);
        float targetPitch = VectorMath.SignedAngle(Vector3.Transform(VectorMath.Up, alignment), VectorMath.Up, left);
        float targetYaw = Yaw(TargetHorizontalRotation);
        TargetRotation = Quaternions.Euler(targetPitch, targetYaw, 0f);

        Vector2 rates = DualStickControlManager.InstanceOrNull?.PlayerGraphicLerpSpeed ?? new Vector2(10f, 3f);
        float pitch = MathUtils.Damp(currentPitch, targetPitch, rates.Y, deltaTime);
        float currentYaw = Yaw(model.Rotation);
        if (MathF.Abs(targetYaw - currentYaw) > 180f)
        {
            currentYaw = EulerUtils.InvertAngle(currentYaw);
        }

        float yaw = MathUtils.Damp(currentYaw, targetYaw, rates.X, deltaTime);
        CurTurnSpeed = deltaTime == float.MaxValue ? 0f : (yaw - currentYaw) / deltaTime;
        model.SetPositionAndRotation(playerPosition, Quaternions.Euler(pitch, yaw, 0f));
    }

    // The nose lifted just enough for the head to reach the surface.
    private Quaternion HeadAlignment(Vector3 position, Transform model, float surfaceY)
    {
        Transform? head = player!.SwimHeadJoint;
        if (head == null)
        {
            return Quaternion.Identity;
        }

        Vector3 local = Vector3.Transform(head.Position - position, Quaternion.Inverse(model.Rotation));
        Vector3 offset = Vector3.Transform(local, TargetHorizontalRotation);
        if (position.Y + offset.Y > surfaceY)
        {
            return Quaternion.Identity;
        }

        float reach = offset.Length();
        float depth = surfaceY - position.Y;
        if (reach < depth)
        {
            depth = reach - HeadClearance;
        }

        var flat = new Vector3(offset.X, 0f, offset.Z);
        float flatLength = flat.Length();
        flat = flatLength < NormalizeThreshold ? Vector3.Zero : flat / flatLength;
        Vector3 wanted = (flat * MathF.Sqrt(MathF.Max(0f, (reach * reach) - (depth * depth)))) + (VectorMath.Up * (surfaceY - position.Y));
        return Quaternions.FromToRotation(offset, wanted);
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// Something agents keep clear of. Without carving, agents steer around it as they do around each
/// other; with carving, its footprint is cut from the mesh while it is enabled (the touched tiles
/// are rebuilt at most once per frame) and agents whose paths cross it find new ones.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    internal int SystemIndex = -1;
    internal bool IsCarved;
    internal NavFootprint CarvedFootprint;

    public NavMeshObstacleShape Shape { get; set; } = NavMeshObstacleShape.Capsule;

    /// <summary>Centre of the shape in the object's own space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Capsule radius, scaled by the larger of the object's x and z scale.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Capsule height, scaled by the object's y scale.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Box size, scaled by the object's scale and turned with its yaw.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    public bool Carving { get; set; }

    /// <summary>How far the obstacle must move (metres) before its carving is redone.</summary>
    public float CarvingMoveThreshold { get; set; } = 0.1f;

    protected internal override void OnEnable() => NavigationSystem.Instance.Register(this);

    protected internal override void OnDisable() => NavigationSystem.Instance.Unregister(this);

    internal NavFootprint ComputeFootprint()
    {
        Transform transform = Transform;
        Vector3 center = transform.TransformPoint(Center);
        Vector3 scale = transform.LossyScale;
        if (Shape == NavMeshObstacleShape.Capsule)
        {
            float radius = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z));
            float half = MathF.Max(Height * MathF.Abs(scale.Y), radius * 2f) * 0.5f;
            return NavFootprint.Circle(center.X, center.Z, radius, center.Y - half, center.Y + half);
        }

        Vector3 size = new(Size.X * MathF.Abs(scale.X), Size.Y * MathF.Abs(scale.Y), Size.Z * MathF.Abs(scale.Z));
        Vector3 forward = transform.Forward;
        float yaw = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
        return NavFootprint.Box(center.X, center.Z, size.X * 0.5f, size.Z * 0.5f, yaw, center.Y - (size.Y * 0.5f), center.Y + (size.Y * 0.5f));
    }
}

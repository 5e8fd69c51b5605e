using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>A convex collider grown by a radius around a centre: the sphere and the capsules share these.</summary>
public abstract class RoundCollider : ConvexCollider
{
    private Vector3 center;
    private float radius = 0.5f;

    /// <summary>Centre in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeChanged();
        }
    }

    /// <summary>Radius in local units (before scale); never negative.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0f, value);
            MarkShapeChanged();
        }
    }
}

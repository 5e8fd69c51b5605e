using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>How close a shape is to one collider: the gap between their surfaces and where it is.</summary>
internal struct ShapeContact
{
    /// <summary>Surface gap; negative while they overlap.</summary>
    public float Gap;

    /// <summary>Nearest point on the collider, in world space.</summary>
    public Vector3 Point;

    /// <summary>From the collider toward the shape.</summary>
    public Vector3 Normal;

    /// <summary>The cores intersect: the gap and normal are only a rough guess.</summary>
    public bool IsDeep;
}

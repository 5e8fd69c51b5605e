using System.Numerics;

namespace Howlwood.Engine.Physics;

/// <summary>Where a ray or swept shape first meets one collider, in world space.</summary>
internal struct ShapeHit
{
    public float Distance;

    public Vector3 Point;

    /// <summary>The contact normal, from the hit collider toward the cast.</summary>
    public Vector3 Normal;

    /// <summary>
    /// The normal of the face that was touched (the most upward one at an edge or corner); the
    /// controller judges slopes by it, since the contact normal tilts at edges.
    /// </summary>
    public Vector3 SurfaceNormal;

    /// <summary>The shape already touched the collider where the cast began.</summary>
    public bool IsOverlapping;

    /// <summary>It was not just touching but inside, with no usable normal.</summary>
    public bool IsDeep;
}

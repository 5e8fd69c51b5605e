using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// One hit of a ray or shape cast. A default value has no collider; buffers are cleared with
/// default so callers can tell filled slots from empty ones.
/// </summary>
public struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider that was hit; null in an empty slot.</summary>
    public Collider? Collider { readonly get; set; }

    /// <summary>The contact point in world space.</summary>
    public Vector3 Point { readonly get; set; }

    /// <summary>The surface normal of the hit collider at <see cref="Point"/>.</summary>
    public Vector3 Normal { readonly get; set; }

    /// <summary>How far along the cast the hit lies; 0 for shapes overlapping at the start.</summary>
    public float Distance { readonly get; set; }

    public readonly Transform? Transform => Collider?.Transform;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    public override readonly string ToString() => $"RaycastHit({Collider?.Name ?? "none"}, point {Point}, normal {Normal}, distance {Distance})";
}

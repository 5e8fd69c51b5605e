using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// A contact between two solid colliders, as the collision callbacks see it. The engine keeps one
/// record per side of a contact and refreshes it for every callback of that contact, so copy the
/// values you want to keep.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; }

    /// <summary>Where they touch, in world space.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>The contact normal, pointing from the other collider toward this object.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>This object's velocity minus the other's at the contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// What a character controller touched while moving. Each controller reuses one record for all its
/// hits, so copy the values you want to keep.
/// </summary>
public sealed class ControllerColliderHit
{
    public ControllerColliderHit(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    /// <summary>The collider that was touched.</summary>
    public Collider Collider { get; internal set; }

    public Vector3 Point { get; internal set; }

    /// <summary>The touched surface's normal, pointing toward the controller.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Direction of the whole move that made the contact.</summary>
    public Vector3 MoveDirection { get; internal set; }

    /// <summary>Length of the whole move that made the contact.</summary>
    public float MoveLength { get; internal set; }

    /// <summary>The controller that moved.</summary>
    public CharacterController? Controller { get; internal set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    internal void Set(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Controller = controller;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }
}

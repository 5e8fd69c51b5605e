using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// Moves its object under gravity, forces and contacts in every fixed step. The colliders on its
/// object and children (up to another body) move with it and are swept along each step's motion,
/// so a fast body does not pass through the ground. Contacts stop, bounce and rub the body; they
/// do not spin it. A kinematic body is moved only by its transform or <see cref="MovePosition"/>.
/// </summary>
public sealed class Rigidbody : Component
{
    internal readonly List<Collider> Colliders = new(2);
    internal int Epoch = -1;
    internal bool IsRegistered;
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingAngularAcceleration;
    internal bool HasMoveTarget;
    internal Vector3 MoveTarget;
    internal bool HasRotationTarget;
    internal Quaternion RotationTarget = Quaternion.Identity;
    internal int StillSteps;
    internal bool IsAwakeListed;

    private float mass = 1f;
    private Vector3 velocity;
    private Vector3 angularVelocity;
    private bool isKinematic;
    private RigidbodyConstraints constraints;

    /// <summary>Kilograms; forces and impulses are divided by it.</summary>
    public float Mass
    {
        get => mass;
        set => mass = MathF.Max(1e-4f, value);
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag { get; set; }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body.</summary>
    public bool UseGravity { get; set; } = true;

    /// <summary>How much of the speed into a surface comes back (0 none, 1 all).</summary>
    public float Bounciness { get; set; }

    /// <summary>Coulomb friction against surfaces: the sliding speed lost per unit of speed into them.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Below this kinetic energy per unit of mass, held for half a second, the body sleeps.</summary>
    public float SleepThreshold { get; set; } = 0.005f;

    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity
    {
        get => velocity;
        set
        {
            velocity = value;
            WakeUp();
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => angularVelocity;
        set
        {
            angularVelocity = value;
            WakeUp();
        }
    }

    /// <summary>A kinematic body is not simulated: it pushes nothing and is pushed by nothing.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            WakeUp();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set => constraints = value;
    }

    /// <summary>All rotation frozen (the body keeps its orientation).</summary>
    public bool FreezeRotation
    {
        get => (constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? constraints | RigidbodyConstraints.FreezeRotation : constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    public bool IsSleeping { get; internal set; }

    /// <summary>How many colliders touched the body in the last fixed step.</summary>
    public int ContactCount { get; internal set; }

    /// <summary>The object's world position; setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            WakeUp();
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            WakeUp();
        }
    }

    /// <summary>Adds a force (or acceleration, impulse or velocity change) through the centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAcceleration += force / mass;
                break;
            case ForceMode.Acceleration:
                PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                velocity += force / mass;
                break;
            default:
                velocity += force;
                break;
        }

        WakeUp();
    }

    /// <summary>Adds a torque; the body is treated as a unit sphere of its mass.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(torque))
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                PendingAngularAcceleration += torque / mass;
                break;
            case ForceMode.Acceleration:
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                angularVelocity += torque / mass;
                break;
            default:
                angularVelocity += torque;
                break;
        }

        WakeUp();
    }

    /// <summary>Moves the body there in the next fixed step (kinematic bodies; a dynamic one is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTarget = position;
        HasMoveTarget = true;
        WakeUp();
    }

    /// <summary>Turns the body to that rotation in the next fixed step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        RotationTarget = Quaternion.Normalize(rotation);
        HasRotationTarget = true;
        WakeUp();
    }

    public void Sleep()
    {
        IsSleeping = true;
        velocity = Vector3.Zero;
        angularVelocity = Vector3.Zero;
    }

    public void WakeUp()
    {
        IsSleeping = false;
        StillSteps = 0;
        PhysicsWorld.OnBodyWoken(this);
    }

    internal void SetMotion(Vector3 linear, Vector3 angular)
    {
        velocity = linear;
        angularVelocity = angular;
    }

    protected internal override void OnEnable() => PhysicsWorld.RegisterBody(this);

    protected internal override void OnDisable() => PhysicsWorld.UnregisterBody(this);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

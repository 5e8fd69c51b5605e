using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Throws a small world object into the air under a gravity of its own, grows it to full size on
/// the way and reports when it has come to rest (success) or was aborted or timed out (failure).
/// The owner sets it up once and drives it with the frame time; one instance runs drop after drop.
/// </summary>
public sealed class Dropping
{
    private const float AverageSpeedToStopFlying = 1f;
    private const float MaxFlyTime = 5f;
    private const float ZeroLengthSquared = 1e-10f;

    private Rigidbody? rigidbody;
    private SetupArgs? setupArgs;
    private State curState = State.None;
    private float time;
    private float flyEndTime;
    private DropHandler? dropEndCallback;
    private Vector3 startPosition;
    private int curCollisionsCount;

    public delegate void DropHandler(bool success);

    public enum State
    {
        None = 0,
        Setuped = 1,
        Flying = 2,
        FlyEnding = 3,
    }

    public State CurState => curState;

    public bool IsStarted => curState is State.Flying or State.FlyEnding;

    public Vector3 Velocity => rigidbody ? rigidbody!.Velocity : Vector3.Zero;

    public bool HasCollisions => curCollisionsCount > 0;

    /// <summary>Always pulls down, whatever the sign it was set up with.</summary>
    public float Gravity => setupArgs != null ? -MathF.Abs(setupArgs.gravity) : 0f;

    public bool UseScaling => setupArgs?.scaling ?? false;

    public float ScalingDuration => setupArgs?.scalingDuration ?? 0f;

    /// <summary>The set-up object's own transform, the one that is moved and scaled.</summary>
    public Transform? RootTransform => setupArgs?.sceneObject.Transform;

    public GameObject? SceneObject => setupArgs?.sceneObject;

    public Collider? Collider => setupArgs?.collider;

    public ColliderEvents? ColliderEvents => setupArgs?.colliderEvents;

    /// <summary>The first call adds the physics body; later ones only replace the arguments.</summary>
    public void Setup(SetupArgs args)
    {
        setupArgs = args;
        curState = State.Setuped;
        if (rigidbody != null)
        {
            return;
        }

        rigidbody = args.sceneObject.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        rigidbody.FreezeRotation = true;
        args.collider.ExcludeLayers = args.excludeLayers;
    }

    /// <summary>Launches with <paramref name="force"/> as the start velocity; outside a ready state it fails at once.</summary>
    public void Start(Vector3 force, DropHandler endCallback)
    {
        if (curState != State.Setuped || setupArgs == null || rigidbody == null)
        {
            endCallback(false);
            return;
        }

        time = 0f;
        dropEndCallback = endCallback;

        // Contacts of an earlier drop that ended while touching were never counted out.
        curCollisionsCount = 0;
        Transform root = RootTransform!;
        if (setupArgs.scaling)
        {
            root.LocalScale = Vector3.Zero;
        }

        setupArgs.colliderEvents.CollisionStarted += OnCollisionStarted;
        setupArgs.colliderEvents.CollisionStopped += OnCollisionStopped;
        setupArgs.collider.Enabled = true;
        rigidbody.IsKinematic = false;
        rigidbody.Velocity = force;
        startPosition = root.Position;
        curState = State.Flying;
    }

    public void Update(float deltaTime)
    {
        if (deltaTime.NearlyEqual(0f) || !IsStarted || setupArgs == null || rigidbody == null)
        {
            return;
        }

        if (curState == State.Flying && time >= MaxFlyTime)
        {
            Complete(false);
            return;
        }

        time += deltaTime;
        Transform root = RootTransform!;
        if (curState == State.Flying)
        {
            bool hasMoved = Vector3.DistanceSquared(root.Position, startPosition) >= ZeroLengthSquared;
            bool isSlow = rigidbody.Velocity.LengthSquared() < AverageSpeedToStopFlying * AverageSpeedToStopFlying;
            if (hasMoved && isSlow && HasCollisions)
            {
                setupArgs.collider.Enabled = false;
                curCollisionsCount = 0;
                rigidbody.Velocity = Vector3.Zero;
                rigidbody.IsKinematic = true;
                curState = State.FlyEnding;
                flyEndTime = time;
            }
        }

        if (curState == State.Flying)
        {
            rigidbody.Velocity -= Vector3.UnitY * MathF.Abs(setupArgs.gravity) * deltaTime;
        }

        bool isFullScale = (root.LocalScale - setupArgs.maxScale).LengthSquared() < ZeroLengthSquared;
        if (!isFullScale && setupArgs.scaling)
        {
            float duration = setupArgs.scalingDuration;
            float progress = duration > 0f ? Mathf.Clamp01(time / duration) : 1f;
            root.LocalScale = setupArgs.maxScale * progress;
        }

        if (curState == State.FlyEnding && (isFullScale || !setupArgs.scaling) && time >= flyEndTime)
        {
            Complete(true);
        }
    }

    /// <summary>Ends a running drop; owners call it with false to abort, for instance when the object is unspawned.</summary>
    public void Complete(bool success)
    {
        if (!IsStarted || setupArgs == null)
        {
            return;
        }

        setupArgs.colliderEvents.CollisionStarted -= OnCollisionStarted;
        setupArgs.colliderEvents.CollisionStopped -= OnCollisionStopped;
        if (setupArgs.collider.Enabled)
        {
            setupArgs.collider.Enabled = false;
        }

        if (rigidbody)
        {
            rigidbody!.IsKinematic = true;
        }

        curState = State.Setuped;
        time = 0f;
        DropHandler? callback = dropEndCallback;
        dropEndCallback = null;
        callback?.Invoke(success);
    }

    private void OnCollisionStarted(ColliderEvents sender, Collision collision) => curCollisionsCount++;

    private void OnCollisionStopped(ColliderEvents sender, Collision collision)
    {
        if (curCollisionsCount > 0)
        {
            curCollisionsCount--;
        }
    }

    /// <summary>What the owner sets up once: the object's parts and how it falls and grows.</summary>
    public sealed class SetupArgs
    {
        public ColliderEvents colliderEvents;
        public Collider collider;
        public GameObject sceneObject;
        public bool scaling = true;
        public Vector3 maxScale;
        public float scalingDuration = 1f;
        public float gravity = -9.8f;

        /// <summary>Layers the collider does not collide with, for instance water.</summary>
        public LayerMask excludeLayers;

        public SetupArgs(ColliderEvents colliderEvents, Collider collider, GameObject sceneObject, Vector3 maxScale)
        {
            this.colliderEvents = colliderEvents;
            this.collider = collider;
            this.sceneObject = sceneObject;
            this.maxScale = maxScale;
        }
    }
}

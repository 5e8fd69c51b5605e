/*
 * Tracks the ground under the wolf in step with PlayerMovement's iteration events. The start event
 * shifts the current contacts into the previous list; the end event casts for the nearest contact,
 * compares both lists and raises the change event, then casts further for the jump colliders. Both
 * casts share one hit buffer, so each result is read and cleared before the next cast. The start
 * must come before the end, or the comparison runs against stale contacts.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// What the wolf stands on: once per movement pass it probes below the controller with sphere
/// casts and keeps the nearest ground contact (with its normal) and the colliders within jumping
/// reach under the feet. The character controller's own hit reports are not used.
/// </summary>
public class PlayerCollider : Behaviour, IInitializable
{
    private const float ContactReach = 0.1f;
    private const float JumpReach = 0.3f;
    /// <summary>
    /// Squared length of the difference between two normals, so they count as equal when less than
    /// about 0.00001 apart.
    /// </summary>
    private const float SameNormalSquared = 1e-10f;

    private readonly List<Collision> collisions = new(2);
    private readonly List<Collision> prevCollisions = new(2);
    private readonly List<Collider> jumpColliders = new(5);
    /// <summary>
    /// Reused by both casts to avoid allocating; a cast reports at most five hits.
    /// </summary>
    private readonly RaycastHit[] tempHits = new RaycastHit[5];
    private PlayerMovement? movement;

    static PlayerCollider()
    {
        StaticStateReset.Register(() => CollisionCollidersChanged = null);
    }

    /// <summary>Raised when the set of contact colliders differs from the previous pass's.</summary>
    public static event EventHandler? CollisionCollidersChanged;

    public IReadOnlyList<Collision> Collisions => collisions;

    public IReadOnlyList<Collision> PrevCollisions => prevCollisions;

    /// <summary>Colliders within jumping reach under the wolf.</summary>
    public IReadOnlyList<Collider> JumpColliders => jumpColliders;

    public bool HasCollisions => collisions.Count > 0;

    public bool PrevHasCollisions => prevCollisions.Count > 0;

    /// <summary>
    /// Without a PlayerMovement the end handler returns early, so no contacts or jump colliders are
    /// ever gathered.
    /// </summary>
    public void Initialize()
    {
        movement = GetComponent<PlayerMovement>();
        Subscribe(AddHandlers, RemoveHandlers);
    }

    /// <summary>The current contacts become the previous ones.</summary>
    public void ResetCollisions()
    {
        // Copying must come before clearing, and both lists are refilled in place, so a caller
        // holding one sees its contents change.
        prevCollisions.Clear();
        prevCollisions.AddRange(collisions);
        collisions.Clear();
    }

    private static bool Contains(List<Collision> list, Collider collider)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].collider, collider))
            {
                return true;
            }
        }

        return false;
    }

    private void OnMoveIterationEnd(bool moved)
    {
        if (movement == null)
        {
            return;
        }

        // Listeners of the change event run inside this call and still see the jump colliders of
        // the pass before.
        UpdateCollisions(moved);
        UpdateJumpColliders();
    }

    private void UpdateCollisions(bool moved)
    {
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        int mask = movement!.IsWaterWalkingActive ? movement.WaterWalkingLayerMask : manager?.ColliderLayerMask ?? 0;
        int count = Cast(movement.CharControllerSkinWidth + ContactReach, mask);
        int nearest = PlayerMovement.NearestHit(tempHits, count);
        if (nearest >= 0)
        {
            AddCollision(tempHits[nearest].Collider!, tempHits[nearest].Normal);
        }

        Array.Clear(tempHits);
        // A pass without movement that finds nothing keeps the old contacts: standing on A, a miss
        // leaves A in both lists and raises no event. After real movement the list stays empty and
        // losing A is reported.
        if (!moved && collisions.Count == 0)
        {
            collisions.AddRange(prevCollisions);
        }

        if (HasChangedColliders())
        {
            CollisionCollidersChanged?.Invoke(this, EventArgs.Empty);
        }
    }

    private void AddCollision(Collider collider, Vector3 normal)
    {
        for (int i = 0; i < collisions.Count; i++)
        {
            // Either match is enough to skip: the same collider again, or another collider with
            // practically the same normal.
            if (ReferenceEquals(collisions[i].collider, collider) || (collisions[i].normal - normal).LengthSquared() < SameNormalSquared)
            {
                return;
            }
        }

        collisions.Add(new Collision(collider, normal));
    }

    /// <summary>
    /// Compares colliders only, so a new normal on the same collider is no change. Both directions
    /// are needed: going from A to A and B shows in the first loop, going from A to nothing only in
    /// the second.
    /// </summary>
    private bool HasChangedColliders()
    {
        for (int i = 0; i < collisions.Count; i++)
        {
            if (!Contains(prevCollisions, collisions[i].collider))
            {
                return true;
            }
        }

        for (int i = 0; i < prevCollisions.Count; i++)
        {
            if (!Contains(collisions, prevCollisions[i].collider))
            {
                return true;
            }
        }

        return false;
    }

    private void UpdateJumpColliders()
    {
        jumpColliders.Clear();
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        int mask = movement!.IsWaterWalkingActive ? movement.WaterWalkingLayerMask : manager?.JumpLayerMask ?? 0;
        int count = Cast(movement.CharControllerSkinWidth + JumpReach, mask);
        for (int i = 0; i < count; i++)
        {
            Collider? collider = tempHits[i].Collider;
            // Leaves out colliders on the wolf's own object, which would otherwise count as
            // something to jump from.
            if (collider is not null && collider && !ReferenceEquals(collider.GameObject, GameObject))
            {
                jumpColliders.Add(collider);
            }
        }

        Array.Clear(tempHits);
    }

    /// <summary>
    /// Fills tempHits from index 0 and returns the hit count; entries past it are not results.
    /// Callers must have checked that movement is set.
    /// </summary>
    private int Cast(float length, int mask)
    {
        Vector3 center = Transform.Position + movement!.CharControllerCenterOffset;

        // Water volumes are triggers; walking on water stands on them.
        QueryTriggerInteraction triggers = movement.IsWaterWalkingActive ? QueryTriggerInteraction.Collide : QueryTriggerInteraction.Ignore;
        return Physics.SphereCastNonAlloc(center, movement.CharControllerScaledRadius, VectorMath.Down, tempHits, length, mask, triggers);
    }

    /// <summary>One ground contact: the collider and the surface normal there.</summary>
    public readonly struct Collision
    {
        public readonly Collider collider;
        public readonly Vector3 normal;

        public Collision(Collider collider, Vector3 normal)
        {
            this.collider = collider;
            this.normal = normal;
        }
    }

    private void AddHandlers()
    {
        PlayerMovement.moveIterationStartEvent += ResetCollisions;
        PlayerMovement.moveIterationEndEvent += OnMoveIterationEnd;
    }

    /// <summary>
    /// The events are static and would keep calling this component, so every handler added above
    /// must be removed here.
    /// </summary>
    private void RemoveHandlers()
    {
        PlayerMovement.moveIterationStartEvent -= ResetCollisions;
        PlayerMovement.moveIterationEndEvent -= OnMoveIterationEnd;
    }
}

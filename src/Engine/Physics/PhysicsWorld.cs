using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// The physics system of the runtime. Each fixed step it brings the broad phase up to date with
/// the transforms, steps the rigid bodies, finds the trigger overlaps around whatever moved and
/// raises the enter, stay and exit callbacks. It registers itself with the runtime when the first
/// collider or body is enabled; a runtime reset drops everything.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem
{
    private static PhysicsWorld? instance;
    private static bool isRegistered;
    private static int epoch;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> changed = new();
    private readonly List<Collider> scratch = new();
    private readonly BodySolver solver = new();

    private PhysicsWorld()
    {
    }

    public static PhysicsWorld Instance => instance ??= new PhysicsWorld();

    /// <summary>Early in the fixed step, before the other systems and the behaviours' FixedUpdate.</summary>
    public override int Order => -1000;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => BroadPhase.Count;

    public int RigidbodyCount => bodies.Count;

    /// <summary>Trigger overlaps and contacts currently tracked.</summary>
    public int PairCount => Contacts.Count;

    /// <summary>Fixed steps taken since the last reset.</summary>
    public int StepCount { get; private set; }

    internal BroadPhase BroadPhase { get; } = new();

    internal ContactTracker Contacts { get; } = new();

    /// <summary>Adds the system to the runtime if a reset took it out.</summary>
    public static void EnsureRegistered()
    {
        if (isRegistered)
        {
            return;
        }

        isRegistered = true;
        Runtime.AddSystem(Instance);
    }

    /// <summary>Brings every collider's place in the broad phase up to date with its transform now.</summary>
    public void SyncTransforms() => BroadPhase.Sync(null, StepCount);

    public override void FixedStep(float fixedDeltaTime)
    {
        StepCount++;
        int step = StepCount;
        changed.Clear();
        BroadPhase.Sync(changed, step);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody body = bodies[i];
            if (body.IsRegistered)
            {
                solver.Step(body, fixedDeltaTime, BroadPhase, Contacts, changed, step);
            }
        }

        Contacts.UpdateTriggers(BroadPhase, changed, step);
        changed.Clear();
        Contacts.Deliver(step);
    }

    public override void BeforeUpdate() => BroadPhase.Sync(null, StepCount);

    public override void OnReset()
    {
        BroadPhase.Clear();
        Contacts.Clear();
        bodies.Clear();
        changed.Clear();
        scratch.Clear();
        StepCount = 0;
        epoch++;
        isRegistered = false;
        Physics.ResetSettings();
    }

    /// <summary>Infinite or huge distances are capped so ray maths stays finite.</summary>
    internal static float ClampDistance(float distance) => float.IsNaN(distance) ? 0f : MathF.Min(distance, 1e7f);

    internal static void Register(Collider collider)
    {
        EnsureRegistered();
        PhysicsWorld world = Instance;
        if (collider.IsRegistered)
        {
            if (collider.Epoch == epoch)
            {
                return;
            }

            Forget(collider);
        }

        collider.Epoch = epoch;
        collider.Body = FindBody(collider);
        collider.Body?.Colliders.Add(collider);
        world.BroadPhase.Add(collider);
        collider.IsPairCheckPending = true;
        collider.ChangedStep = -1;
        if (collider is CharacterController controller)
        {
            controller.OnRegistered();
        }
    }

    internal static void Unregister(Collider collider)
    {
        if (!collider.IsRegistered)
        {
            return;
        }

        if (collider.Epoch != epoch)
        {
            Forget(collider);
            return;
        }

        PhysicsWorld world = Instance;
        world.BroadPhase.Remove(collider);
        world.Contacts.EndPairsOf(collider);
        collider.Body?.Colliders.Remove(collider);
        collider.Body = null;
    }

    internal static void RegisterBody(Rigidbody body)
    {
        EnsureRegistered();
        PhysicsWorld world = Instance;
        if (body.IsRegistered && body.Epoch == epoch)
        {
            return;
        }

        body.Epoch = epoch;
        body.IsRegistered = true;
        body.Colliders.Clear();
        body.WakeUp();
        world.bodies.Add(body);
        world.ClaimColliders(body);
    }

    internal static void UnregisterBody(Rigidbody body)
    {
        if (!body.IsRegistered)
        {
            return;
        }

        body.IsRegistered = false;
        if (body.Epoch != epoch)
        {
            body.Colliders.Clear();
            return;
        }

        PhysicsWorld world = Instance;
        world.bodies.Remove(body);
        world.Contacts.EndContactsOf(body);
        world.scratch.Clear();
        world.scratch.AddRange(body.Colliders);
        body.Colliders.Clear();
        for (int i = 0; i < world.scratch.Count; i++)
        {
            Collider collider = world.scratch[i];
            collider.Body = FindBody(collider);
            collider.Body?.Colliders.Add(collider);
            world.BroadPhase.Refile(collider);
            collider.IsPairCheckPending = true;
        }

        world.scratch.Clear();
    }

    /// <summary>A collider turned into a trigger or back: its pairs end and are looked for again.</summary>
    internal static void OnTriggerFlagChanged(Collider collider)
    {
        if (!collider.IsRegistered || collider.Epoch != epoch)
        {
            return;
        }

        Instance.Contacts.EndPairsOf(collider);
        collider.IsPairCheckPending = true;
    }

    /// <summary>Lets a collider moved outside the physics step (a controller) take its new place now.</summary>
    internal static void Refresh(Collider collider)
    {
        if (collider.IsRegistered && collider.Epoch == epoch && Instance.BroadPhase.Update(collider))
        {
            collider.IsPairCheckPending = true;
        }
    }

    private static void Forget(Collider collider)
    {
        collider.SlotId = -1;
        collider.ProxyId = -1;
        collider.Body = null;
    }

    /// <summary>The nearest registered rigid body on the collider's object or a parent.</summary>
    private static Rigidbody? FindBody(Collider collider)
    {
        for (Transform? t = collider.CachedTransform; t != null; t = t.Parent)
        {
            Rigidbody? body = t.GameObject.GetComponent<Rigidbody>();
            if (body != null && body.IsRegistered && body.Epoch == epoch)
            {
                return body;
            }
        }

        return null;
    }

    private void ClaimColliders(Rigidbody body)
    {
        scratch.Clear();
        body.GameObject.GetComponentsInChildren(false, scratch);
        for (int i = 0; i < scratch.Count; i++)
        {
            Collider collider = scratch[i];
            if (!collider.IsRegistered || collider.Epoch != epoch)
            {
                continue;
            }

            Rigidbody? nearest = FindBody(collider);
            if (ReferenceEquals(nearest, collider.Body))
            {
                continue;
            }

            collider.Body?.Colliders.Remove(collider);
            collider.Body = nearest;
            nearest?.Colliders.Add(collider);
            BroadPhase.Refile(collider);
            collider.IsPairCheckPending = true;
        }

        scratch.Clear();
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Physics;

/// <summary>
/// The physics system of the runtime. Each fixed step it brings the broad phase up to date with
/// the transforms that moved, steps the awake rigid bodies, finds the trigger overlaps around
/// whatever moved and raises the enter, stay and exit callbacks. A still world costs nothing: static
/// colliders are filed once, and a sleeping body is not stepped until something moves against it. It registers itself with the runtime when the first
/// collider or body is enabled; a runtime reset drops everything.
/// </summary>
public sealed class PhysicsWorld : RuntimeSystem
{
    private static PhysicsWorld? instance;
    private static bool isRegistered;
    private static int epoch;

    private readonly List<Rigidbody> bodies = new();
    private readonly List<Rigidbody> awake = new();
    private readonly List<Collider> changed = new();
    private readonly List<Collider> scratch = new();
    private readonly BodySolver solver = new();
    private bool isAnyAsleep;

    private PhysicsWorld()
    {
    }

    public static PhysicsWorld Instance => instance ??= new PhysicsWorld();

    /// <summary>Early in the fixed step, before the other systems and the behaviours' FixedUpdate.</summary>
    public override int Order => -1000;

    /// <summary>Enabled colliders on active objects.</summary>
    public int ColliderCount => BroadPhase.Count;

    public int RigidbodyCount => bodies.Count;

    /// <summary>Rigid bodies stepped each fixed step (the others sleep).</summary>
    public int AwakeBodyCount => awake.Count;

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
        DropSleepers();
        BroadPhase.Sync(changed, step);

        // Bodies woken by what moved before their turn are stepped in this step, after the others.
        isAnyAsleep = awake.Count < bodies.Count;
        int scanned = 0;
        for (int i = 0; i < awake.Count; i++)
        {
            scanned = WakeSleepersNear(scanned);
            Rigidbody body = awake[i];
            if (body.IsAwakeListed && body.IsRegistered && !body.IsSleeping)
            {
                solver.Step(body, fixedDeltaTime, BroadPhase, Contacts, changed, step);
                isAnyAsleep |= body.IsSleeping;
            }
        }

        WakeSleepersNear(scanned);
        Contacts.UpdateTriggers(BroadPhase, changed, step);
        changed.Clear();
        Contacts.Deliver(step);
    }

    public override void BeforeUpdate() => BroadPhase.Sync(null, StepCount);

    public override void OnReset()
    {
        BroadPhase.Clear();
        Contacts.Clear();
        for (int i = 0; i < awake.Count; i++)
        {
            awake[i].IsAwakeListed = false;
        }

        bodies.Clear();
        awake.Clear();
        changed.Clear();
        scratch.Clear();
        StepCount = 0;
        epoch++;
        isRegistered = false;
        Physics.ResetSettings();
    }

    /// <summary>A transform with registered colliders moved (called by the transform itself).</summary>
    internal static void OnWatchedTransformMoved(Transform transform) => Instance.BroadPhase.OnTransformMoved(transform);

    /// <summary>A collider's size, centre or source changed: it is re-filed in the next sync.</summary>
    internal static void OnShapeChanged(Collider collider)
    {
        if (collider.IsRegistered && collider.Epoch == epoch)
        {
            Instance.BroadPhase.MarkDirty(collider);
        }
    }

    /// <summary>A body woke up (a force, a new velocity, a contact): it is stepped again.</summary>
    internal static void OnBodyWoken(Rigidbody body)
    {
        if (body.IsRegistered && body.Epoch == epoch && !body.IsAwakeListed)
        {
            body.IsAwakeListed = true;
            Instance.awake.Add(body);
        }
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
        world.BroadPhase.RequestPairCheck(collider);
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
        body.IsAwakeListed = false;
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
        body.IsAwakeListed = false;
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
            world.BroadPhase.RequestPairCheck(collider);
        }

        world.scratch.Clear();
    }

    /// <summary>
    /// An object got its first trigger listener: the pairs of its colliders (and of its body's
    /// colliders), left out while no side listened, are looked for in the next step.
    /// </summary>
    internal static void OnTriggerListenerAdded(GameObject gameObject)
    {
        if (!isRegistered)
        {
            return;
        }

        PhysicsWorld world = Instance;
        for (int i = 0; i < gameObject.ComponentCount; i++)
        {
            switch (gameObject.ComponentAt(i))
            {
                case Collider collider when collider.IsRegistered && collider.Epoch == epoch:
                    world.BroadPhase.RequestPairCheck(collider);
                    break;
                case Rigidbody body when body.IsRegistered && body.Epoch == epoch:
                    for (int c = 0; c < body.Colliders.Count; c++)
                    {
                        world.BroadPhase.RequestPairCheck(body.Colliders[c]);
                    }

                    break;
            }
        }
    }

    /// <summary>A collider turned into a trigger or back: its pairs end and are looked for again.</summary>
    internal static void OnTriggerFlagChanged(Collider collider)
    {
        if (!collider.IsRegistered || collider.Epoch != epoch)
        {
            return;
        }

        Instance.Contacts.EndPairsOf(collider);
        Instance.BroadPhase.OnTriggerFlagChanged(collider);
        Instance.BroadPhase.RequestPairCheck(collider);
    }

    /// <summary>Lets a collider moved outside the physics step (a controller) take its new place now.</summary>
    internal static void Refresh(Collider collider)
    {
        if (collider.IsRegistered && collider.Epoch == epoch && Instance.BroadPhase.Update(collider))
        {
            Instance.BroadPhase.RequestPairCheck(collider);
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

    /// <summary>Takes the bodies that went to sleep (or away) out of the stepped list, keeping the order of the rest.</summary>
    private void DropSleepers()
    {
        int write = 0;
        for (int read = 0; read < awake.Count; read++)
        {
            Rigidbody body = awake[read];
            if (!body.IsAwakeListed)
            {
                continue;
            }

            if (!body.IsRegistered || body.IsSleeping)
            {
                body.IsAwakeListed = false;
                continue;
            }

            // A body unlisted and listed again within a step sits here twice; keep the first.
            body.IsAwakeListed = false;
            awake[write++] = body;
        }

        awake.RemoveRange(write, awake.Count - write);
        for (int i = 0; i < awake.Count; i++)
        {
            awake[i].IsAwakeListed = true;
        }
    }

    /// <summary>
    /// Wakes the sleeping bodies whose boxes touch a collider that changed in this step (those from
    /// <paramref name="from"/> on); returns how far the list was scanned. Costs nothing while no body sleeps.
    /// </summary>
    private int WakeSleepersNear(int from)
    {
        if (!isAnyAsleep)
        {
            return changed.Count;
        }

        Vector3 pad = new(4f * BodySolver.ContactOffset);
        for (int i = from; i < changed.Count; i++)
        {
            Collider mover = changed[i];
            if (!mover.IsRegistered)
            {
                continue;
            }

            Bounds bounds = mover.WorldBounds;
            BroadPhase.Gather(bounds.Min - pad, bounds.Max + pad);
            ReadOnlySpan<Collider> near = BroadPhase.Candidates;
            for (int j = 0; j < near.Length; j++)
            {
                Rigidbody? sleeper = near[j].Body;
                if (sleeper != null && sleeper.IsSleeping && !ReferenceEquals(sleeper, mover.Body))
                {
                    sleeper.WakeUp();
                }
            }
        }

        return changed.Count;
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
            BroadPhase.RequestPairCheck(collider);
        }

        scratch.Clear();
    }
}

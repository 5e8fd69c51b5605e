/*
 * Measures that physics queries, controller moves and fixed steps allocate no managed memory once
 * they are warm. Both tests build a scene, run the work until first-time allocations are over,
 * then compare the thread's allocation counter before and after a second batch. Anything added
 * between the two counter readings is measured too, so buffers, scene objects and assertion
 * messages have to stay outside them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class AllocationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AllocationTests()
    {
        PhysicsRecorder.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void QueriesAndControllerMovesDoNotAllocate()
    {
        PhysicsScene.Terrain("terrain", new Vector3(-20f, 0f, -20f), 41, 1f, (x, z) => MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f));
        PhysicsScene.Box("rock", new Vector3(3f, 1f, 3f), Vector3.One);
        PhysicsScene.Quad("ledge", new Vector3(-3f, 1.5f, 2f), 1f);
        PhysicsScene.Sphere("bush", new Vector3(1f, 1f, -2f), 0.7f, isTrigger: true);
        var go = new GameObject("wolf");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var wolf = go.AddComponent(new CharacterController { Center = new Vector3(0f, 1f, 0f) });
        // The result buffers are made once here, so the NonAlloc queries only fill them and add
        // nothing to the measurement.
        var hits = new RaycastHit[5];
        var colliders = new Collider[10];
        host.Step();

        void RunAll()
        {
            Physics.Raycast(new Vector3(0f, 10f, 0f), VectorMath.Down, out _, 100f);
            Physics.RaycastNonAlloc(new Ray(new Vector3(-10f, 5f, -10f), new Vector3(1f, -0.3f, 1f)), hits, 100f);
            Physics.SphereCastNonAlloc(new Vector3(2f, 6f, 2f), 0.5f, VectorMath.Down, hits, 10f);
            Physics.BoxCastNonAlloc(new Vector3(-3f, 6f, 2f), new Vector3(0.3f), VectorMath.Down, hits, Quaternion.Identity, 10f);
            Physics.CapsuleCast(new Vector3(0f, 5f, 0f), new Vector3(0f, 6f, 0f), 0.4f, VectorMath.Down, out _, 10f);
            Physics.OverlapSphereNonAlloc(new Vector3(1f, 1f, -1f), 3f, colliders);
            Physics.OverlapBoxNonAlloc(new Vector3(3f, 1f, 3f), new Vector3(1f), colliders, Quaternion.Identity);
            Physics.CheckSphere(new Vector3(0f, 0.5f, 0f), 0.2f);
            wolf.Move(new Vector3(0.05f, -0.1f, 0.03f));
        }

        // Warm up until the controller has landed and made its one reusable hit record.
        for (int i = 0; i < 40; i++)
        {
            RunAll();
        }

        Assert.True(wolf.IsGrounded);
        // The counter covers only the current thread, so work on other threads does not disturb
        // the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            RunAll();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void FixedStepsWithBodiesTriggersAndContactsDoNotAllocate()
    {
        PhysicsScene.Ground();
        // The zone reaches from y = 0 to y = 2, so crates lying on the ground stay inside it and
        // keep raising trigger callbacks.
        PhysicsScene.Box("zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), isTrigger: true).GameObject.AddComponent<Counter>();
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("crate " + i);
            // The crates start at x = -1.5, -0.5, 0.5 and 1.5, each one unit higher than the last,
            // so they land at different times.
            go.Transform.Position = new Vector3(i - 1.5f, 0.5f + i, 0f);
            go.AddComponent(new BoxCollider { Size = new Vector3(0.8f) });
            go.AddComponent<Counter>();
            go.AddComponent<Rigidbody>().Velocity = new Vector3(0.5f, 0f, 0f);
        }

        // Let them land (new contacts make their records once), then measure the resting steps.
        PhysicsWorld world = PhysicsWorld.Instance;
        // 100 steps of 0.02 s are 2 s, and the highest crate needs about 0.8 s to fall.
        for (int i = 0; i < 100; i++)
        {
            world.FixedStep(0.02f);
        }

        // The tally already holds the warm-up callbacks, so it restarts to count just the measured
        // steps.
        Counter.Stays = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            world.FixedStep(0.02f);
        }

        // Read before the assertions, because building the message below allocates a string.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Asks for 160 callbacks, 8 a step or two per crate, so that a zero cannot come from a
        // world where nothing touches.
        Assert.True(Counter.Stays >= 20 * 8, $"only {Counter.Stays} stays");
    }

    private sealed class Counter : Behaviour
    {
        /// <summary>
        /// Static, so the zone and the four crates add to one total.
        /// </summary>
        public static int Stays;

        protected internal override void OnTriggerStay(Collider other) => Stays++;

        protected internal override void OnCollisionStay(Collision collision) => Stays++;
    }
}

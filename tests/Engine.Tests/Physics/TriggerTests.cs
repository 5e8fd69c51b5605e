/*
 * Checks which trigger callbacks are raised, on which objects and in which order. Each test places
 * overlapping colliders with PhysicsScene, attaches a PhysicsRecorder to those that should listen,
 * advances the world with host.Step and compares the recorded calls. The recorder's list is
 * static, so the constructor empties it before a test, and some tests clear it again midway to
 * look only at what follows. PairCount is read where a test also cares which overlaps the world
 * keeps.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class TriggerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TriggerTests()
    {
        PhysicsRecorder.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void EnterThenStayEveryStepThenExitOnBothObjects()
    {
        BoxCollider zone = Recorded(PhysicsScene.Box("zone", Vector3.Zero, new Vector3(2f), isTrigger: true));
        SphereCollider visitor = Recorded(PhysicsScene.Sphere("visitor", new Vector3(5f, 0f, 0f), 0.5f));

        // The visitor starts with its near side at x = 4.5 and the zone ends at 1, so this step
        // must record nothing.
        host.Step();
        visitor.Transform.Position = Vector3.Zero;
        host.Step();
        host.Step();
        host.Step();
        visitor.Transform.Position = new Vector3(5f, 0f, 0f);
        host.Step();
        host.Step();

        // The list is compared whole, so an extra call fails too. Of the six steps, the one after
        // moving in gives the enters, the next two the stays, the one after moving out the exits;
        // the first and last give nothing. Within a step the zone is told before the visitor.
        Assert.Equal(
            new[]
            {
                "zone:TriggerEnter:visitor", "visitor:TriggerEnter:zone",
                "zone:TriggerStay:visitor", "visitor:TriggerStay:zone",
                "zone:TriggerStay:visitor", "visitor:TriggerStay:zone",
                "zone:TriggerExit:visitor", "visitor:TriggerExit:zone",
            },
            PhysicsRecorder.Calls);
        Assert.True(zone.IsTrigger);
    }

    [Fact]
    public void DisablingTheTriggerRaisesExitsInTheOrderTheyEntered()
    {
        BoxCollider zone = Recorded(PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4f), isTrigger: true));
        foreach (string name in new[] { "c", "a", "b" })
        {
            Recorded(PhysicsScene.Sphere(name, Vector3.Zero, 0.3f));
            // One step per sphere makes them enter in separate steps. The order c, a, b is not
            // alphabetical, so exits sorted by name would fail.
            host.Step();
        }

        PhysicsRecorder.Clear();
        zone.Enabled = false;

        // Read before any further step: disabling the collider raises the exits at once, inside
        // the assignment.
        Assert.Equal(new[] { "c", "a", "b" }, PhysicsRecorder.Of("zone", "TriggerExit"));
        Assert.Equal(new[] { "zone" }, PhysicsRecorder.Of("a", "TriggerExit"));
        host.Step();
        Assert.Empty(PhysicsRecorder.Of("zone", "TriggerStay"));
        Assert.Equal(0, PhysicsWorld.Instance.PairCount);
    }

    [Fact]
    public void DestroyingAnObjectTellsTheOthersItLeft()
    {
        Recorded(PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4f), isTrigger: true));
        SphereCollider first = Recorded(PhysicsScene.Sphere("first", Vector3.Zero, 0.3f));
        host.Step();
        // The second sphere starts at x = 0.7 and the first ends at 0.3. Both are within the zone
        // but don't touch each other.
        Recorded(PhysicsScene.Sphere("second", new Vector3(1f, 0f, 0f), 0.3f));
        host.Step();
        PhysicsRecorder.Clear();

        EngineObject.Destroy(first.GameObject);
        // The exit is checked only after a step has followed Destroy, unlike the disabling case,
        // which is checked at once.
        host.Step();
        Assert.Equal(new[] { "first" }, PhysicsRecorder.Of("zone", "TriggerExit"));

        // Cleared again so the next checks see one step only: the survivor still stays, and the
        // removal of its neighbour has not ended its own pair.
        PhysicsRecorder.Clear();
        host.Step();
        Assert.Equal(new[] { "second" }, PhysicsRecorder.Of("zone", "TriggerStay"));
        Assert.Empty(PhysicsRecorder.Of("second", "TriggerExit"));
    }

    [Fact]
    public void DeactivatingTheTriggerObjectEndsItsPairsWithoutCallingItsOwnBehaviours()
    {
        BoxCollider zone = Recorded(PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4f), isTrigger: true));
        Recorded(PhysicsScene.Sphere("visitor", Vector3.Zero, 0.3f));
        host.Step();
        PhysicsRecorder.Clear();

        // Switching the object off silences the zone's own recorder, while the visitor still
        // learns that the zone left. Switching it on again starts a new pair, so both sides get an
        // enter and not a stay.
        zone.GameObject.SetActive(false);
        host.Step();
        zone.GameObject.SetActive(true);
        host.Step();

        // Compared as one list, so an exit sent to the deactivated zone would fail the test.
        Assert.Equal(new[] { "visitor:TriggerExit:zone", "zone:TriggerEnter:visitor", "visitor:TriggerEnter:zone" }, PhysicsRecorder.Calls);
    }

    [Fact]
    public void TheRigidbodysObjectHearsTheTriggersOfItsChildColliders()
    {
        var root = new GameObject("root");
        root.AddComponent<PhysicsRecorder>();
        // Kinematic, so the body stays at the origin, where its child's sphere overlaps the rock.
        root.AddComponent<Rigidbody>().With(b => b.IsKinematic = true);
        var child = new GameObject("child", root.Transform);
        child.AddComponent<PhysicsRecorder>();
        child.AddComponent<SphereCollider>().IsTrigger = true;
        PhysicsScene.Box("rock", Vector3.Zero, Vector3.One);

        host.Step();

        Assert.Equal(new[] { "rock" }, PhysicsRecorder.Of("child", "TriggerEnter"));
        // The collider and the Rigidbody sit on different objects, and each is told about the same
        // overlap once. The rock has no recorder and needs none for the others to hear it.
        Assert.Equal(new[] { "rock" }, PhysicsRecorder.Of("root", "TriggerEnter"));
    }

    [Fact]
    public void IgnoredLayersAndExcludedLayersStaySilent()
    {
        Physics.IgnoreLayerCollision(3, 4);
        Recorded(PhysicsScene.Box("zone", Vector3.Zero, new Vector3(4f), layer: 3, isTrigger: true));
        Recorded(PhysicsScene.Sphere("ignored", Vector3.Zero, 0.3f, layer: 4));
        SphereCollider excluded = Recorded(PhysicsScene.Sphere("excluded", Vector3.Zero, 0.3f, layer: 5));
        // The mask holds one bit per layer, and bit 3 is the zone's. This blocks the pair from the
        // collider's side, while the layer 4 sphere is blocked by the global matrix.
        excluded.ExcludeLayers = 1 << 3;
        Recorded(PhysicsScene.Sphere("heard", Vector3.Zero, 0.3f, layer: 6));

        host.Step();

        // Asked with the layers swapped, because ignoring 3 with 4 must also mean 4 with 3.
        Assert.True(Physics.GetIgnoreLayerCollision(4, 3));
        Assert.False(Physics.GetIgnoreLayerCollision(3, 6));
        Assert.Equal(new[] { "heard" }, PhysicsRecorder.Of("zone", "TriggerEnter"));
        // Ignoring one layer clears only its own bit in the mask and leaves the other 31 set.
        Assert.Equal(~(1 << 4), Physics.GetLayerCollisionMask(3));
    }

    [Fact]
    public void AThrowingHandlerIsLoggedAndTheOthersStillHearTheEvent()
    {
        var logged = new List<string>();
        // Keeps only exception entries, so ordinary log lines don't disturb the count of one.
        void Listen(string message, string stack, LogType type)
        {
            if (type == LogType.Exception)
            {
                logged.Add(message);
            }
        }

        Log.MessageReceived += Listen;
        BoxCollider zone = PhysicsScene.Box("zone", Vector3.Zero, new Vector3(2f), isTrigger: true);
        // The throwing behaviour is added before the recorder, so a throw that ended the round of
        // calls would leave the recorder without its event.
        zone.GameObject.AddComponent<Thrower>();
        zone.GameObject.AddComponent<PhysicsRecorder>();
        PhysicsScene.Sphere("visitor", Vector3.Zero, 0.3f);

        host.Step();
        // Detached before the asserts, so a failed assert can't leave the listener attached for
        // later tests.
        Log.MessageReceived -= Listen;

        Assert.Single(logged);
        Assert.Equal(new[] { "visitor" }, PhysicsRecorder.Of("zone", "TriggerEnter"));
    }

    [Fact]
    public void TerrainAndMeshTriggersSeeWhatTouchesThem()
    {
        TerrainCollider ground = PhysicsScene.Terrain("ground", new Vector3(-10f, 0f, -10f), 21, 1f, (_, _) => 0f);
        ground.IsTrigger = true;
        ground.GameObject.AddComponent<PhysicsRecorder>();
        MeshCollider sheet = PhysicsScene.Quad("sheet", new Vector3(0f, 5f, 0f), 2f);
        sheet.IsTrigger = true;
        sheet.GameObject.AddComponent<PhysicsRecorder>();
        // The top of this sphere is at y = -1.5, wholly below the surface, and the terrain still
        // reports it: its trigger fills a depth and is not just a sheet.
        PhysicsScene.Sphere("buried", new Vector3(3f, -2f, 3f), 0.5f);
        // This sphere reaches down to 4.7 and so crosses the sheet at y = 5. The floating one
        // spans 2 to 3 and touches neither trigger.
        PhysicsScene.Sphere("through", new Vector3(0f, 5.2f, 0f), 0.5f);
        PhysicsScene.Sphere("floating", new Vector3(0f, 2.5f, 0f), 0.5f);

        host.Step();

        Assert.Equal(new[] { "buried" }, PhysicsRecorder.Of("ground", "TriggerEnter"));
        Assert.Equal(new[] { "through" }, PhysicsRecorder.Of("sheet", "TriggerEnter"));
    }

    [Fact]
    public void OverlapsNoSideListensToAreNotKeptUntilAListenerArrives()
    {
        PhysicsScene.Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f));
        BoxCollider slope = PhysicsScene.Box("slope", Vector3.Zero, new Vector3(2f), isTrigger: true);
        PhysicsScene.Box("slope2", new Vector3(1f, 0f, 0f), new Vector3(2f), isTrigger: true);

        host.Step();
        host.Step();
        // The three boxes overlap one another, but nobody listens, so no pair is stored.
        Assert.Equal(0, PhysicsWorld.Instance.PairCount);

        // A listener that came later hears what already overlaps, as entering.
        slope.GameObject.AddComponent<PhysicsRecorder>();
        host.Step();
        host.Step();

        // Only the two pairs that involve the slope are kept. The overlap of slope2 with the
        // ground still has no listener, or the count would be 3.
        Assert.Equal(2, PhysicsWorld.Instance.PairCount);
        Assert.Equal(new[] { "ground", "slope2" }, PhysicsRecorder.Of("slope", "TriggerEnter").Order());
        // The first step after the recorder arrives gives the enters and the second gives one stay
        // for each of the two pairs.
        Assert.Equal(2, PhysicsRecorder.Of("slope", "TriggerStay").Count);
    }

    [Fact]
    public void AListenerOnTheBodysObjectKeepsItsChildTriggersPairs()
    {
        var root = new GameObject("root");
        root.AddComponent<PhysicsRecorder>();
        root.AddComponent<Rigidbody>().With(b => b.IsKinematic = true);
        // The child has no recorder of its own, so the pair is worth keeping only because of the
        // listener on the object that holds the Rigidbody.
        new GameObject("child", root.Transform).AddComponent<SphereCollider>().IsTrigger = true;
        PhysicsScene.Box("rock", Vector3.Zero, Vector3.One);

        host.Step();

        Assert.Equal(new[] { "rock" }, PhysicsRecorder.Of("root", "TriggerEnter"));
    }

    /// <summary>
    /// Adds a recorder to the collider's object and returns the collider with its own type, so a
    /// call can wrap the PhysicsScene builder. It must run before the step whose events are wanted.
    /// </summary>
    private static T Recorded<T>(T collider)
        where T : Collider
    {
        collider.GameObject.AddComponent<PhysicsRecorder>();
        return collider;
    }

    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// The exception has to come out of the callback itself, as the test is about what the
        /// caller does with it.
        /// </summary>
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}

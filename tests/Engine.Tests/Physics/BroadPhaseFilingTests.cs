/*
 * Exercises the broad phase through what a game can see: raycast hits, trigger callbacks, sleeping
 * bodies and the query counter. Each test changes a transform or collider, steps the host so that
 * the change is picked up, then checks the outcome. HitsAt probes for a collider at a given x, and
 * Crate makes the bodies that fall asleep. Trigger events are read from the static PhysicsRecorder
 * lists, which the constructor empties before each test.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

/// <summary>
/// The broad phase files static colliders once and looks at them again only when they change;
/// a sleeping body costs no query until something moves against it.
/// </summary>
public class BroadPhaseFilingTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public BroadPhaseFilingTests()
    {
        PhysicsRecorder.Clear();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("its own transform")]
    [InlineData("its parent")]
    [InlineData("its size")]
    public void AStaticColliderThatChangesIsFoundInItsNewPlace(string change)
    {
        var holder = new GameObject("holder");
        var rock = new GameObject("rock", holder.Transform);
        rock.Transform.Position = new Vector3(0f, 0.5f, 0f);
        BoxCollider box = rock.AddComponent<BoxCollider>();
        host.Step();
        Assert.True(HitsAt(0f));
        Assert.False(HitsAt(6f));

        switch (change)
        {
            case "its own transform":
                rock.Transform.Position = new Vector3(6f, 0.5f, 0f);
                break;
            case "its parent":
                // The rock itself is not touched. It keeps its local offset and so ends at x = 6
                // with its parent.
                holder.Transform.Position = new Vector3(6f, 0f, 0f);
                break;
            default:
                // Shifts the box within its object by 6, so the collider moves while both
                // transforms stay where they are.
                box.Center = new Vector3(6f, 0f, 0f);
                break;
        }

        host.Step();
        Assert.True(HitsAt(6f), "not found where it went");
        Assert.False(HitsAt(0f), "still found where it was");

        // Moved back between steps, with nothing reading its place in between.
        if (change == "its own transform")
        {
            // The rock was last filed at x = 6. Two writes before one step must leave it filed at
            // the last place, 0, not at the passing 12.
            rock.Transform.Position = new Vector3(12f, 0.5f, 0f);
            rock.Transform.Position = new Vector3(0f, 0.5f, 0f);
            host.Step();
            Assert.True(HitsAt(0f));
            Assert.False(HitsAt(6f));
        }
    }

    [Fact]
    public void AStillWorldWithASleepingBodyRunsNoQueries()
    {
        PhysicsScene.Ground();
        for (int i = 0; i < 500; i++)
        {
            // Lays 20 rows of 25 rocks, 3 apart, starting at z = 20 and so well away from the
            // crate at the origin. Rock 30, for example, stands at x = 15, z = 23.
            PhysicsScene.Box("rock" + i, new Vector3((i % 25) * 3f, 0.5f, 20f + ((i / 25) * 3f)), Vector3.One);
        }

        Rigidbody body = Crate(new Vector3(0f, 0.6f, 0f));
        for (int i = 0; i < 200 && !body.IsSleeping; i++)
        {
            host.Step();
        }

        Assert.True(body.IsSleeping);
        // One more step before the counter is read, so the work of the step in which the body fell
        // asleep is not counted.
        host.Step();
        int queries = PhysicsWorld.Instance.BroadPhase.QueryCount;
        for (int i = 0; i < 50; i++)
        {
            host.Step();
        }

        // The count must be the same after 50 steps: neither the 501 static colliders nor the
        // sleeping crate may cause a query.
        Assert.Equal(queries, PhysicsWorld.Instance.BroadPhase.QueryCount);
        Assert.Equal(0, PhysicsWorld.Instance.AwakeBodyCount);
        Assert.True(body.IsSleeping);
    }

    [Theory]
    [InlineData("a static collider moved into it")]
    [InlineData("a body dropped onto it")]
    public void ASleepingBodyWakesWhenSomethingMovesAgainstIt(string disturbance)
    {
        PhysicsScene.Ground();
        Rigidbody sleeper = Crate(new Vector3(0f, 0.6f, 0f));
        BoxCollider wall = PhysicsScene.Box("wall", new Vector3(5f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        for (int i = 0; i < 200 && !sleeper.IsSleeping; i++)
        {
            host.Step();
        }

        Assert.True(sleeper.IsSleeping);
        if (disturbance == "a static collider moved into it")
        {
            // The wall slides in from the side and ends up overlapping the crate a little.
            wall.Transform.Position = new Vector3(0.9f, 0.5f, 0f);
        }
        else
        {
            Crate(new Vector3(0f, 3f, 0f));
        }

        // Stops at the first step that finds the body awake, since it may settle and sleep again
        // before the 100 steps are over.
        bool isWoken = false;
        for (int i = 0; i < 100 && !isWoken; i++)
        {
            host.Step();
            isWoken = !sleeper.IsSleeping;
        }

        Assert.True(isWoken, "the sleeping body never woke");
    }

    [Theory]
    [InlineData(3)]
    [InlineData(100)]
    public void AMovedSolidColliderFindsTheTriggerItEntersAmongFewOrManyTriggers(int triggerCount)
    {
        for (int i = 0; i < triggerCount; i++)
        {
            // Zones are 4 wide and 10 apart, so a rock 1 wide at x = 20 can meet only zone2, which
            // exists even with three triggers.
            PhysicsScene.Box("zone" + i, new Vector3(i * 10f, 0f, 50f), new Vector3(4f), isTrigger: true).GameObject.AddComponent<PhysicsRecorder>();
        }

        BoxCollider rock = PhysicsScene.Box("rock", new Vector3(20f, 0f, 0f), Vector3.One);
        host.Step(2);
        // The rock still lies at z = 0, far from the row at z = 50, so no callback may have come
        // yet.
        Assert.Empty(PhysicsRecorder.Calls);

        rock.Transform.Position = new Vector3(20f, 0f, 50f);
        host.Step();
        Assert.Contains("zone2:TriggerEnter:rock", PhysicsRecorder.Calls);
        Assert.Single(PhysicsRecorder.Calls, call => call.Contains("TriggerEnter", StringComparison.Ordinal));

        // A trigger switched back to solid leaves the list: the rock no longer meets it.
        PhysicsRecorder.Clear();
        // The rock has to leave and a step has to run before zone2 turns solid, so that its return
        // would count as a new entry. Leaving may record an exit, which is why the last check
        // looks for TriggerEnter alone.
        rock.Transform.Position = new Vector3(20f, 0f, 0f);
        host.Step();
        Collider zone = GameObject.Find("zone2")!.GetComponent<BoxCollider>()!;
        zone.IsTrigger = false;
        rock.Transform.Position = new Vector3(20f, 0f, 50f);
        host.Step();
        Assert.DoesNotContain(PhysicsRecorder.Calls, call => call.Contains("TriggerEnter", StringComparison.Ordinal));
    }

    private static Rigidbody Crate(Vector3 position)
    {
        var go = new GameObject("crate");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>
    /// Casts straight down from y = 5 to y = -5 at z = 0. The test that uses it has no ground, so a
    /// hit can only be the rock.
    /// </summary>
    private static bool HitsAt(float x)
        => Physics.Raycast(new Ray(new Vector3(x, 5f, 0f), -Vector3.UnitY), out _, 10f);
}

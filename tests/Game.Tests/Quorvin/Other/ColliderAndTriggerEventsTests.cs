/*
 * Checks the components that turn physics callbacks into events: TriggerEvents with its list of
 * entered colliders, TriggerDisableCallback and ColliderEvents. A test builds a small scene, moves
 * or switches off an object, and advances physics with host.Step, since a changed position reaches
 * the event handlers only through a step. The handlers write short strings into the shared calls
 * list, where "zone+visitor" is an enter and "zone-visitor" an exit, so one comparison covers the
 * names, the count and the order. xUnit builds a new instance for every test case, so host and
 * calls start fresh.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class ColliderAndTriggerEventsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Filled by the handlers that Listen and the collision test attach; a test clears it midway
    /// when only later events matter.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// Selects how a relay is turned off, so one theory body can demand the same outcome for all
    /// three ways.
    /// </summary>
    public enum SwitchOff
    {
        DisableComponent,
        DeactivateObject,
        DestroyObject,
    }

    [Fact]
    public void EntersAndExitsAreRelayedAndTheListFollowsThem()
    {
        TriggerEvents zone = Zone("zone", Vector3.Zero, 2f);
        SphereCollider visitor = Sphere("visitor", new Vector3(10f, 0f, 0f), 0.3f);
        // This step runs with the spheres 7.7 units apart, so the later enter comes from the move
        // and not from creation.
        host.Step();

        visitor.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { visitor }, zone.EnteredTriggers);

        visitor.Transform.Position = new Vector3(10f, 0f, 0f);
        host.Step();

        Assert.Equal(new[] { "zone+visitor", "zone-visitor" }, calls);
        Assert.Empty(zone.EnteredTriggers);
    }

    [Fact]
    public void AColliderEnteringTwiceIsListedOnceAndOneExitRemovesIt()
    {
        // A body with two trigger children hears a visitor enter each of them.
        var body = new GameObject("body");
        // The trigger colliders sit on children while the relay sits on the body's object, so the
        // relay hears them through this Rigidbody. Being kinematic, it stays at the origin.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        TriggerEvents relay = Listen(body.AddComponent<TriggerEvents>());
        AddTriggerChild(body, new Vector3(-1f, 0f, 0f));
        AddTriggerChild(body, new Vector3(1f, 0f, 0f));
        SphereCollider visitor = Sphere("visitor", new Vector3(0f, 10f, 0f), 0.2f);
        host.Step();

        // At the origin the visitor is 1 unit from both trigger centres, less than the summed
        // radii 1.2 + 0.2 = 1.4, so it enters both in one step.
        visitor.Transform.Position = Vector3.Zero;
        host.Step();
        Assert.Equal(new[] { "body+visitor", "body+visitor" }, calls);
        Assert.Equal(new[] { visitor }, relay.EnteredTriggers);

        // Out of the right-hand trigger only; still inside the left one.
        visitor.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        // At x = -1.5 the distances are 0.5 to the left trigger and 2.5 to the right one, against
        // a reach of 1.4, so just one exit is raised.
        host.Step();

        Assert.Equal(new[] { "body+visitor", "body+visitor", "body-visitor" }, calls);
        // The list keeps no count per collider: the first exit removes the visitor although it
        // still overlaps the left trigger.
        Assert.Empty(relay.EnteredTriggers);
    }

    [Theory]
    [InlineData(SwitchOff.DisableComponent)]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DestroyObject)]
    public void SwitchingOffRaisesTheExitsInEntryOrderAndEmptiesTheList(SwitchOff how)
    {
        TriggerEvents zone = Zone("zone", Vector3.Zero, 4f);
        // Stepping after each sphere makes them enter one at a time. The names are out of
        // alphabetical order, so a list sorted by name would fail the check.
        foreach (string name in new[] { "c", "a", "b" })
        {
            Sphere(name, Vector3.Zero, 0.3f);
            host.Step();
        }

        calls.Clear();
        switch (how)
        {
            case SwitchOff.DisableComponent:
                zone.Enabled = false;
                break;
            case SwitchOff.DeactivateObject:
                zone.GameObject.SetActive(false);
                break;
            default:
                EngineObject.Destroy(zone.GameObject);
                // Destroying gets a host step before the checks, whereas disabling and
                // deactivating must have raised the exits by the time the call returns.
                host.Step();
                break;
        }

        Assert.Equal(new[] { "zone-c", "zone-a", "zone-b" }, calls);
        Assert.Empty(zone.EnteredTriggers);
    }

    [Fact]
    public void QuittingRaisesNoExitsAndLeavesTheList()
    {
        TriggerEvents zone = Zone("zone", Vector3.Zero, 4f);
        Sphere("a", Vector3.Zero, 0.3f);
        Sphere("b", new Vector3(0.5f, 0f, 0f), 0.3f);
        host.Step();
        calls.Clear();

        // Unlike the three ways of switching off above, a shutdown must neither raise exits nor
        // empty the list.
        Runtime.Shutdown();

        Assert.Empty(calls);
        // Both spheres enter in the same step, so their order is left open and the names are
        // sorted before comparing.
        Assert.Equal(new[] { "a", "b" }, zone.EnteredTriggers.Select(c => c.Name).Order());
    }

    [Theory]
    [InlineData(SwitchOff.DisableComponent)]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DestroyObject)]
    public void TheDisableCallbackAnnouncesItsFirstColliderInactiveOnesIncluded(SwitchOff how)
    {
        var wolf = new GameObject("wolf");
        var child = new GameObject("finder", wolf.Transform);
        // Deactivated before the collider is added, so the callback has to find a collider that is
        // inactive in all three cases.
        child.SetActive(false);
        SphereCollider finder = child.AddComponent<SphereCollider>();
        TriggerDisableCallback callback = wolf.AddComponent<TriggerDisableCallback>();
        var announced = new List<Collider>();
        // The event belongs to the type and not to one instance, so the handler is attached
        // through the class name.
        TriggerDisableCallback.triggerDisableEvent += announced.Add;
        Assert.Same(finder, callback.Trigger);

        switch (how)
        {
            case SwitchOff.DisableComponent:
                callback.Enabled = false;
                break;
            case SwitchOff.DeactivateObject:
                wolf.SetActive(false);
                break;
            default:
                EngineObject.Destroy(wolf);
                host.Step();
                break;
        }

        // Single also rejects a second announcement, which matters when destroying an object might
        // disable it along the way.
        Assert.Same(finder, Assert.Single(announced));
    }

    [Fact]
    public void CollisionsStartAndStopThroughTheRelay()
    {
        BoxCollider ground = new GameObject("ground").AddComponent<BoxCollider>();
        ground.Size = new Vector3(20f, 1f, 20f);
        // The box is 1 high and centred at -0.5, so its top is y = 0. The ball's underside starts
        // at 0.5 and has half a unit to fall.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        Rigidbody body = ball.AddComponent<Rigidbody>();
        ColliderEvents relay = ball.AddComponent<ColliderEvents>();
        // The "?" prefix makes the comparison fail if the event arrives with any sender but the
        // relay itself.
        relay.CollisionStarted += (sender, collision) => calls.Add((sender == relay ? "relay" : "?") + "+" + collision.Collider.Name);
        relay.CollisionStopped += (sender, collision) => calls.Add((sender == relay ? "relay" : "?") + "-" + collision.Collider.Name);

        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }

        // One entry after 60 steps shows that a ball resting on the ground does not raise the
        // start again.
        Assert.Equal(new[] { "relay+ground" }, calls);
        // Made kinematic so that neither gravity nor the old velocity acts on the ball once it is
        // lifted off; the next step then ends the contact.
        body.IsKinematic = true;
        ball.Transform.Position = new Vector3(0f, 5f, 0f);
        host.Step();

        Assert.Equal(new[] { "relay+ground", "relay-ground" }, calls);
    }

    /// <summary>
    /// Builds a sphere trigger with a listening relay. The handlers are attached before the
    /// caller's next step, so no enter can be missed.
    /// </summary>
    private TriggerEvents Zone(string name, Vector3 position, float radius)
    {
        var zoneObject = new GameObject(name);
        zoneObject.Transform.Position = position;
        SphereCollider trigger = zoneObject.AddComponent<SphereCollider>();
        trigger.Radius = radius;
        trigger.IsTrigger = true;
        return Listen(zoneObject.AddComponent<TriggerEvents>());
    }

    /// <summary>
    /// Takes the relay's name from the sender, so an event raised with a null or foreign sender
    /// throws here instead of logging a wrong name. Returns its argument so that it can wrap
    /// AddComponent.
    /// </summary>
    private TriggerEvents Listen(TriggerEvents relay)
    {
        relay.TriggerEntered += (sender, args) => calls.Add(((TriggerEvents)sender!).Name + "+" + args.OtherCollider.Name);
        relay.TriggerExited += (sender, args) => calls.Add(((TriggerEvents)sender!).Name + "-" + args.OtherCollider.Name);
        return relay;
    }

    /// <summary>
    /// The radius of 1.2 exceeds the 1 unit offset used by the caller, so the two triggers overlap
    /// around the body's centre and a small sphere there touches both.
    /// </summary>
    private static void AddTriggerChild(GameObject body, Vector3 localPosition)
    {
        var child = new GameObject("trigger", body.Transform);
        child.Transform.LocalPosition = localPosition;
        SphereCollider trigger = child.AddComponent<SphereCollider>();
        trigger.Radius = 1.2f;
        trigger.IsTrigger = true;
    }

    /// <summary>
    /// Makes a solid sphere without a Rigidbody; tests move it by writing its position.
    /// </summary>
    private static SphereCollider Sphere(string name, Vector3 position, float radius)
    {
        var sphereObject = new GameObject(name);
        sphereObject.Transform.Position = position;
        SphereCollider sphere = sphereObject.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }
}

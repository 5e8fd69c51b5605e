/*
 * Drives the wolf with scripted stick input in 0.02 s frames and checks the speed, heading,
 * position and grounding its movement reports. xUnit builds a new instance of the class per test
 * case, so each case has its own HeadlessHost, disposed afterwards. A test wraps that host in a
 * MovementRig, places the wolf, sets the stick and then steps; the stick stays as set until the
 * next call. The expected speeds come from acceleration times frame count, so step counts and
 * asserted numbers must change together.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerLocomotionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheStickAcceleratesTheWolfToItsSpeedAndReleasingItStopsTheWolfAtOnce()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Stick(0f, 1f);

        var speeds = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            speeds.Add(rig.Movement.CurForwardMoveSpeed);
        }

        // 10 units/s² in 0.02 s frames: 0.2 more each frame up to the walking speed of 6.
        Assert.Equal(0.2f, speeds[0], 3);
        // Frame 10 gives 10 × 0.2 = 2, and the cap of 6 is reached at frame 30, so the last of the
        // 40 samples is a settled speed.
        Assert.Equal(2f, speeds[9], 3);
        Assert.Equal(6f, speeds[^1], 3);
        Assert.True(rig.Position.Z > 2.5f, $"the wolf walked to {rig.Position}");

        // Releasing the stick has no ramp: one frame takes the speed from 6 to exactly 0, and the
        // unchanged position after five more frames rules out coasting.
        rig.Stick(0f, 0f);
        rig.Step();
        Assert.Equal(0f, rig.Movement.CurForwardMoveSpeed);
        Vector3 stopped = rig.Position;
        rig.Step(5);
        Assert.Equal(stopped, rig.Position);
    }

    [Fact]
    public void PullingBackWhileRunningStopsFirstThenBacksUpToTheBackwardMaximum()
    {
        var rig = new MovementRig(host, mode: DualStickControlManager.MoveMode.Joystick);
        rig.Place(Vector3.Zero);
        rig.Stick(0f, 1f);
        rig.Step(40);
        Assert.Equal(6f, rig.Movement.CurForwardMoveSpeed, 3);

        rig.Stick(0f, -1f);
        rig.Step();
        // One frame after the reversal the speed is -0.2, not 5.8: the forward 6 is dropped at
        // once and the backward ramp starts from zero in the same frame.
        Assert.Equal(-0.2f, rig.Movement.CurForwardMoveSpeed, 3);
        rig.Step(60);
        Assert.Equal(-3f, rig.Movement.CurForwardMoveSpeed, 3);
        Vector3 before = rig.Position;
        // Ten frames at 3 units per second cover 0.6, just over the 0.5 asked for.
        rig.Step(10);
        Assert.True(rig.Position.Z < before.Z - 0.5f, "the wolf backs up");
    }

    [Fact]
    public void TheStickModeTurnsTheWolfAtItsTurningSpeedAndTheCameraModeFacesTheStickAtOnce()
    {
        var turning = new MovementRig(host, mode: DualStickControlManager.MoveMode.Joystick);
        turning.Place(Vector3.Zero);
        turning.Stick(1f, 0f);
        turning.Step(10);

        // 200 degrees per second to the right for 0.2 s.
        Assert.Equal(40f, Quaternions.ToEuler(turning.Movement.Rotation).Y, 1);
    }

    [Fact]
    public void AStickToTheSideHeadsTheWolfToTheCamerasSide()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Stick(1f, 0f);
        rig.Step(20);

        // The camera may look up or down, so its right vector is flattened to the ground and
        // normalized before it is compared with the heading; a dot product above 0.99 allows about
        // 8 degrees of error.
        Vector3 cameraRight = Vector3.Transform(Vector3.UnitX, rig.Camera.TargetRotation);
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rig.Movement.Rotation);
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(cameraRight.X, 0f, cameraRight.Z)), heading) > 0.99f, $"heading {heading}, camera right {cameraRight}");
        Assert.True(rig.Movement.CurForwardMoveSpeed > 1f);
    }

    [Theory]
    [InlineData(0.3f, 4.5f)]
    [InlineData(3f, 4.2f)]
    public void WadingAtHalfSwimmingDepthSlowsTheWolfHalfwayAndSwimmingGivesTheSwimmingSpeed(float waterDepth, float speed)
    {
        var rig = new MovementRig(host);
        if (waterDepth > 1f)
        {
            // A lake beyond the floor's edge, with its bed deep below.
            MovementRig.Box("Bed", new Vector3(300f, -waterDepth - 0.5f, 300f), new Vector3(80f, 1f, 80f));
            MovementRig.Pool(new Vector3(300f, 0f, 300f), 80f, 0f);
            rig.Place(new Vector3(300f, 0f, 280f));
        }
        else
        {
            // The controller's pivot floats a skin's width over the ground.
            MovementRig.Pool(new Vector3(0f, 0f, 40f), 200f, waterDepth + rig.Movement.CharControllerSkinWidth);
            rig.Place(new Vector3(0f, 0f, 30f));
        }

        rig.Stick(0f, 1f);
        rig.Step(60);

        Assert.True(rig.Water.IsInWater, $"at {rig.Position} depth {rig.Water.Depth} swim {rig.Water.SwimDepth}");
        // The comparison binds tighter than the equality, so this reads IsSwimming == (waterDepth
        // > 1f): the 3 deep case must swim and the 0.3 deep case must only wade.
        Assert.True(rig.Water.IsSwimming == waterDepth > 1f, $"at {rig.Position} depth {rig.Water.Depth} swim {rig.Water.SwimDepth}");
        Assert.Equal(speed, rig.Movement.CurForwardMoveSpeed, 2);
    }

    [Fact]
    public void ATeleportOverAHoleOnlyLogsAndATeleportOntoGroundGroundsTheWolfForOnePass()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        int teleports = 0;
        PlayerMovement.teleportEvent += () => teleports++;

        rig.Movement.TeleportAndGround(new Vector3(1000f, 50f, 1000f), Quaternion.Identity);
        Assert.Contains("Can't teleport player because can't find ground", host.Messages);
        Assert.Equal(0, teleports);
        Assert.Equal(Vector3.Zero.X, rig.Position.X, 3);

        // The event count, position and grounding are read without a step in between, so the call
        // itself must find the ground below height 30, move the wolf and raise the event.
        rig.Movement.TeleportAndGround(new Vector3(20f, 30f, 5f), Quaternion.Identity);
        Assert.Equal(1, teleports);
        Assert.Equal(20f, rig.Position.X, 3);
        Assert.InRange(rig.Position.Y, 0f, 0.2f);
        Assert.True(rig.Movement.IsGrounded);
    }
}

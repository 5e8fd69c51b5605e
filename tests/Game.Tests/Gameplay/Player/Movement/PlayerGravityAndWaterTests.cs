/*
 * Checks falling, landing and entering water, both by the wolf's speed and position and by the
 * events raised on the way. The constructor subscribes to the static movement and water events
 * before any rig exists, and the handlers append to two lists in the order of arrival. Placing the
 * wolf can raise events of its own, so tests that examine a list clear it once the wolf is set up
 * and only then start the action they measure.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerGravityAndWaterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<PlayerMovement.LandedArgs> landings = new();
    private readonly List<string> waterEvents = new();

    public PlayerGravityAndWaterTests()
    {
        PlayerMovement.Landed += (_, args) => landings.Add(args);
        PlayerWaterFinder.EnteredWater += (_, _) => waterEvents.Add("entered");
        PlayerWaterFinder.FellIntoWater += (_, _) => waterEvents.Add("fell");
        PlayerWaterFinder.InWaterStateChanged += (_, _) => waterEvents.Add("in water changed");
        PlayerWaterFinder.SwimStateChanged += () => waterEvents.Add("swim changed");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFallGainsGravityByTheMeanSpeedOfEachFrameAndNeverFallsFasterThanTheLimit()
    {
        // Beyond the floor's edge there is nothing to stand on.
        var rig = new MovementRig(host);
        rig.Place(new Vector3(300f, 500f, 300f));

        // The teleport's settling step fell a third of a second; start again from rest.
        rig.Manager.speedVerticalCurrent = 0f;
        float y0 = rig.Position.Y;
        rig.Step();

        Assert.Equal(-130f * 0.02f, rig.Movement.CurVerticalSpeed, 3);
        // The first frame goes from 0 to 2.6, so the wolf falls at the mean 1.3 for 0.02 s, which
        // is 0.026.
        Assert.Equal(-130f * 0.02f * 0.5f * 0.02f, rig.Position.Y - y0, 4);
        y0 = rig.Position.Y;
        rig.Step();

        Assert.Equal(-130f * 0.02f * 2f, rig.Movement.CurVerticalSpeed, 3);
        // The second frame goes from 2.6 to 5.2: the mean 3.9 over 0.02 s gives 0.078.
        Assert.Equal(-((130f * 0.02f) + (130f * 0.02f * 0.5f)) * 0.02f, rig.Position.Y - y0, 4);

        rig.Step(100);
        // Unlimited, 102 frames of gravity would reach about 265, so exactly 100 shows the limit
        // at work.
        Assert.Equal(-100f, rig.Movement.CurVerticalSpeed);
    }

    [Fact]
    public void ADropIntoDeepWaterBrakesThenRisesToJustBelowSwimmingDepthWithoutOvershooting()
    {
        var rig = new MovementRig(host);
        MovementRig.Box("Bed", new Vector3(300f, -10.5f, 300f), new Vector3(60f, 1f, 60f));
        MovementRig.Pool(new Vector3(300f, 0f, 300f), 60f, 0f);
        // The ledge's top is at y 3, where the wolf stands until the ledge is destroyed; it then
        // falls from rest into water 10 deep.
        MovementRig.Box("Ledge", new Vector3(300f, 2.5f, 300f), new Vector3(2f, 1f, 2f));
        rig.Place(new Vector3(300f, 3f, 300f));
        rig.Step(3);
        EngineObject.DestroyImmediate(GameObject.Find("Ledge")!);
        rig.Step();
        // One frame into the fall the wolf is still well above the surface, so the list will hold
        // the events of this dive alone.
        waterEvents.Clear();

        float swimDepth = rig.Water.SwimDepth;
        float deepest = 0f;
        float shallowestAfterRise = float.MaxValue;
        bool isRising = false;
        float lastSpeed = 0f;
        for (int i = 0; i < 200; i++)
        {
            rig.Step();
            deepest = MathF.Max(deepest, rig.Water.Depth);
            // Stays true from the first upward speed on. Depths from the way down must not count,
            // since they begin near 0 and would look like an overshoot.
            isRising |= rig.Movement.CurVerticalSpeed > 0f;
            if (isRising)
            {
                shallowestAfterRise = MathF.Min(shallowestAfterRise, rig.Water.Depth);
            }

            // Braking: 300 per second at most, never faster.
            Assert.True(rig.Movement.CurVerticalSpeed - lastSpeed <= (300f * 0.02f) + 1e-3f || lastSpeed >= 0f, $"frame {i}: {lastSpeed} to {rig.Movement.CurVerticalSpeed}");
            lastSpeed = rig.Movement.CurVerticalSpeed;
        }

        // The order counts, and so does each event coming once: bobbing across the swimming depth
        // would add another swim change.
        Assert.Equal(new[] { "in water changed", "entered", "fell", "swim changed" }, waterEvents);
        Assert.True(deepest > swimDepth + 0.3f, $"the wolf sank to {deepest}");
        Assert.True(shallowestAfterRise >= swimDepth - 0.001f, $"overshot to {shallowestAfterRise} above {swimDepth}");
        Assert.InRange(rig.Water.Depth, swimDepth, swimDepth + 0.05f);
        Assert.Equal(0f, rig.Movement.CurVerticalSpeed);
        Assert.True(rig.Water.IsSwimming);
    }

    [Fact]
    public void ALandingIsReportedOnceAndStandingOnTheGroundReportsNothing()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(10);
        // Drops any landing caused by the placement, so the single one expected below belongs to
        // the jump.
        landings.Clear();

        Input.OnJump();
        rig.Step(60);

        PlayerMovement.LandedArgs landing = Assert.Single(landings);
        Assert.False(landing.byTeleport);
        Assert.True(landing.fallSpeed < -5f, $"fell at {landing.fallSpeed}");
        Assert.True(landing.jumpHeightExceded);

        rig.Step(50);
        Assert.Single(landings);
    }

    [Fact]
    public void WadingInFromTheShoreEntersTheWaterWithoutFallingIntoIt()
    {
        var rig = new MovementRig(host);
        // The water covers z from 20 to 40 and stands 0.3 above the floor, deep enough to be in
        // but too shallow to swim.
        MovementRig.Pool(new Vector3(0f, 0f, 30f), 20f, 0.3f);
        rig.Place(Vector3.Zero);
        rig.Step(5);
        waterEvents.Clear();

        rig.Stick(0f, 1f);
        Assert.True(host.StepUntil(() => rig.Water.IsInWater, 5f));
        Assert.Equal(new[] { "in water changed", "entered" }, waterEvents);
        Assert.False(rig.Water.IsSwimming);
        Assert.True(rig.Water.HasDrinkWater || rig.Water.NearWater.Count == 0);
    }
}

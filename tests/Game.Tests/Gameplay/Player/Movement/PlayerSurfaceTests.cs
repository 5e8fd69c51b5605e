/*
 * Checks how the ground, trigger zones and water under the wolf change its slope limit, speed,
 * jumping and step sounds. The tests build their surroundings with the Slope and Trigger helpers
 * or MovementRig.Pool, put the wolf there, and step a few frames before reading results, because
 * tags and zones take effect as frames run. Tags decide the outcome: the same 40 degree slab
 * slides as rock and holds as terrain.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerSurfaceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void OnASlopeTaggedToSlideAtALowerAngleTheWolfSlidesDownItCannotClimbItAndCannotJump()
    {
        var rig = new MovementRig(host);
        Slope(40f, WorldTags.Rock);
        rig.Movement.TeleportAndGround(new Vector3(60f, 30f, 0f), Quaternion.Identity);
        int jumps = 0;
        PlayerMovement.jumpEvent += () => jumps++;
        Vector3 start = rig.Position;
        rig.Step(3);

        PlayerSurfaceTagsAnalyzer tags = rig.Player.SurfaceTagsAnylizer!;
        Assert.True(tags.Slide);
        // Rock lowers the limit to 32 degrees, below the slab's 40, so the wolf slides; the
        // controller has to receive the same limit as the tag analyzer.
        Assert.Equal(32f, tags.CurSlopeLimit);
        Assert.Equal(32f, rig.Movement.Controller!.SlopeLimit);
        Assert.True(tags.HasSlipperyJumpSurface);
        Assert.False(rig.Movement.CanJump);
        // The jump is requested while CanJump is false and then given 20 frames, so a request that
        // was merely delayed would still raise the event and be counted.
        Input.OnJump();
        rig.Step(20);

        Assert.Equal(0, jumps);
        Assert.True(rig.Movement.IsSlidingAlongGround);
        Assert.True(rig.Movement.CurSlideSpeed >= rig.Movement.MinMoveDistance / 0.005f);
        Assert.True(rig.Position.Y < start.Y - 1f, $"slid from {start} to {rig.Position}");

        // Walking up it gets nowhere.
        rig.Stick(0f, 1f);
        rig.Step(50);
        Assert.True(rig.Position.Y < start.Y - 1f, $"climbed from {start} to {rig.Position}");
    }

    [Fact]
    public void TheSameSlopeUntaggedNeitherSlidesNorRefusesTheJump()
    {
        var rig = new MovementRig(host);
        Slope(40f, WorldTags.Terrain);
        rig.Movement.TeleportAndGround(new Vector3(60f, 30f, 0f), Quaternion.Identity);
        rig.Step(3);

        Assert.False(rig.Movement.IsSlidingAlongGround);
        // With the limit at 45 degrees the 40 degree slab counts as walkable ground.
        Assert.Equal(45f, rig.Movement.Controller!.SlopeLimit);
        Assert.True(rig.Movement.CanJump);
    }

    [Theory]
    [InlineData(WorldTags.Sand, 0.85f)]
    [InlineData(WorldTags.Swamp, 0.65f)]
    public void TaggedTriggersSlowTheWolfWhileItIsInsideAnyOfThem(string tag, float part)
    {
        var rig = new MovementRig(host);
        // The zones span z from -10 to 10 and from 0 to 20, so they overlap. Overlapping zones of
        // one tag must not multiply: sand gives 6 × 0.85 = 5.1 in both, not 6 × 0.85 × 0.85.
        Trigger(tag, new Vector3(0f, 0f, 0f), 20f);
        Trigger(tag, new Vector3(0f, 0f, 10f), 20f);
        rig.Place(Vector3.Zero);
        rig.Step(3);
        Assert.Equal(6f * part, rig.Movement.MaxForwardMoveSpeed, 3);

        // Out of the first, still inside the second.
        rig.Place(new Vector3(0f, 0f, 17f));
        rig.Step(3);
        Assert.Equal(6f * part, rig.Movement.MaxForwardMoveSpeed, 3);

        rig.Place(new Vector3(0f, 0f, 60f));
        rig.Step(3);
        Assert.Equal(6f, rig.Movement.MaxForwardMoveSpeed, 3);
    }

    [Fact]
    public void StepsFollowTheGroundAndTheWaterAndAreHeardAtAWalk()
    {
        var rig = new MovementRig(host);
        PlayerSound sound = rig.Player.GetComponent<PlayerSound>()!;
        // The sound sets must be filled before Initialize, and the first one is expected on plain
        // ground.
        PlayerSounds.Fill(sound);
        sound.Initialize();
        MovementRig.Pool(new Vector3(0f, 0f, 30f), 10f, 0.3f);
        rig.Place(Vector3.Zero);
        rig.Step(3);
        sound.UpdateMoveSoundsType();
        Assert.Same(sound.moveSoundsByTags[0].walkSounds, sound.CurWalkSounds);

        // Half stick gives a speed of 3, reached after 15 of the 30 frames.
        rig.Stick(0f, 0.5f);
        rig.Step(30);
        Assert.True(sound.NeedMoveSound, "a walk at 3 is heard");
        Assert.True(sound.PrevMoveSoundTime > 0d, "a step was scheduled");

        // The pool is centred 30 units ahead, which a speed of 3 covers within the limit of 10
        // seconds. No explicit UpdateMoveSoundsType call follows here: the sound set has to switch
        // while the wolf walks.
        Assert.True(host.StepUntil(() => rig.Water.IsInWater, 10f));
        Assert.Same(sound.moveSoundsByTags[2].walkSounds, sound.CurWalkSounds);
    }

    // A wide slab rising along -x at the angle, its top through (60, 20, 0).
    private static void Slope(float degrees, string tag)
    {
        Quaternion tilt = Quaternions.Euler(0f, 0f, degrees);
        // The slab's centre is moved half its thickness down along its own tilted normal, so that
        // the top face, not the middle, passes through the given point.
        Vector3 up = Vector3.Transform(Vector3.UnitY, tilt);
        MovementRig.Box("Slope", new Vector3(60f, 20f, 0f) - (up * 0.5f), new Vector3(60f, 1f, 30f), tag, tilt);
    }

    private static void Trigger(string tag, Vector3 center, float side)
    {
        var zone = new GameObject(tag + "Zone") { Tag = tag, Layer = WorldLayers.IgnoreRaycast };
        zone.Transform.Position = center;
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(side, 6f, side);
        // Synchronized last, once the position, size and trigger flag are final.
        Physics.SyncTransforms();
    }
}

/*
 * Drives a CharacterController with explicit moves against ramps, ledges, walls, terrain and
 * meshes, and checks where it comes to rest. Wolf builds the controller with its transform at the
 * foot of the capsule, so positions can be compared directly with floor heights. Walk pairs each
 * step forward with a small one down, and the last move decides IsGrounded. Expected stopping
 * places are worked out as surface minus radius minus Skin. The two mover behaviours run from
 * Update, for tests that depend on frame time.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Tests.Core;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// The gap expected between the capsule and whatever stops it. A wolf resting on ground at y =
    /// 0 has its foot at 0.08.
    /// </summary>
    private const float Skin = 0.08f;

    private readonly HeadlessHost host = new();

    public CharacterControllerTests()
    {
        PhysicsRecorder.Clear();
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(55f, false)]
    [InlineData(70f, false)]
    public void ClimbsSlopesUpToTheLimitAndIsStoppedBySteeperOnes(float degrees, bool isClimbing)
    {
        PhysicsScene.Ground();
        Ramp(degrees, startZ: 3f);
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));

        // Asks for 15 units forward, enough to be well up a ramp starting at z = 3 but not past
        // its end.
        Walk(wolf, VectorMath.Forward, 150, 0.1f);

        Vector3 foot = wolf.Transform.Position;
        if (isClimbing)
        {
            // Well up the ramp and standing on it.
            Assert.True(foot.Y > 3f, $"only reached {foot}");
            Assert.True(wolf.IsGrounded);
            // Height of the ramp's top below the foot. At 35 degrees and z = 10 it is 7 * 0.70 =
            // 4.9, and the foot must lie between 0.6 under and 0.3 over it.
            float surface = (foot.Z - 3f) * MathF.Tan(degrees * Mathf.Deg2Rad);
            Assert.True(foot.Y > surface - 0.6f && foot.Y < surface + 0.3f, $"{foot} is not on the slope ({surface})");
        }
        else
        {
            Assert.True(foot.Y < Skin + 0.05f, $"climbed to {foot}");
            Assert.True(foot.Z < 3f, $"got into the slope at {foot}");
            Assert.True(wolf.IsGrounded);
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    public void StepsOntoLedgesNoTallerThanTheStepOffset(float height, bool isClimbing)
    {
        PhysicsScene.Ground();
        // The ledge's near face is at z = 2 and its top at the given height. Wolf leaves the step
        // offset at its default, which the cases expect to lie between 0.29 and 0.45.
        PhysicsScene.Box("ledge", new Vector3(0f, height * 0.5f, 8f), new Vector3(10f, height, 12f));
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));

        Walk(wolf, VectorMath.Forward, 60, 0.1f);

        Vector3 foot = wolf.Transform.Position;
        if (isClimbing)
        {
            Assert.True(foot.Z > 4f, $"stuck at {foot}");
            MathAssert.Near(height + Skin, foot.Y, 0.02f);
        }
        else
        {
            // Stopped by the face at 2, the centre stays a radius and a skin away: 2 - 0.5 - 0.08
            // = 1.42.
            MathAssert.Near(2f - 0.5f - Skin, foot.Z, 0.02f);
            MathAssert.Near(Skin, foot.Y, 0.02f);
        }

        Assert.True(wolf.IsGrounded);
    }

    [Fact]
    public void SlidesAlongAWallItWalksIntoAtAnAngle()
    {
        PhysicsScene.Ground();
        PhysicsScene.Box("wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 40f));
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));
        var flags = CollisionFlags.None;

        for (int i = 0; i < 100; i++)
        {
            // Flags are gathered over all the sideways moves, since a single move need not report
            // the wall.
            flags |= wolf.Move(new Vector3(0.07f, 0f, 0.07f));
            wolf.Move(new Vector3(0f, -0.05f, 0f));
        }

        Vector3 foot = wolf.Transform.Position;
        MathAssert.Near(2f - 0.5f - Skin, foot.X, 0.01f);
        // The moves ask for 7 units along z, so the wall may cost less than half a unit of them.
        Assert.True(foot.Z > 6.5f, $"did not slide on: {foot}");
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.Contains("wall", PhysicsRecorder.Of("wolf", "ControllerHit"));
    }

    [Fact]
    public void FlagsTellWhereItTouchedAndGroundedFollowsBelow()
    {
        PhysicsScene.Ground();
        // The underside of the ceiling is at y = 3, and it reaches only 2 units out from the
        // origin.
        PhysicsScene.Box("ceiling", new Vector3(0f, 3.5f, 0f), new Vector3(4f, 1f, 4f));
        CharacterController wolf = Wolf(new Vector3(0f, 0.5f, 0f));

        CollisionFlags landing = wolf.Move(new Vector3(0f, -1f, 0f));
        Assert.Equal(CollisionFlags.Below, landing);
        Assert.True(wolf.IsGrounded);
        MathAssert.Near(Skin, wolf.Transform.Position.Y, 0.01f);

        CollisionFlags bump = wolf.Move(new Vector3(0f, 2f, 0f));
        Assert.Equal(CollisionFlags.Above, bump);
        Assert.False(wolf.IsGrounded);
        // The head is 2 above the foot, so the foot stops at 3 - 2 - 0.08 = 0.92.
        MathAssert.Near(3f - 2f - Skin, wolf.Transform.Position.Y, 0.01f);
        Assert.Equal(CollisionFlags.Above, wolf.CollisionFlags);

        // Out here there is no ceiling, and half a unit down from y = 5 touches nothing, so flags
        // and grounding must both be clear.
        wolf.Transform.Position = new Vector3(20f, 5f, 0f);
        Assert.Equal(CollisionFlags.None, wolf.Move(new Vector3(0f, -0.5f, 0f)));
        Assert.False(wolf.IsGrounded);
    }

    [Fact]
    public void ExtraLayersLetItStandOnWaterItWouldOtherwiseSinkInto()
    {
        const int water = 4;
        // With the layer pair ignored, only the extra mask can make the wolf stop at the water.
        // The water's top is at 0 and the bed's at -3.
        Physics.IgnoreLayerCollision(0, water);
        PhysicsScene.Box("lake bed", new Vector3(0f, -3.5f, 0f), new Vector3(40f, 1f, 40f));
        PhysicsScene.Box("water", new Vector3(0f, -1.5f, 0f), new Vector3(40f, 3f, 40f), water, isTrigger: true);
        CharacterController wolf = Wolf(new Vector3(0f, 1f, 0f));

        wolf.ExtraCollisionMask = 1 << water;
        wolf.Move(new Vector3(0f, -2f, 0f));
        float onWater = wolf.Transform.Position.Y;
        wolf.ExtraCollisionMask = 0;
        // With the mask cleared, the same water no longer holds it. The move would end at about
        // -4.92, but the bed stops it at -2.92.
        wolf.Move(new Vector3(0f, -5f, 0f));
        float onBed = wolf.Transform.Position.Y;

        MathAssert.Near(Skin, onWater, 0.01f);
        MathAssert.Near(-3f + Skin, onBed, 0.01f);
    }

    [Fact]
    public void DisabledItDoesNotMoveAndATeleportTakesItsNewPlace()
    {
        PhysicsScene.Ground();
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));

        wolf.Enabled = false;
        Assert.Equal(CollisionFlags.None, wolf.Move(new Vector3(3f, 0f, 0f)));
        // Placed while disabled. Enabling must keep this position and let queries find the capsule
        // there without a host step in between.
        wolf.Transform.Position = new Vector3(50f, 10f + Skin, 50f);
        wolf.Enabled = true;

        Assert.Equal(new Vector3(50f, 10f + Skin, 50f), wolf.Transform.Position);
        Assert.True(Physics.Raycast(new Vector3(50f, 20f, 50f), VectorMath.Down, out RaycastHit hit));
        Assert.Same(wolf, hit.Collider);
        // The capsule's top is at 10.08 + 2 = 12.08, so a ray from y = 20 travels 7.92.
        MathAssert.Near(8f - Skin, hit.Distance, 1e-3f);
    }

    [Fact]
    public void MovesShorterThanTheMinimumAreIgnoredAndVelocityCoversTheFrame()
    {
        PhysicsScene.Ground();
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));
        var mover = wolf.GameObject.AddComponent<StepMover>();
        mover.Motion = new Vector3(0.05f, 0f, 0.1f);

        host.Step();
        host.Step();
        Vector3 before = wolf.Transform.Position;
        // Too short to count: the position must stay exactly equal, and the velocity must still be
        // that of the frame's moves.
        wolf.Move(new Vector3(0.0005f, 0f, 0f));

        Assert.Equal(before, wolf.Transform.Position);
        // A motion of 0.05 and 0.1 in a frame of 0.02 s is 2.5 and 5 units a second.
        MathAssert.Near(new Vector3(2.5f, 0f, 5f), wolf.Velocity, 0.05f);
    }

    [Fact]
    public void SimpleMoveFallsUnderGravityUntilItLands()
    {
        PhysicsScene.Ground();
        CharacterController wolf = Wolf(new Vector3(0f, 3f, 0f));
        var mover = wolf.GameObject.AddComponent<SimpleMover>();
        mover.Speed = new Vector3(1f, 0f, 0f);

        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }

        Assert.True(mover.WasAirborne);
        Assert.True(wolf.IsGrounded);
        MathAssert.Near(Skin, wolf.Transform.Position.Y, 0.01f);
        // 60 frames of 0.02 s at speed 1 give 1.2 units, covered both in the air and on the
        // ground.
        MathAssert.Near(1.2f, wolf.Transform.Position.X, 0.03f);
    }

    [Fact]
    public void ScaledControllerKeepsItsWiderRadiusFromWalls()
    {
        PhysicsScene.Ground();
        PhysicsScene.Box("wall", new Vector3(0f, 1.5f, 5.5f), new Vector3(10f, 3f, 1f));
        CharacterController wolf = Wolf(new Vector3(0f, Skin, 0f));
        wolf.Transform.LocalScale = new Vector3(2f);

        Walk(wolf, VectorMath.Forward, 80, 0.1f);

        Assert.Equal(1f, wolf.ScaledRadius);
        // Scale 2 doubles the radius to 1, so the wolf stops at 5 - 1 - 0.08 = 3.92.
        MathAssert.Near(5f - 1f - Skin, wolf.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void WalksOverHillyTerrainWithoutSinkingIn()
    {
        TerrainCollider hills = PhysicsScene.Terrain("hills", new Vector3(-50f, 0f, -50f), 101, 1f, (x, z) => 1.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.1f));
        CharacterController wolf = Wolf(new Vector3(0f, hills.SampleHeight(Vector3.Zero) + 0.5f, 0f));

        for (int i = 0; i < 300; i++)
        {
            wolf.Move(new Vector3(0.1f, 0f, 0.06f));
            wolf.Move(new Vector3(0f, -0.2f, 0f));
            Vector3 foot = wolf.Transform.Position;
            // Checked after every pair of moves, because a brief dip below the surface would not
            // show at the end.
            Assert.True(foot.Y > hills.SampleHeight(foot) - 0.05f, $"sank in at {foot}");
        }

        Vector3 end = wolf.Transform.Position;
        Assert.True(end.X > 25f, $"got stuck at {end}");
        Assert.True(wolf.IsGrounded);
    }

    [Fact]
    public void WalksOnAMeshFloorAndIsBlockedByAMeshWall()
    {
        PhysicsScene.Quad("cave floor", new Vector3(0f, 2f, 0f), 10f);
        MeshCollider wall = PhysicsScene.Quad("cave wall", new Vector3(0f, 2f, 6f), 10f);
        // Turns the flat quad upright, making a wall in the plane z = 6.
        wall.Transform.Rotation = Quaternions.Euler(-90f, 0f, 0f);
        // The quad was rotated after it was made and no step runs here, so the new pose is synced
        // by hand before the wolf moves.
        Physics.SyncTransforms();
        CharacterController wolf = Wolf(new Vector3(0f, 2.5f, 0f));

        Walk(wolf, VectorMath.Forward, 80, 0.1f);

        Vector3 foot = wolf.Transform.Position;
        MathAssert.Near(2f + Skin, foot.Y, 0.01f);
        MathAssert.Near(6f - 0.5f - Skin, foot.Z, 0.01f);
        Assert.True(wolf.IsGrounded);
    }

    private static CharacterController Wolf(Vector3 foot)
    {
        var go = new GameObject("wolf");
        go.Transform.Position = foot;
        go.AddComponent<PhysicsRecorder>();
        // A height of 2 centred at y = 1 puts the capsule's lowest point at the transform's
        // position.
        var controller = new CharacterController { Center = new Vector3(0f, 1f, 0f), Height = 2f, Radius = 0.5f };
        go.AddComponent(controller);
        return controller;
    }

    private static void Walk(CharacterController controller, Vector3 direction, int steps, float stepLength)
    {
        for (int i = 0; i < steps; i++)
        {
            controller.Move(direction * stepLength);
            // The downward move comes last, so that IsGrounded tells about the floor and the wolf
            // follows slopes and drops.
            controller.Move(new Vector3(0f, -0.1f, 0f));
        }
    }

    /// <summary>A 20 m long, 0.2 m thick slab whose top rises from (0, 0, startZ) along +z.</summary>
    private static BoxCollider Ramp(float degrees, float startZ)
    {
        float angle = degrees * Mathf.Deg2Rad;
        var along = new Vector3(0f, MathF.Sin(angle), MathF.Cos(angle));
        var up = new Vector3(0f, MathF.Cos(angle), -MathF.Sin(angle));
        // Goes half the length up the slope, then half the thickness below the top face. For 35
        // degrees and startZ = 3 the centre is near y = 5.65, z = 11.25.
        Vector3 center = new Vector3(0f, 0f, startZ) + (along * 10f) - (up * 0.1f);
        var go = new GameObject("ramp");
        // The negative angle about x lifts the +z end, matching the along vector.
        go.Transform.SetPositionAndRotation(center, Quaternions.Euler(-degrees, 0f, 0f));
        return go.AddComponent(new BoxCollider { Size = new Vector3(10f, 0.2f, 20f) });
    }

    private sealed class SimpleMover : Behaviour
    {
        public Vector3 Speed { get; set; }

        public bool WasAirborne { get; private set; }

        /// <summary>
        /// Latches once SimpleMove reports no ground. The |= operator does not short-circuit, so
        /// the controller still moves on every frame after that.
        /// </summary>
        protected internal override void Update() => WasAirborne |= !GetComponent<CharacterController>()!.SimpleMove(Speed);
    }

    private sealed class StepMover : Behaviour
    {
        public Vector3 Motion { get; set; }

        protected internal override void Update()
        {
            var controller = GetComponent<CharacterController>()!;
            controller.Move(Motion);
            // Presses the wolf down after the step, so each frame ends with a move that can touch
            // the ground.
            controller.Move(new Vector3(0f, -0.01f, 0f));
        }
    }
}

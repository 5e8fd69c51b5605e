/*
 * Runs rigid bodies through whole simulation steps and checks where they end up and which
 * callbacks they raise. Most scenes follow one path: PhysicsScene builds the floor, Body builds a
 * falling shape with a recorder on it, host.Step is called in a loop, and the final position is
 * compared with one computed from the shape's half height. PhysicsRecorder keeps its calls in
 * static state shared between tests, so the constructor clears it first. Overlaps repeats the
 * shapes made by Body and must be changed together with it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Tests.Core;

namespace Howlwood.Engine.Tests.Physics;

using Physics = Howlwood.Engine.Physics.Physics;

public class RigidbodyTests : IDisposable
{
    private const float Dt = 0.02f;
    /// <summary>
    /// Bodies sit on their own layer so that Overlaps, which looks only at the Default layer, finds
    /// the floor and not the body being tested.
    /// </summary>
    private const int BodyLayer = 9;

    private readonly HeadlessHost host = new();

    public RigidbodyTests()
    {
        PhysicsRecorder.Clear();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// At 1500 units a second and a 0.02 s step the capsule covers 30 units per step, far more than
    /// its own height, so checking only the end position of each step would miss the surface.
    /// </summary>
    [Theory]
    [InlineData("sphere", 30f)]
    [InlineData("sphere", 400f)]
    [InlineData("box", 400f)]
    [InlineData("capsule", 1500f)]
    public void AFastDropOntoTerrainComesToRestOnItsSurface(string shape, float speed)
    {
        TerrainCollider terrain = PhysicsScene.Terrain("terrain", new Vector3(-32f, 0f, -32f), 65, 1f, (x, z) => 2f + (0.8f * MathF.Sin(x * 0.2f)) + (0.5f * MathF.Cos(z * 0.3f)));
        Rigidbody body = Body(shape, new Vector3(3.3f, 60f, -2.1f), out float halfHeight);
        body.Velocity = new Vector3(0f, -speed, 0f);
        float lowest = float.MaxValue;

        for (int i = 0; i < 150; i++)
        {
            host.Step();
            Vector3 p = body.Position;
            // Gap between the body's lowest point and the ground straight below its centre, taken
            // after each step. The minimum reveals a dip below the surface even if the body is
            // pushed out again later.
            lowest = MathF.Min(lowest, p.Y - halfHeight - terrain.SampleHeight(p));
        }

        Vector3 rest = body.Position;
        Assert.True(lowest > -0.05f, $"went {-lowest} under the ground");

        // Resting on it: a little higher it is clear of the ground, a little lower it is in it.
        Assert.False(Overlaps(shape, rest + new Vector3(0f, 0.06f, 0f)), $"sits in the ground at {rest}");
        Assert.True(Overlaps(shape, rest - new Vector3(0f, 0.04f, 0f)), $"floats at {rest}");
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        Assert.True(body.ContactCount > 0);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("mesh")]
    [InlineData("terrain")]
    public void AVeryFastBodyStopsOnAThinFloor(string floor)
    {
        switch (floor)
        {
            case "box":
                // The box is 2 cm thick with its top at y = 0. The quad has no thickness, and the
                // terrain's is set to 0, so nothing below the surface can catch a body that
                // slipped through.
                PhysicsScene.Box("floor", new Vector3(0f, -0.01f, 0f), new Vector3(10f, 0.02f, 10f));
                break;
            case "mesh":
                PhysicsScene.Quad("floor", Vector3.Zero, 5f);
                break;
            default:
                PhysicsScene.Terrain("floor", new Vector3(-5f, 0f, -5f), 11, 1f, (_, _) => 0f).Thickness = 0f;
                break;
        }

        Rigidbody body = Body("sphere", new Vector3(0f, 50f, 0f), out float halfHeight);
        // 2000 units a second is about 40 per step. From y = 50 the first step ends near 10 and
        // the second would end near -30, straight across the floor.
        body.Velocity = new Vector3(0f, -2000f, 0f);

        for (int i = 0; i < 20; i++)
        {
            host.Step();
        }

        MathAssert.Near(halfHeight, body.Position.Y, 0.03f);
    }

    [Fact]
    public void CollisionCallbacksEnterOnceStayWhileRestingAndExitWhenLifted()
    {
        BoxCollider ground = PhysicsScene.Ground();
        // Body puts a recorder on the falling object, but the ground needs its own for both sides
        // of the contact to be checked.
        ground.GameObject.AddComponent<PhysicsRecorder>();
        Rigidbody body = Body("box", new Vector3(0f, 2f, 0f), out _);

        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }

        Assert.Equal(new[] { "Ground" }, PhysicsRecorder.Of("body", "CollisionEnter"));
        Assert.Equal(new[] { "body" }, PhysicsRecorder.Of("Ground", "CollisionEnter"));
        // The fall of 1.5 units takes about 0.55 s, or 28 steps, which leaves some 30 of the 60
        // steps for resting contact.
        Assert.True(PhysicsRecorder.Of("body", "CollisionStay").Count > 20);
        Collision landing = PhysicsRecorder.Collisions[0];
        MathAssert.Near(VectorMath.Up, landing.Normal, 0.01f);
        // Falling 1.5 units gives sqrt(2 × 9.81 × 1.5), about 5.4. The callback must therefore
        // report the speed before the impact was resolved; afterwards it would be near zero.
        Assert.True(landing.RelativeVelocity.Y < -5f, $"landed at {landing.RelativeVelocity}");
        Assert.Empty(PhysicsRecorder.Of("body", "CollisionExit"));

        // Kinematic first, so gravity can't pull the body during the step that notices the
        // separation.
        body.IsKinematic = true;
        body.Position = new Vector3(0f, 10f, 0f);
        host.Step();

        Assert.Equal(new[] { "Ground" }, PhysicsRecorder.Of("body", "CollisionExit"));
        Assert.Equal(new[] { "body" }, PhysicsRecorder.Of("Ground", "CollisionExit"));
    }

    [Fact]
    public void SlidingStopsByFrictionAndBouncyBodiesBounce()
    {
        PhysicsScene.Ground();
        Rigidbody slider = Body("box", new Vector3(0f, 0.51f, 0f), out _);
        slider.Velocity = new Vector3(5f, 0f, 0f);
        Rigidbody ball = Body("sphere", new Vector3(10f, 5f, 0f), out _);
        ball.Bounciness = 0.8f;
        float highestAfterBounce = 0f;
        bool hasBounced = false;

        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // The peak is tracked only once the ball moves upward. Otherwise its starting height
            // of 5 would satisfy the final check without any bounce.
            hasBounced |= ball.Velocity.Y > 1f;
            if (hasBounced)
            {
                highestAfterBounce = MathF.Max(highestAfterBounce, ball.Position.Y);
            }
        }

        // Coulomb friction stops it after v² / (2 μ g).
        float expected = 25f / (2f * 0.5f * 9.81f);
        MathAssert.Near(expected, slider.Position.X, expected * 0.15f);
        Assert.True(slider.Velocity.Length() < 0.01f);
        Assert.True(hasBounced);
        Assert.True(highestAfterBounce > 2f, $"bounced only to {highestAfterBounce}");
    }

    [Fact]
    public void ForcesFollowTheirModesAndKinematicBodiesMoveOnlyWhenTold()
    {
        // The bodies start at y = 100 and 20 apart, so no contact disturbs the velocities.
        Rigidbody heavy = Body("sphere", new Vector3(0f, 100f, 0f), out _);
        heavy.Mass = 2f;
        heavy.UseGravity = false;
        heavy.AddForce(new Vector3(4f, 0f, 0f), ForceMode.Impulse);
        heavy.AddForce(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);
        Rigidbody pushed = Body("sphere", new Vector3(20f, 100f, 0f), out _);
        pushed.UseGravity = false;
        pushed.AddForce(new Vector3(0f, 0f, 50f));
        Rigidbody lift = Body("box", new Vector3(40f, 100f, 0f), out _);
        lift.IsKinematic = true;

        lift.MovePosition(new Vector3(40f, 103f, 0f));
        host.Step();

        // The impulse is divided by mass, 4 / 2 = 2 along x, while the velocity change ignores
        // mass and gives 1 along z. The plain force acts over one step: 50 × 0.02 = 1.
        MathAssert.Near(new Vector3(2f, 0f, 1f), heavy.Velocity);
        MathAssert.Near(new Vector3(0f, 0f, 1f), pushed.Velocity);
        MathAssert.Near(new Vector3(40f, 103f, 0f), lift.Position);
        // A second step with no new order must leave the body in place, so the requested move is
        // used once and leaves no drift.
        host.Step();
        MathAssert.Near(new Vector3(40f, 103f, 0f), lift.Position);
    }

    [Fact]
    public void BodiesPassThroughLayersTheMatrixIgnoresAndRestOnOthers()
    {
        Physics.IgnoreLayerCollision(7, 8);
        PhysicsScene.Box("glass", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), layer: 8);
        PhysicsScene.Box("floor", new Vector3(0f, -10.5f, 0f), new Vector3(20f, 1f, 20f));
        Rigidbody body = Body("sphere", new Vector3(0f, 2f, 0f), out float halfHeight);
        // Replaces the layer given by Body before the first step. The pair 7 and 8 is ignored, so
        // the body falls through the glass, whose top is y = 0, and lands on the floor at y = -10.
        body.GameObject.Layer = 7;

        for (int i = 0; i < 150; i++)
        {
            host.Step();
        }

        MathAssert.Near(-10f + halfHeight, body.Position.Y, 0.03f);
    }

    [Fact]
    public void ChildCollidersMoveWithTheirBodyAndRotationCanBeFrozen()
    {
        PhysicsScene.Ground();
        var root = new GameObject("cart");
        root.Transform.Position = new Vector3(0f, 3f, 0f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.FreezeRotation = true;
        // The spin is set after freezing and must have no effect; the rotation check at the end
        // would catch it.
        body.AngularVelocity = new Vector3(0f, 0f, 5f);
        var wheel = new GameObject("wheel", root.Transform);
        wheel.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        SphereCollider collider = wheel.AddComponent<SphereCollider>();

        for (int i = 0; i < 100; i++)
        {
            host.Step();
        }

        Assert.Same(body, collider.AttachedRigidbody);
        // The wheel hangs 1 below the root and has the default radius of 0.5, so the root comes to
        // rest at 1 + 0.5 = 1.5.
        MathAssert.Near(1.5f, root.Transform.Position.Y, 0.03f);
        MathAssert.SameRotation(Quaternion.Identity, root.Transform.Rotation);
        Assert.True(body.IsSleeping);
    }

    /// <summary>
    /// Tests an upright copy of the body's shape at a centre, ignoring the body's rotation. The
    /// capsule's end points are 0.5 from the centre, and with the 0.3 radius that matches the half
    /// height of 0.8 in Body.
    /// </summary>
    private static bool Overlaps(string shape, Vector3 center) => shape switch
    {
        "box" => Physics.CheckBox(center, new Vector3(0.5f), Quaternion.Identity, LayerMask.GetMask("Default")),
        "capsule" => Physics.CheckCapsule(center - new Vector3(0f, 0.5f, 0f), center + new Vector3(0f, 0.5f, 0f), 0.3f, LayerMask.GetMask("Default")),
        _ => Physics.CheckSphere(center, 0.5f, LayerMask.GetMask("Default")),
    };

    /// <summary>
    /// Builds the object named "body", the name the recorder checks look up, and adds the collider
    /// before the Rigidbody. halfHeight is the distance from centre to lowest point while upright:
    /// 1.6 / 2 = 0.8 for the capsule. An unknown shape name gives a sphere.
    /// </summary>
    private static Rigidbody Body(string shape, Vector3 position, out float halfHeight)
    {
        var go = new GameObject("body") { Layer = BodyLayer };
        go.Transform.Position = position;
        go.AddComponent<PhysicsRecorder>();
        switch (shape)
        {
            case "box":
                go.AddComponent(new BoxCollider { Size = new Vector3(1f) });
                halfHeight = 0.5f;
                break;
            case "capsule":
                go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 1.6f });
                halfHeight = 0.8f;
                break;
            default:
                go.AddComponent(new SphereCollider { Radius = 0.5f });
                halfHeight = 0.5f;
                break;
        }

        return go.AddComponent<Rigidbody>();
    }
}

/*
 * Checks how an agent's graphic turns its body: the heading at a limited rate, the tilt with the
 * ground below. Ground lays a box at the wanted slope and Actor stands a creature on it. The
 * ground must exist before Initialize, as the slope tests read the tilt straight after that call
 * without stepping a frame.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;

namespace Howlwood.Game.Tests.Combat;

public class NavAgentGraphicTests : IDisposable
{
    private const int GroundLayer = 8;

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void HeadingTurnsTheShortWayThroughNorth()
    {
        Ground(Quaternion.Identity);
        TestAgentGraphic graphic = Actor(Vector3.Zero, yaw: 10f);
        graphic.Initialize();
        Assert.Equal(10f, Yaw(graphic), 3);

        // From 10 to 350 degrees the short way is 20 degrees down, so four frames of 5 degrees
        // arrive and the fifth must stay there.
        graphic.Transform.Rotation = Quaternions.Euler(0f, 350f, 0f);
        var yaws = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            Runtime.Step(0.05f);
            // Rounding drops float noise, which could leave a yaw just under 360; the remainder
            // taken below then turns 360 into 0.
            yaws.Add(MathF.Round(Yaw(graphic), 2));
        }

        // 100 degrees per second: 5 degrees per frame, down through 0.
        Assert.Equal(new[] { 5f, 0f, 355f, 350f, 350f }, yaws.Select(y => y % 360f));
    }

    [Theory]
    [InlineData(50f, 30f, 30f)]
    [InlineData(20f, 30f, 20f)]
    public void SlopeTiltIsClampedToTheMaximumAngle(float slope, float maxAngle, float expectedTilt)
    {
        Ground(Quaternions.Euler(0f, 0f, slope));
        TestAgentGraphic graphic = Actor(new Vector3(0f, 0.05f, 0f), yaw: 0f);
        graphic.maxAlignAngle = maxAngle;
        graphic.Initialize();

        Assert.Equal(expectedTilt, VectorMath.Angle(VectorMath.Up, graphic.GroundNormal), 2);
        Vector3 slopeNormal = Vector3.Transform(VectorMath.Up, Quaternions.Euler(0f, 0f, slope));
        // The angle alone does not tell the side, so the horizontal parts must also point the same
        // way as the slope's.
        Assert.True(Vector3.Dot(new Vector3(graphic.GroundNormal.X, 0f, graphic.GroundNormal.Z), new Vector3(slopeNormal.X, 0f, slopeNormal.Z)) > 0f);
        Vector3 bodyUp = Vector3.Transform(VectorMath.Up, graphic.PrevRotation);
        Assert.Equal(expectedTilt, VectorMath.Angle(VectorMath.Up, bodyUp), 2);
    }

    [Fact]
    public void PitchOnlyBodyIgnoresASidewaysSlope()
    {
        // With yaw 0 the body faces along Z, so ground turned about Z is pure roll and has no
        // pitch to follow.
        Ground(Quaternions.Euler(0f, 0f, 25f));
        TestAgentGraphic graphic = Actor(new Vector3(0f, 0.05f, 0f), yaw: 0f);
        graphic.alignOnlyPitch = true;
        graphic.Initialize();

        Vector3 bodyUp = Vector3.Transform(VectorMath.Up, graphic.PrevRotation);
        Assert.Equal(0f, VectorMath.Angle(VectorMath.Up, bodyUp), 2);
    }

    private static void Ground(Quaternion rotation)
    {
        var go = new GameObject("Ground") { Layer = GroundLayer };
        go.Transform.Rotation = rotation;
        // Half of the box's 1 m height along its own tilted axis, so the top face passes through
        // the origin at any slope.
        go.Transform.Position = Vector3.Transform(new Vector3(0f, -0.5f, 0f), rotation);
        go.AddComponent(new BoxCollider { Size = new Vector3(40f, 1f, 40f) });
    }

    private static TestAgentGraphic Actor(Vector3 position, float yaw)
    {
        GameObject go = new Prefab("Deer", root =>
        {
            root.AddComponent<NavMeshAgent>();
            var body = new GameObject("Graphic", root.Transform);
            TestAgentGraphic graphic = root.AddComponent<TestAgentGraphic>();
            graphic.graphic = body;
            graphic.groundMask = 1 << GroundLayer;
        }).Instantiate(position, Quaternions.Euler(0f, yaw, 0f));
        return go.GetComponent<TestAgentGraphic>()!;
    }

    private static float Yaw(TestAgentGraphic graphic) => Quaternions.ToEuler(graphic.PrevRotation).Y;
}

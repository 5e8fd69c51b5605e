/*
 * Runs small scene components on a headless host and checks their effect after a number of steps:
 * a rotator, a follower that copies a position, and a controller that sets a navigation value at
 * start. Rotations are compared through AssertRotation, which accepts a small angular error.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Frame;

public class SmallSceneComponentsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A step lasts 0.02 s, so 12 frames give 0.24 s * 360 = 86.4 degrees. With unscaled time the
    /// 25-frame rows reach 180 whether the time scale is 0 or 0.5; with scaled time, a scale of 0
    /// stops the ring.
    /// </summary>
    [Theory]
    [InlineData(12, false, 1f, 86.4f)]
    [InlineData(25, false, 1f, 180f)]
    [InlineData(50, false, 1f, 360f)]
    [InlineData(25, false, 0f, 0f)]
    [InlineData(25, true, 0f, 180f)]
    [InlineData(25, true, 0.5f, 180f)]
    public void TheDefaultSpinIsOneTurnPerSecondAboutZ(int frames, bool useUnscaledDeltaTime, float timeScale, float expectedDegrees)
    {
        var ring = new GameObject("ring");
        ring.AddComponent<Rotator_XYZ>().useUnscaledDeltaTime = useUnscaledDeltaTime;
        Time.TimeScale = timeScale;

        for (int i = 0; i < frames; i++)
        {
            host.Step();
        }

        AssertRotation(Quaternions.Euler(0f, 0f, expectedDegrees), ring.Transform.Rotation);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSpinIsAboutTheObjectsOwnAxesUnlessWorldAxesAreAsked(bool worldRotation)
    {
        var ring = new GameObject("ring");
        // Without a tilt the object's Y axis and the world's would coincide and both cases would
        // give the same result.
        Quaternion tilt = Quaternions.Euler(90f, 0f, 0f);
        ring.Transform.Rotation = tilt;
        Rotator_XYZ rotator = ring.AddComponent<Rotator_XYZ>();
        rotator.ZRotation = false;
        rotator.YRotation = true;
        rotator.YAngularSpeed = 90f;
        rotator.worldRotation = worldRotation;

        for (int i = 0; i < 50; i++)
        {
            host.Step();
        }

        Quaternion turn = Quaternions.Euler(0f, 90f, 0f);
        // In a quaternion product the right factor acts first. Turn * tilt therefore spins the
        // tilted ring about world Y, and tilt * turn spins it about its own Y.
        AssertRotation(worldRotation ? turn * tilt : tilt * turn, ring.Transform.Rotation);
    }

    [Fact]
    public void AFollowerTakesTheTargetsPositionButNotItsTurn()
    {
        var target = new GameObject("target");
        var follower = new GameObject("follower");
        follower.Transform.Rotation = Quaternions.Euler(0f, 30f, 0f);
        follower.AddComponent<TransformFromTarget>().target = target.Transform;

        target.Transform.Position = new Vector3(3f, 1f, -2f);
        target.Transform.Rotation = Quaternions.Euler(0f, 120f, 0f);
        host.Step();

        Assert.Equal(new Vector3(3f, 1f, -2f), follower.Transform.Position);
        AssertRotation(Quaternions.Euler(0f, 30f, 0f), follower.Transform.Rotation);
    }

    [Fact]
    public void TheAvoidancePredictionTimeIsSetForAllAgentsOnStart()
    {
        // The value is static, so checking 2 first shows that the 0.4 comes from the controller's
        // start.
        Assert.Equal(2f, NavMesh.AvoidancePredictionTime);
        new GameObject("navigation").AddComponent<AvoidancePredictionController>();

        host.Step();

        Assert.Equal(0.4f, NavMesh.AvoidancePredictionTime);
    }

    private static void AssertRotation(Quaternion expected, Quaternion actual)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. An
        // alignment above 0.9999 allows about 1.6 degrees of error.
        float alignment = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual)));
        Assert.True(alignment > 0.9999f, $"rotation {actual} instead of {expected}");
    }
}

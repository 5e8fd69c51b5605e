using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The boss spawn point's convoy places: mirrored pairs of its markers, and a ring further out for guards beyond them.</summary>
public class BossSpawnPointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A point at (10, 0, 20) turned 30 degrees, with markers to its front right, each turned outward.</summary>
    private static BossSpawnPoint Point(params (Vector3 Local, float Yaw)[] markers)
    {
        var root = new GameObject("BossSpawnPoint");
        root.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 20f), Quaternions.Euler(0f, 30f, 0f));
        var point = new BossSpawnPoint();
        foreach ((Vector3 local, float yaw) in markers)
        {
            var marker = new GameObject("ConvoyPoint", root.Transform);
            marker.Transform.SetLocalPositionAndRotation(local, Quaternions.Euler(0f, yaw, 0f));
            point.convoyPointGOs.Add(marker);
        }

        root.AddComponent(point);
        return point;
    }

    [Fact]
    public void ConvoyPointsZeroAndOneLieSymmetricToTheSpawnPointsForwardAxis()
    {
        BossSpawnPoint point = Point((new Vector3(3f, 0f, 4f), 40f), (new Vector3(5f, 0f, 2f), 70f));
        Assert.Equal(4, point.ConvoyPointsCount);

        for (int k = 0; k < 2; k++)
        {
            (Vector3 marked, Quaternion markedRotation) = point.GetConvoyPoint(2 * k);
            (Vector3 mirrored, Quaternion mirroredRotation) = point.GetConvoyPoint((2 * k) + 1);
            Vector3 a = point.Transform.InverseTransformPoint(marked);
            Vector3 b = point.Transform.InverseTransformPoint(mirrored);
            Assert.Equal(a.X, -b.X, 4);
            Assert.Equal(a.Z, b.Z, 4);

            // Each faces away from the axis by the same angle on its own side.
            float markedYaw = VectorMath.SignedAngle(point.Transform.Forward, VectorMath.Rotate(markedRotation, VectorMath.Forward), VectorMath.Up);
            float mirroredYaw = VectorMath.SignedAngle(point.Transform.Forward, VectorMath.Rotate(mirroredRotation, VectorMath.Forward), VectorMath.Up);
            Assert.Equal(markedYaw, -mirroredYaw, 2);
        }
    }

    [Fact]
    public void GuardsBeyondTheMarkedPlacesStandARingFurtherOutNeverOnAnotherGuard()
    {
        // A convoy of six round a point with two markers (four places): the fifth and sixth guard used
        // to stand on the first and second.
        BossSpawnPoint point = Point((new Vector3(3f, 0f, 4f), 40f), (new Vector3(5f, 0f, 2f), 70f));
        var places = new List<Vector3>();
        for (int i = 0; i < 8; i++)
        {
            places.Add(point.GetConvoyPoint(i).Position);
        }

        for (int i = 0; i < places.Count; i++)
        {
            for (int j = i + 1; j < places.Count; j++)
            {
                Assert.True(Vector3.Distance(places[i], places[j]) > 1f, $"guards {i} and {j} share a place");
            }
        }

        for (int i = 4; i < 8; i++)
        {
            float inner = Vector3.Distance(places[i - 4], point.Position);
            Assert.Equal(inner + BossSpawnPoint.WrapRingStep, Vector3.Distance(places[i], point.Position), 3);
            Assert.Equal(point.GetConvoyPoint(i - 4).Rotation, point.GetConvoyPoint(i).Rotation);
        }
    }

    [Fact]
    public void APointWithoutMarkersPlacesEveryGuardOnItselfAndItsMarkersAreHiddenOnceStarted()
    {
        BossSpawnPoint bare = Point();
        Assert.Equal((bare.Position, bare.Rotation), bare.GetConvoyPoint(3));

        BossSpawnPoint marked = Point((new Vector3(3f, 0f, 4f), 0f));
        Assert.Same(BossSpawnPoint.First, bare);
        host.Step();
        Assert.False(marked.convoyPointGOs[0].ActiveSelf);
    }
}

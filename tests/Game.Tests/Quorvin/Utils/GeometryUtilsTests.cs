/*
 * Checks the geometry helpers: angles and sectors, segment and line crossings, limited rotations,
 * and boxes that hold or confine points and other boxes. Cases with many vectors come from the
 * static TheoryData properties, the rest from inline rows. The constructor seeds GameRandom, so
 * the tests that draw random angles or points see the same sequence on each run. Results that pass
 * through trigonometry or division are compared with a small tolerance, the others exactly.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class GeometryUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public GeometryUtilsTests()
    {
        GameRandom.Seed(2024);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// With no dispersion an angle lands in the middle of the widest gap: 120 gives 60 first, then
    /// 30 from the first of two equal halves. The third row comes out ascending, which fits the
    /// in-place sort checked in BiggestGapIsTheFirstWidestPair. A count of 0 gives an empty list,
    /// and a sector of 0 gives 90.
    /// </summary>
    public static TheoryData<int, float, float, float[]> SectorAngles => new()
    {
        { 1, 90f, 0f, new[] { 45f } },
        { 2, 120f, 0f, new[] { 60f, 30f } },
        { 3, 120f, 0f, new[] { 30f, 60f, 90f } },
        { 0, 90f, 0.5f, new float[0] },
        { 1, 0f, 0f, new[] { 90f } },
    };

    /// <summary>
    /// The rows are a crossing, two parallels, a line that passes beyond the end of the first
    /// segment, and two segments that share an end point, which counts as meeting. Where they don't
    /// meet, the point is zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, Vector2> Segments => new()
    {
        { new Vector2(0f, 0f), new Vector2(2f, 2f), new Vector2(0f, 2f), new Vector2(2f, 0f), true, new Vector2(1f, 1f) },
        { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), false, Vector2.Zero },
        { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(2f, -1f), new Vector2(2f, 1f), false, Vector2.Zero },
        { new Vector2(0f, 0f), new Vector2(2f, 0f), new Vector2(2f, 0f), new Vector2(2f, 3f), true, new Vector2(2f, 0f) },
    };

    /// <summary>
    /// In the first row the child reaches 9 + 2 = 11, past 10, and is set against the lower edge at
    /// -10 + 2 = -8. Axes that fit keep their value, like z 3 in the second row. In the last row
    /// the child is wider than the parent, and its whole centre goes to the parent's, y included.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> BoundByParentCases => new()
    {
        // Child centre, child extents, expected centre; the parent is centred at 0 with extents 10.
        { new Vector3(9f, 0f, 0f), new Vector3(2f, 1f, 1f), new Vector3(-8f, 0f, 0f) },
        { new Vector3(0f, -9.5f, 3f), new Vector3(1f, 1f, 1f), new Vector3(0f, -9f, 3f) },
        { new Vector3(4f, 4f, 4f), new Vector3(1f, 1f, 1f), new Vector3(4f, 4f, 4f) },
        { new Vector3(5f, 5f, 0f), new Vector3(11f, 1f, 1f), Vector3.Zero },
    };

    /// <summary>
    /// These belong to a cube of side 2 centred at x 10 and turned by 90 degrees, so it still spans
    /// 9 to 11 in x and -1 to 1 in y and z.
    /// </summary>
    public static TheoryData<Vector3, bool> OrientedBoxPoints => new()
    {
        { new Vector3(10f, 0.9f, 0.9f), true },
        { new Vector3(12f, 0f, 0f), false },
        { new Vector3(10.5f, -0.5f, 0.5f), true },
        { new Vector3(10f, 0f, 1.1f), false },
    };

    /// <summary>
    /// Both ends of the range are kept: 540 folds to 180, while -180 stays as it is and is not
    /// turned into 180.
    /// </summary>
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(-190f, 170f)]
    [InlineData(540f, 180f)]
    [InlineData(-180f, -180f)]
    [InlineData(360f, 0f)]
    [InlineData(-720f, 0f)]
    [InlineData(45f, 45f)]
    public void LowestAngleFoldsIntoHalfTurns(float angle, float expected)
    {
        Assert.True(expected == EulerUtils.ToLowestAngle(angle), $"got {EulerUtils.ToLowestAngle(angle)}");
    }

    /// <summary>
    /// The result is the same direction written with the other sign, 30 - 360 = -330. Zero is
    /// treated like a negative angle and gains a full turn.
    /// </summary>
    [Theory]
    [InlineData(30f, -330f)]
    [InlineData(-30f, 330f)]
    [InlineData(0f, 360f)]
    public void InvertAngleSwapsTheSign(float angle, float expected)
    {
        Assert.Equal(expected, EulerUtils.InvertAngle(angle));
    }

    [Theory]
    [MemberData(nameof(SectorAngles))]
    public void SectorAnglesFillTheWidestGaps(int count, float sector, float dispersion, float[] expected)
    {
        Assert.Equal(expected, GeometryUtils.GetSectorRandomAngles(count, sector, dispersion));
    }

    [Fact]
    public void SectorAnglesWithDispersionStayInsideTheSector()
    {
        List<float> angles = GeometryUtils.GetSectorRandomAngles(6, 270f, 1f);

        Assert.Equal(6, angles.Count);
        // Dispersion moves the angles off the gap centres, so only the limits of the sector can be
        // checked, not exact values.
        Assert.All(angles, angle => Assert.InRange(angle, 0f, 270f));
    }

    /// <summary>
    /// Gaps are measured after sorting, so 50, 0, 20 gives the pair 20 and 50. For 5, 5 the low end
    /// is 0, although the list does not contain it.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 10f, 40f, 50f }, 10f, 40f)]
    [InlineData(new[] { 5f, 5f }, 0f, 5f)]
    [InlineData(new[] { 50f, 0f, 20f }, 20f, 50f)]
    public void BiggestGapIsTheFirstWidestPair(float[] angles, float low, float high)
    {
        var list = angles.ToList();

        Assert.Equal((low, high), GeometryUtils.GetAnglesWithBiggestGap(list));
        // The method sorts the caller's list in place. The array was copied by ToList, so it still
        // holds the unsorted input to compare with.
        Assert.Equal(angles.Order(), list);
    }

    [Theory]
    [MemberData(nameof(Segments))]
    public void SegmentsMeetOnlyWithinBothSegments(Vector2 p1, Vector2 p2, Vector2 p3, Vector2 p4, bool expected, Vector2 point)
    {
        bool meets = VectorUtils.GetSegmentsIntersection(p1, p2, p3, p4, out Vector2 intersection);

        Assert.Equal(expected, meets);
        Assert.True(Vector2.DistanceSquared(point, intersection) < 1e-10f, $"got {intersection}");
    }

    [Fact]
    public void LinesMeetBeyondTheirSegmentsIn3D()
    {
        // Unlike the 2D version, this treats the inputs as endless lines: the first segment ends
        // at x 1, yet the crossing at x 5 counts. Raising the second line to z 1 makes the two
        // skew, which gives false and a zero point.
        bool meets = VectorUtils.GetSegmentsIntersection3D(Vector3.Zero, Vector3.UnitX, new Vector3(5f, -1f, 0f), new Vector3(5f, 1f, 0f), out Vector3 point);
        bool skew = VectorUtils.GetSegmentsIntersection3D(Vector3.Zero, Vector3.UnitX, new Vector3(5f, -1f, 1f), new Vector3(5f, 1f, 1f), out Vector3 none);

        Assert.True(meets);
        Assert.True(Vector3.DistanceSquared(new Vector3(5f, 0f, 0f), point) < 1e-10f);
        Assert.False(skew);
        Assert.Equal(Vector3.Zero, none);
    }

    /// <summary>
    /// In the XZ plane 0 points along +Z and 90 along +X; in the XY plane 90 points along +Y.
    /// </summary>
    [Theory]
    [InlineData(90f, VectorUtils.Vector2Plane.XZ, 1f, 0f, 0f)]
    [InlineData(0f, VectorUtils.Vector2Plane.XZ, 0f, 0f, 1f)]
    [InlineData(90f, VectorUtils.Vector2Plane.XY, 0f, 1f, 0f)]
    public void VectorFromAngleTurnsFromForward(float angle, VectorUtils.Vector2Plane plane, float x, float y, float z)
    {
        Vector3 vector = VectorUtils.GetVectorFromAngle(angle, plane);

        Assert.True(Vector3.DistanceSquared(new Vector3(x, y, z), vector) < 1e-10f, $"got {vector}");
    }

    /// <summary>
    /// Forward and right are 90 degrees apart, so a limit of 30 stops the turn early and a limit of
    /// 200 has no effect.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(200f, 90f)]
    public void RotationTurnsAtMostTheGivenAngle(float limit, float expectedYaw)
    {
        Quaternion rotation = QuaternionUtils.GetRotation(VectorMath.Forward, VectorMath.Right, limit);

        AssertSameRotation(Quaternions.AngleAxis(expectedYaw, VectorMath.Up), rotation);
    }

    /// <summary>
    /// Opposite directions fix no single turning axis, so the caller passes one. A limit of 500
    /// still ends at the half turn that lies between them.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(180f, 180f)]
    [InlineData(500f, 180f)]
    public void OppositeDirectionsTurnAboutTheGivenAxis(float limit, float expectedYaw)
    {
        Quaternion rotation = QuaternionUtils.GetRotation(VectorMath.Forward, VectorMath.Back, limit, VectorMath.Up);

        AssertSameRotation(Quaternions.AngleAxis(expectedYaw, VectorMath.Up), rotation);
    }

    [Fact]
    public void BoundingRectClosestPointShiftsPerAxis()
    {
        var screen = new BoundingRect(new Vector2(100f, 50f), new Vector2(200f, 100f));
        var panel = new BoundingRect(new Vector2(190f, 50f), new Vector2(40f, 20f));
        var wide = new BoundingRect(new Vector2(190f, 95f), new Vector2(300f, 20f));

        // The screen spans 0 to 200 by 0 to 100. The panel reaches x 210 and moves back by 10. The
        // wide one cannot fit across, so its x goes to the screen's centre, while its y, reaching
        // 105, still moves down by 5.
        Assert.Equal(new Vector3(180f, 50f, 0f), screen.Bound(panel.Bounds, BoundingRect.BoundDirection.ClosestPoint));
        Assert.Equal(new Vector3(100f, 90f, 0f), screen.Bound(wide.Bounds, BoundingRect.BoundDirection.ClosestPoint));
    }

    [Fact]
    public void BoundingRectCenterSlidesTheFarthestCornerOntoTheEdge()
    {
        var screen = new BoundingRect(new Vector2(100f, 50f), new Vector2(200f, 100f));
        var panel = new BoundingRect(new Vector2(190f, 50f), new Vector2(40f, 20f));
        var inside = new BoundingRect(new Vector2(60f, 40f), new Vector2(20f, 20f));

        BoundingRect moved = screen.Bound(panel, BoundingRect.BoundDirection.Center);

        // The panel sits level with the screen's centre, so sliding towards it changes x alone.
        // Its right edge was at 210 and has to end at 200, which puts the centre at 180.
        Assert.True(Vector3.DistanceSquared(new Vector3(180f, 50f, 0f), moved.Bounds.Center) < 1e-6f, $"got {moved.Bounds.Center}");
        Assert.Equal(panel.Bounds.Size, moved.Bounds.Size);
        Assert.Equal(inside.Bounds.Center, screen.Bound(inside, BoundingRect.BoundDirection.Center).Bounds.Center);
    }

    [Fact]
    public void BoundingRectBoundPointKeepsItsDepth()
    {
        var screen = new BoundingRect(new Vector2(100f, 50f), new Vector2(200f, 100f));

        // Only x and y are confined to the rectangle; z passes through unchanged.
        Vector3 bounded = screen.BoundPoint(new Vector3(300f, 50f, 7f));

        Assert.True(Vector3.DistanceSquared(new Vector3(200f, 50f, 7f), bounded) < 1e-6f, $"got {bounded}");
        Assert.True(new BoundingRect(Vector2.Zero, Vector2.Zero).IsDefault);
        Assert.False(screen.IsDefault);
    }

    [Theory]
    [MemberData(nameof(BoundByParentCases))]
    public void BoundByParentMovesTheChildToTheParentsLowerEdge(Vector3 center, Vector3 extents, Vector3 expected)
    {
        var child = new Bounds(center, extents * 2f);
        var parent = new Bounds(Vector3.Zero, new Vector3(20f, 20f, 20f));

        BoundsUtils.BoundByParent(ref child, parent);

        Assert.Equal(expected, child.Center);
        Assert.Equal(extents, child.Extents);
    }

    [Fact]
    public void BoundByParentToCenterPullsTheCornerOntoTheSurface()
    {
        var child = new Bounds(new Vector3(9f, 0f, 0f), new Vector3(4f, 2f, 2f));
        var parent = new Bounds(Vector3.Zero, new Vector3(20f, 20f, 20f));

        BoundsUtils.BoundByParent(ref child, parent, BoundsUtils.BoundDirection.ToCenter);

        // The corner ends up on the surface itself, where rounding could put it just outside, so
        // the check steps slightly inwards first.
        Assert.True(parent.Contains(child.Max - new Vector3(1e-4f)), $"got {child}");
        Assert.Equal(10f, child.Max.X, 0.001f);
    }

    [Theory]
    [MemberData(nameof(OrientedBoxPoints))]
    public void OrientedBoxContainsPointsInItsOwnFrame(Vector3 point, bool expected)
    {
        var box = new OrientedBoundingBox(new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), Quaternions.AngleAxis(90f, VectorMath.Up));

        Assert.Equal(expected, box.Contains(point));
    }

    [Fact]
    public void OrientedBoxRayDistanceIsAWorldDistance()
    {
        var box = new OrientedBoundingBox(new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f), Quaternions.AngleAxis(45f, VectorMath.Up));

        bool hits = box.IntersectRay(new Ray(Vector3.Zero, VectorMath.Right), out float distance);
        bool misses = box.IntersectRay(new Ray(Vector3.Zero, VectorMath.Left), out _);

        Assert.True(hits);
        // At 45 degrees the cube turns an edge towards the ray, and that edge is half the diagonal
        // of a 2 by 2 square from the centre, sqrt(2), so the hit comes at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), distance, 0.001f);
        Assert.False(misses);
    }

    [Fact]
    public void RandomPointsStayInTheirBoxes()
    {
        var bounds = new Bounds(new Vector3(5f, 1f, -3f), new Vector3(4f, 2f, 6f));
        Quaternion rotation = Quaternions.AngleAxis(30f, VectorMath.Up);

        for (int i = 0; i < 200; i++)
        {
            Assert.True(bounds.Contains(BoundsUtils.RandomPoint(bounds)));
            Vector3 turned = BoundsUtils.RandomPoint(bounds, rotation);
            // Turning a point and turning it back loses a little precision, so the box is widened
            // by a hair; the unturned point above needs no such margin.
            Assert.True(GeometryUtils.IsInBox(turned, bounds.Center, rotation, bounds.Size + new Vector3(1e-4f)));
            Vector3 inBox = GeometryUtils.GetRandomPointInBox(bounds.Center, rotation, bounds.Size);
            Assert.True(GeometryUtils.IsInBox(inBox, bounds.Center, rotation, bounds.Size + new Vector3(1e-4f)));
        }
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual)
    {
        // Compares the angle between the two and not their components, since q and -q describe the
        // same rotation.
        float degrees = Quaternions.Angle(expected, actual);
        Assert.True(degrees < 0.01f, $"expected {expected}, got {actual} ({degrees} degrees apart)");
    }
}

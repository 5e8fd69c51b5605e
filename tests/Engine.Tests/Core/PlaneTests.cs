/*
 * Checks how a plane, built from a normal and a point or from three points, reports signed
 * distance, side, closest point and ray hits. Most tests share one read-only horizontal plane at y
 * = 2, so expected distances follow from the y coordinate. The alias is needed because
 * System.Numerics also has a Plane type.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Plane = Howlwood.Engine.Core.Plane;

namespace Howlwood.Engine.Tests.Core;

public class PlaneTests
{
    // The ground two units up, facing up.
    private static readonly Plane Floor = new(new Vector3(0f, 5f, 0f), new Vector3(3f, 2f, -1f));

    [Fact]
    public void NormalIsNormalisedAndDistanceMeasuredFromOrigin()
    {
        // Distance is minus the dot product of the unit normal and the given point: -(1 * 2) = -2.
        Assert.Equal(new Vector3(0f, 1f, 0f), Floor.Normal);
        Assert.Equal(-2f, Floor.Distance);
    }

    [Theory]
    [InlineData(0f, 5f, 0f, 3f, true)]
    [InlineData(7f, 2f, 9f, 0f, false)]
    [InlineData(0f, -1f, 0f, -3f, false)]
    public void DistanceIsSignedByTheNormalsSide(float x, float y, float z, float expected, bool positiveSide)
    {
        var point = new Vector3(x, y, z);

        Assert.Equal(expected, Floor.GetDistanceToPoint(point));
        Assert.Equal(positiveSide, Floor.GetSide(point));
        Assert.Equal(new Vector3(x, 2f, z), Floor.ClosestPointOnPlane(point));
    }

    [Fact]
    public void ThreePointsGiveTheCrossProductNormal()
    {
        // The edges from the first point are (0, 0, 1) and (1, 0, 0), whose cross product is (0,
        // 1, 0); swapping the last two points would flip it.
        var plane = new Plane(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 1f), new Vector3(1f, 1f, 0f));

        MathAssert.Near(new Vector3(0f, 1f, 0f), plane.Normal, 1e-6f);
        MathAssert.Near(0f, plane.GetDistanceToPoint(new Vector3(5f, 1f, -7f)), 1e-6f);
    }

    /// <summary>
    /// Direction (0, 3, 4) normalises to a y of 0.6, so the hit is at 2 / 0.6 = 10/3. A plane
    /// behind the ray is a miss with a negative distance, and a parallel ray reports 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 8f)]
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -8f)]
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 3f, 4f, true, 10f / 3f)]
    public void RaycastGivesTheDistanceAlongTheRay(float ox, float oy, float oz, float dx, float dy, float dz, bool expectedHit, float expectedEnter)
    {
        bool hit = Floor.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float enter);

        Assert.Equal(expectedHit, hit);
        MathAssert.Near(expectedEnter, enter);
    }
}

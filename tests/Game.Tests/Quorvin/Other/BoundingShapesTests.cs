/*
 * Checks containment and ray tests for the sphere and the upright cylinder, using shapes small
 * enough to work out by hand. No engine host is needed because the shapes are pure arithmetic. The
 * two ray tests follow different rules for rays that start inside or beyond the shape, so the rows
 * should be read per shape.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class BoundingShapesTests
{
    private const float Tolerance = 1e-5f;

    /// <summary>
    /// The surface counts as inside. (0.5, 0.5, 0.5) has squared length 0.75 and passes; (1, 0.1,
    /// 0) has 1.01 and does not.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, true)]
    [InlineData(0f, 0f, -1f, true)]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 0.1f, 0f, false)]
    [InlineData(0f, 1.01f, 0f, false)]
    public void SphereContainsPointsOnAndInsideItsSurface(float x, float y, float z, bool expected)
    {
        var sphere = new BoundingSphere(Vector3.Zero, 1f);

        Assert.Equal(expected, sphere.Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// The nearer root is returned even when negative: from the centre it is -1, and from z = 5
    /// heading away it is -6, still reported as a hit. Callers that want hits ahead must check the
    /// sign. A grazing ray counts as a hit, and a miss sets the distance to 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 1f, true, 4f)]
    [InlineData(0f, 0f, -5f, 0f, 1f, 0f, false, 0f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f, true, -1f)]
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f, true, -6f)]
    [InlineData(0f, 1f, -5f, 0f, 0f, 1f, true, 5f)]
    public void SphereRayGivesTheNearerRoot(float ox, float oy, float oz, float dx, float dy, float dz, bool expectedHit, float expectedDistance)
    {
        var sphere = new BoundingSphere(Vector3.Zero, 1f);

        bool hit = sphere.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float distance);

        Assert.Equal(expectedHit, hit);
        Assert.Equal(expectedDistance, distance, Tolerance);
    }

    [Fact]
    public void CylinderBottomIsHalfItsHeightBelowTheCentre()
    {
        var cylinder = new BoundingCylinder(new Vector3(1f, 4f, 2f), 2f, 6f);

        // The arguments are centre, radius and height, so the bottom is 4 - 6 / 2 = 1.
        // WorldToLocal just subtracts the centre.
        Assert.Equal(1f, cylinder.bottomY);
        Assert.Equal(new Vector3(1f, -1f, 1f), cylinder.WorldToLocal(new Vector3(2f, 3f, 3f)));
    }

    /// <summary>
    /// Radius 2 and half height 3, both limits included. (1.5, 0, 1.5) fails because 2.25 + 2.25
    /// exceeds 4, although each coordinate alone is within 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(2f, 0f, 0f, true)]
    [InlineData(0f, 3f, 0f, true)]
    [InlineData(0f, -3f, 0f, true)]
    [InlineData(1.5f, 2.9f, -1.3f, true)]
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1.5f, 0f, 1.5f, false)]
    [InlineData(0f, 3.01f, 0f, false)]
    public void CylinderContainsPointsWithinItsRadiusAndHeight(float x, float y, float z, bool expected)
    {
        var cylinder = new BoundingCylinder(Vector3.Zero, 2f, 6f);

        Assert.Equal(expected, cylinder.Contains(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Unlike the sphere, a start inside gives 0 and a cylinder behind the ray is a miss. The other
    /// misses pass above the cap, beside the wall, or run parallel to the axis outside the radius.
    /// </summary>
    [Theory]
    [InlineData(-10f, 0f, 0f, 1f, 0f, 0f, true, 8f)]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 7f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, true, 0f)]
    [InlineData(-10f, 5f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(-10f, 0f, 3f, 1f, 0f, 0f, false, 0f)]
    [InlineData(10f, 0f, 0f, 1f, 0f, 0f, false, 0f)]
    [InlineData(5f, 10f, 0f, 0f, -1f, 0f, false, 0f)]
    public void CylinderRayGivesWhereItEnters(float ox, float oy, float oz, float dx, float dy, float dz, bool expectedHit, float expectedDistance)
    {
        var cylinder = new BoundingCylinder(Vector3.Zero, 2f, 6f);

        bool hit = cylinder.IntersectRay(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out float distance);

        Assert.Equal(expectedHit, hit);
        Assert.Equal(expectedDistance, distance, Tolerance);
    }

    [Fact]
    public void SlantedRayEntersACylinderThroughItsCap()
    {
        // Straight down onto the top cap at x = 1 would be 7; coming in at 45 degrees it is 7√2.
        var cylinder = new BoundingCylinder(Vector3.Zero, 2f, 6f);
        // The direction has length √2, yet the distance is expected in world units. The ray
        // crosses x = -2 at y = 6, above the cylinder, and reaches the cap height y = 3 at x = 1,
        // within the radius.
        var ray = new Ray(new Vector3(-6f, 10f, 0f), new Vector3(1f, -1f, 0f));

        Assert.True(cylinder.IntersectRay(ray, out float distance));
        Assert.Equal(7f * MathF.Sqrt(2f), distance, 1e-4f);
    }
}

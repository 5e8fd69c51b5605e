/*
 * Checks the box type Bounds against values worked out by hand. All tests but the one on corners
 * measure against UnitCube, which is 2 units wide and spans -1 to 1 on each axis. Rays and
 * Overlaps are tables that xUnit feeds row by row to the two intersection theories. Faces count as
 * part of the box throughout.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class BoundsTests
{
    private static readonly Bounds UnitCube = new(Vector3.Zero, new Vector3(2f, 2f, 2f));

    /// <summary>
    /// Distances are in world units, not multiples of the direction: from x = -5 along (3, 0, 0)
    /// the face at -1 is 4 away, not 4/3. A start inside the box gives 0, and a ray sliding along
    /// the face y = 1 still hits. The last ray reaches x = -1 with y already at 4, so it misses.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool, float> Rays => new()
    {
        // Origin, direction, hit, entry distance.
        { new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 1f), true, 4f },
        { new Vector3(-5f, 0.5f, 0f), new Vector3(3f, 0f, 0f), true, 4f },
        { new Vector3(0.2f, 0.3f, 0.1f), new Vector3(1f, 1f, 0f), true, 0f },
        { new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, -1f), false, 0f },
        { new Vector3(0f, 3f, -5f), new Vector3(0f, 0f, 1f), false, 0f },
        { new Vector3(0f, 1f, -5f), new Vector3(0f, 0f, 1f), true, 4f },
        { new Vector3(-3f, -3f, -3f), new Vector3(1f, 1f, 1f), true, MathF.Sqrt(12f) },
        { new Vector3(-3f, 0f, 0f), new Vector3(1f, 2f, 0f), false, 0f },
    };

    /// <summary>
    /// The second box spans x from 1 to 3 and shares just the plane x = 1 with the cube, which
    /// counts; the one at 3.1 starts at 2.1 and leaves a gap.
    /// </summary>
    public static TheoryData<Vector3, Vector3, bool> Overlaps => new()
    {
        { new Vector3(1.5f, 0f, 0f), new Vector3(1f, 1f, 1f), true },
        { new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f), true },
        { new Vector3(3.1f, 0f, 0f), new Vector3(2f, 2f, 2f), false },
        { new Vector3(0f, -3.1f, 0f), new Vector3(2f, 2f, 2f), false },
        { new Vector3(0f, 0f, 1.5f), new Vector3(2f, 2f, 2f), true },
        { new Vector3(0f, 0f, 2.5f), new Vector3(2f, 2f, 2f), false },
        { Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), true },
    };

    [Fact]
    public void CornersFollowCenterAndSize()
    {
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));

        Assert.Equal(new Vector3(1f, 2f, 3f), bounds.Extents);
        Assert.Equal(new Vector3(0f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vector3(2f, 4f, 6f), bounds.Max);

        // Setting Max holds Min still, so the center moves: x now runs from 0 to 4, centered at 2.
        bounds.Max = new Vector3(4f, 4f, 6f);
        Assert.Equal(new Vector3(2f, 2f, 3f), bounds.Center);
        Assert.Equal(Vector3.Zero, bounds.Min);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(-1f, 0.5f, 1f, true)]
    [InlineData(1.001f, 0f, 0f, false)]
    [InlineData(0f, -2f, 0f, false)]
    public void ContainsCountsFacesAsInside(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, UnitCube.Contains(new Vector3(x, y, z)));
    }

    [Fact]
    public void EncapsulateAndExpandGrowTheBox()
    {
        Bounds bounds = UnitCube;
        bounds.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), bounds.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), bounds.Max);

        bounds.Encapsulate(new Bounds(new Vector3(0f, -5f, 0f), new Vector3(1f, 1f, 1f)));
        Assert.Equal(new Vector3(-1f, -5.5f, -1f), bounds.Min);

        // Expand adds to the full size, 2 + 1 = 3, so each side moves by half. The result also
        // needs UnitCube untouched by the growth above.
        Bounds grown = UnitCube;
        grown.Expand(1f);
        Assert.Equal(new Vector3(3f, 3f, 3f), grown.Size);
    }

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void IntersectsIncludesTouchingBoxes(Vector3 center, Vector3 size, bool expected)
    {
        var other = new Bounds(center, size);

        Assert.Equal(expected, UnitCube.Intersects(other));
        Assert.Equal(expected, other.Intersects(UnitCube));
    }

    [Theory]
    [MemberData(nameof(Rays))]
    public void IntersectRayGivesTheEntryDistance(Vector3 origin, Vector3 direction, bool expectedHit, float expectedDistance)
    {
        bool hit = UnitCube.IntersectRay(new Ray(origin, direction), out float distance);

        Assert.Equal(expectedHit, hit);
        // On a miss the distance goes unchecked; the 0 in those rows is filler.
        if (expectedHit)
        {
            MathAssert.Near(expectedDistance, distance);
        }
    }

    [Fact]
    public void ClosestPointAndSqrDistance()
    {
        Vector3 outside = new(3f, 0.5f, -4f);

        // Each axis is clamped to -1..1 by itself: 3 becomes 1, 0.5 stays, -4 becomes -1. The
        // offsets 2, 0 and 3 give the squared distance 13.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), UnitCube.ClosestPoint(outside));
        MathAssert.Near(4f + 9f, UnitCube.SqrDistance(outside));
        Assert.Equal(new Vector3(0.2f, 0f, 0f), UnitCube.ClosestPoint(new Vector3(0.2f, 0f, 0f)));
        Assert.Equal(0f, UnitCube.SqrDistance(new Vector3(0.2f, 0f, 0f)));
    }
}

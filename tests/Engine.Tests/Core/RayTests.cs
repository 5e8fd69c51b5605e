/*
 * Checks that a ray keeps its direction at unit length, from the constructor and the setter alike,
 * so GetPoint measures true distance.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class RayTests
{
    [Fact]
    public void DirectionIsNormalisedAndPointsAreMeasuredAlongIt()
    {
        var ray = new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 0f, 10f));

        Assert.Equal(new Vector3(0f, 0f, 1f), ray.Direction);
        Assert.Equal(new Vector3(1f, 0f, 3f), ray.GetPoint(3f));

        // Length 5, so it becomes (0, -0.8, 0.6).
        ray.Direction = new Vector3(0f, -4f, 3f);
        MathAssert.Near(new Vector3(0f, -0.8f, 0.6f), ray.Direction, 1e-6f);
    }

    [Fact]
    public void ZeroDirectionStaysZero()
    {
        // Dividing by a zero length would give NaN.
        Assert.Equal(Vector3.Zero, new Ray(Vector3.One, Vector3.Zero).Direction);
    }
}

/*
 * Sends colours through packing and unpacking and checks what comes back, first for ordinary
 * values and then for values no byte can hold.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content.World;

/// <summary>The world keeps its ground colours at 8 bits a channel: within half a step of the painted ones.</summary>
public sealed class GroundColourPackingTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.31f, 0.52f, 0.18f, 1f)]
    [InlineData(1f, 0.999f, 0.001f, 0.5f)]
    public void AColourComesBackWithinHalfAStep(float r, float g, float b, float a)
    {
        Color back = WorldData.UnpackColor(WorldData.PackColor(new Color(r, g, b, a)));

        // Rounding to the nearest of 255 steps errs by half a step at most: 0.31 * 255 = 79.05
        // becomes 79, which reads back as 0.3098. The extra 1e-6 allows for float error.
        Assert.InRange(back.r, r - (0.5f / 255f) - 1e-6f, r + (0.5f / 255f) + 1e-6f);
        Assert.InRange(back.g, g - (0.5f / 255f) - 1e-6f, g + (0.5f / 255f) + 1e-6f);
        Assert.InRange(back.b, b - (0.5f / 255f) - 1e-6f, b + (0.5f / 255f) + 1e-6f);
        Assert.InRange(back.a, a - (0.5f / 255f) - 1e-6f, a + (0.5f / 255f) + 1e-6f);
    }

    [Fact]
    public void ColoursOutOfRangeOrBrokenAreClamped()
    {
        Color back = WorldData.UnpackColor(WorldData.PackColor(new Color(1.7f, -0.3f, float.NaN, 2f)));

        // Exact equality works because 0 and 1 survive packing without rounding; NaN has to end as
        // 0.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), back);
    }
}

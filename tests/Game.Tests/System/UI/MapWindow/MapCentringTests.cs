/*
 * Checks how a map point becomes a scroll position from 0 to 1. The expected values follow (point
 * - viewport / 2) / (map - viewport), held within that range: 900 gives 400 / 2000 = 0.2.
 */
namespace Howlwood.Game.Tests.Frame;

public sealed class MapCentringTests
{
    [Theory]
    [InlineData(900f, 1000f, 3000f, 0.2f)]
    [InlineData(100f, 1000f, 3000f, 0f)]
    [InlineData(2950f, 1000f, 3000f, 1f)]
    [InlineData(400f, 1000f, 1000f, 0.5f)]
    [InlineData(300f, 1000f, 600f, 0.5f)]
    public void TheScrollPutsThePointInTheMiddleAndAMapNoLargerThanTheViewStaysCentred(float point, float viewport, float map, float expected)
    {
        float scroll = MapWindow.CentredScroll(point, viewport, map);

        // A map as wide as the view makes that divisor zero, so the result must be shown to be a
        // number.
        Assert.True(float.IsFinite(scroll));
        Assert.Equal(expected, scroll, 4);
    }
}

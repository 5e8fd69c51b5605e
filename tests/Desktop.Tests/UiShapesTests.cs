/*
 * Checks that drawing a ring in a box too thin to show does not throw; the call returning is the
 * whole test.
 */
using Howlwood.Engine.UI;

namespace Howlwood.Desktop.Tests;

public sealed class UiShapesTests
{
    [Theory]
    [InlineData(0.5f, 40f)]
    [InlineData(40f, 0.3f)]
    [InlineData(0f, 0f)]
    public void ARingInABoxUnderAPixelAcrossDrawsNothingInsteadOfFailing(float width, float height)
    {
        var shapes = new UiShapes();

        shapes.Ring(new Rect(10f, 10f, width, height), 6f, default, Raylib_cs.Color.White);
    }
}

/*
 * Checks that a window is scaled down to fit its monitor, and never up: 1000x2000 on 1920x1080
 * scales by 1080 / 2000 = 0.54 to 540x1080.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class WindowFitTests
{
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(3840, 2160, 1280, 720, 1280, 720)]
    [InlineData(2560, 720, 1280, 720, 1280, 360)]
    [InlineData(1000, 2000, 1920, 1080, 540, 1080)]
    [InlineData(4000, 3000, 0, 0, 4000, 3000)]
    public void AWindowLargerThanItsMonitorShrinksToItKeepingItsShape(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight)
    {
        Assert.Equal((expectedWidth, expectedHeight), WindowFit.Fit(width, height, monitorWidth, monitorHeight));
    }
}

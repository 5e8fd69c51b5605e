/*
 * Checks camera lookup, projection clamped to the screen border, screen bounds and the flip to GUI
 * coordinates. The constructor fixes the screen at 1920 by 1080, and Dispose puts the earlier size
 * back, because Screen is static and outlives the test. MakeCamera supplies cameras tagged as
 * main. The projection tests pass theirs in, whereas the lookup test reads them through
 * CameraUtils.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class CameraUtilsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before the
    /// test changes it.
    /// </summary>
    private readonly int screenWidth = Screen.Width;
    private readonly int screenHeight = Screen.Height;

    public CameraUtilsTests()
    {
        Screen.Width = 1920;
        Screen.Height = 1080;
    }

    public void Dispose()
    {
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        host.Dispose();
    }

    [Fact]
    public void ASwitchOfMainCameraIsPickedUpOnlyOnceTheOldOneIsOff()
    {
        Camera first = MakeCamera("first");
        Camera second = MakeCamera("second");
        Assert.Same(first, CameraUtils.MainCamera);

        // Still enabled: the cached camera is kept even though it is no longer marked as main.
        first.Tag = GameObject.Untagged;
        Assert.Same(first, CameraUtils.MainCamera);

        // Disabling the cached camera forces a new search, which finds the second one. Once that
        // one's object is inactive too, no usable main camera is left and the result is null.
        first.Enabled = false;
        Assert.Same(second, CameraUtils.MainCamera);
        Assert.Same(second, CameraUtils.PlayerCamera);

        second.GameObject.SetActive(false);
        Assert.Null(CameraUtils.MainCamera);
    }

    /// <summary>
    /// A point off the screen moves along the line to the screen centre until it meets the border.
    /// For (2500, 300) the offset from (960, 540) is (1540, -240); cut to 960 across, y becomes 540
    /// - 240 * 960 / 1540 = 390.39.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, 500f, 300f)]
    [InlineData(1919f, 1079f, 1919f, 1079f)]
    [InlineData(2500f, 300f, 1920f, 390.39f)]
    [InlineData(960f, -1000f, 960f, 0f)]
    [InlineData(-400f, 540f, 0f, 540f)]
    public void PointsInFrontProjectOrClampOntoTheBorderTowardThem(float screenX, float screenY, float expectedX, float expectedY)
    {
        Camera camera = MakeCamera("main");
        Vector3 world = camera.ScreenPointToRay(new Vector2(screenX, screenY)).GetPoint(10f);

        Vector3 result = CameraUtils.WorldToScreenBounded(camera, world);

        Assert.Equal(expectedX, result.X, 0.05f);
        Assert.Equal(expectedY, result.Y, 0.05f);
        Assert.Equal(0f, result.Z);
    }

    /// <summary>
    /// The sideways offset picks the border: one unit right leads to the right edge, one up to the
    /// top. A point straight behind has no such offset and goes to the left edge. In the last row
    /// the camera faces +X, so its right is -Z, and z -1 leads to the right edge.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, -10f, 1920f, 540f)]
    [InlineData(0f, -1f, 0f, -10f, 0f, 540f)]
    [InlineData(0f, 0f, 1f, -10f, 960f, 1080f)]
    [InlineData(0f, 0f, 0f, -10f, 0f, 540f)]
    [InlineData(90f, -10f, 0f, -1f, 1920f, 540f)]
    public void PointsBehindGoToTheBorderInTheDirectionOfTheirOffset(float yaw, float x, float y, float z, float expectedX, float expectedY)
    {
        Camera camera = MakeCamera("main");
        camera.Transform.Rotation = Quaternions.Euler(0f, yaw, 0f);

        Vector3 result = camera.WorldToScreenBounded(new Vector3(x, y, z));

        Assert.Equal(expectedX, result.X, 0.01f);
        Assert.Equal(expectedY, result.Y, 0.01f);
        Assert.Equal(0f, result.Z);
    }

    [Fact]
    public void ScreenBoundsFollowTheScreenSizeAndSegmentsRunBottomRightTopLeft()
    {
        Assert.Equal(new Vector3(960f, 540f, 0f), CameraUtils.ScreenBounds.Bounds.Center);

        Screen.Width = 1080;
        Screen.Height = 1920;
        Bounds bounds = CameraUtils.ScreenBounds.Bounds;
        List<Segment> segments = CameraUtils.ScreenBoundSegment;

        Assert.Equal(new Vector3(540f, 960f, 0f), bounds.Center);
        Assert.Equal(new Vector3(1080f, 1920f, 0f), bounds.Size);
        Assert.Equal(
            new[] { (0f, 0f, 1080f, 0f), (1080f, 0f, 1080f, 1920f), (1080f, 1920f, 0f, 1920f), (0f, 1920f, 0f, 0f) },
            segments.Select(s => (s.startPoint.X, s.startPoint.Y, s.endPoint.X, s.endPoint.Y)));
        // A second read returns the same list, still with four segments, so a caller that keeps it
        // shares it with later readers.
        Assert.Same(segments, CameraUtils.ScreenBoundSegment);
        Assert.Equal(4, segments.Count);
    }

    [Fact]
    public void GuiPointsHaveTheirOriginAtTheTopLeft()
    {
        Camera camera = MakeCamera("main");
        Vector3 bottomLeft = camera.ScreenPointToRay(Vector2.Zero).GetPoint(10f);
        Vector3 middle = camera.ScreenPointToRay(new Vector2(960f, 540f)).GetPoint(10f);

        Vector2 corner = GUIUtils.WorldToGUIPoint(bottomLeft);

        Assert.Equal(0f, corner.X, 0.01f);
        // Screen y grows upwards and GUI y downwards, so the bottom edge becomes 1080 while the
        // middle stays at 540.
        Assert.Equal(1080f, corner.Y, 0.01f);
        Assert.Equal(540f, GUIUtils.WorldToGUIPoint(middle).Y, 0.01f);
    }

    private static Camera MakeCamera(string name)
    {
        // The tag is set before the camera component is added, so the camera is marked as main
        // from its start.
        var cameraObject = new GameObject(name) { Tag = Camera.MainCameraTag };
        return cameraObject.AddComponent<Camera>();
    }
}

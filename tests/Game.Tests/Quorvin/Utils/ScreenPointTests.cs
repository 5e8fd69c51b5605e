/*
 * Checks the conversion of world points to GUI points and the test for an element's centre being
 * on screen. Both depend on the static screen size, so the constructor sets 800 by 600 and the
 * disposal puts the former size back for other tests.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public sealed class ScreenPointTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Field initialisers run before the constructor body, so these still catch the size from
    /// before the change.
    /// </summary>
    private readonly int screenWidth = Screen.Width;
    private readonly int screenHeight = Screen.Height;

    public ScreenPointTests()
    {
        Screen.Width = 800;
        Screen.Height = 600;
    }

    public void Dispose()
    {
        Screen.Width = screenWidth;
        Screen.Height = screenHeight;
        host.Dispose();
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    public void TheBottomLeftPixelIsTheGuiPointAtFullHeight(int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        // The conversion is handed no camera, so this one is tagged as the main camera.
        var cameraObject = new GameObject("camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        Vector3 bottomLeft = camera.ScreenPointToRay(Vector2.Zero).GetPoint(10f);

        Vector2 point = GUIUtils.WorldToGUIPoint(bottomLeft);

        Assert.Equal(0f, point.X, 0.01f);
        // Screen points count up from the bottom and GUI points down from the top, so screen
        // height 0 becomes the full height.
        Assert.Equal(height, point.Y, 0.01f);
    }

    [Theory]
    [InlineData(0f, 300f, true)]
    [InlineData(400f, 0f, true)]
    [InlineData(799.5f, 599.5f, true)]
    [InlineData(800f, 300f, false)]
    [InlineData(400f, 600f, false)]
    [InlineData(-0.5f, 300f, false)]
    [InlineData(400f, -0.5f, false)]
    public void AnElementCentreIsVisibleFromTheLowerEdgesUpToButNotOnTheUpperOnes(float x, float y, bool expected)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        RectTransform panel = RectTransform.Create("panel", canvasObject.Transform);
        panel.SizeDelta = new Vector2(40f, 20f);
        // Only the centre counts: at x = 0 half of the 40 wide panel is off screen, yet it is
        // visible. At 800 it is not, because the range leaves out its upper end.
        panel.Transform.Position = new Vector3(x, y, 0f);

        Assert.Equal(expected, panel.IsCenterVisibleOnScreen());
    }
}

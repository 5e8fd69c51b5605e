/*
 * Tests a single external panel, the box that follows a world object on screen, without the
 * manager that normally hands panels out. The constructor fixes a 1280 by 720 screen and puts the
 * target straight ahead of the camera, so an undisturbed panel stands at (640, 360). Panel creates
 * and spawns a panel of the wanted kind. Some tests then step frames and watch position, scale and
 * alpha change, while others call the alpha methods directly to check one dimming rule at a time.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Tests.Frame;

public sealed class ExternalPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly GameObject canvas;
    private readonly GameObject target;

    public ExternalPanelTests()
    {
        // The screen size is what the expected pixel positions rest on: half of it, 640 by 360, is
        // the centre used throughout.
        Screen.Width = 1280;
        Screen.Height = 720;
        camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        target = new GameObject("Boar");
        target.Transform.Position = new Vector3(0f, 0f, 10f);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a 100 by 40 box anchored to the canvas corner, so its position is measured from
    /// there. The CanvasGroup is added before the panel, and Spawn comes last because it binds the
    /// finished panel to its target, the shared one unless another is given.
    /// </summary>
    private T Panel<T>(GameObject? over = null)
        where T : ExternalPanel, new()
    {
        RectTransform box = RectTransform.Create(typeof(T).Name, canvas.Transform);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.SizeDelta = new Vector2(100f, 40f);
        box.GameObject.AddComponent<CanvasGroup>();
        T panel = box.GameObject.AddComponent<T>();
        panel.Spawn(over ?? target);
        return panel;
    }

    /// <summary>
    /// Turns a percentage of the way from the centre to an edge into a pixel coordinate: 60 percent
    /// with a half width of 640 gives 640 + 384 = 1024.
    /// </summary>
    private static float Mirror(float screenPercent, float half) => half + (screenPercent / 100f * half);

    [Fact]
    public void AFreshPanelGrowsAndFadesInAndReportsOnlyTheFinishedFadeOut()
    {
        var reported = new List<GameObject>();
        ExternalPanel.ActiveStateChanged += (panelGO, _) => reported.Add(panelGO);
        ExternalPanel panel = Panel<ExternalPanel>();

        // A single frame takes both alpha and scale from 0 to 0.08, which shows that the panel
        // starts invisible and that the two rise together.
        host.Step();
        Assert.Equal(0.08f, panel.CurAlpha, 3);
        Assert.Equal(0.08f, panel.Transform.LocalScale.X, 3);
        host.StepSeconds(0.24f);
        Assert.Equal(1f, panel.CurAlpha);
        Assert.Equal(1f, panel.Transform.LocalScale.X);
        Assert.Equal(new Vector2(640f, 360f), new Vector2(panel.Position.X, panel.Position.Y));

        // Out of reach of its target it shrinks and fades, then switches itself off once.
        target.SetActive(false);
        // The alpha follows the switch one frame behind the scale.
        host.StepSeconds(0.24f);
        Assert.True(panel.GameObject.ActiveSelf);
        // Still empty here, which also proves that the earlier fade in raised no event.
        Assert.Empty(reported);
        host.StepSeconds(0.04f);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.Equal(0f, panel.CurAlpha);
        Assert.Equal([panel.GameObject], reported);
    }

    [Fact]
    public void APanelWhoseTargetIsUnderAFixedPartOfTheInterfaceStandsClearOfIt()
    {
        // A band across the middle of the screen, where the boar's panel would stand.
        RectTransform band = RectTransform.Create("Band", canvas.Transform);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = Vector2.Zero;
        band.Pivot = Vector2.Zero;
        band.SizeDelta = new Vector2(400f, 60f);
        // With its pivot at the corner the band covers x 440 to 840 and y 350 to 410, so it
        // contains the panel's usual place at (640, 360).
        band.AnchoredPosition = new Vector2(440f, 350f);
        InterfaceFixedPart.Mark(band);
        ExternalPanel panel = Panel<ExternalPanel>();
        host.StepSeconds(0.3f);

        Rect box = panel.RectTransform.WorldRect;
        Rect part = band.WorldRect;
        // The four strict comparisons together mean overlap, so boxes that only touch at an edge
        // count as clear. The next check keeps x at 640: the panel has to step aside vertically,
        // not sideways.
        Assert.False(box.YMin < part.YMax && box.YMax > part.YMin && box.XMin < part.XMax && box.XMax > part.XMin, $"panel {box} under {part}");
        Assert.Equal(640f, panel.Position.X, 2);

        // Once the part is hidden the panel comes back over its target.
        band.GameObject.SetActive(false);
        host.Step();
        Assert.Equal(new Vector2(640f, 360f), new Vector2(panel.Position.X, panel.Position.Y));
    }

    [Fact]
    public void ATargetBehindTheViewLosesItsAlphaAtOnce()
    {
        ExternalPanel panel = Panel<ExternalPanel>();
        host.StepSeconds(0.3f);
        Assert.Equal(1f, panel.CurAlpha);

        // Mirrored behind the camera, the target gives no valid screen place, so one frame must
        // take the alpha from 1 to 0 without the usual gradual fade.
        target.Transform.Position = new Vector3(0f, 0f, -10f);
        host.Step();
        Assert.Equal(0f, panel.CurAlpha);
        Assert.Equal(0f, panel.TargetAlphaWithoutCustomMultiplier);
    }

    /// <summary>
    /// The rows fit a straight fall from 1 at 30 percent to 0.5 at 90 percent, flat outside that
    /// range: 60 is halfway, hence 0.75. In the last row the 40 percent axis takes nothing further
    /// off, so the dimmer axis decides and the two are not multiplied.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(30f, 0f, 1f)]
    [InlineData(60f, 0f, 0.75f)]
    [InlineData(0f, 90f, 0.5f)]
    [InlineData(95f, 40f, 0.5f)]
    public void APanelDimsTowardTheScreenEdges(float horizontalPercent, float verticalPercent, float expected)
    {
        ExternalPanel panel = Panel<ExternalPanel>();
        // Manual control leaves the position to the test. No frame runs before the alpha is read,
        // so the target's own place on screen plays no part.
        panel.PositionManualControl = true;
        panel.Position = new Vector3(Mirror(horizontalPercent, 640f), Mirror(verticalPercent, 360f), 0f);

        Assert.Equal(expected, panel.GetAlphaByScreenPosition(target), 3);
    }

    /// <summary>
    /// The rows fit a straight fall between 10 and 100 units: 55 is halfway, (55 - 10) / 90 = 0.5,
    /// which gives 0.75. Nearer and farther distances are clamped to 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(10f, 1f)]
    [InlineData(55f, 0.75f)]
    [InlineData(100f, 0.5f)]
    [InlineData(300f, 0.5f)]
    public void WithDistanceDimmingFarTargetsFallToHalf(float distance, float expected)
    {
        ExternalPanel panel = Panel<ExternalPanel>();
        panel._commonParameters.alphaByDistance = true;
        target.Transform.Position = new Vector3(0f, 0f, distance);

        Assert.Equal(expected, panel.GetAlphaByDistance(target), 3);
        // The combined alpha equals the distance part alone, because nothing else dims this
        // target.
        Assert.Equal(expected, panel.CalculateAlpha(target, false), 3);
    }

    [Fact]
    public void AKindWithoutTheOverrideFlagUsesTheDefaultPanelsParameters()
    {
        UIManager tables = new GameObject("UIManager").AddComponent<UIManager>();
        tables.Init();
        ExternalPanel defaults = Panel<ExternalPanel>();
        defaults._commonParameters.alphaByDistance = true;
        tables.defaultExternalPanel = defaults;
        // At 100 units distance dimming gives 0.5, so the result tells whose parameters were used:
        // 0.5 means the default panel's, 1 means the panel's own, where dimming is off. The flag
        // is changed after spawning, so it has to be read at each calculation.
        target.Transform.Position = new Vector3(0f, 0f, 100f);

        ExternalPanel plain = Panel<ExternalPanel>();
        plain._commonParameters.alphaByDistance = false;
        Assert.Equal(0.5f, plain.CalculateAlpha(target, false), 3);

        plain._commonParameters.overrideParameters = true;
        Assert.Equal(1f, plain.CalculateAlpha(target, false), 3);
    }

    [Theory]
    [InlineData(false, 20f, 1f)]
    [InlineData(true, 20f, 0.5f)]
    [InlineData(true, 50f, 0f)]
    public void ABlockedLineOfSightDimsNearTargetsAndHidesFarOnesOnlyWithRaycastDimming(bool alphaByRaycast, float distance, float expected)
    {
        var wall = new GameObject("Wall");
        // The wall stands 2 units ahead, between the camera and both tested distances, and is wide
        // enough to cover the whole line of sight.
        wall.Transform.Position = new Vector3(0f, 0f, 2f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 20f, 0.5f);
        target.Transform.Position = new Vector3(0f, 0f, distance);
        ObstructedPanel panel = Panel<ObstructedPanel>();
        panel._commonParameters.alphaByRaycast = alphaByRaycast;
        host.Step();

        // A target seen for the first time counts as unblocked; the forced ray looks at once.
        Assert.Equal(expected, panel.CalculateAlpha(target, true), 3);
    }

    [Fact]
    public void TheDistanceReadoutRoundsHalvesToEvenAndRewritesOnlyOnAChange()
    {
        var readout = new GameObject("Distance").AddComponent<DistancePanel>();
        readout.countText = readout.GameObject.AddComponent<Text>();

        // 12.5 rounds to the even 12 and 13.5 to the even 14; rounding halves up would give 13 for
        // the first. 11.6 also rounds to 12, so the marker text must survive that assignment.
        readout.Distance = 12.5f;
        Assert.Equal("12", readout.countText.Content);
        readout.countText.Content = "untouched";
        readout.Distance = 11.6f;
        Assert.Equal("untouched", readout.countText.Content);
        readout.Distance = 13.5f;
        Assert.Equal("14", readout.countText.Content);
    }

    /// <summary>A kind whose line of sight every layer blocks, drawn within 100 units.</summary>
    private sealed class ObstructedPanel : ExternalPanel
    {
        /// <summary>
        /// All bits are set, so the ray hits the wall whatever layer it is on.
        /// </summary>
        public override int ColliderLayerMask => ~0;

        public override float GetGraphicRangeOfTarget(GameObject targetGO) => 100f;
    }
}

/*
 * Tests where a WorldLabel lands on the screen and when it is shown at all. Most tests hang a
 * label on a fresh anchor and ask TryProject with the camera made in the constructor, which
 * reports visibility and gives the screen point. The rest check the text version and the bar's
 * range. Screen size is static state, so it is saved before the constructor changes it and put
 * back in Dispose.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Tests.Rendering;

public sealed class WorldLabelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Camera camera;
    private readonly (int Width, int Height) savedScreen = (Screen.Width, Screen.Height);

    public WorldLabelTests()
    {
        // At the origin looking along +z, on a 1280 x 720 screen.
        Screen.Width = 1280;
        Screen.Height = 720;
        camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
    }

    public void Dispose()
    {
        (Screen.Width, Screen.Height) = savedScreen;
        host.Dispose();
    }

    /// <summary>
    /// The second and third cases differ in reach: 30 m away is refused at a limit of 30, while 50
    /// m passes at 100. The last point is 20 m to the side at almost no depth, so it projects far
    /// off the screen and still counts as shown.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 30f, true)]
    [InlineData(0f, 0f, 30f, 30f, false)]
    [InlineData(0f, 0f, 50f, 100f, true)]
    [InlineData(0f, 0f, -5f, 30f, false)]
    [InlineData(20f, 0f, 0.001f, 30f, true)]
    public void ALabelIsShownInFrontOfTheCameraWithinItsDistance(float x, float y, float z, float maxDistance, bool isShown)
    {
        WorldLabel label = Label(new Vector3(x, y, z));
        label.MaxDistance = maxDistance;

        Assert.Equal(isShown, label.TryProject(camera, out _));
    }

    [Fact]
    public void TheBoxHangsFromTheAnchorPlusItsOffsets()
    {
        WorldLabel label = Label(new Vector3(0f, 0f, 10f));
        label.ScreenOffset = new Vector2(5f, -3f);

        Assert.True(label.TryProject(camera, out Vector2 top));
        // The anchor is straight ahead, so it projects to the screen centre (640, 360); the offset
        // (5, -3) makes that (645, 357).
        Assert.Equal(645f, top.X, 2);
        Assert.Equal(357f, top.Y, 2);

        // A world offset upwards moves it up the screen (y grows downwards).
        label.WorldOffset = new Vector3(0f, 1f, 0f);
        Assert.True(label.TryProject(camera, out Vector2 raised));
        Assert.True(raised.Y < top.Y);
    }

    [Fact]
    public void HiddenOrDisabledLabelsAreNotShownAndLeaveTheList()
    {
        WorldLabel label = Label(new Vector3(0f, 0f, 10f));
        Assert.Contains(label, WorldLabel.AllEnabled);

        label.IsVisible = false;
        Assert.False(label.TryProject(camera, out _));

        // Made visible again so that the next refusal can come from Enabled alone.
        label.IsVisible = true;
        label.Enabled = false;
        Assert.False(label.TryProject(camera, out _));
        Assert.DoesNotContain(label, WorldLabel.AllEnabled);
    }

    /// <summary>
    /// The cases in order: a rock on a masked layer hides the label; the dummy's own collider
    /// doesn't; an empty mask tests nothing; a mask for layer 2 misses the rock on layer 1.
    /// </summary>
    [Theory]
    [InlineData(1, true, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, true)]
    [InlineData(2, true, true)]
    public void RockBetweenTheCameraAndTheLabelHidesItButTheObjectItFloatsOverNever(int maskLayer, bool isRockBetween, bool isShown)
    {
        // The dummy the label floats over has its own collider round the label's point.
        var dummy = new GameObject("Dummy") { Layer = 1 };
        dummy.Transform.Position = new Vector3(0f, 0f, 12f);
        // The sphere spans z 11 to 13 round the label at 12, so the line from the camera meets it
        // before the label. The rock, when present, spans z 5 to 7.
        dummy.AddComponent<Engine.Physics.SphereCollider>().Radius = 1f;
        var labelObject = new GameObject("Label", dummy.Transform);
        labelObject.Transform.LocalPosition = Vector3.Zero;
        WorldLabel label = labelObject.AddComponent<WorldLabel>();
        // 0 stands for an empty mask here, not for layer 0, which would be 1 << 0.
        label.OcclusionMask = maskLayer == 0 ? 0 : 1 << maskLayer;
        if (isRockBetween)
        {
            var rock = new GameObject("Rock") { Layer = 1 };
            rock.Transform.Position = new Vector3(0f, 0f, 6f);
            rock.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        }

        // No frame is stepped in this test, so the colliders' new positions have to be handed to
        // physics before the label is tested against them.
        Engine.Physics.Physics.SyncTransforms();

        Assert.Equal(isShown, label.TryProject(camera, out _));
    }

    [Fact]
    public void OnlyAnotherTextCountsAsAChange()
    {
        WorldLabel label = Label(Vector3.Zero);
        label.Text = "10/10 HP";
        int version = label.Version;

        // A separate string object with the same characters, so the setter must compare content,
        // not references.
        label.Text = new string("10/10 HP".ToCharArray());
        Assert.Equal(version, label.Version);

        label.Text = "9/10 HP";
        Assert.Equal(version + 1, label.Version);
        label.Text = null!;
        Assert.Equal(string.Empty, label.Text);
    }

    /// <summary>
    /// NaN needs its own care, since Math.Clamp would hand it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void TheBarIsFilledWithinZeroAndOne(float fill, float expected)
    {
        WorldLabel label = Label(Vector3.Zero);

        label.BarFill = fill;

        Assert.Equal(expected, label.BarFill);
    }

    private static WorldLabel Label(Vector3 position)
    {
        var anchor = new GameObject("Anchor");
        anchor.Transform.Position = position;
        return anchor.AddComponent<WorldLabel>();
    }
}

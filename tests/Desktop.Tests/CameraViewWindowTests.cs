/*
 * Checks how CameraView narrows what it sees to an opening, given as four corners. ViewFrom aims
 * the one camera and fills a new view from it, and the tests hand Opening to TrySetWindow. Its
 * result tells whether the opening could be used, isEmpty tells whether nothing shows through it,
 * and IntersectsWindow then tests boxes against it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Testing;

namespace Howlwood.Desktop.Tests;

public sealed class CameraViewWindowTests : IDisposable
{
    // An opening two metres wide and high, ten metres ahead of the eye (which looks along +z).
    private static readonly Vector3[] Opening =
    {
        new(-1f, -1f, 10f),
        new(1f, -1f, 10f),
        new(1f, 1f, 10f),
        new(-1f, 1f, 10f),
    };

    private readonly HeadlessHost host = new();
    private readonly Camera camera;

    public CameraViewWindowTests()
    {
        camera = new GameObject("Eye").AddComponent<Camera>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The opening reaches 1 m to each side at 10 m, hence 4 m at 40 m: a box centred 4 m aside is
    /// seen, one at 12 m is not.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 60f, true)]
    [InlineData(4f, 0f, 40f, true)]
    [InlineData(12f, 0f, 40f, false)]
    [InlineData(0f, 14f, 40f, false)]
    [InlineData(-12f, -12f, 40f, false)]
    public void ThroughAnOpeningOnlyWhatLinesUpWithItIsSeen(float x, float y, float z, bool isSeen)
    {
        CameraView view = ViewFrom(Vector3.Zero, Vector3.UnitZ);
        var box = new Bounds(new Vector3(x, y, z), new Vector3(2f));

        // Every box lies within the whole view, so a false from IntersectsWindow is due to the
        // opening alone.
        Assert.True(view.Intersects(box));
        Assert.True(view.TrySetWindow(Opening, out bool isEmpty));
        Assert.False(isEmpty);
        Assert.Equal(isSeen, view.IntersectsWindow(box));
    }

    [Fact]
    public void AnOpeningBehindTheEyeShowsNothingAndOneHalfBehindNarrowsNothing()
    {
        CameraView away = ViewFrom(Vector3.Zero, -Vector3.UnitZ);
        Assert.True(away.TrySetWindow(Opening, out bool isEmpty));
        Assert.True(isEmpty);

        // Looking across the opening's plane from beside it: some corners lie behind the eye.
        CameraView across = ViewFrom(new Vector3(0f, 0f, 10f), Vector3.UnitX);
        // A false result leaves isEmpty false too, so this case cannot be mistaken for an opening
        // that shows nothing.
        Assert.False(across.TrySetWindow(Opening, out isEmpty));
        Assert.False(isEmpty);
    }

    [Fact]
    public void AnOpeningOutOfViewToTheSideShowsNothing()
    {
        // All corners are still ahead of the eye: along (1, 0, 0.2) they give -1 + 2 = 1 or 1 + 2
        // = 3. The opening is empty because it lies too far aside, not behind.
        CameraView view = ViewFrom(Vector3.Zero, Vector3.Normalize(new Vector3(1f, 0f, 0.2f)));

        Assert.True(view.TrySetWindow(Opening, out bool isEmpty));
        Assert.True(isEmpty);
    }

    private CameraView ViewFrom(Vector3 eye, Vector3 forward)
    {
        camera.Transform.SetPositionAndRotation(eye, Quaternions.LookRotation(forward));
        var view = default(CameraView);
        view.Set(camera, 16f / 9f);
        return view;
    }
}

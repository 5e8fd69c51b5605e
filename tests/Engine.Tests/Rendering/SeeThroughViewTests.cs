using System.Numerics;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.Tests.Rendering;

public sealed class SeeThroughViewTests
{
    // The eye at the origin, the subject 6 m ahead along +z; radius 1.5, near reach 2, soft edge 0.4.
    private static readonly SeeThroughView View = new(Vector3.Zero, new Vector3(0f, 0f, 6f), 1.5f, 2f, 0.4f);

    [Theory]
    [InlineData(0f, 0f, 3f, 1f)]      // on the line, halfway
    [InlineData(1f, 0.4f, 5.5f, 1f)]  // beside the line, inside the solid part
    [InlineData(0f, 0f, 6.5f, 1f)]    // just past the subject: its far half
    [InlineData(-1f, 0.8f, -0.5f, 1f)] // round the eye, behind it
    [InlineData(0f, 0f, 8f, 0f)]      // well past the subject
    [InlineData(2f, 0f, 4f, 0f)]      // beyond the radius
    [InlineData(0f, 3f, -1f, 0f)]     // behind the eye, beyond the near reach
    public void FoliageIsLeftOutRoundTheEyeAndRoundTheLineToTheSubjectAndNowhereElse(float x, float y, float z, float cut)
    {
        Assert.Equal(cut, View.CutAt(new Vector3(x, y, z)), 3);
    }

    [Fact]
    public void TheEdgeIsSoftAndAViewOfNothingCutsNothing()
    {
        float edge = View.CutAt(new Vector3(1.3f, 0f, 4f));
        Assert.InRange(edge, 0.05f, 0.95f);
        Assert.Equal(0f, default(SeeThroughView).CutAt(Vector3.Zero));
        Assert.False(default(SeeThroughView).IsActive);
    }
}

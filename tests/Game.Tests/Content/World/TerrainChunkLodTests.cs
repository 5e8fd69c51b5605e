/*
 * Checks the choice of a terrain chunk's detail level from two rules: the error a level would show
 * on screen, and plain distance. Both get the current level as well, so that a chunk near an edge
 * keeps what it has.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class TerrainChunkLodTests
{
    // Errors of levels 0..4 in metres; about 623 pixels per metre at one metre (60 degrees, 720 rows).
    private static readonly float[] Errors = { 0f, 0.1f, 0.4f, 1.6f, 6.4f };
    private static readonly float PixelsPerMetre = TerrainLod.PixelsPerMetre(60f, 720);

    [Theory]
    [InlineData(1f, -1, 0)]
    [InlineData(10f, -1, 0)]
    [InlineData(100f, -1, 1)]
    [InlineData(1000f, -1, 3)]
    [InlineData(100000f, -1, 4)]
    [InlineData(24f, 0, 0)]
    [InlineData(24f, 1, 1)]
    [InlineData(24f, 4, 1)]
    public void ChunksShowTheCoarsestLevelWhoseErrorStaysUnderAPixelBoundAndHoldItNearTheEdge(float distance, int current, int expected)
    {
        // At 100 m level 1 errs by 0.1 * 623 / 100 = 0.6 pixels and level 2 by 2.5, so level 1 is
        // chosen. At 24 m level 1 errs by 2.6 pixels, which is kept if already shown but not
        // entered from level 0.
        Assert.Equal(expected, TerrainChunkLod.LevelFor(Errors, distance, PixelsPerMetre, current));
    }

    [Theory]
    [InlineData(0f, -1, 0)]
    [InlineData(99f, -1, 0)]
    [InlineData(105f, 0, 0)]
    [InlineData(105f, 1, 1)]
    [InlineData(200f, 0, 1)]
    [InlineData(265f, 1, 1)]
    [InlineData(265f, 2, 2)]
    [InlineData(1000f, 0, 2)]
    public void HoweverRoughTheGroundFarChunksStepDownTheirDetailAndHoldItNearTheEdges(float distance, int current, int expected)
    {
        Assert.Equal(expected, TerrainChunkLod.LevelForDistance(distance, current));
        // An error of 100 m is still 62 pixels at 1000 m, so the screen rule never allows a
        // coarser level here and distance alone decides.
        float[] rough = { 0f, 100f, 100f, 100f, 100f };
        Assert.Equal(expected, TerrainChunkLod.LevelFor(rough, distance, PixelsPerMetre, current));
    }

    [Fact]
    public void AFlatChunkGoesCoarseRightAway()
    {
        Assert.Equal(4, TerrainChunkLod.LevelFor(new float[5], 0.5f, PixelsPerMetre, -1));
    }
}

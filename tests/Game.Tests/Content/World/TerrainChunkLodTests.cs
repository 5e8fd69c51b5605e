using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class TerrainChunkLodTests
{
    [Theory]
    [InlineData(0f, -1, 0)]
    [InlineData(99f, -1, 0)]
    [InlineData(105f, 0, 0)]
    [InlineData(105f, 1, 1)]
    [InlineData(200f, 0, 1)]
    [InlineData(265f, 1, 1)]
    [InlineData(265f, 2, 2)]
    [InlineData(1000f, 0, 2)]
    public void TerrainChunksStepDownTheirDetailWithDistanceAndHoldItNearTheEdges(float distance, int current, int expected)
    {
        Assert.Equal(expected, TerrainChunkLod.LevelFor(distance, current));
    }
}

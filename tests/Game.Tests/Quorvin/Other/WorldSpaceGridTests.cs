/*
 * Checks how WorldSpaceGrid maps world positions to cells and stores values in them. Rows run
 * along x and columns along z, while y plays no part. Positions and indices outside the grid are
 * clamped to the nearest edge cell, so a result of WorldToLocal can go straight to the indexer.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class WorldSpaceGridTests
{
    // A 4 × 5 grid over x in [0, 40], z in [-50, 0]: cells are 10 × 10.
    private static readonly Bounds Area = Bounds.FromMinMax(new Vector3(0f, -5f, -50f), new Vector3(40f, 5f, 0f));

    /// <summary>
    /// For (15, -25) the row is 15 / 10 = 1 and the column (-25 + 50) / 10 = 2, both cut down. A
    /// shared border belongs to the higher cell, as x = 10 gives row 1, but the far edge x = 40
    /// would give row 4 and is clamped to 3.
    /// </summary>
    [Theory]
    [InlineData(0f, -50f, 0, 0)]
    [InlineData(40f, 0f, 3, 4)]
    [InlineData(15f, -25f, 1, 2)]
    [InlineData(10f, -40f, 1, 1)]
    [InlineData(-100f, 300f, 0, 4)]
    [InlineData(39.99f, -49.99f, 3, 0)]
    public void WorldPositionsLandInsideTheGrid(float x, float z, int row, int column)
    {
        var grid = new WorldSpaceGrid<int>(4, 5, Area);

        Assert.Equal((row, column), grid.WorldToLocal(new Vector3(x, 123f, z)));
    }

    [Theory]
    [InlineData(-3, 7, 0, 4)]
    [InlineData(2, -1, 2, 0)]
    [InlineData(3, 4, 3, 4)]
    [InlineData(9, 9, 3, 4)]
    public void LocalPositionsClampIntoTheGrid(int i, int j, int row, int column)
    {
        var grid = new WorldSpaceGrid<int>(4, 5, Area);

        Assert.Equal((row, column), grid.ClampLocalPosition((i, j)));
    }

    [Theory]
    [InlineData(-7f, 0)]
    [InlineData(0f, 0)]
    [InlineData(500f, 0)]
    public void ZeroWidthBoxPutsEverythingInTheFirstRow(float x, int row)
    {
        // Bounds takes a centre and a size here, so x has no extent and z runs from -50 to 0. The
        // row must not come from a division by that zero width.
        var flat = new Bounds(new Vector3(0f, 0f, -25f), new Vector3(0f, 10f, 50f));
        var grid = new WorldSpaceGrid<int>(4, 5, flat);

        Assert.Equal(row, grid.WorldToLocal(new Vector3(x, 0f, -12f)).X);
    }

    [Fact]
    public void SingleCellGridTakesEveryPosition()
    {
        var grid = new WorldSpaceGrid<string>(1, 1, Area);

        Assert.Equal((0, 0), grid.WorldToLocal(new Vector3(-1000f, 0f, 1000f)));
        Assert.Equal((0, 0), grid.WorldToLocal(new Vector3(20f, 0f, -20f)));
        Assert.Null(grid[0, 0]);
    }

    [Fact]
    public void CellsAreReadAndWrittenThroughTheIndexer()
    {
        var grid = new WorldSpaceGrid<int>(4, 5, Area);
        (int row, int column) = grid.WorldToLocal(new Vector3(35f, 0f, -5f));

        grid[row, column] += 2;

        Assert.Equal(2, grid.Grid[3, 4]);
        Assert.Equal((4, 5), (grid.Rows, grid.Columns));
    }
}

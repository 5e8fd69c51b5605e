/*
 * Checks that looking up a cell in a tile agrees with the node rectangles the tile was built from.
 * One tile is baked, optionally repainted and merged again, then scanned cell by cell against the
 * area grid.
 */
using Howlwood.Engine.Navigation;

namespace Howlwood.Engine.Tests.Navigation;

public sealed class NavTileCellNodesTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)] // open ground: a few nodes, the edge blocked
    [InlineData(true)] // a checkerboard of two areas: a node a cell, more than a byte can name
    public void EveryCellIsFoundInTheNodeThatCoversIt(bool isCheckerboard)
    {
        NavMeshData data = NavTestWorld.Bake(new NavMeshBuildSources(), 16f, NavTestWorld.Settings(tileSize: 32));
        NavTile tile = data.Tiles[0];
        if (isCheckerboard)
        {
            for (int z = tile.Z0; z < tile.Z1; z++)
            {
                for (int x = tile.X0; x < tile.X1; x++)
                {
                    data.Areas[(z * data.Width) + x] = (byte)((x + z) % 2 == 0 ? NavMesh.WalkableArea : NavMesh.WaterArea);
                }
            }

            // The nodes are derived from Areas, so they must be merged again after the repaint.
            // Neighbouring cells now differ in area and cannot share a node, which pushes the
            // count past 255.
            NavTileBuilder.MergeTile(data, tile);
            Assert.True(tile.NodeCount > byte.MaxValue);
        }

        for (int z = tile.Z0; z < tile.Z1; z++)
        {
            for (int x = tile.X0; x < tile.X1; x++)
            {
                ushort local = tile.NodeAtCell(x, z);
                if (data.Areas[(z * data.Width) + x] == NavMeshData.Blocked)
                {
                    Assert.Equal(NavTile.NoNode, local);
                    continue;
                }

                NavNode node = tile.Nodes[local];
                // X1 and Z1 are exclusive and InRange includes both ends, hence the minus 1.
                Assert.InRange(x, node.X0, node.X1 - 1);
                Assert.InRange(z, node.Z0, node.Z1 - 1);
                Assert.Equal(data.Areas[(z * data.Width) + x], node.Area);
            }
        }
    }
}

/*
 * Answers clearance queries against circles by sorting them into a square array of lists, one per
 * cell and created on first use. Add files a circle under the cell of its centre, and IsBlocked
 * scans the cells around a point and measures the exact distance. Both find cells through CellOf,
 * so they agree on positions beyond the edge.
 */
using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>Circles on the ground plane filed in 8 m cells, for quick "is anything solid near here" checks.</summary>
internal sealed class ObstacleGrid
{
    private const float Cell = 8f;
    private const int Side = (int)(WorldLayout.Size / Cell) + 1;

    /// <summary>
    /// Row by row, index = j * Side + i, with j taken from z. In each vector Y holds the world z
    /// and Z the radius.
    /// </summary>
    private readonly List<Vector3>?[] cells = new List<Vector3>?[Side * Side];

    /// <summary>Adds a circle (x, z, radius).</summary>
    public void Add(float x, float z, float radius)
    {
        int i = CellOf(x);
        int j = CellOf(z);
        int index = (j * Side) + i;
        (cells[index] ??= new List<Vector3>(4)).Add(new Vector3(x, z, radius));
    }

    /// <summary>Whether any circle comes within <paramref name="clearance"/> of (x, z).</summary>
    public bool IsBlocked(float x, float z, float clearance)
    {
        // Clearance 3 scans one cell each way, clearance 10 scans two.
        int reach = 1 + (int)(clearance / Cell);
        int ci = CellOf(x);
        int cj = CellOf(z);
        for (int j = Math.Max(0, cj - reach); j <= Math.Min(Side - 1, cj + reach); j++)
        {
            for (int i = Math.Max(0, ci - reach); i <= Math.Min(Side - 1, ci + reach); i++)
            {
                List<Vector3>? list = cells[(j * Side) + i];
                if (list == null)
                {
                    continue;
                }

                for (int k = 0; k < list.Count; k++)
                {
                    Vector3 c = list[k];
                    float dx = c.X - x;
                    float dz = c.Y - z;
                    float r = c.Z + clearance;
                    // Squared distances spare a root; circles that just touch do not block.
                    if ((dx * dx) + (dz * dz) < r * r)
                    {
                        return true;
                    }
                }
            }
        }

        return false;
    }

    private static int CellOf(float v) => Math.Clamp((int)((v + WorldLayout.Half) / Cell), 0, Side - 1);
}

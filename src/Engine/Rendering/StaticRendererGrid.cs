using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// The enabled renderers marked static, filed once in square cells on the ground plane, each cell
/// with a box round all its members; a renderer culls whole cells first and looks inside only the
/// visible ones. A cell's box grows when a member's mesh changes and never shrinks.
/// </summary>
public sealed class StaticRendererGrid
{
    private readonly Dictionary<(int, int), StaticRendererCell> cellsByKey = new();
    private readonly List<StaticRendererCell> cells = new();

    public StaticRendererGrid(float cellSize)
    {
        CellSize = cellSize;
    }

    public float CellSize { get; }

    public IReadOnlyList<StaticRendererCell> Cells => cells;

    internal void Add(MeshRenderer renderer)
    {
        Bounds bounds = renderer.WorldBounds;
        int cx = (int)MathF.Floor(bounds.Center.X / CellSize);
        int cz = (int)MathF.Floor(bounds.Center.Z / CellSize);
        if (!cellsByKey.TryGetValue((cx, cz), out StaticRendererCell? cell))
        {
            cell = new StaticRendererCell(bounds);
            cellsByKey.Add((cx, cz), cell);
            cells.Add(cell);
        }

        cell.Add(renderer, bounds);
    }

    internal void Clear()
    {
        cellsByKey.Clear();
        cells.Clear();
    }
}

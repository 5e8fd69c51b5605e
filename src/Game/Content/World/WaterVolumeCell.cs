using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>
/// One box of the volume that follows a lake's outline: a rectangle of whole grid squares in the
/// frame of the lake's box (its centre and size, x and z), every square of it holding some water.
/// </summary>
public readonly struct WaterVolumeCell
{
    public WaterVolumeCell(Vector2 center, Vector2 size)
    {
        Center = center;
        Size = size;
    }

    public Vector2 Center { get; }

    public Vector2 Size { get; }

    /// <summary>
    /// Squares of <paramref name="cellSize"/> over the water's box, kept where a corner or the
    /// middle of the square lies inside the outline, merged into as few rectangles as rows allow:
    /// runs along each row, and a run that repeats the one above it grows that rectangle.
    /// </summary>
    public static List<WaterVolumeCell> Cover(WaterBodyData water, float cellSize)
    {
        var cells = new List<WaterVolumeCell>();
        float size = MathF.Max(cellSize, 0.1f);
        int columns = Math.Max(1, (int)MathF.Ceiling(water.BoxSize.X / size));
        int rows = Math.Max(1, (int)MathF.Ceiling(water.BoxSize.Y / size));
        Quaternion yaw = Howlwood.Engine.Core.Quaternions.Euler(0f, water.BoxYawDegrees, 0f);
        Vector2 low = -water.BoxSize * 0.5f;

        // Open rectangles by their first column: (last column, first row).
        var open = new Dictionary<int, (int End, int Row)>();
        var next = new Dictionary<int, (int End, int Row)>();
        for (int row = 0; row <= rows; row++)
        {
            next.Clear();
            int column = 0;
            while (row < rows && column < columns)
            {
                if (!HasWater(water, low, size, column, row, yaw))
                {
                    column++;
                    continue;
                }

                int start = column;
                while (column + 1 < columns && HasWater(water, low, size, column + 1, row, yaw))
                {
                    column++;
                }

                next[start] = open.TryGetValue(start, out (int End, int Row) above) && above.End == column ? above : (column, row);
                column++;
            }

            foreach (KeyValuePair<int, (int End, int Row)> pair in open)
            {
                if (!next.TryGetValue(pair.Key, out (int End, int Row) kept) || kept != pair.Value)
                {
                    cells.Add(Rectangle(low, size, pair.Key, pair.Value.End, pair.Value.Row, row - 1));
                }
            }

            (open, next) = (next, open);
        }

        return cells;
    }

    private static WaterVolumeCell Rectangle(Vector2 low, float size, int firstColumn, int lastColumn, int firstRow, int lastRow)
    {
        var min = new Vector2(low.X + (firstColumn * size), low.Y + (firstRow * size));
        var max = new Vector2(low.X + ((lastColumn + 1) * size), low.Y + ((lastRow + 1) * size));
        return new WaterVolumeCell((min + max) * 0.5f, max - min);
    }

    private static bool HasWater(WaterBodyData water, Vector2 low, float size, int column, int row, Quaternion yaw)
    {
        for (int k = 0; k < 5; k++)
        {
            // The four corners and the middle.
            float u = k == 4 ? 0.5f : k % 2;
            float v = k == 4 ? 0.5f : k / 2;
            float x = low.X + ((column + u) * size);
            float z = low.Y + ((row + v) * size);

            // From the frame of the lake's object, turned by the box's yaw, to the world.
            Vector3 world = Vector3.Transform(new Vector3(x, 0f, z), yaw);
            if (water.Contains(water.BoxCenter.X + world.X, water.BoxCenter.Y + world.Z))
            {
                return true;
            }
        }

        return false;
    }
}

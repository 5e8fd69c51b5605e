using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A rows × columns array of cells laid over a world box: rows run along world x, columns along
/// world z. Every world position maps into some cell; height plays no part.
/// </summary>
public class WorldSpaceGrid<TCell>
{
    public readonly Bounds gridBounds;

    public WorldSpaceGrid(int rows, int columns, Bounds gridWorldSpaceBounds)
    {
        gridBounds = gridWorldSpaceBounds;
        Rows = rows;
        Columns = columns;
        Grid = new TCell[rows, columns];
    }

    public int Rows { get; }

    public int Columns { get; }

    public TCell[,] Grid { get; }

    public TCell this[int i, int j]
    {
        get => Grid[i, j];
        set => Grid[i, j] = value;
    }

    /// <summary>The cell holding a world position; positions outside the box land in the border cells.</summary>
    public (int X, int Z) WorldToLocal(Vector3 worldPosition)
    {
        Vector3 min = gridBounds.Min;
        Vector3 max = gridBounds.Max;
        float tx = Fraction(worldPosition.X, min.X, max.X);
        float tz = Fraction(worldPosition.Z, min.Z, max.Z);
        int i = Math.Min((int)MathF.Floor(tx * Rows), Rows - 1);
        int j = Math.Min((int)MathF.Floor(tz * Columns), Columns - 1);
        return (i, j);
    }

    public (int X, int Z) ClampLocalPosition((int X, int Z) localPosition)
    {
        return (Mathf.Clamp(localPosition.X, 0, Rows - 1), Mathf.Clamp(localPosition.Z, 0, Columns - 1));
    }

    private static float Fraction(float value, float min, float max)
    {
        float width = max - min;
        if (width.NearlyEqual(0f))
        {
            return 0f;
        }

        return Mathf.Clamp01((value - min) / width);
    }
}

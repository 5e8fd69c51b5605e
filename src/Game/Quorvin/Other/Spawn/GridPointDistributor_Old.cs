using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Single-level forerunner of <c>GridPointDistributor</c>: one square grid of cells over the map;
/// a request takes a random accepted free point of one of the least occupied cells or, with a
/// given chance, any accepted point of the whole set. Kept for reference; nothing uses it.
/// </summary>
public sealed class GridPointDistributor_Old
{
    private readonly List<IDistributablePoint> points = new();
    private readonly List<IDistributablePoint> suitablePoints = new();
    private readonly List<Cell> tempCells = new();
    private int gridSize;
    private WorldSpaceGrid<Cell> map;
    private Bounds mapBounds;

    /// <summary>An empty distributor; every request gives none until it is initialised.</summary>
    public GridPointDistributor_Old()
    {
        map = BuildMap(1, default, 0);
        gridSize = 1;
    }

    /// <summary>Centre of the active terrain.</summary>
    public static Vector3 TerrainCenter => ActiveTerrain.Center;

    /// <summary>Full size of the active terrain.</summary>
    public static Vector3 TerrainSize => ActiveTerrain.Size;

    /// <summary>Cells per side.</summary>
    public int GridSize => gridSize;

    public Bounds MapBounds => mapBounds;

    /// <summary>Builds the grid over <paramref name="mapBounds"/> and files every point as free.</summary>
    public void Initialize(IEnumerable<IDistributablePoint> points, int maxBusyPointsCount, Bounds mapBounds)
    {
        this.points.Clear();
        this.points.AddRange(points);
        this.mapBounds = mapBounds;
        gridSize = Math.Max(1, (int)MathF.Floor(MathF.Sqrt(maxBusyPointsCount)));
        map = BuildMap(gridSize, mapBounds, this.points.Count);
        for (int i = 0; i < this.points.Count; i++)
        {
            PointToCell(this.points[i]).FreePoints.Add(this.points[i]);
        }
    }

    /// <summary>As <see cref="Initialize(IEnumerable{IDistributablePoint}, int, Bounds)"/> over the active terrain.</summary>
    public void Initialize(IEnumerable<IDistributablePoint> points, int maxBusyPointsCount)
    {
        Initialize(points, maxBusyPointsCount, new Bounds(TerrainCenter, TerrainSize));
    }

    /// <summary>
    /// With the chance <paramref name="randomPointChance"/>, <see cref="GetRandomPoint"/>; otherwise a
    /// random accepted free point of one of the least occupied cells, which is then in use.
    /// </summary>
    public IDistributablePoint? GetPoint(float randomPointChance, Predicate<IDistributablePoint>? predicate = null)
    {
        if (randomPointChance > GameRandom.Value)
        {
            return GetRandomPoint(predicate);
        }

        Cell? cell = FindMostFreeCell(predicate);
        return cell == null ? null : TakePoint(cell, predicate);
    }

    /// <summary>
    /// Up to <paramref name="pointsCount"/> points, made as the caller walks the sequence; random picks may be
    /// null, and the sequence ends early once no cell has an accepted free point.
    /// </summary>
    public IEnumerable<IDistributablePoint?> GetPoints(int pointsCount, float randomPointChance, Predicate<IDistributablePoint>? predicate = null)
    {
        for (int i = 0; i < pointsCount; i++)
        {
            if (randomPointChance > GameRandom.Value)
            {
                yield return GetRandomPoint(predicate);
                continue;
            }

            Cell? cell = FindMostFreeCell(predicate);
            if (cell == null)
            {
                yield break;
            }

            yield return TakePoint(cell, predicate);
        }
    }

    /// <summary>An accepted point of the whole set, free or in use, after at most 20 tries; nothing is marked in use.</summary>
    public IDistributablePoint? GetRandomPoint(Predicate<IDistributablePoint>? predicate = null)
    {
        int count = points.Count;
        int tries = Math.Min(count, 20);
        for (int i = 0; i < tries; i++)
        {
            IDistributablePoint point = points[GameRandom.Range(0, count)];
            if (predicate == null || predicate(point))
            {
                return point;
            }
        }

        return null;
    }

    /// <summary>Puts the point back among its cell's free points; true when it was not free.</summary>
    public bool FreePoint(IDistributablePoint point)
    {
        Cell cell = PointToCell(point);
        if (!cell.FreePoints.Add(point))
        {
            return false;
        }

        cell.busyPointsCount--;
        return true;
    }

    /// <summary>Takes the point out of its cell's free points; true when it was free.</summary>
    public bool OccupyPoint(IDistributablePoint point)
    {
        Cell cell = PointToCell(point);
        if (!cell.FreePoints.Remove(point))
        {
            return false;
        }

        cell.busyPointsCount++;
        return true;
    }

    /// <summary>The cell of a world position; positions outside the box fall into the border cells.</summary>
    public (int X, int Z) GetCellIndices(float x, float z) => map.WorldToLocal(new Vector3(x, 0f, z));

    public Cell PointToCell(IDistributablePoint point)
    {
        (int i, int j) = map.WorldToLocal(point.Position);
        return map[i, j];
    }

    private static WorldSpaceGrid<Cell> BuildMap(int size, Bounds bounds, int pointsCount)
    {
        var grid = new WorldSpaceGrid<Cell>(size, size, bounds);
        int capacity = Math.Max(8, 2 * (pointsCount / (size * size)));
        for (int i = 0; i < size; i++)
        {
            for (int j = 0; j < size; j++)
            {
                grid[i, j] = new Cell(pointsCount, capacity);
            }
        }

        return grid;
    }

    private Cell? FindMostFreeCell(Predicate<IDistributablePoint>? predicate)
    {
        for (int i = 0; i < gridSize; i++)
        {
            for (int j = 0; j < gridSize; j++)
            {
                Cell cell = map[i, j];
                if (cell.FreePoints.Count == 0 || (predicate != null && !HasAcceptedPoint(cell, predicate)))
                {
                    continue;
                }

                if (tempCells.Count == 0)
                {
                    tempCells.Add(cell);
                    continue;
                }

                float occupancy = tempCells[0].Occupancy;
                if (occupancy > cell.Occupancy)
                {
                    tempCells.Clear();
                    tempCells.Add(cell);
                }
                else if (occupancy.NearlyEqual(cell.Occupancy))
                {
                    tempCells.Add(cell);
                }
            }
        }

        if (tempCells.Count == 0)
        {
            return null;
        }

        Cell chosen = tempCells[GameRandom.Range(0, tempCells.Count)];
        tempCells.Clear();
        return chosen;
    }

    private IDistributablePoint? TakePoint(Cell cell, Predicate<IDistributablePoint>? predicate)
    {
        foreach (IDistributablePoint point in cell.FreePoints)
        {
            if (predicate == null || predicate(point))
            {
                suitablePoints.Add(point);
            }
        }

        if (suitablePoints.Count == 0)
        {
            return null;
        }

        IDistributablePoint chosen = suitablePoints[GameRandom.Range(0, suitablePoints.Count)];
        suitablePoints.Clear();
        if (cell.FreePoints.Remove(chosen))
        {
            cell.busyPointsCount++;
        }

        return chosen;
    }

    private static bool HasAcceptedPoint(Cell cell, Predicate<IDistributablePoint> predicate)
    {
        foreach (IDistributablePoint point in cell.FreePoints)
        {
            if (predicate(point))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One cell of the grid: its free points and how many of its points are in use.</summary>
    public sealed class Cell
    {
        internal int busyPointsCount;

        public Cell(int totalPointsCount, int capacity)
        {
            TotalPointsCount = totalPointsCount;
            FreePoints = new HashSet<IDistributablePoint>(capacity);
        }

        public HashSet<IDistributablePoint> FreePoints { get; }

        /// <summary>Points of the whole distributor, the same in every cell.</summary>
        public int TotalPointsCount { get; }

        public int BusyPointsCount => busyPointsCount;

        /// <summary>Points of this cell in use, as a share of all points.</summary>
        public float Occupancy => (float)busyPointsCount / TotalPointsCount;
    }
}

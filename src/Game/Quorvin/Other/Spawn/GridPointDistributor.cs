using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Hands out free points so that the points in use spread evenly over the map. A hierarchy of square
/// grids, 2 × 2 up to 2^L × 2^L cells, counts the points in use per cell; a request descends from the
/// coarsest level, each time into one of the least used sub-cells, and takes a random free point of
/// the finest cell reached.
/// </summary>
public sealed class GridPointDistributor
{
    private const int baseGridSize = 2;
    private const int childrenCount = 4;

    private int detailLevelsCount;
    private WorldSpaceGrid<HashSet<IDistributablePoint>>? grid;
    private WorldSpaceGrid<int>[] occupancyGrids = Array.Empty<WorldSpaceGrid<int>>();
    private bool useFakeOccupancy;
    private WorldSpaceGrid<int>[]? fakeOccupancyGrids;
    private List<(int X, int Z)>[] levelToSortedCellsByOccupancy = Array.Empty<List<(int X, int Z)>>();
    private List<(int X, int Z)>[] levelToLeastOccupiedCells = Array.Empty<List<(int X, int Z)>>();
    private readonly List<IDistributablePoint> suitablePoints = new();
    private Bounds mapBounds;
    private RandomSource random = new();

    /// <summary>The active terrain's centre.</summary>
    public static Vector3 TerrainCenter => ActiveTerrain.Center;

    /// <summary>The active terrain's full size.</summary>
    public static Vector3 TerrainExtents => ActiveTerrain.Size;

    /// <summary>L, the number of levels; 0 before <see cref="Initialize(IEnumerable{IDistributablePoint}, int, Bounds, RandomSource?, bool)"/>.</summary>
    public int DetailLevelsCount => detailLevelsCount;

    public Bounds MapBounds => mapBounds;

    public bool UseFakeOccupancy => useFakeOccupancy;

    /// <summary>Builds the levels over <paramref name="mapBounds"/> and files every point as free.</summary>
    public void Initialize(
        IEnumerable<IDistributablePoint> points,
        int maxBusyPointsCount,
        Bounds mapBounds,
        RandomSource? random = null,
        bool useFakeOccupancy = false)
    {
        this.mapBounds = mapBounds;
        this.random = random ?? new RandomSource();
        this.useFakeOccupancy = useFakeOccupancy;

        int side = (int)Math.Ceiling(Math.Sqrt(Math.Max(0, maxBusyPointsCount)));
        detailLevelsCount = 1;
        while ((1 << detailLevelsCount) < side)
        {
            detailLevelsCount++;
        }

        var pointList = new List<IDistributablePoint>(points);
        int finestSize = 1 << detailLevelsCount;
        grid = new WorldSpaceGrid<HashSet<IDistributablePoint>>(finestSize, finestSize, mapBounds);
        int cellCapacity = Math.Max(1, 2 * (pointList.Count / (finestSize * finestSize)));
        for (int x = 0; x < finestSize; x++)
        {
            for (int z = 0; z < finestSize; z++)
            {
                grid[x, z] = new HashSet<IDistributablePoint>(cellCapacity);
            }
        }

        occupancyGrids = new WorldSpaceGrid<int>[detailLevelsCount];
        fakeOccupancyGrids = useFakeOccupancy ? new WorldSpaceGrid<int>[detailLevelsCount] : null;
        levelToSortedCellsByOccupancy = new List<(int X, int Z)>[detailLevelsCount];
        levelToLeastOccupiedCells = new List<(int X, int Z)>[detailLevelsCount];
        for (int level = 0; level < detailLevelsCount; level++)
        {
            int size = baseGridSize << level;
            occupancyGrids[level] = new WorldSpaceGrid<int>(size, size, mapBounds);
            if (fakeOccupancyGrids != null)
            {
                fakeOccupancyGrids[level] = new WorldSpaceGrid<int>(size, size, mapBounds);
            }

            levelToSortedCellsByOccupancy[level] = new List<(int X, int Z)>(childrenCount);
            levelToLeastOccupiedCells[level] = new List<(int X, int Z)>(childrenCount);
        }

        for (int i = 0; i < pointList.Count; i++)
        {
            IDistributablePoint point = pointList[i];
            (int X, int Z) cell = GetFinestCell(point);
            grid[cell.X, cell.Z].Add(point);
        }
    }

    /// <summary>The same over the active terrain's box.</summary>
    public void Initialize(
        IEnumerable<IDistributablePoint> points,
        int maxBusyPointsCount,
        RandomSource? random = null,
        bool useFakeOccupancy = false)
    {
        Initialize(points, maxBusyPointsCount, new Bounds(TerrainCenter, TerrainExtents), random, useFakeOccupancy);
    }

    /// <summary>A free point the predicate accepts (any, without one), now in use; none when there is no such point.</summary>
    public IDistributablePoint? GetPoint(Predicate<IDistributablePoint>? predicate = null)
    {
        if (grid == null)
        {
            return null;
        }

        return Search(0, (0, 0), predicate);
    }

    /// <summary>Marks a point free again; false when it was free already.</summary>
    public bool FreePoint(IDistributablePoint point)
    {
        if (grid == null)
        {
            return false;
        }

        (int X, int Z) cell = GetFinestCell(point);
        if (!grid[cell.X, cell.Z].Add(point))
        {
            return false;
        }

        AddToPath(occupancyGrids, cell, -1);
        return true;
    }

    /// <summary>Marks a free point in use without a search; false when it was not free.</summary>
    public bool OccupyPoint(IDistributablePoint point)
    {
        if (grid == null)
        {
            return false;
        }

        (int X, int Z) cell = GetFinestCell(point);
        if (!grid[cell.X, cell.Z].Remove(point))
        {
            return false;
        }

        AddToPath(occupancyGrids, cell, 1);
        return true;
    }

    /// <summary>The cell of a world position at a level (0 the coarsest).</summary>
    public (int X, int Z) GetCellIndex(int detailLevel, float x, float z)
    {
        return occupancyGrids[detailLevel].WorldToLocal(new Vector3(x, 0f, z));
    }

    /// <summary>Points of the cell in use, plus its fake count when fake occupancy is on.</summary>
    public int GetOccupancy((int X, int Z) cellIndex, int detailLevel)
    {
        int occupancy = occupancyGrids[detailLevel][cellIndex.X, cellIndex.Z];
        if (fakeOccupancyGrids != null)
        {
            occupancy += fakeOccupancyGrids[detailLevel][cellIndex.X, cellIndex.Z];
        }

        return occupancy;
    }

    /// <summary>The free points of a finest cell.</summary>
    public IReadOnlyCollection<IDistributablePoint> GetFreePoints((int X, int Z) finestCell)
    {
        return grid != null ? grid[finestCell.X, finestCell.Z] : Array.Empty<IDistributablePoint>();
    }

    /// <summary>The first of the four children of a cell; the others follow at +(0, 1), +(1, 0), +(1, 1).</summary>
    private static (int X, int Z) AscendDetailLevel((int X, int Z) cellIndex) => (cellIndex.X * 2, cellIndex.Z * 2);

    /// <summary>The parent of a cell of level <paramref name="curDetailLevel"/>.</summary>
    private static (int X, int Z) DescendDetailLevel((int X, int Z) cellIndex, int curDetailLevel)
    {
        return curDetailLevel > 0 ? (cellIndex.X / 2, cellIndex.Z / 2) : (0, 0);
    }

    private static void Swap(List<(int X, int Z)> cells, int i, int j) => (cells[i], cells[j]) = (cells[j], cells[i]);

    private (int X, int Z) GetFinestCell(IDistributablePoint point)
    {
        Vector3 position = point.Position;
        return GetCellIndex(detailLevelsCount - 1, position.X, position.Z);
    }

    private IDistributablePoint? Search(int level, (int X, int Z) cell, Predicate<IDistributablePoint>? predicate)
    {
        if (level == detailLevelsCount)
        {
            return TakeFromFinestCell(cell, predicate);
        }

        List<(int X, int Z)> sorted = levelToSortedCellsByOccupancy[level];
        sorted.Clear();
        (int X, int Z) first = AscendDetailLevel(cell);
        sorted.Add(first);
        sorted.Add((first.X, first.Z + 1));
        sorted.Add((first.X + 1, first.Z));
        sorted.Add((first.X + 1, first.Z + 1));
        SortByCapacity(sorted, level);

        List<(int X, int Z)> group = levelToLeastOccupiedCells[level];
        int start = 0;
        while (start < sorted.Count)
        {
            // Counts are whole numbers, so nearly equal occupancies are equal ones.
            int occupancy = GetOccupancy(sorted[start], level);
            group.Clear();
            int end = start;
            while (end < sorted.Count && GetOccupancy(sorted[end], level) == occupancy)
            {
                group.Add(sorted[end]);
                end++;
            }

            while (group.Count > 0)
            {
                int index = random.Next(0, group.Count);
                (int X, int Z) child = group[index];
                IDistributablePoint? found = Search(level + 1, child, predicate);
                if (found != null)
                {
                    occupancyGrids[level][child.X, child.Z]++;
                    group.Clear();
                    return found;
                }

                group.RemoveAt(index);
            }

            start = end;
        }

        return null;
    }

    private IDistributablePoint? TakeFromFinestCell((int X, int Z) cell, Predicate<IDistributablePoint>? predicate)
    {
        HashSet<IDistributablePoint> freePoints = grid![cell.X, cell.Z];
        if (fakeOccupancyGrids != null && freePoints.Count == 0)
        {
            // An empty branch looks busier, so later searches try it after the others.
            AddToPath(fakeOccupancyGrids, cell, 1);
        }

        foreach (IDistributablePoint point in freePoints)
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

        IDistributablePoint chosen = suitablePoints[random.Next(0, suitablePoints.Count)];
        suitablePoints.Clear();
        freePoints.Remove(chosen);
        return chosen;
    }

    /// <summary>Bubble sort, ascending; equal occupancies keep their order.</summary>
    private void SortByCapacity(List<(int X, int Z)> sortedCellsByOccupancy, int detailLevel)
    {
        bool isSwapped = true;
        while (isSwapped)
        {
            isSwapped = false;
            for (int i = 0; i + 1 < sortedCellsByOccupancy.Count; i++)
            {
                if (GetOccupancy(sortedCellsByOccupancy[i], detailLevel) > GetOccupancy(sortedCellsByOccupancy[i + 1], detailLevel))
                {
                    Swap(sortedCellsByOccupancy, i, i + 1);
                    isSwapped = true;
                }
            }
        }
    }

    /// <summary>Adds <paramref name="amount"/> to a finest cell and each of its ancestors.</summary>
    private void AddToPath(WorldSpaceGrid<int>[] grids, (int X, int Z) finestCell, int amount)
    {
        (int X, int Z) cell = finestCell;
        for (int level = detailLevelsCount - 1; level >= 0; level--)
        {
            grids[level][cell.X, cell.Z] += amount;
            cell = DescendDetailLevel(cell, level);
        }
    }
}

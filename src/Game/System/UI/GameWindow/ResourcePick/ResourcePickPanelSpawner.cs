/*
 * Turns resource pickups into floating panels on a grid of cells and recycles them through a pool.
 * A pickup either joins a young panel of its type, gets a panel in a free cell, or is added to a
 * sum per type that Update shows once there is room. CalculateTable must run first, since it
 * builds the rings and sizes the arrays the searches use. Cells are not reserved: occupancy is
 * recounted from the panels' current positions, so a cell frees itself as its panel rises.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Lays the pickup panels out in a small grid so quick pickups do not cover one another: the centre
/// cell first, then its neighbours, then the outer cells. A pickup of a type whose panel has just
/// appeared adds to it; pickups that find every cell busy wait in a queue.
/// </summary>
public class ResourcePickPanelSpawner : Singleton<ResourcePickPanelSpawner>
{
    public int rows = 1;
    public int columns = 5;
    public float cellSize = 100f;
    /// <summary>
    /// The timing and motion settings from here on are read by live panels at each step, so a
    /// change also affects panels already in flight.
    /// </summary>
    public float _lifeTime = 1f;
    public Ease _moveEase = Ease.InExpo;
    public float _moveSpeed = 200f;
    public float _moveTime = 1f;
    public float _fadeDelay = 0.5f;
    public float _fadeTime = 0.5f;
    public float _accumulateTime = 0.3f;
    public float _accumulationScale = 1.4f;
    public float _accumulationAnimationTime = 0.2f;
    public Prefab? panelTemplate;

    private static readonly ResourceType[] resourceTypes = Enum.GetValues<ResourceType>();

    private readonly List<ResourcePickPanel> spawned = new();
    private readonly List<ResourcePickPanel> pool = new();
    /// <summary>
    /// For each ring, its cells as row * columns + column; cellToLevel is the reverse lookup.
    /// </summary>
    private readonly List<List<int>> spawnTable = new();
    private readonly List<int> tempCells = new();
    /// <summary>
    /// Waiting amounts, one sum for each entry of resourceTypes and at the same index.
    /// </summary>
    private readonly int[] spawnQueue = new int[resourceTypes.Length];
    private readonly Action<ResourcePickPanel> pushToPool;
    private readonly EventHandler<PlayerResourcePicker.ResourcePickedEventArgs> onResourcePicked;
    private int[] cellToLevel = [];
    /// <summary>
    /// Scratch counters for CountOccupancy, which only adds; each user clears them afterwards, or
    /// old counts would make free cells look busy.
    /// </summary>
    private int[] occupancy = [];

    /// <summary>
    /// Each delegate is made once and reused for every spawn and for both subscribing and
    /// unsubscribing.
    /// </summary>
    public ResourcePickPanelSpawner()
    {
        pushToPool = PushToPool;
        onResourcePicked = OnResourcePicked;
    }

    public IReadOnlyList<ResourcePickPanel> Spawned => spawned;

    public IReadOnlyList<ResourcePickPanel> Pool => pool;

    public float LifeTime => _lifeTime;

    public Ease MoveEase => _moveEase;

    public float MoveSpeed => _moveSpeed;

    public float MoveTime => _moveTime;

    public float FadeDelay => _fadeDelay;

    public float FadeTime => _fadeTime;

    public float AccumulateTime => _accumulateTime;

    public float AccumulationScale => _accumulationScale;

    public float AccumulationTime => _accumulationAnimationTime;

    public int QueuedAmount(ResourceType type) => spawnQueue[IndexOf(type)];

    /// <summary>The ring of the cell around the grid's centre: 0 for the centre, growing outward.</summary>
    public int LevelOf(int column, int row) => cellToLevel[(row * columns) + column];

    public (int Column, int Row) GetCell(Vector2 localPosition)
    {
        // Shifts the origin from the centre to the corner: with five columns of 100, x = 0 gives
        // 250 / 100, column 2. The result can lie outside the grid, so callers must check it.
        int column = (int)((localPosition.X + (cellSize * columns / 2f)) / cellSize);
        int row = (int)((localPosition.Y + (cellSize * rows / 2f)) / cellSize);
        return (column, row);
    }

    public Vector2 CellToLocalPosition(int column, int row)
        => new(((column + 0.5f) * cellSize) - (columns * cellSize / 2f), ((row + 0.5f) * cellSize) - (rows * cellSize / 2f));

    public bool HasSpaceToSpawn(ResourceType type)
    {
        // A panel still taking pickups needs no new cell, so it counts as space even on a full
        // grid.
        if (FindAccumulating(type) != null)
        {
            return true;
        }

        CountOccupancy();
        bool hasFree = false;
        for (int i = 0; i < occupancy.Length; i++)
        {
            hasFree |= occupancy[i] == 0;
        }

        Array.Clear(occupancy);
        return hasFree;
    }

    public void Spawn(ResourceType type, int amount)
    {
        if (FindAccumulating(type) is { } accumulating)
        {
            accumulating.IncreaseAmount(amount);
            return;
        }

        ResourcePickPanel panel = PullFromPool();
        // Must come before panel.Spawn, which records this position as the start of the flight.
        // Spawn itself does not ask for space; on a full grid the position is a random cell.
        RectTransform.Of(panel.GameObject).AnchoredPosition = CalculateSpawnPosition();
        panel.Spawn(type, amount, pushToPool);
        spawned.Add(panel);
    }

    public ResourcePickPanel PullFromPool()
    {
        if (pool.Count > 0)
        {
            ResourcePickPanel pooled = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            pooled.GameObject.SetActive(true);
            return pooled;
        }

        // Needed only when the pool is empty; the template must be assigned and carry a
        // ResourcePickPanel.
        GameObject made = panelTemplate!.Instantiate(Transform);
        return made.GetComponent<ResourcePickPanel>()!;
    }

    /// <summary>
    /// Reached through the callback given to panel.Spawn, when the panel's Unspawn runs.
    /// </summary>
    public void PushToPool(ResourcePickPanel panel)
    {
        spawned.Remove(panel);
        panel.GameObject.SetActive(false);
        pool.Add(panel);
    }

    /// <summary>A free cell of the innermost ring that has one, at random; a random cell when none is free.</summary>
    public Vector2 CalculateSpawnPosition()
    {
        CountOccupancy();
        int chosen = -1;
        // Stops at the first ring with a free cell. One row of five has the rings {2}, {1, 3} and
        // {0, 4}, so cell 0 or 4 is taken only when the middle three are busy.
        for (int level = 0; level < spawnTable.Count && chosen < 0; level++)
        {
            tempCells.Clear();
            List<int> cells = spawnTable[level];
            for (int i = 0; i < cells.Count; i++)
            {
                if (occupancy[cells[i]] == 0)
                {
                    tempCells.Add(cells[i]);
                }
            }

            if (tempCells.Count > 0)
            {
                chosen = tempCells[GameRandom.Range(0, tempCells.Count)];
            }
        }

        if (chosen < 0 && spawnTable.Count > 0)
        {
            // Draws the ring first and then a cell in it, which favours the centre: in one row of
            // five, an even draw gives it one pick in three and each other cell one in six.
            List<int> cells = spawnTable[GameRandom.Range(0, spawnTable.Count)];
            chosen = cells[GameRandom.Range(0, cells.Count)];
        }

        Array.Clear(occupancy);
        // Nothing is chosen only when the grid has no cells. Otherwise the index is split again:
        // cell 3 of five columns is column 3, row 0.
        return chosen < 0 ? Vector2.Zero : CellToLocalPosition(chosen % columns, chosen / columns);
    }

    protected override void OnSingletonInitialize()
    {
        // Built before subscribing, so the first pickup already finds the rings and arrays ready.
        CalculateTable();
        Array.Clear(spawnQueue);
        PlayerResourcePicker.ResourcePicked += onResourcePicked;
    }

    protected override void OnSingletonDestroy() => PlayerResourcePicker.ResourcePicked -= onResourcePicked;

    protected override void Update()
    {
        for (int i = 0; i < resourceTypes.Length; i++)
        {
            int queued = spawnQueue[i];
            // Asked again for each type, because a panel spawned earlier in this loop may have
            // taken the last free cell.
            if (queued > 0 && HasSpaceToSpawn(resourceTypes[i]))
            {
                spawnQueue[i] = 0;
                // The whole sum goes into one panel: queued pickups of 3 and 2 appear as "+5".
                Spawn(resourceTypes[i], queued);
            }
        }
    }

    private static int IndexOf(ResourceType type) => Array.IndexOf(resourceTypes, type);

    private void OnResourcePicked(object? sender, PlayerResourcePicker.ResourcePickedEventArgs args)
    {
        if (HasSpaceToSpawn(args.type))
        {
            Spawn(args.type, args.amount);
        }
        else
        {
            spawnQueue[IndexOf(args.type)] += args.amount;
        }
    }

    private ResourcePickPanel? FindAccumulating(ResourceType type)
    {
        for (int i = 0; i < spawned.Count; i++)
        {
            if (spawned[i].ResourceType == type && spawned[i].AccumulateTimeNormalized < 1f)
            {
                return spawned[i];
            }
        }

        return null;
    }

    /// <summary>Rings by distinct squared distance from the centre; equal distances keep the row-by-row order.</summary>
    private void CalculateTable()
    {
        RectTransform.Of(GameObject).SizeDelta = new Vector2(cellSize * columns, cellSize * rows);
        int count = rows * columns;
        cellToLevel = new int[count];
        occupancy = new int[count];
        var order = new List<(float Distance, int Cell)>(count);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                // Offsets from the middle of the grid: five columns give -2 to 2, two columns give
                // -0.5 and 0.5, so an even count has no single centre cell.
                float dr = r - ((rows - 1) / 2f);
                float dc = c - ((columns - 1) / 2f);
                order.Add(((dr * dr) + (dc * dc), (r * columns) + c));
            }
        }

        // A stable sort keeps the row-by-row order of equal distances.
        List<(float Distance, int Cell)> sorted = order.OrderBy(entry => entry.Distance).ToList();
        spawnTable.Clear();
        int level = -1;
        float largest = float.NegativeInfinity;
        foreach ((float distance, int cell) in sorted)
        {
            // The list is sorted, so a larger distance always opens the next ring, and equal ones
            // share it.
            if (distance > largest)
            {
                largest = distance;
                level++;
                spawnTable.Add(new List<int>());
            }

            cellToLevel[cell] = level;
            spawnTable[level].Add(cell);
        }
    }

    /// <summary>Each panel busies the cells half a cell above and below its place.</summary>
    private void CountOccupancy()
    {
        for (int i = 0; i < spawned.Count; i++)
        {
            Vector2 at = spawned[i].AnchoredPosition;
            // In a single row of 100, a new panel at y = 0 marks 50, which falls in row 1 and is
            // ignored, and -50, which is row 0. Its cell stays busy until it has risen by 100; in
            // a taller grid it also busies the row above.
            Occupy(at + new Vector2(0f, cellSize / 2f));
            Occupy(at - new Vector2(0f, cellSize / 2f));
        }
    }

    private void Occupy(Vector2 point)
    {
        // Truncation toward zero lets a point up to a cell left of or below the grid count as its edge cell.
        (int column, int row) = GetCell(point);
        // Without this check a column past the edge would count against a cell of the next row, or
        // fall outside the array.
        if (column >= 0 && column < columns && row >= 0 && row < rows)
        {
            occupancy[(row * columns) + column]++;
        }
    }
}

using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Base of every streaming spawner. Keeps one record per object of the whole map, files the records
/// into a square grid over the active terrain and, every 0.1 s of game time, spawns and unspawns only
/// the records of the 3 × 3 cells around the camera and of the cells the camera has recently left.
/// The subclass says what a record is, where it stands, whether it is visible and how its object is
/// made and removed.
/// </summary>
public abstract class Spawner<TSpawner, TSpawnObjectData, TSpawnObject> : Singleton<TSpawner>
    where TSpawner : Spawner<TSpawner, TSpawnObjectData, TSpawnObject>
    where TSpawnObjectData : Spawner<TSpawner, TSpawnObjectData, TSpawnObject>.SpawnObjectData, new()
    where TSpawnObject : class
{
    private const float updateCycleDuration = 0.1f;

    private readonly Timer updateTimer = new(updateCycleDuration, Timer.StartState.Expired);
    private readonly HashSet<(int X, int Z)> cellsToStopProcessing = new();
    private readonly HashSet<(int X, int Z)> tempCells = new();
    private readonly HashSet<TSpawnObjectData> objectsToSpawn = new();
    private readonly HashSet<TSpawnObjectData> objectsToUnspawn = new();
    private readonly HashSet<TSpawnObjectData> dataPool = new();
    private readonly HashSet<TSpawnObjectData> delayedGridRecalcDatas = new();
    private readonly List<TSpawnObjectData> pendingSpawns = new();
    private readonly HashSet<TSpawnObjectData> pendingSpawnSet = new();
    private WorldSpaceGrid<HashSet<TSpawnObjectData>> map = new(1, 1, default);
    private Bounds mapBounds;
    private int mapSize;
    private int capacity;
    private (int X, int Z) prevCameraCellPosition;
    private bool isCameraInitialized;
    private bool isSpawnerInitialized;

    // Nearest first; the key is the squared distance to the camera when the record was queued.
    private static readonly Comparison<TSpawnObjectData> ByNearest = static (x, y) => x.spawnOrderKey.CompareTo(y.spawnOrderKey);

    /// <summary>Every live (not pooled) record.</summary>
    public HashSet<TSpawnObjectData> SpawnDatas { get; } = new();

    /// <summary>Every object currently in the world through this spawner.</summary>
    public HashSet<TSpawnObject> SpawnedObjects { get; } = new();

    public Dictionary<TSpawnObject, TSpawnObjectData> SpawnObjectToData { get; } = new();

    /// <summary>Records whose object the spawner took out of the world and which wait for a later respawn.</summary>
    public HashSet<TSpawnObjectData> UnspawnObjectsInRange { get; } = new();

    /// <summary>The active terrain's centre.</summary>
    public static Vector3 MapCenter => ActiveTerrain.Center;

    /// <summary>The active terrain's full size.</summary>
    public static Vector3 MapExtents => ActiveTerrain.Size;

    public static bool HasCamera => Camera.Main != null;

    /// <summary>The box spawn points are spread over: the scene's spawn bounds, or the active terrain's box without them.</summary>
    public static Bounds SpawnBox => SpawnBounds.Exists && SpawnBounds.Instance is { } bounds ? bounds.Box : new Bounds(MapCenter, MapExtents);

    /// <summary>The main camera's position; the origin without a camera.</summary>
    public static Vector3 CameraPosition
    {
        get
        {
            Camera? camera = Camera.Main;
            return camera != null ? camera.Transform.Position : Vector3.Zero;
        }
    }

    /// <summary>Cells along each side of the grid.</summary>
    public int MapSize => mapSize;

    public Bounds MapBounds => mapBounds;

    /// <summary>Takes a record from the pool or makes one; it is live at once and filed into cells on the next frame.</summary>
    public TSpawnObjectData PullFromPool()
    {
        TSpawnObjectData? record = null;
        foreach (TSpawnObjectData pooled in dataPool)
        {
            record = pooled;
            break;
        }

        if (record == null)
        {
            record = new TSpawnObjectData();
        }
        else
        {
            dataPool.Remove(record);
        }

        delayedGridRecalcDatas.Add(record);
        SpawnDatas.Add(record);
        return record;
    }

    /// <summary>
    /// Ends a record: forgets its object without unspawning it (the subclass has removed it or does so
    /// itself), unfiles it and keeps it for reuse.
    /// </summary>
    public void PushToPool(TSpawnObjectData record)
    {
        TSpawnObject? spawnedObject = record.spawnedObject;
        if (spawnedObject != null)
        {
            SpawnedObjects.Remove(spawnedObject);
            SpawnObjectToData.Remove(spawnedObject);
        }

        record.Clear();
        dataPool.Add(record);
        SpawnDatas.Remove(record);
        UnspawnObjectsInRange.Remove(record);

        // A record released before its first filing would otherwise be filed, and spawned, from the pool.
        delayedGridRecalcDatas.Remove(record);
    }

    public bool IsInPool(TSpawnObjectData record) => dataPool.Contains(record);

    /// <summary>True while the spawner itself has taken the record's object out and expects to respawn it.</summary>
    public bool IsObjectUnspawnedInRange(TSpawnObjectData record) => UnspawnObjectsInRange.Contains(record);

    /// <summary>Spawns the record's object now if it is visible and not yet spawned; true when it spawned.</summary>
    public bool SpawnObjectIfVisible(TSpawnObjectData record)
    {
        if (!record.CheckVisibility() || record.IsObjectSpawned)
        {
            return false;
        }

        SpawnObject(record);
        return true;
    }

    /// <summary>Records the streaming step has found visible and will spawn in the next frames (see <see cref="SpawnsPerFrame"/>).</summary>
    public int PendingSpawnCount => pendingSpawns.Count;

    /// <summary>Spawns the record's object without a visibility test; its cells are not refiled.</summary>
    public void SpawnObject(TSpawnObjectData record)
    {
        SpawnObject(record, out TSpawnObject spawnedObject);
        if (spawnedObject == null)
        {
            return;
        }

        record.spawnedObject = spawnedObject;
        SpawnedObjects.Add(spawnedObject);
        SpawnObjectToData[spawnedObject] = record;
        UnspawnObjectsInRange.Remove(record);
    }

    /// <summary>Takes the record's object out of the world and keeps the record for a later respawn.</summary>
    public void UnspawnObject(TSpawnObjectData record)
    {
        TSpawnObject? spawnedObject = record.spawnedObject;
        if (spawnedObject == null)
        {
            return;
        }

        UnspawnObjectsInRange.Add(record);
        UnspawnObject(spawnedObject);
        if (IsInPool(record))
        {
            return;
        }

        SpawnObjectToData.Remove(spawnedObject);
        SpawnedObjects.Remove(spawnedObject);
        record.spawnedObject = null;

        // The positions may have changed while the object lived.
        FileRecord(record);
    }

    /// <summary>The cell of a world position; positions outside the terrain fall into the border cells.</summary>
    public (int X, int Z) GlobalToLocal(Vector3 worldPosition) => map.WorldToLocal(worldPosition);

    /// <summary>The centre of a cell, at the height of the terrain box's centre.</summary>
    public Vector3 LocalToGlobal((int X, int Z) cell)
    {
        Vector3 min = mapBounds.Min;
        Vector3 max = mapBounds.Max;
        float x = min.X + (Mathf.Clamp01((cell.X + 0.5f) / mapSize) * (max.X - min.X));
        float z = min.Z + (Mathf.Clamp01((cell.Z + 0.5f) / mapSize) * (max.Z - min.Z));
        return new Vector3(x, mapBounds.Center.Y, z);
    }

    /// <summary>Rebuilds the grid from the current range and terrain and files every record again.</summary>
    public void RecalculateMapGrid()
    {
        InitializeMapGrid();
        prevCameraCellPosition = GlobalToLocal(CameraPosition);
        cellsToStopProcessing.Clear();
        GetCellsAroundCenter(prevCameraCellPosition, out int lowX, out int highX, out int lowZ, out int highZ);
        for (int x = 0; x < mapSize; x++)
        {
            for (int z = 0; z < mapSize; z++)
            {
                if (x < lowX || x > highX || z < lowZ || z > highZ)
                {
                    cellsToStopProcessing.Add((x, z));
                }
            }
        }

        foreach (TSpawnObjectData record in SpawnDatas)
        {
            // The old grid is dropped whole, so there is nothing to unfile.
            record.occupiedMapCells.Clear();
            FileRecord(record);
        }
    }

    /// <summary>Whether a cell is watched after the camera's window has left it.</summary>
    public bool IsCellWatched((int X, int Z) cell) => cellsToStopProcessing.Contains(cell);

    /// <summary>The records filed in a cell.</summary>
    public IReadOnlyCollection<TSpawnObjectData> GetCellRecords((int X, int Z) cell) => map[cell.X, cell.Z];

    /// <summary>
    /// The inclusive window around a cell: the 3 × 3 block centred on it, shifted inwards at the near
    /// edge of the grid and cut at the far edge.
    /// </summary>
    public void GetCellsAroundCenter((int X, int Z) center, out int lowX, out int highX, out int lowZ, out int highZ)
    {
        int last = mapSize - 1;
        lowX = Mathf.Clamp(center.X - 1, 0, last);
        highX = Mathf.Clamp(lowX + 2, 0, last);
        lowZ = Mathf.Clamp(center.Z - 1, 0, last);
        highZ = Mathf.Clamp(lowZ + 2, 0, last);
    }

    /// <summary>The subclass's own set-up; the containers exist when it runs.</summary>
    protected abstract void InitialzeSpawner();

    protected abstract void OnSpawnerDestroy();

    /// <summary>Runs last in initialisation.</summary>
    protected abstract void OnInitialized();

    /// <summary>Makes the subclass's pool of objects.</summary>
    protected abstract void FillPool();

    /// <summary>The most records the subclass expects; only sizes containers.</summary>
    protected abstract int GetMaxObjectsCount();

    /// <summary>The largest distance at which any object can be visible; sets the cell size.</summary>
    protected abstract float GetGraphicRangeMaximum();

    /// <summary>
    /// The most objects the streaming step puts into the world in one frame; the others wait for the
    /// next frames, nearest first, so that a camera entering a full cell does not pay for all of it at once.
    /// </summary>
    protected virtual int SpawnsPerFrame => int.MaxValue;

    /// <summary>The subclass's per-frame work, after the streaming step; skipped without a camera.</summary>
    protected abstract void OnUpdate();

    /// <summary>Puts the record's object into the world; must never hand back none.</summary>
    protected abstract void SpawnObject(TSpawnObjectData record, out TSpawnObject spawnedObject);

    /// <summary>Takes the object out of the world; may end its record with <see cref="PushToPool"/>.</summary>
    protected abstract void UnspawnObject(TSpawnObject spawnedObject);

    protected sealed override void OnSingletonInitialize()
    {
        capacity = GetMaxObjectsCount();
        InitializeMapGrid();
        SpawnedObjects.EnsureCapacity(capacity);
        SpawnDatas.EnsureCapacity(capacity);
        pendingSpawns.Capacity = Math.Max(pendingSpawns.Capacity, capacity);
        pendingSpawnSet.EnsureCapacity(capacity);

        // Records made now, not when the world fills up in play.
        for (int i = dataPool.Count; i < capacity; i++)
        {
            dataPool.Add(new TSpawnObjectData());
        }

        SpawnObjectToData.EnsureCapacity(capacity);
        UnspawnObjectsInRange.EnsureCapacity(capacity);
        dataPool.EnsureCapacity(capacity);
        isSpawnerInitialized = true;

        InitialzeSpawner();
        FillPool();
        OnInitialized();
    }

    protected sealed override void OnSingletonDestroy() => OnSpawnerDestroy();

    protected sealed override void Update()
    {
        // A second copy destroys itself at the end of the frame and never built its state.
        if (!isSpawnerInitialized)
        {
            return;
        }

        Camera? camera = Camera.Main;
        if (camera == null)
        {
            return;
        }

        Vector3 cameraPosition = camera.Transform.Position;
        if (!isCameraInitialized)
        {
            prevCameraCellPosition = GlobalToLocal(cameraPosition);
            isCameraInitialized = true;
        }

        if (delayedGridRecalcDatas.Count > 0)
        {
            foreach (TSpawnObjectData record in delayedGridRecalcDatas)
            {
                FileRecord(record);
            }

            delayedGridRecalcDatas.Clear();
        }

        updateTimer.Tick(Time.DeltaTime);
        if (updateTimer.Expired)
        {
            updateTimer.Restart();
            (int X, int Z) cur = GlobalToLocal(cameraPosition);
            UpdateCameraCell(cur);
            ProcessOldCells();
            UpdateCellsAroundCamera(cur);
            prevCameraCellPosition = cur;
        }

        SpawnPending();
        OnUpdate();
    }

    private void InitializeMapGrid()
    {
        Vector3 size = ActiveTerrain.Size;
        float quotient = MathF.Max(size.X, size.Z) / GetGraphicRangeMaximum();

        // Below one cell, zero, infinite or not a number: a single cell holds everything.
        mapSize = quotient >= 1f && !float.IsInfinity(quotient) && quotient < int.MaxValue
            ? (int)MathF.Floor(quotient)
            : 1;
        mapBounds = new Bounds(ActiveTerrain.Center, size);
        map = new WorldSpaceGrid<HashSet<TSpawnObjectData>>(mapSize, mapSize, mapBounds);
        int cellCapacity = Math.Max(2, 2 * (capacity / (mapSize * mapSize)));
        for (int x = 0; x < mapSize; x++)
        {
            for (int z = 0; z < mapSize; z++)
            {
                map[x, z] = new HashSet<TSpawnObjectData>(cellCapacity);
            }
        }
    }

    private void FileRecord(SpawnObjectData record)
    {
        List<(int X, int Z)> cells = record.occupiedMapCells;
        for (int i = 0; i < cells.Count; i++)
        {
            map[cells[i].X, cells[i].Z].Remove((TSpawnObjectData)record);
        }

        cells.Clear();
        List<Vector3> positions = SpawnObjectData.tempGlobalPositions;
        record.FillPositions(positions);
        for (int i = 0; i < positions.Count; i++)
        {
            (int X, int Z) cell = GlobalToLocal(positions[i]);
            map[cell.X, cell.Z].Add((TSpawnObjectData)record);
            cells.Add(cell);
        }

        positions.Clear();
    }

    private void UnfileRecord(SpawnObjectData record)
    {
        List<(int X, int Z)> cells = record.occupiedMapCells;
        for (int i = 0; i < cells.Count; i++)
        {
            map[cells[i].X, cells[i].Z].Remove((TSpawnObjectData)record);
        }

        cells.Clear();
    }

    private void UpdateCameraCell((int X, int Z) cur)
    {
        if (cur == prevCameraCellPosition)
        {
            return;
        }

        GetCellsAroundCenter(prevCameraCellPosition, out int lowX, out int highX, out int lowZ, out int highZ);
        for (int x = lowX; x <= highX; x++)
        {
            for (int z = lowZ; z <= highZ; z++)
            {
                if (map[x, z].Count > 0)
                {
                    cellsToStopProcessing.Add((x, z));
                }
            }
        }

        GetCellsAroundCenter(cur, out lowX, out highX, out lowZ, out highZ);
        for (int x = lowX; x <= highX; x++)
        {
            for (int z = lowZ; z <= highZ; z++)
            {
                cellsToStopProcessing.Remove((x, z));
            }
        }
    }

    private void ProcessOldCells()
    {
        if (cellsToStopProcessing.Count == 0)
        {
            return;
        }

        foreach ((int X, int Z) cell in cellsToStopProcessing)
        {
            bool hasSpawned = false;
            foreach (TSpawnObjectData record in map[cell.X, cell.Z])
            {
                if (!record.IsObjectSpawned)
                {
                    continue;
                }

                // A cell stays watched while any spawned record is filed in it, visible or not.
                hasSpawned = true;
                if (!record.CheckVisibility())
                {
                    objectsToUnspawn.Add(record);
                }
            }

            if (!hasSpawned)
            {
                tempCells.Add(cell);
            }
        }

        foreach ((int X, int Z) cell in tempCells)
        {
            cellsToStopProcessing.Remove(cell);
        }

        tempCells.Clear();
        UnspawnCollected();
    }

    private void UpdateCellsAroundCamera((int X, int Z) cur)
    {
        GetCellsAroundCenter(cur, out int lowX, out int highX, out int lowZ, out int highZ);
        for (int x = lowX; x <= highX; x++)
        {
            for (int z = lowZ; z <= highZ; z++)
            {
                foreach (TSpawnObjectData record in map[x, z])
                {
                    bool isVisible = record.CheckVisibility();
                    if (isVisible && !record.IsObjectSpawned)
                    {
                        objectsToSpawn.Add(record);
                    }
                    else if (!isVisible && record.IsObjectSpawned)
                    {
                        objectsToUnspawn.Add(record);
                    }
                }
            }
        }

        if (SpawnsPerFrame == int.MaxValue)
        {
            foreach (TSpawnObjectData record in objectsToSpawn)
            {
                // A subclass callback earlier in this loop may have ended or shown the record.
                if (!record.IsObjectSpawned && !IsInPool(record))
                {
                    SpawnObject(record);
                }
            }
        }
        else
        {
            QueueSpawns();
        }

        objectsToSpawn.Clear();
        UnspawnCollected();
    }

    private void QueueSpawns()
    {
        Vector3 camera = CameraPosition;
        List<Vector3> positions = SpawnObjectData.tempGlobalPositions;
        foreach (TSpawnObjectData record in objectsToSpawn)
        {
            if (!pendingSpawnSet.Add(record))
            {
                continue;
            }

            positions.Clear();
            record.FillPositions(positions);
            record.spawnOrderKey = positions.Count > 0 ? Vector3.DistanceSquared(camera, positions[0]) : 0f;
            pendingSpawns.Add(record);
        }

        positions.Clear();
        if (pendingSpawns.Count > 1)
        {
            pendingSpawns.Sort(ByNearest);
        }
    }

    /// <summary>Spawns the queued records within the frame's allowance; those no longer visible, spawned or live are dropped.</summary>
    private void SpawnPending()
    {
        int allowance = SpawnsPerFrame;
        int taken = 0;
        while (taken < pendingSpawns.Count && allowance > 0)
        {
            TSpawnObjectData record = pendingSpawns[taken++];
            pendingSpawnSet.Remove(record);
            if (record.IsObjectSpawned || IsInPool(record) || !record.CheckVisibility())
            {
                continue;
            }

            SpawnObject(record);
            allowance--;
        }

        if (taken > 0)
        {
            pendingSpawns.RemoveRange(0, taken);
        }
    }

    private void UnspawnCollected()
    {
        foreach (TSpawnObjectData record in objectsToUnspawn)
        {
            UnspawnObject(record);
        }

        objectsToUnspawn.Clear();
    }

    /// <summary>
    /// Base of every spawn record: the cells it is filed in and, while spawned, its live object.
    /// A reused record keeps every field of the subclass from its previous life.
    /// </summary>
    public abstract class SpawnObjectData
    {
        /// <summary>Scratch of the filing step, one list per record class.</summary>
        internal static readonly List<Vector3> tempGlobalPositions = new();

        internal readonly List<(int X, int Z)> occupiedMapCells = new(4);
        internal TSpawnObject? spawnedObject;
        internal float spawnOrderKey;

        public TSpawnObject? SpawnedObject => spawnedObject;

        /// <summary>The cells the record is filed in, one entry per position (a cell may repeat).</summary>
        public IReadOnlyList<(int X, int Z)> OccupiedMapCells => occupiedMapCells;

        public bool IsObjectSpawned => spawnedObject != null;

        /// <summary>Whether the record's object should be in the world now; must only read state.</summary>
        public abstract bool CheckVisibility();

        /// <summary>
        /// The usual visibility: while the record has an object, whether its switcher is visible or
        /// turning visible; without one, whether the camera is within <paramref name="range"/> of the position.
        /// </summary>
        protected static bool IsInViewRange(GraphicSwitcher? switcher, Vector3 position, float range)
            => switcher != null ? switcher.TargetIsVisible : Vector3.DistanceSquared(CameraPosition, position) < range * range;

        /// <summary>Appends the record's world positions.</summary>
        public abstract void FillPositions(List<Vector3> positions);

        /// <summary>Files the record again from its current positions.</summary>
        public void RecalculateOccupiedMapCells()
        {
            Spawner<TSpawner, TSpawnObjectData, TSpawnObject>? spawner = Instance;
            spawner?.FileRecord(this);
        }

        /// <summary>Forgets the object and leaves every cell.</summary>
        public void Clear()
        {
            spawnedObject = null;
            Spawner<TSpawner, TSpawnObjectData, TSpawnObject>? spawner = Instance;
            if (spawner != null)
            {
                spawner.UnfileRecord(this);
            }
            else
            {
                occupiedMapCells.Clear();
            }
        }
    }
}

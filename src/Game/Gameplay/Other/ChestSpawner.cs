using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Keeps between <see cref="minimum"/> and <see cref="maximum"/> chests on the chest spawn points
/// and raises chests out of dug-out heaps; chest objects exist only near the camera. A record lasts
/// until its chest is opened, and an opened chest's point stays blocked (saved by the chest
/// manager) until too few points are left unblocked.
/// </summary>
public class ChestSpawner : Spawner<ChestSpawner, ChestSpawner.ChestSpawnData, Chest>
{
    public const string poolTransformName = "Pool";
    public const string spawnedTransformName = "Spawned";
    public const string NoPointsError = "Нет точек сундуков: поместите на сцену шаблон объекта \"Chest_SD\"";
    private const int PooledChests = 4;
    private const int PassFailureLimit = 5;
    private const float GroundSearchLength = 3f;

    public int minimum = 7;
    public int maximum = 15;
    public float spawnCooldown = 15f;

    /// <summary>Percent of <see cref="maximum"/> that gives the number of points that must stay unblocked.</summary>
    public float spawnPointsLimitByMaximum = 100f;

    /// <summary>A chest on a point stands on the ground hit and leans with it; otherwise it keeps the point's own place.</summary>
    public bool align;

    public Prefab? chestTemplate;

    /// <summary>The random source of the point distributor; a fresh one from the game's random when null.</summary>
    public RandomSource? pointRandom;

    private readonly HashSet<ChestSpawnPoint> spawnPointsPool = new();
    private readonly List<Chest> chestsPool = new();
    private readonly GridPointDistributor spawnPointDistributor = new();
    private readonly Dictionary<GameObject, Chest> goToChest = new();
    private readonly Quorvin.Timer spawnTimer = new();
    private Predicate<IDistributablePoint> unblockedPointTest = null!;
    private Predicate<IDistributablePoint> freePointTest = null!;
    private Func<RaycastHit, bool> isNotHeap = null!;
    private Action<Chest> pushChestToPool = null!;
    private Action<Chest> onChestOpened = null!;
    private Transform? spawnedRoot;
    private Transform? poolRoot;
    private bool hasPoints;

    static ChestSpawner()
    {
        StaticStateReset.Register(() =>
        {
            chestSpawned = null;
            chestUnspawned = null;
            chestDataSpawned = null;
            chestDataUnspawned = null;
        });
    }

    public static event EventHandler<SpawnChestEventArgs>? chestSpawned;

    public static event EventHandler<SpawnChestEventArgs>? chestUnspawned;

    public static event EventHandler<SpawnChestDataEventArgs>? chestDataSpawned;

    public static event EventHandler<SpawnChestDataEventArgs>? chestDataUnspawned;

    public float GraphicRange => ChestManager.InstanceOrNull?.GraphicRange ?? 90f;

    public int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? Physics.DefaultRaycastLayers;

    public Vector3 PlayerPosition => PlayerSpawner.Player?.Transform.Position ?? Vector3.Zero;

    public Queue<int> BlockedSpawnPointsQueue => ChestManager.Instance?.blockedSpawnPointsQueue ?? new Queue<int>();

    public HashSet<int> BlockedSpawnPointsHashSet => ChestManager.Instance?.blockedSpawnPointsHashSet ?? new HashSet<int>();

    public IReadOnlyDictionary<GameObject, Chest> GOToChest => goToChest;

    /// <summary>The initial fill: <see cref="maximum"/> tries, each a point and a chest on it.</summary>
    public void SpawnToMaximum()
    {
        int attempts = maximum;
        for (int i = 0; i < attempts; i++)
        {
            ChestSpawnPoint? point = GetSpawnPoint();
            if (point != null)
            {
                Spawn(point);
            }
        }
    }

    /// <summary>A free point, unblocked ones first, taken out of the pool; none when every point is in use.</summary>
    public ChestSpawnPoint? GetSpawnPoint()
    {
        IDistributablePoint? found = spawnPointDistributor.GetPoint(unblockedPointTest) ?? spawnPointDistributor.GetPoint(freePointTest);
        if (found is not ChestSpawnPoint point)
        {
            return null;
        }

        spawnPointsPool.Remove(point);
        return point;
    }

    /// <summary>A chest record on the point; with no ground there the point stays out of use until the next start.</summary>
    public ChestSpawnData? Spawn(ChestSpawnPoint spawnPoint)
    {
        ChestSpawnData? record = Spawn(spawnPoint.Position, spawnPoint.Transform.Rotation, false);
        if (record != null)
        {
            record.spawnPoint = spawnPoint;
            spawnPoint.SetOwner(record);
        }

        return record;
    }

    /// <summary>A chest record on the ground at the position (heaps do not count as ground); none without ground.</summary>
    public ChestSpawnData? Spawn(Vector3 position, Quaternion rotation, bool inHeap)
    {
        (bool isFound, Vector3 ground, RaycastHit hit) = PhysicsUtils.AttachPoint(position, -Vector3.UnitY, GroundSearchLength, ColliderLayerMask, isNotHeap);
        if (!isFound)
        {
            return null;
        }

        if (inHeap || align)
        {
            position = ground;
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            rotation = Quaternions.FromToRotation(up, hit.Normal) * rotation;
        }

        ChestSpawnData record = PullFromPool();
        record.spawnPoint = null;
        record.spawnPosition = position;
        record.spawnRotation = rotation;
        record.needDestroy = false;
        chestDataSpawned?.Invoke(this, new SpawnChestDataEventArgs(record));
        return record;
    }

    /// <summary>A chest out of a dug-out heap, facing the wolf; it rises when it is in view at once.</summary>
    public ChestSpawnData? SpawnInHeap(Vector3 heapStartPosition)
    {
        Vector3 toPlayer = PlayerPosition - heapStartPosition;
        toPlayer.Y = 0f;
        Quaternion rotation = toPlayer.LengthSquared() > 1e-8f ? Quaternions.LookRotation(toPlayer) : Quaternion.Identity;
        ChestSpawnData? record = Spawn(heapStartPosition + new Vector3(0f, 0.1f, 0f), rotation, true);
        if (record != null && SpawnObjectIfVisible(record))
        {
            record.SpawnedObject?.DigFromHeap();
        }

        return record;
    }

    /// <summary>Keeps an opened chest's point in the blocked set and queue.</summary>
    public void BlockSpawnPoint(ChestSpawnPoint spawnPoint)
    {
        ChestManager? manager = ChestManager.Instance;
        if (manager == null)
        {
            return;
        }

        int index = spawnPoint.SiblingIndex;
        if (manager.blockedSpawnPointsHashSet.Add(index))
        {
            manager.blockedSpawnPointsQueue.Enqueue(index);
        }
    }

    /// <summary>Releases the oldest blocked points while fewer than the limit are unblocked.</summary>
    public void UnblockSpawnPoints()
    {
        ChestManager? manager = ChestManager.Instance;
        if (manager == null)
        {
            return;
        }

        int limit = (int)MathF.Max(spawnPointsLimitByMaximum / 100f * maximum, 1f);
        int total = ChestSpawnPoint.Instances.Count;
        while (total - manager.blockedSpawnPointsHashSet.Count < limit && manager.blockedSpawnPointsQueue.Count > 0)
        {
            manager.blockedSpawnPointsHashSet.Remove(manager.blockedSpawnPointsQueue.Dequeue());
        }
    }

    /// <summary>Debug: puts the wolf above the chest nearest to it, facing it.</summary>
    public void TeleportToChest()
    {
        if (SpawnDatas.Count == 0)
        {
            ChestSpawnPoint? point = GetSpawnPoint();
            if (point != null)
            {
                Spawn(point);
            }
        }

        Player? player = PlayerSpawner.Player;
        ChestSpawnData? nearest = null;
        float best = float.MaxValue;
        Vector3 from = PlayerPosition;
        foreach (ChestSpawnData record in SpawnDatas)
        {
            float distance = Vector3.DistanceSquared(from, record.spawnPosition);
            if (distance < best)
            {
                best = distance;
                nearest = record;
            }
        }

        if (nearest == null || player == null)
        {
            return;
        }

        Vector3 target = nearest.spawnPosition + new Vector3(0f, 10f, 0f);
        Vector3 look = nearest.spawnPosition - target;
        look.Y = 0f;
        Quaternion rotation = look.LengthSquared() > 1e-8f ? Quaternions.LookRotation(look) : player.Transform.Rotation;
        PlayerMovement? movement = player.GetComponent<PlayerMovement>();
        if (movement != null)
        {
            movement.TeleportAndGround(target, rotation);
        }
    }

    protected override void InitialzeSpawner()
    {
        unblockedPointTest = p => p is ChestSpawnPoint point && spawnPointsPool.Contains(point) && !IsBlocked(point);
        freePointTest = p => p is ChestSpawnPoint point && spawnPointsPool.Contains(point);
        isNotHeap = hit => hit.Collider == null || !Heap.ColliderToHeap.ContainsKey(hit.Collider);
        pushChestToPool = PushToPool;
        onChestOpened = OnChestOpened;

        List<ChestSpawnPoint> points = ChestSpawnPoint.Instances;
        hasPoints = points.Count > 0;
        if (!hasPoints)
        {
            Log.Error(NoPointsError);
            return;
        }

        spawnedRoot = ChildNamed(spawnedTransformName);
        poolRoot = ChildNamed(poolTransformName);
        spawnPointsPool.Clear();
        spawnPointsPool.UnionWith(points);
        chestsPool.Capacity = Math.Max(chestsPool.Capacity, points.Count);
        spawnPointDistributor.Initialize(points, GetMaxObjectsCount(), SpawnBox, pointRandom ?? new RandomSource(GameRandom.Range(0, int.MaxValue)));
        spawnTimer.Restart(spawnCooldown);
    }

    protected override void OnSpawnerDestroy()
    {
    }

    protected override void OnInitialized()
    {
        if (hasPoints)
        {
            SpawnToMaximum();
        }
    }

    protected override void FillPool()
    {
        if (!hasPoints)
        {
            return;
        }

        for (int i = 0; i < PooledChests; i++)
        {
            Chest? chest = Clone();
            if (chest == null)
            {
                break;
            }

            chestsPool.Add(chest);
        }
    }

    protected override int GetMaxObjectsCount() => 2 * maximum;

    protected override float GetGraphicRangeMaximum() => GraphicRange;

    protected override void OnUpdate()
    {
        if (!hasPoints)
        {
            return;
        }

        spawnTimer.Tick(Time.DeltaTime);
        if (SpawnDatas.Count >= minimum && !(spawnTimer.Expired && SpawnDatas.Count < maximum))
        {
            return;
        }

        spawnTimer.Restart(spawnCooldown);
        int failures = 0;
        do
        {
            ChestSpawnPoint? point = GetSpawnPoint();
            if (point == null || Spawn(point) == null)
            {
                failures++;
            }
        }
        while (SpawnDatas.Count < minimum && failures < PassFailureLimit);
    }

    protected override void SpawnObject(ChestSpawnData record, out Chest spawnedObject)
    {
        Chest? chest = null;
        if (chestsPool.Count > 0)
        {
            chest = chestsPool[^1];
            chestsPool.RemoveAt(chestsPool.Count - 1);
        }

        chest ??= Clone();
        spawnedObject = chest!;
        if (chest == null)
        {
            return;
        }

        chest.Transform.SetParent(spawnedRoot, false);
        chest.Transform.SetPositionAndRotation(record.spawnPosition, record.spawnRotation);
        chest.GameObject.SetActive(true);
        chest.Spawn(record, pushChestToPool, onChestOpened);
        goToChest[chest.GameObject] = chest;
        chestSpawned?.Invoke(this, new SpawnChestEventArgs(chest));
    }

    protected override void UnspawnObject(Chest spawnedObject) => spawnedObject.Unspawn();

    private bool IsBlocked(ChestSpawnPoint point)
    {
        ChestManager? manager = ChestManager.InstanceOrNull;
        return manager != null && manager.blockedSpawnPointsHashSet.Contains(point.SiblingIndex);
    }

    // The chests' unspawn callback: out of range the record stays, opened it goes.
    private void PushToPool(Chest chest)
    {
        chest.GameObject.SetActive(false);
        chest.Transform.SetParent(poolRoot, false);
        if (SpawnObjectToData.TryGetValue(chest, out ChestSpawnData? record) && (record.needDestroy || !IsObjectUnspawnedInRange(record)))
        {
            ReleaseRecord(record);
        }

        chestsPool.Add(chest);
        goToChest.Remove(chest.GameObject);
        chestUnspawned?.Invoke(this, new SpawnChestEventArgs(chest));
    }

    private void ReleaseRecord(ChestSpawnData record)
    {
        chestDataUnspawned?.Invoke(this, new SpawnChestDataEventArgs(record));
        ChestSpawnPoint? point = record.spawnPoint;
        if (point != null)
        {
            point.Free();
            spawnPointsPool.Add(point);
            spawnPointDistributor.FreePoint(point);
        }

        record.spawnPoint = null;
        PushToPool(record);
    }

    private void OnChestOpened(Chest chest)
    {
        ChestSpawnPoint? point = chest.SpawnData?.spawnPoint;
        if (point != null)
        {
            BlockSpawnPoint(point);
            UnblockSpawnPoints();
        }
    }

    private Chest? Clone()
    {
        if (chestTemplate == null)
        {
            Log.Error("Нет шаблона сундука");
            return null;
        }

        GameObject clone = chestTemplate.Instantiate(poolRoot);
        clone.SetActive(false);
        Chest? chest = clone.GetComponent<Chest>();
        if (chest == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Шаблон сундука {0} без компонента Chest", chestTemplate.Name));
        }

        return chest;
    }

    private Transform ChildNamed(string name) => Transform.Find(name) ?? new GameObject(name, Transform).Transform;

    /// <summary>A chest object entered the world or went back to the pool.</summary>
    public sealed class SpawnChestEventArgs : EventArgs
    {
        public readonly Chest chest;

        public SpawnChestEventArgs(Chest chest) => this.chest = chest;
    }

    /// <summary>A chest record was created or released.</summary>
    public sealed class SpawnChestDataEventArgs : EventArgs
    {
        public readonly ChestSpawnData chestSpawnData;

        public SpawnChestDataEventArgs(ChestSpawnData chestSpawnData) => this.chestSpawnData = chestSpawnData;
    }

    /// <summary>One chest of the map: its point (none for a heap's chest) and place.</summary>
    public sealed class ChestSpawnData : SpawnObjectData
    {
        public ChestSpawnPoint? spawnPoint;
        public Vector3 spawnPosition;
        public Quaternion spawnRotation = Quaternion.Identity;

        /// <summary>Release the record together with its chest.</summary>
        public bool needDestroy;

        public float GraphicRange => ChestManager.InstanceOrNull?.GraphicRange ?? 90f;

        public Vector3 GetWorldPosition() => spawnPosition;

        public override bool CheckVisibility() => IsInViewRange(SpawnedObject?.GraphicSwitcher, spawnPosition, GraphicRange);

        public override void FillPositions(List<Vector3> positions) => positions.Add(spawnPosition);
    }
}

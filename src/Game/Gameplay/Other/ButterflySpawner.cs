using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Keeps up to <see cref="maximum"/> swarms of butterflies on tagged ground around the butterfly
/// points, shown only near the camera. A swarm lives a few minutes and goes only while out of view;
/// the next fill replaces it away from the wolf. Nothing of it is saved.
/// </summary>
public class ButterflySpawner : Spawner<ButterflySpawner, ButterflySpawner.ButterflySpawnData, GameObject>
{
    public const float UnspawnCheckInterval = 10f;
    private const int PooledPerTemplate = 2;

    public int maximum = 20;
    public List<TemplatePriority> templatePriorities = new();
    public FloatRange lifetimeRange = new(180f, 300f);

    /// <summary>A point drawn at random may already carry butterflies.</summary>
    public bool allowBusySpawnPoints;

    /// <summary>Percent chance per placement that the point is drawn at random instead of through the distributor.</summary>
    public float randomPointChance;
    public float processRangeDefault = 80f;
    public bool processByDisplayRange = true;
    public int spawnSurfaceLayerMask;
    public List<string> spawnSurfaceTags = new();
    public int maxSpawnAttempts = 5;
    public bool respawnWithPlayer = true;
    public bool respawnOnRewardedAd = true;
    public string spawnedObjsTransformName = "Spawned";
    public string poolObjsTransfromName = "Pool";

    /// <summary>The random source of the point distributor; a fresh one from the game's random when null.</summary>
    public RandomSource? pointRandom;

    private readonly Dictionary<Prefab, DisplayRange?> templateToDisplayRange = new();
    private readonly Dictionary<Prefab, List<GameObject>> templateToPool = new();
    private readonly Dictionary<GameObject, Prefab> goToTemplate = new();
    private readonly Dictionary<GameObject, DisplayRange> butterfliesGoToDisplayRange = new();
    private readonly HashSet<ButterflySpawnPoint> spawnPointsPool = new();
    private readonly Dictionary<ButterflySpawnPoint, int> spawnPointToBusyCount = new();
    private readonly HashSet<ButterflySpawnPoint> failedSpawnPoints = new();
    private readonly List<ButterflySpawnPoint> randomCandidates = new();
    private readonly List<ButterflySpawnData> expiredRecords = new();
    private readonly List<GameObject> spawnedScratch = new();
    private readonly GridPointDistributor spawnPointDistributor = new();
    private readonly Timer butterflyUnspawnTimer = new(UnspawnCheckInterval, Timer.StartState.Full);
    private readonly RaycastHit[] hits = new RaycastHit[5];
    private Predicate<IDistributablePoint> freeAwayTest = null!;
    private Predicate<IDistributablePoint> freeTest = null!;
    private Action onSpawnPlayer = null!;
    private Action onPlayerRespawned = null!;
    private EventHandler<AdsController.AdShownArgs> onAdShown = null!;
    private Transform? spawnedRoot;
    private Transform? poolRoot;
    private float processRangeMaximum;
    private bool isBlockingNearPlayer;
    private bool isInitialized;

    public static Vector3 PlayerPosition => PlayerSpawner.Player is { } player ? player.Transform.Position : Vector3.Zero;

    public static int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    public static int WaterLayerMask => PlayerManager.InstanceOrNull?.WaterLayerMask ?? 0;

    /// <summary>The spawner's graphic range: the largest of the default range and every template's display range.</summary>
    public float ProcessRangeMaximum => processRangeMaximum;

    public bool IsInitialized => isInitialized;

    /// <summary>How many records sit on the point; 0 when it is free.</summary>
    public int BusyCount(ButterflySpawnPoint point) => spawnPointToBusyCount.GetValueOrDefault(point);

    /// <summary>Whether the point is among the free points.</summary>
    public bool IsPointFree(ButterflySpawnPoint point) => spawnPointsPool.Contains(point);

    /// <summary>Fills up to the maximum; with the block, only at points whose no-spawn zone keeps the wolf out.</summary>
    public void SpawnToMaximum(bool blockSpawnNextToPlayer)
    {
        failedSpawnPoints.Clear();
        do
        {
            bool isRandom = GameRandom.Range(0f, 100f) < randomPointChance;
            ButterflySpawnPoint? point = PullFromPool(blockSpawnNextToPlayer, isRandom);
            if (point == null)
            {
                break;
            }

            Spawn(point);
        }
        while (SpawnDatas.Count < maximum && spawnPointsPool.Count > 0);
    }

    /// <summary>A point for one more swarm, at random or from the distributor; its busy count rises and it leaves the free points.</summary>
    public ButterflySpawnPoint? PullFromPool(bool blockSpawnNextToPlayer, bool needRandomPoint)
    {
        ButterflySpawnPoint? point;
        if (needRandomPoint)
        {
            randomCandidates.Clear();
            List<ButterflySpawnPoint> all = ButterflySpawnPoint.Instances;
            for (int i = 0; i < all.Count; i++)
            {
                ButterflySpawnPoint candidate = all[i];
                if (!failedSpawnPoints.Contains(candidate) && (allowBusySpawnPoints || spawnPointsPool.Contains(candidate))
                    && (!blockSpawnNextToPlayer || !IsInNoSpawnZone(candidate)))
                {
                    randomCandidates.Add(candidate);
                }
            }

            point = randomCandidates.Count > 0 ? randomCandidates[GameRandom.Range(0, randomCandidates.Count)] : null;
            randomCandidates.Clear();
        }
        else
        {
            isBlockingNearPlayer = blockSpawnNextToPlayer;
            point = (spawnPointDistributor.GetPoint(freeAwayTest) ?? spawnPointDistributor.GetPoint(freeTest)) as ButterflySpawnPoint;
        }

        if (point == null)
        {
            return null;
        }

        spawnPointsPool.Remove(point);
        spawnPointToBusyCount[point] = BusyCount(point) + 1;
        return point;
    }

    /// <summary>A record of a template drawn by weight on a surface near the point; without a surface the point goes back and there is none.</summary>
    public ButterflySpawnData? Spawn(ButterflySpawnPoint spawnPoint)
    {
        TemplatePriority? drawn = templatePriorities.Random(static entry => entry.priority);
        if (drawn?.template == null)
        {
            ReleasePoint(spawnPoint);
            return null;
        }

        (bool isFound, Vector3 position) = FindSpawnTransform(drawn.template, spawnPoint);
        if (!isFound)
        {
            ReleasePoint(spawnPoint);
            return null;
        }

        ButterflySpawnData record = PullFromPool();
        record.template = drawn.template;
        record.spawnPoint = spawnPoint;
        record.spawnPosition = position;
        record.needDestroy = false;
        record.spawnTime = Time.GameTime;
        record.lifetime = GameRandom.Range(lifetimeRange.min, lifetimeRange.max);
        return record;
    }

    /// <summary>A place on a tagged surface within the point's radius, tried <see cref="maxSpawnAttempts"/> times; after that the point fails for this fill.</summary>
    public (bool Found, Vector3 Position) FindSpawnTransform(Prefab template, ButterflySpawnPoint spawnPoint)
    {
        float radius = spawnPoint.Radius;
        for (int i = 0; i < maxSpawnAttempts; i++)
        {
            float angle = GameRandom.Range(0f, 360f) * Mathf.Deg2Rad;
            float distance = GameRandom.Range(0f, radius);
            Vector3 origin = spawnPoint.Position + (new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle)) * distance);
            (bool isFound, Vector3 position, _) = AttachToGround(origin, Quaternion.Identity, radius);
            if (isFound)
            {
                return (true, position);
            }
        }

        failedSpawnPoints.Add(spawnPoint);
        return (false, spawnPoint.Position);
    }

    /// <summary>The tagged spawn surface straight under the origin, within the distance up or down, never water; the rotation leans with it.</summary>
    public (bool Found, Vector3 Position, Quaternion Rotation) AttachToGround(Vector3 origin, Quaternion rotation, float hitMaxDistance)
    {
        if (!SpawnSurfaceProbe.TryFind(origin, hitMaxDistance, spawnSurfaceLayerMask, spawnSurfaceTags, hits, out RaycastHit hit))
        {
            return (false, origin, rotation);
        }

        return (true, hit.Point, Quaternions.FromToRotation(Vector3.UnitY, hit.Normal) * rotation);
    }

    /// <summary>Every swarm goes and the map is filled anew at once, near the wolf too.</summary>
    public void FullRespawn()
    {
        spawnedScratch.Clear();
        spawnedScratch.AddRange(SpawnedObjects);
        for (int i = 0; i < spawnedScratch.Count; i++)
        {
            if (SpawnObjectToData.TryGetValue(spawnedScratch[i], out ButterflySpawnData? record))
            {
                record.needDestroy = true;
                UnspawnObject(record);
            }
        }

        spawnedScratch.Clear();
        expiredRecords.Clear();
        expiredRecords.AddRange(SpawnDatas);
        for (int i = 0; i < expiredRecords.Count; i++)
        {
            PushToPool(expiredRecords[i]);
        }

        expiredRecords.Clear();
        SpawnToMaximum(false);
    }

    public void OnPlayerRespawned()
    {
        if (respawnWithPlayer && isInitialized)
        {
            FullRespawn();
        }
    }

    public void OnAdShown(object? sender, AdsController.AdShownArgs e)
    {
        if (respawnOnRewardedAd && e.isRewarded && isInitialized)
        {
            FullRespawn();
        }
    }

    /// <summary>Ends a record: its point's busy count falls, and at 0 the point is free again.</summary>
    public new void PushToPool(ButterflySpawnData record)
    {
        if (record.spawnPoint != null)
        {
            ReleasePoint(record.spawnPoint);
        }

        record.spawnPoint = null;
        record.template = null;
        base.PushToPool(record);
    }

    protected override void InitialzeSpawner()
    {
        freeAwayTest = p => p is ButterflySpawnPoint point && IsFree(point) && (!isBlockingNearPlayer || !IsInNoSpawnZone(point));
        freeTest = p => p is ButterflySpawnPoint point && IsFree(point);
        onSpawnPlayer = OnSpawnPlayer;
        onPlayerRespawned = OnPlayerRespawned;
        onAdShown = OnAdShown;

        spawnedRoot = ChildNamed(spawnedObjsTransformName);
        PrepareTemplates();
        List<ButterflySpawnPoint> points = ButterflySpawnPoint.Instances;
        spawnPointsPool.Clear();
        spawnPointsPool.UnionWith(points);
        spawnPointToBusyCount.Clear();
        spawnPointDistributor.Initialize(points, maximum, SpawnBox, pointRandom ?? new RandomSource(GameRandom.Range(0, int.MaxValue)));
        PlayerSpawner.PlayerRespawned += onPlayerRespawned;
        AdsController.AdShown += onAdShown;
    }

    protected override void OnSpawnerDestroy()
    {
        PlayerSpawner.PlayerSpawned -= onSpawnPlayer;
        PlayerSpawner.PlayerRespawned -= onPlayerRespawned;
        AdsController.AdShown -= onAdShown;
    }

    protected override void OnInitialized()
    {
        PlayerSpawner.PlayerSpawned += onSpawnPlayer;
        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnSpawnPlayer();
        }
    }

    protected override void FillPool()
    {
        foreach (Prefab template in templateToPool.Keys)
        {
            List<GameObject> pool = templateToPool[template];
            while (pool.Count < PooledPerTemplate)
            {
                pool.Add(ExtendButterfliesPool(template));
            }
        }
    }

    protected override int GetMaxObjectsCount() => maximum;

    // Runs before the subclass's own set-up: the first clone of each template tells its display range.
    protected override float GetGraphicRangeMaximum()
    {
        PrepareTemplates();
        processRangeMaximum = processRangeDefault;
        foreach (DisplayRange? range in templateToDisplayRange.Values)
        {
            if (range != null)
            {
                processRangeMaximum = MathF.Max(processRangeMaximum, range.maxRange);
            }
        }

        return processRangeMaximum;
    }

    protected override void OnUpdate()
    {
        float deltaTime = Time.DeltaTime;
        if (!isInitialized || deltaTime == 0f)
        {
            return;
        }

        UnspawnByTime(deltaTime);
        if (SpawnDatas.Count < maximum)
        {
            SpawnToMaximum(true);
        }
    }

    protected override void SpawnObject(ButterflySpawnData record, out GameObject spawnedObject)
    {
        spawnedObject = PullButterfliesGoFromPool(record.template!);
        spawnedObject.Transform.SetParent(spawnedRoot, false);
        spawnedObject.Transform.Position = record.spawnPosition;
        spawnedObject.SetActive(true);
    }

    protected override void UnspawnObject(GameObject spawnedObject) => PushButterfliesGoToPool(spawnedObject);

    /// <summary>Releases, every 10 s, the records out of view whose lifetime has run out.</summary>
    private void UnspawnByTime(float deltaTime)
    {
        butterflyUnspawnTimer.Tick(deltaTime);
        if (!butterflyUnspawnTimer.Expired)
        {
            return;
        }

        butterflyUnspawnTimer.Restart();
        double now = Time.GameTime;
        foreach (ButterflySpawnData record in SpawnDatas)
        {
            if (!record.IsObjectSpawned && record.spawnTime + record.lifetime < now)
            {
                expiredRecords.Add(record);
            }
        }

        for (int i = 0; i < expiredRecords.Count; i++)
        {
            PushToPool(expiredRecords[i]);
        }

        expiredRecords.Clear();
    }

    // An empty pool per template with one clone in it, whose display range stands for the template's.
    private void PrepareTemplates()
    {
        poolRoot ??= ChildNamed(poolObjsTransfromName);
        for (int i = 0; i < templatePriorities.Count; i++)
        {
            if (templatePriorities[i].template is not { } template || templateToPool.ContainsKey(template))
            {
                continue;
            }

            GameObject first = ExtendButterfliesPool(template);
            templateToPool[template] = new List<GameObject> { first };
            templateToDisplayRange[template] = butterfliesGoToDisplayRange.GetValueOrDefault(first);
        }
    }

    private GameObject ExtendButterfliesPool(Prefab template)
    {
        GameObject clone = template.Instantiate(poolRoot);
        clone.SetActive(false);
        goToTemplate[clone] = template;
        if (clone.GetComponent<DisplayRange>() is { } range)
        {
            butterfliesGoToDisplayRange[clone] = range;
        }

        return clone;
    }

    private GameObject PullButterfliesGoFromPool(Prefab template)
    {
        List<GameObject> pool = templateToPool[template];
        if (pool.Count == 0)
        {
            pool.Add(ExtendButterfliesPool(template));
        }

        GameObject go = pool[^1];
        pool.RemoveAt(pool.Count - 1);
        return go;
    }

    private void PushButterfliesGoToPool(GameObject go)
    {
        if (goToTemplate.TryGetValue(go, out Prefab? template))
        {
            templateToPool[template].Add(go);
        }

        if (SpawnObjectToData.TryGetValue(go, out ButterflySpawnData? record) && (record.needDestroy || !IsObjectUnspawnedInRange(record)))
        {
            PushToPool(record);
        }

        go.Transform.SetParent(poolRoot, false);
        go.SetActive(false);
    }

    // A failed placement lowers the busy count too: the point is free only once no record sits on it.
    private void ReleasePoint(ButterflySpawnPoint point)
    {
        int count = BusyCount(point) - 1;
        if (count > 0)
        {
            spawnPointToBusyCount[point] = count;
            return;
        }

        spawnPointToBusyCount.Remove(point);
        spawnPointsPool.Add(point);
        spawnPointDistributor.FreePoint(point);
    }

    private bool IsFree(ButterflySpawnPoint point) => spawnPointsPool.Contains(point) && !failedSpawnPoints.Contains(point);

    private bool IsInNoSpawnZone(ButterflySpawnPoint point)
    {
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return false;
        }

        float range = point.Radius + processRangeMaximum;
        return Vector3.DistanceSquared(PlayerPosition, point.Position) < range * range;
    }

    private void OnSpawnPlayer()
    {
        PlayerSpawner.PlayerSpawned -= onSpawnPlayer;
        SpawnToMaximum(false);
        isInitialized = true;
    }

    private Transform ChildNamed(string name) => Transform.Find(name) ?? new GameObject(name, Transform).Transform;

    /// <summary>One butterfly template and its weight in the draw.</summary>
    public sealed class TemplatePriority
    {
        public Prefab? template;
        public float priority = 1f;

        public TemplatePriority()
        {
        }

        public TemplatePriority(Prefab template, float priority)
        {
            this.template = template;
            this.priority = priority;
        }
    }

    /// <summary>A swarm's record: its template, point and place, and when it was placed for how long.</summary>
    public sealed class ButterflySpawnData : SpawnObjectData
    {
        public Prefab? template;
        public ButterflySpawnPoint? spawnPoint;
        public Vector3 spawnPosition;
        public bool needDestroy;

        /// <summary>Game time at placement.</summary>
        public double spawnTime;
        public float lifetime;

        public override bool CheckVisibility()
        {
            ButterflySpawner? spawner = Instance;
            if (spawner != null && spawner.processByDisplayRange)
            {
                if (spawnedObject != null && spawner.butterfliesGoToDisplayRange.TryGetValue(spawnedObject, out DisplayRange? shown))
                {
                    return shown.CurActiveState;
                }

                if (template != null && spawner.templateToDisplayRange.TryGetValue(template, out DisplayRange? range) && range != null)
                {
                    return Vector3.DistanceSquared(CameraPosition, spawnPosition) < range.maxRange * range.maxRange;
                }
            }

            float def = spawner?.processRangeDefault ?? 80f;
            return Vector3.DistanceSquared(CameraPosition, spawnPosition) < def * def;
        }

        public override void FillPositions(List<Vector3> positions) => positions.Add(spawnPosition);
    }
}

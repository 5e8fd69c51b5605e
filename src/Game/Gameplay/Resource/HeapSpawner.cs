/*
 * Decides where heaps lie and lends them pooled objects. Once the player has spawned,
 * SpawnToMaximum fills the map, and from then on OnUpdate runs timed passes that choose a kind,
 * take a point and make a record through Spawn. SpawnObject and UnspawnObject give a record its
 * heap and take it away, and the heap's own unspawn callback, PushToPool, decides whether the
 * record ends too. A released point rests for a cooldown before it returns to the pool. The sets
 * of blocked kinds and failed points are what make each placing loop end.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Keeps up to <see cref="maximum"/> heaps on the heap spawn points, balancing the kinds toward
/// their priority shares, each on suitable ground near its point; heap objects exist only near the
/// camera. A record lasts until its heap is dug out and has sunk away; nothing of it is saved.
/// </summary>
public class HeapSpawner : Spawner<HeapSpawner, HeapSpawner.HeapSpawnData, Heap>
{
    public const string SpawnedName = "Spawned";
    public const string PoolName = "Pool";
    /// <summary>
    /// Four of each of the four kinds makes 16 heaps ready in advance; if one kind's pool runs dry,
    /// SpawnObject clones another.
    /// </summary>
    private const int PooledPerKind = 4;

    private static readonly HeapType[] Kinds = [HeapType.Sand, HeapType.Ground, HeapType.Stick, HeapType.Stone];

    public int minimum;
    public int maximum = 20;
    public List<HeapPriority> heapPriorities = new();
    public float spawnCooldown = 15f;
    public float spawnPointCooldown = 30f;
    public float maxSpawnAngle = 15f;
    public int maxSpawnAttempts = 5;
    public bool checkNavMesh;
    public int spawnSurfaceLayerMask;
    public List<string> spawnSurfaceTags = new();

    /// <summary>The random source of the point distributor; a fresh one from the game's random when null.</summary>
    public RandomSource? pointRandom;

    private readonly Dictionary<HeapType, List<Heap>> kindToPool = new();
    private readonly Dictionary<HeapType, Prefab> kindToTemplate = new();
    /// <summary>
    /// Counts records, not visible heaps, because the balance between kinds must include heaps that
    /// are out of view.
    /// </summary>
    private readonly Dictionary<HeapType, int> kindToRecordCount = new();
    private readonly GridPointDistributor distributor = new();
    /// <summary>
    /// Points neither taken nor resting: a point leaves when pulled and returns when no ground was
    /// found or its cooldown has expired.
    /// </summary>
    private readonly HashSet<HeapSpawnPoint> spawnPointsPool = new();
    private readonly Dictionary<HeapSpawnPoint, Quorvin.Timer> spawnPointToCooldown = new();
    private readonly List<HeapSpawnPoint> expiredPoints = new();
    /// <summary>
    /// Kinds that found no point in the current pass; emptied when the pass ends, since points may
    /// come free before the next one.
    /// </summary>
    private readonly HashSet<HeapType> blockedHeapTypes = new();
    /// <summary>
    /// Points where no ground was found. They stay listed until the next pass starts, which keeps a
    /// pass from drawing the same bad point again.
    /// </summary>
    private readonly HashSet<HeapSpawnPoint> failedSpawnPoints = new();
    private readonly List<HeapType> tiedKinds = new();
    private readonly Dictionary<Heap, HeapSpawnPoint> heapToSpawnPoint = new();
    private readonly Dictionary<Heap, HeapType> heapToType = new();
    private readonly Dictionary<GameObject, Heap> goToHeap = new();
    private readonly RaycastHit[] hits = new RaycastHit[5];
    private readonly Quorvin.Timer spawnTimer = new();
    private Predicate<IDistributablePoint> freePointTest = null!;
    private Predicate<IDistributablePoint> freePointAwayTest = null!;
    private Predicate<IDistributablePoint> anyPointTest = null!;
    private Action<Heap> pushHeapToPool = null!;
    private Action onSpawnPlayer = null!;
    private Transform? spawnedRoot;
    private Transform? poolRoot;
    /// <summary>
    /// The kind the three point tests look for. They are built once and read this field, so it must
    /// be set before each search.
    /// </summary>
    private HeapType searchedKind;
    private bool isInitialized;

    static HeapSpawner()
    {
        StaticStateReset.Register(() =>
        {
            heapSpawned = null;
            heapUnspawned = null;
            heapDataSpawned = null;
            heapDataUnspawned = null;
        });
    }

    public delegate void SpawnHandler(Heap heap);

    public static event SpawnHandler? heapSpawned;

    public static event SpawnHandler? heapUnspawned;

    public static event EventHandler<SpawnDataEventArgs>? heapDataSpawned;

    public static event EventHandler<SpawnDataEventArgs>? heapDataUnspawned;

    public IReadOnlyDictionary<Heap, HeapType> HeapToType => heapToType;

    public IReadOnlyDictionary<GameObject, Heap> GOToHeap => goToHeap;

    public bool IsInitialized => isInitialized;

    /// <summary>The records of one kind.</summary>
    public int GetRecordCount(HeapType type) => kindToRecordCount.GetValueOrDefault(type);

    /// <summary>Whether a point rests after its heap was released.</summary>
    public bool IsResting(HeapSpawnPoint point) => spawnPointToCooldown.ContainsKey(point);

    /// <summary>Places heaps until the maximum is reached or no kind has a usable point left.</summary>
    public void SpawnToMaximum()
    {
        spawnTimer.Restart(spawnCooldown);
        failedSpawnPoints.Clear();
        // Each turn makes a record, marks a point as failed or blocks a kind, so the loop runs out
        // of choices even when the maximum cannot be reached.
        while (SpawnDatas.Count < maximum && blockedHeapTypes.Count < Kinds.Length)
        {
            if (!PlaceOne(false))
            {
                // Reached when the kinds listed in heapPriorities are used up, which can happen
                // before all four are blocked: with only two listed, the blocked count stops at 2.
                break;
            }
        }

        blockedHeapTypes.Clear();
    }

    /// <summary>The kind furthest below its priority share, at random among ties; none when no kind can be placed.</summary>
    public HeapType ChooseHeapType()
    {
        // Only kinds still open enter the sum, so the shares of blocked kinds pass to the others
        // in proportion.
        float sum = 0f;
        foreach (HeapPriority entry in heapPriorities)
        {
            if (!blockedHeapTypes.Contains(entry.type))
            {
                sum += entry.priority;
            }
        }

        tiedKinds.Clear();
        float best = float.MaxValue;
        int all = SpawnDatas.Count;
        foreach (HeapPriority entry in heapPriorities)
        {
            if (blockedHeapTypes.Contains(entry.type))
            {
                continue;
            }

            float share = sum > 0f ? entry.priority / sum : 0f;
            // Actual share divided by wanted share; the lowest is furthest behind. With priorities
            // 30 and 10 and records 5 and 3, the ratios are 0.625 / 0.75 = 0.83 and 0.375 / 0.25 =
            // 1.5, so the first kind is chosen. On an empty map all kinds with a share tie at 0. A
            // kind without a share gets the largest float and is drawn only if no open kind has
            // one.
            float ratio = share <= 0f ? float.MaxValue : all == 0 ? 0f : (float)GetRecordCount(entry.type) / all / share;
            if (ratio < best)
            {
                best = ratio;
                tiedKinds.Clear();
            }

            // A kind listed twice with equal ratios enters the tie once, so it gets no double
            // chance in the draw.
            if (ratio == best && !tiedKinds.Contains(entry.type))
            {
                tiedKinds.Add(entry.type);
            }
        }

        return tiedKinds.Count == 0 ? HeapType.None : tiedKinds[GameRandom.Range(0, tiedKinds.Count)];
    }

    /// <summary>A point for a kind, in three ever wider searches; it is taken in the distributor and leaves the pool.</summary>
    public HeapSpawnPoint? PullFromPool(HeapType heapType, bool blockSpawnNextToPlayer)
    {
        searchedKind = heapType;
        // First free points out of the player's sight, if asked for, then free points anywhere,
        // then points still resting. The last test skips the pool and cooldown checks, so a kind
        // is blocked only when even a resting point will not do.
        IDistributablePoint? found = (blockSpawnNextToPlayer ? distributor.GetPoint(freePointAwayTest) : null)
            ?? distributor.GetPoint(freePointTest)
            ?? distributor.GetPoint(anyPointTest);
        if (found is not HeapSpawnPoint point)
        {
            return null;
        }

        spawnPointsPool.Remove(point);
        // The point may have been resting. If its timer stayed, its expiry would put the point
        // back into the pool and free it in the distributor while a heap holds it.
        spawnPointToCooldown.Remove(point);
        return point;
    }

    /// <summary>Makes a record of the kind on ground near the point; false when there is no point or no ground.</summary>
    public bool Spawn(HeapType heapType, HeapSpawnPoint? spawnPoint)
    {
        if (spawnPoint == null)
        {
            return false;
        }

        (bool isFound, Vector3 position, Quaternion rotation) = FindSpawnTransform(spawnPoint);
        if (!isFound)
        {
            // The point goes back unused, but FindSpawnTransform has listed it as failed, so all
            // three searches pass over it until the next pass.
            spawnPointsPool.Add(spawnPoint);
            distributor.FreePoint(spawnPoint);
            return false;
        }

        // This overload without arguments supplies a record, not a point. Records are reused, so
        // every field is written anew below, needDestroy included; left true, it would end the
        // record the first time its heap went out of view.
        HeapSpawnData record = PullFromPool();
        spawnPoint.SetOwner(record);
        record.spawnPoint = spawnPoint;
        record.spawnPosition = position;
        record.spawnRotation = rotation;
        record.heapType = heapType;
        record.needDestroy = false;
        kindToRecordCount[heapType] = GetRecordCount(heapType) + 1;
        heapDataSpawned?.Invoke(this, new SpawnDataEventArgs(record));
        return true;
    }

    /// <summary>A place on suitable ground within the point's radius, with a random heading; found false when every try fails.</summary>
    public (bool Found, Vector3 Position, Quaternion Rotation) FindSpawnTransform(HeapSpawnPoint spawnPoint)
    {
        // The heading is drawn once and kept for all tries; only the place changes between them.
        Quaternion rotation = Quaternions.Euler(0f, GameRandom.Range(0f, 360f), 0f);
        float radius = spawnPoint.Radius;
        for (int i = 0; i < maxSpawnAttempts; i++)
        {
            float yaw = GameRandom.Range(0f, 360f) * Mathf.Deg2Rad;
            // The distance is drawn evenly along the radius, so places gather toward the middle.
            // With radius 4, a draw of 0.5 and a yaw of 90 degrees, the try lies 2 units along X
            // from the point.
            float distance = radius * GameRandom.Value;
            Vector3 origin = spawnPoint.Position + (new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)) * distance);
            (bool isFound, Vector3 position, Quaternion grounded) = AttachToGround(origin, rotation, MathF.Max(radius, 0.5f));
            if (isFound && (!checkNavMesh || NavMesh.SamplePosition(position, out _, 1f, NavMesh.AllAreas)))
            {
                return (true, position, grounded);
            }
        }

        failedSpawnPoints.Add(spawnPoint);
        return (false, spawnPoint.Position, rotation);
    }

    /// <summary>The ground straight under <paramref name="origin"/>, within <paramref name="hitMaxDistance"/> up or down, if a heap may stand on it.</summary>
    public (bool Found, Vector3 Position, Quaternion Rotation) AttachToGround(Vector3 origin, Quaternion rotation, float hitMaxDistance)
    {
        if (!SpawnSurfaceProbe.TryFind(origin, hitMaxDistance, spawnSurfaceLayerMask, spawnSurfaceTags, hits, out RaycastHit hit))
        {
            return (false, origin, rotation);
        }

        // The slope is the angle between the surface normal and straight up: level ground gives 0,
        // a wall 90. Rounding can push the dot product just past 1, where Acos returns NaN, hence
        // the clamp.
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(hit.Normal), Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;
        if (angle > maxSpawnAngle)
        {
            return (false, origin, rotation);
        }

        // The heading turns the heap about the vertical first, then the tilt brings its up axis
        // onto the surface normal.
        return (true, hit.Point, Quaternions.FromToRotation(Vector3.UnitY, hit.Normal) * rotation);
    }

    protected override void InitialzeSpawner()
    {
        freePointTest = p => IsFreeFor((HeapSpawnPoint)p, false);
        freePointAwayTest = p => IsFreeFor((HeapSpawnPoint)p, true);
        anyPointTest = p => p is HeapSpawnPoint point && point.IsFree && !failedSpawnPoints.Contains(point) && (point.AllowedHeapsMask & searchedKind) != 0;
        pushHeapToPool = PushToPool;
        onSpawnPlayer = OnSpawnPlayer;
        spawnTimer.Restart(spawnCooldown, spawnCooldown);

        List<HeapSpawnPoint> points = HeapSpawnPoint.Instances;
        distributor.Initialize(points, maximum, SpawnBox, pointRandom ?? new RandomSource(GameRandom.Range(0, int.MaxValue)));
        spawnPointsPool.Clear();
        spawnPointsPool.UnionWith(points);

        spawnedRoot = ChildNamed(SpawnedName);
        poolRoot = ChildNamed(PoolName);
        HeapManager? manager = HeapManager.Instance;
        foreach (HeapType kind in Kinds)
        {
            kindToPool[kind] = new List<Heap>();
            kindToRecordCount[kind] = 0;
            HeapTemplate? template = manager?.GetTemplate(kind);
            if (template?.template != null)
            {
                kindToTemplate[kind] = template.template;
            }
            else
            {
                Log.Error("Нет шаблона кучи " + kind);
            }
        }
    }

    /// <summary>
    /// PlayerSpawned is static and would keep a destroyed spawner reachable if it never saw the
    /// player appear. Removing a handler that is already gone does nothing.
    /// </summary>
    protected override void OnSpawnerDestroy() => PlayerSpawner.PlayerSpawned -= onSpawnPlayer;

    protected override void OnInitialized()
    {
        // Subscribing comes before the check because OnSpawnPlayer removes the subscription
        // itself; the other way round, a player already present would leave the handler attached.
        PlayerSpawner.PlayerSpawned += onSpawnPlayer;
        if (PlayerSpawner.IsPlayerSpawned)
        {
            OnSpawnPlayer();
        }
    }

    protected override void FillPool()
    {
        foreach (HeapType kind in Kinds)
        {
            for (int i = 0; i < PooledPerKind; i++)
            {
                Heap? heap = Clone(kind);
                if (heap == null)
                {
                    break;
                }

                kindToPool[kind].Add(heap);
            }
        }
    }

    protected override int SpawnsPerFrame => 2;

    protected override int GetMaxObjectsCount() => maximum;

    protected override float GetGraphicRangeMaximum() => HeapManager.InstanceOrNull?.GraphicRange ?? 90f;

    protected override void OnUpdate()
    {
        float delta = Time.DeltaTime;
        if (!isInitialized || delta == 0f)
        {
            return;
        }

        spawnTimer.Tick(delta);
        // Below the minimum a pass runs without waiting for the timer. At the maximum the timer is
        // not restarted, so once it has expired a released heap can be replaced at the next
        // update.
        if ((spawnTimer.Expired && SpawnDatas.Count < maximum) || SpawnDatas.Count < minimum)
        {
            RunPass();
        }

        if (spawnPointToCooldown.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<HeapSpawnPoint, Quorvin.Timer> entry in spawnPointToCooldown)
        {
            entry.Value.Tick(delta);
            if (entry.Value.Expired)
            {
                // Expired points are gathered here and handled after the walk, so the dictionary
                // is not changed while it is being enumerated.
                expiredPoints.Add(entry.Key);
            }
        }

        for (int i = 0; i < expiredPoints.Count; i++)
        {
            spawnPointToCooldown.Remove(expiredPoints[i]);
            spawnPointsPool.Add(expiredPoints[i]);
            distributor.FreePoint(expiredPoints[i]);
        }

        expiredPoints.Clear();
    }

    protected override void SpawnObject(HeapSpawnData record, out Heap spawnedObject)
    {
        List<Heap> pool = kindToPool[record.heapType];
        Heap? heap = null;
        if (pool.Count > 0)
        {
            heap = pool[^1];
            pool.RemoveAt(pool.Count - 1);
        }

        heap ??= Clone(record.heapType);
        spawnedObject = heap!;
        // With an empty pool and no template for the kind there is no heap; nothing is registered
        // and the record stays without an object.
        if (heap == null)
        {
            return;
        }

        heapToSpawnPoint[heap] = record.spawnPoint!;
        heapToType[heap] = record.heapType;
        goToHeap[heap.GameObject] = heap;
        heap.Transform.SetParent(spawnedRoot, false);
        // The place must be set before heap.Spawn, which takes the current position as the undug
        // height that digging and sinking are measured from.
        heap.Transform.SetPositionAndRotation(record.spawnPosition, record.spawnRotation);
        heap.GameObject.SetActive(true);
        heap.Spawn(record, pushHeapToPool);
        heapSpawned?.Invoke(heap);
    }

    /// <summary>
    /// Leaving view and sinking away both go through Heap.Unspawn, which calls back into
    /// PushToPool, so the clean-up lives in one place.
    /// </summary>
    protected override void UnspawnObject(Heap spawnedObject) => spawnedObject.Unspawn();

    // A pass places at least one heap when it can and tops the records up to the minimum.
    private void RunPass()
    {
        // Restarted before any try, so a pass that places nothing still waits out the full
        // cooldown, unless the records are below the minimum.
        spawnTimer.Restart(spawnCooldown);
        failedSpawnPoints.Clear();
        do
        {
            if (!PlaceOne(true))
            {
                break;
            }
        }
        while (SpawnDatas.Count < minimum && blockedHeapTypes.Count < Kinds.Length);

        blockedHeapTypes.Clear();
    }

    // One try: false once no kind can be chosen any more.
    private bool PlaceOne(bool blockSpawnNextToPlayer)
    {
        HeapType kind = ChooseHeapType();
        if (kind == HeapType.None)
        {
            return false;
        }

        HeapSpawnPoint? point = PullFromPool(kind, blockSpawnNextToPlayer);
        if (point == null)
        {
            // Even the widest search found nothing for this kind. True is still returned so that
            // the caller goes on with the other kinds.
            blockedHeapTypes.Add(kind);
            return true;
        }

        // The result is ignored on purpose of the loop: a failed point is excluded by now, and the
        // next turn tries another.
        Spawn(kind, point);
        return true;
    }

    private bool IsFreeFor(HeapSpawnPoint point, bool awayFromPlayer)
    {
        if (failedSpawnPoints.Contains(point) || !spawnPointsPool.Contains(point) || spawnPointToCooldown.ContainsKey(point)
            || (point.AllowedHeapsMask & searchedKind) == 0)
        {
            return false;
        }

        if (!awayFromPlayer)
        {
            return true;
        }

        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return true;
        }

        // The whole area of the point must lie outside the graphic range. With radius 2 and range
        // 90 the limit is 92, so a player 91 away rules the point out. Squares are compared to
        // spare the root.
        float range = point.Radius + (HeapManager.InstanceOrNull?.GraphicRange ?? 90f);
        return Vector3.DistanceSquared(player.Transform.Position, point.Position) >= range * range;
    }

    private void OnSpawnPlayer()
    {
        // Runs for the first player spawn only; later spawns must not refill the map. OnUpdate
        // stays idle until isInitialized is set after the first fill.
        PlayerSpawner.PlayerSpawned -= onSpawnPlayer;
        SpawnToMaximum();
        isInitialized = true;
    }

    // The heaps' unspawn callback: out of range the record stays, dug out it goes.
    private void PushToPool(Heap heap)
    {
        // Heap.CompleteExcavate sets needDestroy, so a dug-out heap ends its record here, after
        // sinking. The record is looked up by heap because the heap has already dropped its own
        // reference.
        if (SpawnObjectToData.TryGetValue(heap, out HeapSpawnData? record) && (record.needDestroy || !IsObjectUnspawnedInRange(record)))
        {
            ReleaseRecord(record);
        }

        // The kind must be read before heapToType forgets the heap, or the heap could not return
        // to the right pool.
        if (heapToType.TryGetValue(heap, out HeapType kind))
        {
            kindToPool[kind].Add(heap);
        }

        heapToSpawnPoint.Remove(heap);
        heapToType.Remove(heap);
        goToHeap.Remove(heap.GameObject);
        heap.Transform.SetParent(poolRoot, false);
        heap.GameObject.SetActive(false);
        heapUnspawned?.Invoke(heap);
    }

    private void ReleaseRecord(HeapSpawnData record)
    {
        HeapSpawnPoint? point = record.spawnPoint;
        if (point != null)
        {
            point.Free();
            distributor.FreePoint(point);
            // The point is already free in the distributor but not in spawnPointsPool, so while it
            // rests only the last, widest search can take it.
            spawnPointToCooldown[point] = new Quorvin.Timer(spawnPointCooldown, Quorvin.Timer.StartState.Full);
        }

        kindToRecordCount[record.heapType] = Math.Max(0, GetRecordCount(record.heapType) - 1);
        // Raised while the record still holds its point and kind. Listeners should read them
        // during the event, because the point is cleared next and the record goes back for reuse.
        heapDataUnspawned?.Invoke(this, new SpawnDataEventArgs(record));
        record.spawnPoint = null;
        PushToPool(record);
    }

    private Heap? Clone(HeapType kind)
    {
        if (!kindToTemplate.TryGetValue(kind, out Prefab? template))
        {
            return null;
        }

        // Clones wait inactive under the pool root until SpawnObject moves them to the spawned
        // root and activates them.
        GameObject clone = template.Instantiate(poolRoot);
        clone.SetActive(false);
        Heap? heap = clone.GetComponent<Heap>();
        if (heap == null)
        {
            Log.Error("Шаблон кучи без компонента Heap: " + template.Name);
        }

        return heap;
    }

    private Transform ChildNamed(string name) => Transform.Find(name) ?? new GameObject(name, Transform).Transform;

    /// <summary>A kind that may be placed and its weight.</summary>
    public sealed class HeapPriority
    {
        public HeapType type;
        public float priority = 10f;

        public HeapPriority()
        {
        }

        public HeapPriority(HeapType type, float priority)
        {
            this.type = type;
            this.priority = priority;
        }
    }

    /// <summary>A heap record created or released.</summary>
    public sealed class SpawnDataEventArgs : EventArgs
    {
        public readonly HeapSpawnData spawnData;

        public SpawnDataEventArgs(HeapSpawnData spawnData) => this.spawnData = spawnData;
    }

    /// <summary>One heap of the map: its point, place and kind.</summary>
    public sealed class HeapSpawnData : SpawnObjectData
    {
        public HeapSpawnPoint? spawnPoint;
        public Vector3 spawnPosition;
        public Quaternion spawnRotation = Quaternion.Identity;
        public HeapType heapType;

        /// <summary>Release the record when its heap next unspawns.</summary>
        public bool needDestroy;

        public Vector3 GetWorldPosition() => spawnPosition;

        /// <summary>
        /// A record out of view has no heap and so no switcher; its stored position stands in for
        /// the heap's.
        /// </summary>
        public override bool CheckVisibility()
            => IsInViewRange(SpawnedObject?.GraphicSwitcher, spawnPosition, HeapManager.InstanceOrNull?.GraphicRange ?? 90f);

        public override void FillPositions(List<Vector3> positions) => positions.Add(spawnPosition);
    }
}

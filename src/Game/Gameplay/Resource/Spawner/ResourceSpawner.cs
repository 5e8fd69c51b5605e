/*
 * Runs the life of a resource record from spawn to release. InitialzeSpawner builds the tables,
 * timers and point distributors; the first fill then waits for a player, and OnUpdate does nothing
 * until it is done. After that each update removes expired drops, refills the forest through
 * PullSpawnPoint and Spawn, and rests used points. Objects come and go through SpawnObject and
 * UnspawnObject while the record keeps the pose. Release ends a record, rests its point and lowers
 * the forest count, so Spawn and Release must stay in balance.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Keeps scrolls, keys and gems lying on the forest's resource points, streams their objects in and
/// out around the camera, and throws resources as drops from kills, bosses and heaps. A record lives
/// for every resource in the world, near or far; an object only while its record is in range.
/// Nothing of it is saved: the forest is laid out afresh at every start.
/// </summary>
public sealed partial class ResourceSpawner : Spawner<ResourceSpawner, ResourceSpawner.ResourceSpawnData, Resource>
{
    /// <summary>Records kept ready for drops beyond the forest's maxima.</summary>
    public const int DropReserve = 30;

    private const float DropCastHalfLength = 2.5f;
    /// <summary>
    /// Stands in for a type until TryCreate measures a real collider.
    /// </summary>
    private const float DefaultDropBoxHalfSize = 0.25f;

    /// <summary>Seconds a freed spawn point rests before it is used again.</summary>
    public float spawnPointCooldown = 50f;

    /// <summary>Percent of the keys held by which the forest's key limit falls.</summary>
    public float keysLimitByCurCount = 50f;

    /// <summary>
    /// Expects one entry per type. The tables are keyed by type, so a second entry would replace
    /// the first there, while the loops over this list would still visit both.
    /// </summary>
    public List<ResourceSpawnSettings> resourceSpawnSettings = new();

    /// <summary>What drops land on and settle to.</summary>
    public int groundLayers = WorldLayers.GroundMask;

    public int waterLayers = WorldLayers.WaterMask;

    /// <summary>The bosses of the sequence while no enemy spawner says otherwise.</summary>
    public const int DefaultBossCount = 15;

    /// <summary>
    /// Idle objects only: SpawnObject removes one on use and PushToPool adds it back. Being sets,
    /// they hold an object once even if it is returned twice.
    /// </summary>
    private readonly Dictionary<ResourceType, HashSet<Resource>> pools = new();
    private readonly Dictionary<ResourceType, ResourceSpawnSettings> typeToSettings = new();
    private readonly Dictionary<ResourceType, Timer> spawnTimers = new();
    private readonly Dictionary<ResourceType, GridPointDistributor> distributors = new();
    private readonly Dictionary<ResourceType, Vector3> dropBoxHalfSizes = new();
    /// <summary>
    /// Points that are neither owned nor resting. PullSpawnPoint takes them out, and
    /// RestSpawnPoints puts them back when the rest is over.
    /// </summary>
    private readonly HashSet<ResourceSpawnPoint> spawnPointsPool = new();
    private readonly Dictionary<ResourceSpawnPoint, Timer> spawnPointToCooldown = new();
    /// <summary>
    /// Scratch list for RestSpawnPoints, empty between calls.
    /// </summary>
    private readonly List<ResourceSpawnPoint> rested = new();
    private readonly Stack<Timer> restTimerPool = new();
    /// <summary>
    /// Records of landed drops found too old while their object was being spawned. UnspawnExpired
    /// empties the set on the next active update.
    /// </summary>
    private readonly HashSet<ResourceSpawnData> expiredDroppedResources = new();
    private readonly List<ResourceSpawnData> expiredBuffer = new();
    private readonly KillGemCounter killGems = new();
    /// <summary>
    /// The seed of 1 serves only until InitialzeSpawner replaces the source.
    /// </summary>
    private RandomSource random = new(1);
    /// <summary>
    /// The three searches of PullSpawnPoint, bound once in the constructor so that a search
    /// allocates no new delegate.
    /// </summary>
    private readonly Predicate<IDistributablePoint> freeAtWishedPlace;
    private readonly Predicate<IDistributablePoint> freeAnywhere;
    private readonly Predicate<IDistributablePoint> notOwned;
    /// <summary>
    /// Set in InitialzeSpawner, which must run before SpawnObject passes it on to an object.
    /// </summary>
    private UnspawnHandler? pushToPool;
    private Transform? spawnedParent;
    private Transform? poolParent;
    private bool wantsHardPlace;
    private bool isBlockingNearPlayer;

    /// <summary>
    /// Static events outlive a spawner instance, so the registered reset drops their subscribers
    /// along with the other static state.
    /// </summary>
    static ResourceSpawner()
    {
        StaticStateReset.Register(() =>
        {
            resourceSpawnEvent = null;
            resourceUnspawnEvent = null;
            resourceDataSpawned = null;
            resourceDataUnspawned = null;
        });
    }

    public ResourceSpawner()
    {
        freeAtWishedPlace = IsFreeAtWishedPlace;
        freeAnywhere = IsFreeAnywhere;
        notOwned = IsNotOwned;
    }

    public delegate void SpawnHandler(Resource resource);

    public delegate void UnspawnHandler(Resource resource, ResourceSpawnPoint? spawnPoint);

    /// <summary>After an object was put into the world.</summary>
    public static event SpawnHandler? resourceSpawnEvent;

    /// <summary>After an object went back to its pool.</summary>
    public static event UnspawnHandler? resourceUnspawnEvent;

    /// <summary>After a record was made.</summary>
    public static event EventHandler<DataSpawnedEventArgs>? resourceDataSpawned;

    /// <summary>Before a record is released.</summary>
    public static event EventHandler<DataSpawnedEventArgs>? resourceDataUnspawned;

    /// <summary>After the first fill of the forest.</summary>
    public event Action? initializeSpawnCompletedEvent;

    /// <summary>Per type, the records that own a spawn point: the forest population.</summary>
    public Dictionary<ResourceType, int> ResourcesAtSpawnPointsCount { get; } = new();

    public bool IsInitializeSpawnCompleted { get; private set; }

    public int MinResourceCount
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < resourceSpawnSettings.Count; i++)
            {
                sum += resourceSpawnSettings[i].minimum;
            }

            return sum;
        }
    }

    /// <summary>Kills counted toward the extra gems.</summary>
    public int KillCount => killGems.KillCount;

    /// <summary>The spawn points free and not resting.</summary>
    public IReadOnlyCollection<ResourceSpawnPoint> FreeSpawnPoints => spawnPointsPool;

    public IReadOnlyDictionary<ResourceSpawnPoint, Timer> RestingSpawnPoints => spawnPointToCooldown;

    /// <summary>
    /// Null while no manager exists, so each reader brings its own fallback: 50 for the range, 120
    /// for the drop lifetime, 0 for the keys.
    /// </summary>
    private static ResourceManager? Wallet => ResourceManager.InstanceOrNull;

    private int KeysHeld => Wallet?.GetResourceCount(ResourceType.Key) ?? 0;

    /// <summary>The records of a type, in the forest and dropped.</summary>
    public int GetSpawnedCount(ResourceType resourceType)
    {
        // Counted by walking the records at each call, unlike GetForestCount, which reads a kept
        // number and leaves drops out.
        int count = 0;
        foreach (ResourceSpawnData record in SpawnDatas)
        {
            if (record.type == resourceType)
            {
                count++;
            }
        }

        return count;
    }

    public int GetForestCount(ResourceType resourceType) => ResourcesAtSpawnPointsCount.GetValueOrDefault(resourceType);

    /// <summary>The limit of forest resources of the type now (keys fall with the keys held).</summary>
    public int GetCurLimitCount(ResourceType resourceType)
        => typeToSettings.TryGetValue(resourceType, out ResourceSpawnSettings? settings) ? settings.CurLimitCount(KeysHeld, keysLimitByCurCount) : 0;

    /// <summary>Makes a record and, when it is in view, its object.</summary>
    public ResourceSpawnData Spawn(ResourceSpawnPoint? spawnPoint, Vector3 spawnPosition, Quaternion spawnRotation, ResourceType resourceType, bool forDrop, ResourceOrigin resourceOrigin)
    {
        // The record may have been used before, so its fields are set again here. A new field on
        // the record needs a line here too, or it would carry over its old value.
        ResourceSpawnData record = PullFromPool();
        record.spawnPoint = spawnPoint;
        // Marks the point as taken; Release undoes this with Free.
        spawnPoint?.SetOwner(record);
        record.spawnPosition = spawnPosition;
        record.spawnRotation = spawnRotation;
        record.type = resourceType;
        record.resourceOrigin = resourceOrigin;
        record.isRewardForBoss = false;
        // Zero means not landed, so the age check in SpawnObject cannot expire a drop during this
        // call.
        record.dropEndTime = ResourceSpawnData.NotInitializedDropTime;
        record.wasDropped = forDrop;
        record.needDestroy = false;
        record.scrollData = resourceType == ResourceType.Scroll ? Scroll.SelectSpell(resourceOrigin) : null;
        record.keyModelNumber = resourceType == ResourceType.Key ? random.Range(0, 2) : -1;
        // Only records with a spawn point enter the population, so drops lying about do not hold
        // back the refill.
        if (spawnPoint != null)
        {
            ResourcesAtSpawnPointsCount[resourceType] = GetForestCount(resourceType) + 1;
        }

        SpawnObjectIfVisible(record);
        // Raised last, when the record is fully set and counted.
        resourceDataSpawned?.Invoke(this, new DataSpawnedEventArgs(record));
        return record;
    }

    protected override void InitialzeSpawner()
    {
        // Drawn from the game's shared source, so a seeded run lays out the same forest.
        random = new RandomSource(GameRandom.Range(int.MinValue, int.MaxValue));
        spawnPointsPool.Clear();
        List<ResourceSpawnPoint> points = ResourceSpawnPoint.Instances;
        for (int i = 0; i < points.Count; i++)
        {
            spawnPointsPool.Add(points[i]);
        }

        spawnedParent = FindOrMakeChild("Spawned");
        poolParent = FindOrMakeChild("Pool");
        // The map's own centre and extents serve when the scene has no spawn bounds.
        Bounds bounds = SpawnBounds.Exists && SpawnBounds.Instance is { } spawnBounds ? spawnBounds.Box : new Bounds(MapCenter, MapExtents);
        for (int i = 0; i < resourceSpawnSettings.Count; i++)
        {
            ResourceSpawnSettings settings = resourceSpawnSettings[i];
            typeToSettings[settings.type] = settings;
            // TryAdd keeps a size that TryCreate has already measured.
            dropBoxHalfSizes.TryAdd(settings.type, new Vector3(DefaultDropBoxHalfSize));
            var timer = new Timer(settings.cooldown, Timer.StartState.Full);
            // A random advance of up to 2 seconds keeps types with equal cooldowns from coming due
            // in the same frame.
            timer.Tick(random.Range(0f, 2f));
            spawnTimers[settings.type] = timer;
            ResourcesAtSpawnPointsCount[settings.type] = 0;
            var distributor = new GridPointDistributor();
            // The distributors share one list of points, but each gets its own random source, so
            // the draws of one type do not shift those of another. The source is seeded from the
            // spawner's, which keeps the layout repeatable.
            distributor.Initialize(points, settings.maximum, bounds, new RandomSource((int)random.NextUInt()), false);
            distributors[settings.type] = distributor;
        }

        // Reads typeToSettings, so it has to follow the loop that fills it.
        ReportMissingSettings();
        // A type needs a set here to be pooled at all; Premake and PushToPool pass over types
        // without one.
        pools.Clear();
        pools[ResourceType.Scroll] = new HashSet<Resource>();
        pools[ResourceType.Key] = new HashSet<Resource>();
        pools[ResourceType.Gem] = new HashSet<Resource>();
        pushToPool = PushToPool;
    }

    /// <summary>
    /// Mirrors OnInitialized. The events are static and would go on calling a destroyed spawner if
    /// a handler stayed subscribed.
    /// </summary>
    protected override void OnSpawnerDestroy()
    {
        PlayerSpawner.PlayerSpawned -= InitializeSpawn;
        DamageDealer.Killed -= OnKill;
        Squad.BossInjured -= OnBossInjured;
    }

    protected override void OnInitialized()
    {
        // Covers a player who was there first, whose event has already passed. Subscribing as well
        // does no harm, because InitializeSpawn returns at once after the first fill.
        if (PlayerSpawner.IsPlayerSpawned)
        {
            InitializeSpawn();
        }

        PlayerSpawner.PlayerSpawned += InitializeSpawn;
        DamageDealer.Killed += OnKill;
        Squad.BossInjured += OnBossInjured;
    }

    protected override int SpawnsPerFrame => 2;

    protected override int GetMaxObjectsCount()
    {
        // With maxima of 10, 20 and 5 the result is 30 + 35 = 65.
        int sum = DropReserve;
        for (int i = 0; i < resourceSpawnSettings.Count; i++)
        {
            sum += resourceSpawnSettings[i].maximum;
        }

        return sum;
    }

    /// <summary>
    /// Uses the same range and fallback as CheckVisibility; change them together, or records would
    /// be streamed by two different distances.
    /// </summary>
    protected override float GetGraphicRangeMaximum() => Wallet?.GraphicRange ?? 50f;

    protected override void OnUpdate()
    {
        if (!IsInitializeSpawnCompleted)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        // No game time has passed, so no timer could advance.
        if (deltaTime == 0f)
        {
            return;
        }

        // Points are rested after the refill, so one whose rest ends now is open to the stricter
        // searches only from the next update.
        UnspawnExpired();
        Refill(deltaTime);
        RestSpawnPoints(deltaTime);
    }

    protected override void SpawnObject(ResourceSpawnData record, out Resource spawnedObject)
    {
        Resource? resource = null;
        if (pools.TryGetValue(record.type, out HashSet<Resource>? pool))
        {
            // A set has no pop, so the loop takes the first object it meets. Removal waits until
            // the loop is left.
            foreach (Resource pooled in pool)
            {
                resource = pooled;
                break;
            }

            if (resource != null)
            {
                pool.Remove(resource);
                resource.Transform.SetPositionAndRotation(record.spawnPosition, record.spawnRotation);
            }
        }

        // Reached with an empty pool or a type without one. Create gives an object in each case,
        // so the lines below need no null check.
        resource ??= Create(record.type, record.spawnPosition, record.spawnRotation);
        resource.Transform.SetParent(spawnedParent, true);
        resource.GameObject.SetActive(true);
        // The object receives the way back to its pool here, along with its record.
        resource.Spawn(record, record.spawnPoint, pushToPool!, record.resourceOrigin);
        resourceSpawnEvent?.Invoke(resource);
        spawnedObject = resource;
        // Ages only drops that have landed and are not boss rewards. With a lifetime of 120, a
        // drop landed at 100 and spawned again at 230 is 130 old and is queued. It is not removed
        // here, because its spawning is still under way.
        if (record.wasDropped
            && !record.isRewardForBoss
            && record.dropEndTime != ResourceSpawnData.NotInitializedDropTime
            && Time.GameTime - record.dropEndTime > (Wallet?.DroppedResourceLifetime ?? 120f))
        {
            expiredDroppedResources.Add(record);
        }
    }

    protected override void UnspawnObject(Resource spawnedObject)
    {
        // An object without a record has no pose to keep, so it is simply unspawned.
        if (!SpawnObjectToData.TryGetValue(spawnedObject, out ResourceSpawnData? record))
        {
            spawnedObject.Unspawn();
            return;
        }

        record.wasDropped = spawnedObject.WasDropped;

        // A drop still flying when it leaves the range comes down where it is and stays a drop;
        // unspawned in the air it would lose its record and the resource with it.
        spawnedObject.Settle();
        // Read after settling and before Unspawn, which can hand the object to the pool.
        Vector3 position = spawnedObject.Transform.Position;
        Quaternion rotation = spawnedObject.Transform.Rotation;
        spawnedObject.Unspawn();
        // Unspawn can release the record through PushToPool. One that is back in the pool no
        // longer describes this resource, so the pose is written only to a record that lives on;
        // its object will reappear there.
        if (!IsInPool(record))
        {
            record.spawnPosition = position;
            record.spawnRotation = rotation;
        }
    }

    private void InitializeSpawn()
    {
        // While the spawner is inactive the flag stays false, so a later player spawn tries again.
        if (IsInitializeSpawnCompleted || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        SpawnToMaximum();
        // Set before the event, so listeners already see the fill as complete.
        IsInitializeSpawnCompleted = true;
        initializeSpawnCompletedEvent?.Invoke();
    }

    private void SpawnToMaximum()
    {
        int keysHeld = KeysHeld;
        for (int i = 0; i < resourceSpawnSettings.Count; i++)
        {
            ResourceSpawnSettings settings = resourceSpawnSettings[i];
            int limit = settings.CurLimitCount(keysHeld, keysLimitByCurCount);
            for (int n = 0; n < limit; n++)
            {
                // hardPlace is a percentage: at 30, a draw of 12 asks for a hard place and a draw
                // of 70 does not. Points near the player are allowed in this first fill.
                ResourceSpawnPoint? point = PullSpawnPoint(settings.type, random.Range(0f, 100f) < settings.hardPlace, false);
                if (point == null)
                {
                    // Even the loosest search found nothing, so further tries for this type would
                    // fail too.
                    break;
                }

                Spawn(point, point.Position, point.Transform.Rotation, settings.type, false, ResourceOrigin.Forest);
            }
        }
    }

    private void UnspawnExpired()
    {
        if (expiredDroppedResources.Count == 0)
        {
            return;
        }

        expiredBuffer.Clear();
        // Copied out first, because Unspawn runs callbacks and the set must not change under the
        // loop.
        foreach (ResourceSpawnData record in expiredDroppedResources)
        {
            expiredBuffer.Add(record);
        }

        expiredDroppedResources.Clear();
        for (int i = 0; i < expiredBuffer.Count; i++)
        {
            ResourceSpawnData record = expiredBuffer[i];
            // Must come before Unspawn: PushToPool reads the flag to decide that the record goes
            // as well as the object.
            record.needDestroy = true;
            record.SpawnedObject?.Unspawn();
        }

        expiredBuffer.Clear();
    }

    private void Refill(float deltaTime)
    {
        int keysHeld = KeysHeld;
        for (int i = 0; i < resourceSpawnSettings.Count; i++)
        {
            ResourceSpawnSettings settings = resourceSpawnSettings[i];
            Timer timer = spawnTimers[settings.type];
            timer.Tick(deltaTime);
            // Forest population only; drops of the same type do not count against the limit.
            int count = GetForestCount(settings.type);
            int limit = settings.CurLimitCount(keysHeld, keysLimitByCurCount);
            int wanted = settings.CountToSpawn(count, limit, timer.Expired);
            if (wanted == 0)
            {
                continue;
            }

            // Restarted before any point is looked for, so the wait begins anew even when none is
            // found.
            timer.Restart();
            for (int n = 0; n < wanted; n++)
            {
                // Unlike the first fill, this asks for points away from the player. The last,
                // loosest search does not honour that.
                ResourceSpawnPoint? point = PullSpawnPoint(settings.type, random.Range(0f, 100f) < settings.hardPlace, true);
                if (point == null)
                {
                    break;
                }

                Spawn(point, point.Position, point.Transform.Rotation, settings.type, false, ResourceOrigin.Forest);
            }
        }
    }

    private void Release(ResourceSpawnData record)
    {
        // Raised while the record still holds its type and point, which listeners may want to
        // read.
        resourceDataUnspawned?.Invoke(this, new DataSpawnedEventArgs(record));
        record.needDestroy = false;
        ResourceSpawnPoint? point = record.spawnPoint;
        // Drops own no point and skip the rest and the count.
        if (point != null)
        {
            point.Free();
            Timer timer = restTimerPool.Count > 0 ? restTimerPool.Pop() : new Timer(spawnPointCooldown, Timer.StartState.Full);
            // The duration is passed again because a reused timer may have been made with another
            // cooldown.
            timer.Restart(spawnPointCooldown);
            // The point does not return to the free set here; RestSpawnPoints does that once the
            // timer runs out.
            spawnPointToCooldown[point] = timer;
            // Balances the increment in Spawn and cannot fall below zero.
            ResourcesAtSpawnPointsCount[record.type] = Math.Max(0, GetForestCount(record.type) - 1);
            record.spawnPoint = null;
        }

        // This overload takes the record, not the object, and makes it available to PullFromPool.
        PushToPool(record);
    }

    /// <summary>
    /// Every type needs its settings and template: drops may throw any type. A gap is logged once
    /// here; such objects are then made bare (see <see cref="Create"/>).
    /// </summary>
    private void ReportMissingSettings()
    {
        // Lists the same types that get a pool in InitialzeSpawner; a new type has to be added in
        // both places.
        ResourceType[] types = [ResourceType.Scroll, ResourceType.Key, ResourceType.Gem];
        for (int i = 0; i < types.Length; i++)
        {
            if (!typeToSettings.TryGetValue(types[i], out ResourceSpawnSettings? settings))
            {
                Log.Error("ResourceSpawner: нет настроек для " + types[i]);
            }
            else if (settings.template == null)
            {
                Log.Error("ResourceSpawner: нет шаблона для " + types[i]);
            }
        }
    }

    private Transform FindOrMakeChild(string name)
    {
        // Looks at direct children only and takes the first match, so an existing holder is reused
        // instead of doubled.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }
        }

        return new GameObject(name, Transform).Transform;
    }

    /// <summary>One resource of the world, near or far; not saved.</summary>
    public sealed class ResourceSpawnData : SpawnObjectData, IMapObject
    {
        /// <summary>The landing time of a drop that has not landed.</summary>
        public const float NotInitializedDropTime = 0f;

        /// <summary>A landing at the very start still counts as one.</summary>
        public const float MinimumDropTime = 1e-6f;

        public ResourceType type;
        public ResourceSpawnPoint? spawnPoint;
        /// <summary>
        /// The resting pose while no object exists. It is not updated as a live object moves;
        /// UnspawnObject writes the last pose back.
        /// </summary>
        public Vector3 spawnPosition;
        public Quaternion spawnRotation = Quaternion.Identity;
        public bool wasDropped;
        public bool isRewardForBoss;
        /// <summary>
        /// Compared with Time.GameTime. Zero is reserved for a drop that has not landed, hence the
        /// tiny minimum above.
        /// </summary>
        public double dropEndTime;
        /// <summary>
        /// Makes PushToPool release the record with its object; Release clears it.
        /// </summary>
        public bool needDestroy;
        public ResourceOrigin resourceOrigin;
        public ScrollData? scrollData;
        public int keyModelNumber = -1;

        /// <summary>Where the resource lies on the map: as <see cref="GetPosition"/>.</summary>
        public Vector3 GetWorldPosition() => GetPosition();

        public override bool CheckVisibility()
        {
            Resource? resource = SpawnedObject;
            // A live object answers by its switcher. One that is fading in counts as visible
            // already, and one fading out still counts until it is gone.
            if (resource != null && resource.GraphicSwitcher is { } switcher)
            {
                return switcher.CurIsVisible || switcher.TargetIsVisible;
            }

            Camera? camera = CameraUtils.MainCamera;
            if (camera == null)
            {
                return false;
            }

            float range = ResourceManager.InstanceOrNull?.GraphicRange ?? 50f;
            // Squares are compared to save the root. At range 50, a record 40 away gives 1600 <
            // 2500 and is visible; at exactly 50 it is not.
            return Vector3.DistanceSquared(camera.Transform.Position, spawnPosition) < range * range;
        }

        public override void FillPositions(List<Vector3> positions) => positions.Add(spawnPosition);

        /// <summary>
        /// Follows a live object, such as a drop in flight, where spawnPosition would lag behind.
        /// </summary>
        public Vector3 GetPosition() => SpawnedObject != null ? SpawnedObject.Transform.Position : spawnPosition;

    }

    public sealed class DataSpawnedEventArgs : EventArgs
    {
        /// <summary>
        /// The record itself, not a copy. After resourceDataUnspawned it returns to the pool and
        /// may become another resource, so a listener should not hold on to it.
        /// </summary>
        public readonly ResourceSpawnData spawnData;

        public DataSpawnedEventArgs(ResourceSpawnData spawnData)
        {
            this.spawnData = spawnData;
        }
    }
}

/*
 * Splits each piece into a lasting record and a pooled object that comes and goes.
 * InitialzeSpawner prepares grids, pools and samples; the first fill waits for a player, and
 * OnUpdate then refills, ticks rests and sweeps dropped food. Refill picks a kind and a point, and
 * Spawn turns them into a record. SpawnObject gives a record its object, and UnspawnObject saves
 * the pose before letting it go. An unspawned item reports to OnUnspawn, which may end the record,
 * and PushSpawnDataToPool sends the point to rest.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Keeps the whole map stocked with food: a record for every piece between a minimum and a maximum,
/// on the food spawn points, each kind kept near its target share and spread evenly over the map by
/// its own occupancy grid. Only records near the camera have objects, taken from per-model pools.
/// </summary>
public partial class FoodSpawner : Spawner<FoodSpawner, FoodSpawner.ItemSpawnData, Item>
{
    public const string SpawnedParentName = "Spawned";
    public const string PoolParentName = "Pool";
    public const string ItemTag = "Food";
    public const string ItemLayer = "Item";

    private const float DroppedSweepInterval = 10f;
    /// <summary>
    /// Passed as the radius in MoveFood: the ground ray starts 15 above the target and ends 15
    /// below it.
    /// </summary>
    private const float MoveGroundingRadius = 15f;
    private const int RaycastBufferSize = 10;
    private const int OverlapBufferSize = 8;

    /// <summary>
    /// Scratch buffers shared by all instances; AttachToGround overwrites them and clears them
    /// after reading, so nothing may rely on their content between calls.
    /// </summary>
    private static readonly RaycastHit[] raycastHits = new RaycastHit[RaycastBufferSize];
    private static readonly Collider[] overlapHits = new Collider[OverlapBufferSize];

    /// <summary>
    /// Below this count OnUpdate refills at once; from here up to the maximum it waits for the
    /// cooldown.
    /// </summary>
    public int minimum = 90;
    public int maximum = 170;
    /// <summary>
    /// Copied into spawnTimer by InitialzeSpawner, so a later change does not reach the running
    /// timer.
    /// </summary>
    public float cooldown = 60f;
    /// <summary>
    /// Read each time a rest starts, so a change applies to the next rest and not to those under
    /// way.
    /// </summary>
    public float _spawnPointsCooldown = 300f;
    /// <summary>
    /// InitialzeSpawner builds one grid per entry. A kind added afterwards has no grid and gets
    /// points only through the common one.
    /// </summary>
    public List<FoodPriority> targetFoodPriorities = new();
    /// <summary>
    /// Read at every pull; both the common grid and the per-kind grids are built whatever its
    /// value.
    /// </summary>
    public bool useOneGrid;
    public int maxSpawnAttempts = 5;
    public float maxSpawnAngle = 30f;
    /// <summary>
    /// With the default of 0, AttachToGround refuses all ground, so points with a radius and
    /// MoveFood both need this mask and the tags below.
    /// </summary>
    public int spawnSurfaceLayerMask;
    public List<string> spawnSurfaceTags = new();

    /// <summary>Seeds the spawner's own draws (kinds, variants, places); the grids draw from their own sources.</summary>
    public RandomSource random = new(GameRandom.Range(1, int.MaxValue));

    /// <summary>
    /// Holds idle items only; a model gets its stack at startup or when first taken.
    /// </summary>
    private readonly Dictionary<Prefab, Stack<Item>> templateToPool = new();
    private readonly Dictionary<Prefab, Item> templateToItem = new();
    /// <summary>
    /// Counts records, not objects: raised in Spawn and lowered in PushSpawnDataToPool. Pieces from
    /// SpawnAtPosition are left out.
    /// </summary>
    private readonly Dictionary<FoodTemplate, int> foodTemplateToSpawnedCount = new();
    private readonly Dictionary<ItemTypeId, GridPointDistributor> idToDistributor = new();
    private readonly GridPointDistributor commonDistributor = new();
    /// <summary>
    /// Points neither holding food nor resting: a pull removes a point and ReleasePoint puts it
    /// back.
    /// </summary>
    private readonly HashSet<FoodSpawnPoint> spawnPointsPool = new();
    private readonly Dictionary<FoodSpawnPoint, Timer> spawnPointToCooldown = new();
    private readonly List<Timer> cooldownTimerPool = new();
    /// <summary>
    /// Points where no ground was found during the current refill; cleared at the start of the
    /// next.
    /// </summary>
    private readonly HashSet<FoodSpawnPoint> failedSpawnPoints = new();
    private readonly HashSet<ItemTypeId> blockedFoodTypes = new();
    private readonly List<ItemTypeId> tempFoodTypes = new();
    private readonly List<FoodSpawnPoint> spawnPointsToPushToPool = new();
    private readonly List<ItemSpawnData> tempObjectsToUnspawn = new();
    private readonly Predicate<IDistributablePoint> pointFilter;
    private readonly UnspawnHandler onUnspawn;
    private readonly Action onPlayerSpawned;
    private Timer spawnTimer = new(60f, Timer.StartState.Expired);
    private readonly Timer droppedUnspawnTimer = new(DroppedSweepInterval, Timer.StartState.Full);
    private Transform? spawnedObjectsParent;
    private Transform? poolParent;
    private Transform? templatesParent;
    /// <summary>
    /// This field and the four below it are the input of AcceptsPoint, meaningful only while
    /// PullSpawnPointFromPool is searching.
    /// </summary>
    private ItemTypeId filterKind;
    private float filterShoreDistance = float.PositiveInfinity;
    private int filterStage;
    private bool filterBlocksNearPlayer;
    private Vector3 filterPlayerPosition;
    /// <summary>
    /// A copy of GraphicRange taken in InitialzeSpawner and used for the distance to the player,
    /// while the static property is read afresh on each use.
    /// </summary>
    private float graphicRange;
    private bool isZeroSumReported;

    static FoodSpawner()
    {
        // Static events outlive any one spawner, so a state reset must drop their subscribers.
        StaticStateReset.Register(() =>
        {
            Spawned = null;
            Unspawned = null;
            DataSpawned = null;
            DataUnspawned = null;
        });
    }

    public FoodSpawner()
    {
        pointFilter = AcceptsPoint;
        onUnspawn = OnUnspawn;
        onPlayerSpawned = OnPlayerSpawned;
    }

    public delegate void ItemSpawnHandler(Item item);

    /// <summary>What every spawned item calls once at its unspawn, with the point it stood on.</summary>
    public delegate void UnspawnHandler(Item item, FoodSpawnPoint? spawnPoint);

    /// <summary>An item was set up in the world.</summary>
    public static event ItemSpawnHandler? Spawned;

    /// <summary>An item left the world, before it returns to its pool.</summary>
    public static event ItemSpawnHandler? Unspawned;

    /// <summary>A record was made.</summary>
    public static event EventHandler<FoodDataSpawnedArgs>? DataSpawned;

    /// <summary>A record ended.</summary>
    public static event EventHandler<FoodDataUnspawnedArgs>? DataUnspawned;

    /// <summary>Raised once, after the first fill.</summary>
    public event Action? InitializeSpawnCompleted;

    public bool IsInitializeSpawnCompleted { get; private set; }

    /// <summary>Every object the spawner ever made, by its scene object.</summary>
    public Dictionary<GameObject, Item> GOToItem { get; } = new();

    /// <summary>
    /// Filled by SetUp and emptied by ReturnToPool, so it also holds pieces that have no record.
    /// </summary>
    public HashSet<Item> SpawnedItems { get; } = new();

    /// <summary>
    /// ReturnToPool leaves the entry in place and the next SetUp overwrites it, so finding an item
    /// here does not mean it is in the world; SpawnedItems tells that.
    /// </summary>
    public Dictionary<Item, FoodTemplate> ItemToKind { get; } = new();

    public Dictionary<Item, Prefab> ItemToTemplate { get; } = new();

    public Dictionary<Item, Vector3> ItemToStartScale { get; } = new();

    public int Minimum => minimum;

    public int Maximum => maximum;

    public float Cooldown => cooldown;

    public float SpawnPointsCooldown => _spawnPointsCooldown;

    public IReadOnlyList<FoodPriority> FoodTargetPriorities => targetFoodPriorities;

    public static List<FoodSpawnPoint> SpawnPoints => FoodSpawnPoint.Instances;

    public static IReadOnlyList<FoodTemplate> FoodTemplates => FoodManager.InstanceOrNull?.FoodTemplates ?? Array.Empty<FoodTemplate>();

    public static IReadOnlyDictionary<ItemTypeId, FoodTemplate>? IdToFoodTemplate => FoodManager.InstanceOrNull?.IdToFoodTemplate;

    public static float DropUnspawnTime => FoodManager.InstanceOrNull?.DropUnspawnTime ?? 60f;

    /// <summary>
    /// Without a player manager this is 0, a mask of no layers, so the ground search then sees no
    /// obstacles on these layers.
    /// </summary>
    public static int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    public static int WaterLayerMask => PlayerManager.InstanceOrNull?.WaterLayerMask ?? 0;

    public static float GraphicRange => FoodManager.InstanceOrNull?.GraphicRange ?? 70f;

    public Transform? SpawnedObjectsParent => spawnedObjectsParent;

    /// <summary>The box the grids cover: the spawn-bounds marker's, else the active terrain's.</summary>
    public Bounds MapBox { get; private set; }

    /// <summary>The number of records of a kind.</summary>
    public int GetSpawnedCount(ItemTypeId kind)
    {
        FoodTemplate? template = FindTemplate(kind);
        return template != null ? foodTemplateToSpawnedCount.GetValueOrDefault(template) : 0;
    }

    /// <summary>Whether a point is resting after its food ended.</summary>
    public bool IsResting(FoodSpawnPoint point) => spawnPointToCooldown.ContainsKey(point);

    public bool IsInSpawnPointsPool(FoodSpawnPoint point) => spawnPointsPool.Contains(point);

    public static bool CheckIsInGraphicRange(Vector3 position)
    {
        float range = GraphicRange;
        return Vector3.DistanceSquared(CameraPosition, position) < range * range;
    }

    /// <summary>Unspawns the record's object if it has one, then ends the record.</summary>
    public void Unspawn(ItemSpawnData record)
    {
        if (record.spawnedObject is { } item)
        {
            item.Unspawn();
        }

        // item.Unspawn may already have ended the record through OnUnspawn; the pool check in
        // PushSpawnDataToPool turns this call into a no-op then.
        PushSpawnDataToPool(record);
    }

    /// <summary>Moves a record along the ground, e.g. out of a hungry ally's reach.</summary>
    public void MoveFood(ItemSpawnData record, Vector3 direction, float distance, bool excludeInGraphicRange)
    {
        // With the flag set, the move is dropped if the piece can be seen now, or, further down,
        // if its destination is in range, so food does not jump in view.
        if (excludeInGraphicRange && record.CheckVisibility())
        {
            return;
        }

        // Normalizing a zero vector would give NaN; a direction this short leaves the piece where
        // it is, only set on the ground again.
        Vector3 normal = direction.Length() < 1e-5f ? Vector3.Zero : Vector3.Normalize(direction);
        (bool isGrounded, Vector3 position) = AttachToGround(record.spawnPosition + (normal * distance), record.variant!, MoveGroundingRadius);
        if (!isGrounded || (excludeInGraphicRange && CheckIsInGraphicRange(position)))
        {
            return;
        }

        // The record and the object must move together, and the map cells are recalculated once
        // the record holds the new position.
        record.spawnPosition = position;
        record.spawnedObject?.Move(position);
        record.RecalculateOccupiedMapCells();
    }

    /// <summary>Places one piece without a point or a record (a portion taken from a source).</summary>
    public Item? SpawnAtPosition(ItemTypeId kind, Vector3 position, Quaternion rotation)
    {
        // The position is used without a ground test, and the piece counts towards neither the
        // minimum nor the maximum. With no point given, its unspawn starts no rest.
        FoodTemplate? template = FindTemplate(kind);
        if (template == null || template.Variants.Count == 0)
        {
            Log.Error($"Нет шаблона пищи {kind}");
            return null;
        }

        Prefab variant = template.Variants[random.Next(template.Variants.Count)];
        Item item = TakeFromPool(variant);
        Vector3 scale = TemplateItem(variant).Transform.LocalScale;
        item.Joints.Spawn.Use(item.Transform, position, rotation, scale);
        SetUp(item, template, variant, null);
        return item;
    }

    /// <summary>The item made from a model to read its joints and meshes; built once, never spawned.</summary>
    public Item TemplateItem(Prefab variant)
    {
        // The sample's local scale is the base scale for all pieces of the model and its joints
        // place them, so callers must only read it.
        if (templateToItem.TryGetValue(variant, out Item? item))
        {
            return item;
        }

        templatesParent ??= new GameObject("Templates", Transform).Transform;
        // Deactivated before the sample is made, so that the sample is never active in the scene.
        templatesParent.GameObject.SetActive(false);
        GameObject sample = variant.Instantiate(templatesParent);
        item = sample.GetComponent<Item>() ?? sample.AddComponent<Item>();
        item.GetJoints(sample);
        templateToItem[variant] = item;
        return item;
    }

    protected override void InitialzeSpawner()
    {
        spawnedObjectsParent = FindOrMakeChild(SpawnedParentName);
        poolParent = FindOrMakeChild(PoolParentName);
        spawnPointsPool.Clear();
        List<FoodSpawnPoint> points = SpawnPoints;
        for (int i = 0; i < points.Count; i++)
        {
            spawnPointsPool.Add(points[i]);
        }

        // Replaces the timer from the field initializer, which was made before the configured
        // cooldown was known.
        spawnTimer = new Timer(cooldown, Timer.StartState.Expired);
        MapBox = SpawnBounds.Exists && SpawnBounds.Instance is { } bounds ? bounds.Box : new Bounds(MapCenter, MapExtents);
        graphicRange = GraphicRange;

        float sum = PrioritySum(false);
        if (targetFoodPriorities.Count > 0 && sum <= 0f)
        {
            ReportZeroSum();
        }

        for (int i = 0; i < targetFoodPriorities.Count; i++)
        {
            FoodPriority entry = targetFoodPriorities[i];
            // The kind's share of the maximum, rounded down: priority 1 of a sum of 4 with a
            // maximum of 170 gives 42.
            int busy = sum > 0f ? (int)(entry.Priority / sum * maximum) : 0;
            var distributor = new GridPointDistributor();
            // Each grid's seed is drawn from random, so the order of entries and any added draw
            // change the layout that a given seed produces.
            distributor.Initialize(points, busy, MapBox, new RandomSource(random.Next()), false);
            idToDistributor[entry.Id] = distributor;
        }

        commonDistributor.Initialize(points, maximum, MapBox, new RandomSource(random.Next()), false);
        for (int i = 0; i < targetFoodPriorities.Count; i++)
        {
            FoodTemplate? template = FindTemplate(targetFoodPriorities[i].Id);
            if (template == null)
            {
                Log.Warning($"Food kind {targetFoodPriorities[i].Id} has no template in the food manager and is never placed.");
                continue;
            }

            for (int v = 0; v < template.Variants.Count; v++)
            {
                Prefab variant = template.Variants[v];
                // Kinds that share a model share one stack, so an existing one must not be
                // replaced.
                if (!templateToPool.ContainsKey(variant))
                {
                    templateToPool[variant] = new Stack<Item>();
                }

                // Builds the sample now, so the first placement of this model does not have to.
                TemplateItem(variant);
            }

            foodTemplateToSpawnedCount[template] = 0;
        }
    }

    protected override void OnSpawnerDestroy() => PlayerSpawner.PlayerSpawned -= onPlayerSpawned;

    protected override void OnInitialized()
    {
        // The player may have spawned before this object was ready, in which case the event has
        // already passed.
        if (PlayerSpawner.IsPlayerSpawned)
        {
            InitializeSpawn();
        }

        PlayerSpawner.PlayerSpawned += onPlayerSpawned;
    }

    protected override int SpawnsPerFrame => 4;

    protected override int GetMaxObjectsCount() => maximum;

    protected override float GetGraphicRangeMaximum() => GraphicRange;

    protected override void OnUpdate()
    {
        // Retries the first fill on each update until it has been done, whether or not the player
        // event arrived.
        if (!IsInitializeSpawnCompleted)
        {
            InitializeSpawn();
        }

        // Without a player, the refill, rest and sweep timers all stand still.
        if (!PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        // The refill below the minimum does not depend on a timer, so without this exit it would
        // run even while time stands still.
        if (deltaTime == 0f)
        {
            return;
        }

        spawnTimer.Tick(deltaTime);
        int count = SpawnDatas.Count;
        // With 90 and 170: at 80 records it refills now, at 120 only once the timer has expired,
        // and at 170 not at all. In the last case the expired timer is not restarted, so the next
        // loss is made good without a wait.
        if (count < minimum || (count < maximum && spawnTimer.Expired))
        {
            if (spawnTimer.Expired)
            {
                spawnTimer.Restart();
            }

            Refill(true, true);
        }

        // Runs after the refill, so a point whose rest ends now counts as rested from the next
        // update on.
        TickRests(deltaTime);
        droppedUnspawnTimer.Tick(deltaTime);
        if (droppedUnspawnTimer.Expired)
        {
            droppedUnspawnTimer.Restart();
            SweepDropped();
        }
    }

    protected override void SpawnObject(ItemSpawnData record, out Item spawnedObject)
    {
        Item item = TakeFromPool(record.variant!);
        item.Transform.SetPositionAndRotation(record.spawnPosition, record.spawnRotation);
        item.Transform.LocalScale = record.spawnLocalScale;
        SetUp(item, record.template!, record.variant!, record.spawnPoint);
        // The original drop time is handed over, so losing and regaining its object does not
        // extend a dropped piece's life.
        if (record.wasDropped)
        {
            item.SetupRespawnDropped(record.dropTime);
        }

        spawnedObject = item;
    }

    protected override void UnspawnObject(Item spawnedObject)
    {
        // The pose must be read before Unspawn, which sends the object back to the pool. Scale is
        // not saved; the record keeps the one it was made with.
        if (SpawnObjectToData.TryGetValue(spawnedObject, out ItemSpawnData? record))
        {
            record.spawnPosition = spawnedObject.Transform.Position;
            record.spawnRotation = spawnedObject.Transform.Rotation;
            if (spawnedObject.CurState == Item.ItemState.Dropped)
            {
                // Only ever set here, not cleared, so the mark stays with the record until Spawn
                // reuses it.
                record.wasDropped = true;
                record.dropTime = spawnedObject.DropTime;
            }
        }

        spawnedObject.Unspawn();
    }

    private Transform FindOrMakeChild(string childName)
    {
        Transform? child = Transform.Find(childName);
        return child ?? new GameObject(childName, Transform).Transform;
    }

    private static FoodTemplate? FindTemplate(ItemTypeId kind)
    {
        IReadOnlyDictionary<ItemTypeId, FoodTemplate>? templates = IdToFoodTemplate;
        return templates != null && templates.TryGetValue(kind, out FoodTemplate? template) ? template : null;
    }

    private void OnPlayerSpawned() => InitializeSpawn();

    private void InitializeSpawn()
    {
        // Three callers can arrive here, and the player event can fire again later; the flag lets
        // the fill happen once.
        if (IsInitializeSpawnCompleted || !PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        // The timer was created expired; restarting it makes the first top-up wait a full cooldown
        // after the fill.
        spawnTimer.Restart();
        // The first fill goes straight to the maximum and may use points near the player.
        Refill(false, false);
        // Set before the event, so handlers already see the fill as completed.
        IsInitializeSpawnCompleted = true;
        InitializeSpawnCompleted?.Invoke();
    }

    /// <summary>
    /// Makes records up to the maximum, or (<paramref name="stopAtMinimum"/>) until one more record
    /// reaches the minimum, so that between the two one record is made per call; stops when no kind finds a point.
    /// </summary>
    private void Refill(bool blockNearPlayer, bool stopAtMinimum)
    {
        // Points that failed last time get another chance. Within one call they stay excluded, or
        // a released point could be drawn and fail again and again.
        failedSpawnPoints.Clear();
        while (SpawnDatas.Count < maximum)
        {
            ItemTypeId kind = ChooseFoodType();
            if (kind == ItemTypeId.None)
            {
                break;
            }

            FoodSpawnPoint? point = PullSpawnPointFromPool(kind, blockNearPlayer);
            if (point == null)
            {
                // Noted for this call only; the loop goes on with another choice of kind and ends
                // when ChooseFoodType returns None.
                blockedFoodTypes.Add(kind);
                continue;
            }

            Spawn(kind, point);
            // With a minimum of 90, a call at 50 records goes on to 90, while one at 120 stops
            // after its first Spawn, even if that found no ground.
            if (stopAtMinimum && SpawnDatas.Count >= minimum)
            {
                break;
            }
        }

        blockedFoodTypes.Clear();
    }

    private void Spawn(ItemTypeId kind, FoodSpawnPoint point)
    {
        // The kind must have a template, as the result is used unchecked.
        FoodTemplate template = FindTemplate(kind)!;
        if (template.Variants.Count == 0)
        {
            // Nothing stood on the point, so it goes straight back without a rest; leaving without
            // this call would keep it out of the pool.
            ReleasePoint(point);
            blockedFoodTypes.Add(kind);
            return;
        }

        Prefab variant = template.Variants[random.Next(template.Variants.Count)];
        if (!FindSpawnTransform(point, variant, out Vector3 position, out Quaternion rotation, out Vector3 scale))
        {
            failedSpawnPoints.Add(point);
            ReleasePoint(point);
            return;
        }

        ItemSpawnData record = PullFromPool();
        // Records are reused, so each field is written, including the drop marks left by the
        // previous piece.
        record.id = kind;
        record.template = template;
        record.variant = variant;
        record.spawnPoint = point;
        record.spawnPosition = position;
        record.spawnRotation = rotation;
        record.spawnLocalScale = scale;
        record.wasDropped = false;
        record.dropTime = 0f;
        // Marks the point as taken; PushSpawnDataToPool undoes it with Free.
        point.SetOwner(record);
        foodTemplateToSpawnedCount[template] = foodTemplateToSpawnedCount.GetValueOrDefault(template) + 1;
        DataSpawned?.Invoke(this, new FoodDataSpawnedArgs(record));
    }

    private void SetUp(Item item, FoodTemplate template, Prefab variant, FoodSpawnPoint? point)
    {
        // Callers have already placed the item, so its world pose is kept under the new parent.
        item.Transform.SetParent(spawnedObjectsParent, true);
        SpawnedItems.Add(item);
        ItemToKind[item] = template;
        Vector3 templateScale = TemplateItem(variant).Transform.LocalScale;
        ItemToStartScale[item] = templateScale;
        item.SetKind(template, variant, templateScale);
        // Comes after the sets and maps are filled, so code reacting to the spawn can look the
        // item up. The item keeps the handler and calls it when it unspawns.
        item.Spawn(point, onUnspawn);
        Spawned?.Invoke(item);
    }

    private void OnUnspawn(Item item, FoodSpawnPoint? point)
    {
        // An object let go only because of range keeps its record; any other unspawn, such as
        // being eaten, ends the record too. A piece without a record skips this.
        if (SpawnObjectToData.TryGetValue(item, out ItemSpawnData? record) && !IsObjectUnspawnedInRange(record))
        {
            PushSpawnDataToPool(record);
        }

        Unspawned?.Invoke(item);
        // Comes last, so Unspawned handlers still find the item in SpawnedItems and where it
        // stood.
        ReturnToPool(item);
    }

    private void PushSpawnDataToPool(ItemSpawnData record)
    {
        // Unspawn can reach this twice for one record; a second pass would lower the count again
        // and restart the rest.
        if (IsInPool(record))
        {
            return;
        }

        if (record.spawnPoint is { } point)
        {
            point.Free();
            // The point is unowned from now on, but returns to the pool and the grids only when
            // the rest ends or a pull takes it early.
            StartRest(point);
        }

        PushToPool(record);
        if (record.template != null && foodTemplateToSpawnedCount.TryGetValue(record.template, out int count))
        {
            foodTemplateToSpawnedCount[record.template] = count - 1;
        }

        // The record is already pooled, so handlers should read it during the call and not keep
        // it: Spawn will overwrite it.
        DataUnspawned?.Invoke(this, new FoodDataUnspawnedArgs(record));
    }

    /// <summary>Ends every record dropped longer ago than the drop lifetime, unless its piece is carried, flying or reserved.</summary>
    private void SweepDropped()
    {
        double now = Time.GameTime;
        float lifetime = DropUnspawnTime;
        // Records are collected first, because ending one changes SpawnDatas while it is being
        // walked.
        foreach (ItemSpawnData record in SpawnDatas)
        {
            // With a lifetime of 60, a piece dropped at 100 survives a sweep at exactly 160 and
            // goes at the next. Records without an object are swept too.
            if (record.wasDropped && now - record.dropTime > lifetime && !IsInUse(record.spawnedObject))
            {
                tempObjectsToUnspawn.Add(record);
            }
        }

        for (int i = 0; i < tempObjectsToUnspawn.Count; i++)
        {
            Unspawn(tempObjectsToUnspawn[i]);
        }

        tempObjectsToUnspawn.Clear();
    }

    // A piece in a mouth, in flight or reserved by an eater is on an errand: the sweep leaves it be.
    private static bool IsInUse(Item? item)
        => item != null && (item.IsHeld || item.CurState == Item.ItemState.Picked || item.CurState == Item.ItemState.Transfering);

    /// <summary>One piece of food of the map, with or without its object.</summary>
    public sealed class ItemSpawnData : SpawnObjectData
    {
        public ItemTypeId id;
        public FoodTemplate? template;
        public Prefab? variant;
        public FoodSpawnPoint? spawnPoint;
        /// <summary>
        /// The place the object is made at. It can lag behind while the object exists, so
        /// GetPosition asks the object first.
        /// </summary>
        public Vector3 spawnPosition;
        public Quaternion spawnRotation = Quaternion.Identity;
        public Vector3 spawnLocalScale = Vector3.One;
        public bool wasDropped;
        /// <summary>
        /// Measured on Time.GameTime, which the sweep compares it with.
        /// </summary>
        public double dropTime;

        public override bool CheckVisibility()
        {
            // With a graphic switcher, either flag is enough, so a piece changing between shown
            // and hidden counts as visible. Without one, the distance from the camera to the
            // stored position decides.
            if (spawnedObject is { GraphicSwitcher: { } switcher })
            {
                return switcher.CurIsVisible || switcher.TargetIsVisible;
            }

            float range = GraphicRange;
            return Vector3.DistanceSquared(CameraPosition, spawnPosition) < range * range;
        }

        public override void FillPositions(List<Vector3> positions) => positions.Add(spawnPosition);

        public Vector3 GetPosition() => spawnedObject != null ? spawnedObject.Transform.Position : spawnPosition;
    }
}

using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Decides when and where friendly animals appear: hungry allies, skirmishes and companions are all
/// squad records of the enemy spawner marked as allies. Chooses their kind and skin, registers their
/// squads when the enemy spawner shows them, keeps the sets the rest of the game reads and raises
/// the ally events. Skirmishes and companions have their own parts of this class.
/// </summary>
public partial class AllySpawner : Singleton<AllySpawner>
{
    public const string SpawnedParentName = "Spawned";

    /// <summary>Most hungry-ally records at a time.</summary>
    public int hungryCountMax = 6;

    /// <summary>Seconds between two new hungry allies at most.</summary>
    public float hungryCooldown = 60f;

    public int skirmishCountMax = 2;

    /// <summary>How near the player must come to join a skirmish.</summary>
    public float skirmishRadius = 10f;

    public float hungryNeighborRadius = 200f;

    private readonly Dictionary<AllyScheme, int> schemeToHungrySpawned = new();
    private readonly Dictionary<Squad, AllyScheme> squadToSchemes = new();

    // Counts only rise, so the order in which skins were first counted stays the order of the map.
    private readonly Dictionary<AllyScheme, Dictionary<Material, int>> schemeToMaterialUseCount = new();
    private readonly List<AllyScheme> schemeCandidates = new();
    private readonly List<SquadSpawnData> recordScratch = new();
    private EventHandler<SquadEventArgs>? onSquadSpawned;
    private EventHandler<SquadEventArgs>? onSquadUnspawned;
    private EventHandler<SquadSpawnDataEventArgs>? onRecordUnspawned;
    private Predicate<HabitatArea>? isHungryHabitatAllowed;
    private Transform? spawnedParent;
    private Timer hungryTimer = new(60f, Timer.StartState.Expired);
    private RelativePointDistributor<HabitatArea>? hungryHabitatDistributor;
    private bool excludeHabitatsInGraphicRange;

    static AllySpawner()
    {
        StaticStateReset.Register(() =>
        {
            AllySquadSpawned = null;
            AllySquadUnspawned = null;
            companionJoinedHandlers.Clear();
            companionLeftHandlers.Clear();
            CompanionTimerExpired = null;
            CompanionUnspawned = null;
            AllySquadDataSpawned = null;
            AllySquadDataUnspawned = null;
            AllyFakeGOSpawned = null;
            AllyFakeGOUnspawned = null;
        });
    }

    /// <summary>A hungry ally's squad, or the ally squad of a skirmish pair, was registered after spawning.</summary>
    public static event EventHandler<SquadEventArgs>? AllySquadSpawned;

    /// <summary>A registered ally squad went back to the pool, or became a companion.</summary>
    public static event EventHandler<SquadEventArgs>? AllySquadUnspawned;

    // Every spawned creature listens for companions: spawning and pooling must not allocate here.
    private static readonly HandlerList<EventHandler<SquadEventArgs>> companionJoinedHandlers = new(32);
    private static readonly HandlerList<EventHandler<CompanionLeftEventArgs>> companionLeftHandlers = new(32);

    public static event EventHandler<SquadEventArgs>? CompanionJoined
    {
        add => companionJoinedHandlers.Add(value);
        remove => companionJoinedHandlers.Remove(value);
    }

    /// <summary>Raised when a companion squad leaves; it may then have no living member.</summary>
    public static event EventHandler<CompanionLeftEventArgs>? CompanionLeft
    {
        add => companionLeftHandlers.Add(value);
        remove => companionLeftHandlers.Remove(value);
    }

    /// <summary>A squad went back to the pool while it was still a companion.</summary>
    public static event EventHandler<SquadEventArgs>? CompanionUnspawned;

    /// <summary>A hungry or skirmish ally record was created.</summary>
    public static event EventHandler<DataSpawnedEventArgs>? AllySquadDataSpawned;

    /// <summary>An ally record was released.</summary>
    public static event EventHandler<DataUnspawnedEventArgs>? AllySquadDataUnspawned;

    /// <summary>A hungry ally's map marker was created.</summary>
    public static event EventHandler<AllyFakeGOSpawnedEventArgs>? AllyFakeGOSpawned;

    /// <summary>A hungry ally's map marker is about to be destroyed.</summary>
    public static event EventHandler<AllyFakeGOUnspawnedEventArgs>? AllyFakeGOUnspawned;

    public int HungryCountMax => hungryCountMax;

    /// <summary>Each current companion squad with its companion timer: the game's one list of companions.</summary>
    public Dictionary<Squad, Timer> CompanionSquadTimers { get; } = new();

    /// <summary>Spawned hungry and skirmish ally squads, not companions.</summary>
    public HashSet<Squad> AllySquads { get; } = new();

    public HashSet<Squad> HungryAllySquads { get; } = new();

    /// <summary>Live hungry-ally records, spawned or not.</summary>
    public HashSet<SquadSpawnData> HungryAllySpawnDatas { get; } = new();

    public HashSet<SquadSpawnData> SkirmishAllySpawnDatas { get; } = new();

    public HashSet<SquadSpawnData> SkirmishEnemySpawnDatas { get; } = new();

    /// <summary>Every live hungry or skirmish ally record; one whose ally joined stays until it is released.</summary>
    public HashSet<SquadSpawnData> AllySpawnDatas { get; } = new();

    /// <summary>The map marker of each hungry ally, both ways.</summary>
    public Dictionary<GameObject, SquadSpawnData> AllyFakeGOToSpawnData { get; } = new();

    public Dictionary<SquadSpawnData, GameObject> AllySpawnDataToFakeGO { get; } = new();

    /// <summary>Live hungry-ally records per kind.</summary>
    public IReadOnlyDictionary<AllyScheme, int> SchemeToHungrySpawned => schemeToHungrySpawned;

    /// <summary>Every squad this spawner registered, with its kind.</summary>
    public IReadOnlyDictionary<Squad, AllyScheme> SquadToSchemes => squadToSchemes;

    /// <summary>The timer between two new hungry allies.</summary>
    public Timer HungryTimer => hungryTimer;

    /// <summary>Habitats the enemies leave free for allies still to come.</summary>
    public int HabitatCountReserved => Math.Max(0, hungryCountMax + skirmishCountMax - HungryAllySpawnDatas.Count - SkirmishAllySpawnDatas.Count);

    /// <summary>Records that are not simple enemy squads: allies and skirmish enemies.</summary>
    public int AllyRecordsCount => AllySpawnDatas.Count + SkirmishEnemySpawnDatas.Count;

    public Transform? SpawnedParent => spawnedParent;

    private static AllyManager? Allies => Manager<AllyManager>.InstanceOrNull;

    private static EnemySpawner? Enemies => EnemySpawner.Exists ? EnemySpawner.Instance : null;

    /// <summary>How often a skin of the kind was handed out; 0 for one never counted.</summary>
    public int GetMaterialUseCount(AllyScheme scheme, Material material)
        => schemeToMaterialUseCount.TryGetValue(scheme, out Dictionary<Material, int>? uses) ? uses.GetValueOrDefault(material) : 0;

    /// <summary>
    /// A new hungry ally: a free habitat (outside the camera's range when asked), the least common
    /// kind, the least used skin, its demand and its map marker. False when no habitat is free.
    /// </summary>
    public bool SpawnHungryAlly(bool excludeInGraphicRange)
    {
        EnemySpawner? enemies = Enemies;
        EnemyPopulation? population = enemies?.Population;
        if (population == null || hungryHabitatDistributor == null)
        {
            return false;
        }

        excludeHabitatsInGraphicRange = excludeInGraphicRange;
        HabitatArea? habitat = hungryHabitatDistributor.GetPoint(0f, isHungryHabitatAllowed);
        if (habitat == null)
        {
            return false;
        }

        AllyScheme? scheme = ChooseScheme(true);
        if (scheme == null)
        {
            hungryHabitatDistributor.FreePoint(habitat);
            return false;
        }

        SquadSpawnData record = population.SpawnSquad(scheme, habitat, false);
        if (record.squadMembersData.Count > 0)
        {
            NPCSpawnData member = record.squadMembersData[0];
            member.material = ChooseMaterial(scheme);
            record.squadMembersData[0] = member;
        }

        schemeToHungrySpawned[scheme] = schemeToHungrySpawned.GetValueOrDefault(scheme) + 1;
        HungryAllySpawnDatas.Add(record);
        AllySpawnDatas.Add(record);
        RaiseAllySquadDataSpawned(record, excludeInGraphicRange);

        var marker = new GameObject(scheme.Id + " (fake)", spawnedParent);
        marker.Transform.Position = record.GetWorldPosition();
        AllyFakeGOToSpawnData[marker] = record;
        AllySpawnDataToFakeGO[record] = marker;
        AllyFakeGOSpawned?.Invoke(this, new AllyFakeGOSpawnedEventArgs { fakeGO = marker });
        return true;
    }

    /// <summary>
    /// One of the kinds with the fewest live allies of that sort (hungry or skirmish), uniformly at
    /// random; any kind when none is counted; null when there are no kinds.
    /// </summary>
    public AllyScheme? ChooseScheme(bool forHungryAlly) => ChooseLeastSpawnedScheme(forHungryAlly ? schemeToHungrySpawned : schemeToSkirmishSpawned);

    /// <summary>Among the kinds in list order, one of those with the smallest count, at random; any kind when none is counted.</summary>
    public AllyScheme? ChooseLeastSpawnedScheme(IReadOnlyDictionary<AllyScheme, int> counts)
    {
        List<AllyScheme>? schemes = Allies?.Schemes;
        if (schemes == null || schemes.Count == 0)
        {
            return null;
        }

        schemeCandidates.Clear();
        int least = int.MaxValue;
        for (int i = 0; i < schemes.Count; i++)
        {
            if (!counts.TryGetValue(schemes[i], out int count))
            {
                continue;
            }

            if (count < least)
            {
                schemeCandidates.Clear();
                least = count;
            }

            if (count == least)
            {
                schemeCandidates.Add(schemes[i]);
            }
        }

        AllyScheme chosen = schemeCandidates.Count > 0
            ? schemeCandidates[GameRandom.Range(0, schemeCandidates.Count)]
            : schemes[GameRandom.Range(0, schemes.Count)];
        schemeCandidates.Clear();
        return chosen;
    }

    /// <summary>The kind's least used skin (the first counted among equals), counted once more; null for a kind without skins.</summary>
    public Material? ChooseMaterial(AllyScheme scheme)
    {
        if (!schemeToMaterialUseCount.TryGetValue(scheme, out Dictionary<Material, int>? uses))
        {
            uses = new Dictionary<Material, int>();
            schemeToMaterialUseCount[scheme] = uses;
        }

        for (int i = 0; i < scheme.materials.Count; i++)
        {
            uses.TryAdd(scheme.materials[i], 0);
        }

        Material? best = null;
        int bestCount = int.MaxValue;
        foreach (KeyValuePair<Material, int> use in uses)
        {
            if (use.Value < bestCount)
            {
                best = use.Key;
                bestCount = use.Value;
            }
        }

        if (best != null)
        {
            uses[best] = bestCount + 1;
        }

        return best;
    }

    /// <summary>
    /// The allies' part of a full respawn: spawned ally squads leave, records without a squad are
    /// released, then the hungry allies and skirmishes are made anew, also within the camera's range.
    /// </summary>
    public void FullRespawn(bool withCompanions)
    {
        while (AllySquads.Count > 0)
        {
            Squad squad = First(AllySquads);
            int before = AllySquads.Count;
            squad.Unspawn();
            if (AllySquads.Count == before)
            {
                // A squad the enemy spawner no longer holds: forget it rather than loop for ever.
                AllySquads.Remove(squad);
            }
        }

        EnemyPopulation? population = Enemies?.Population;
        recordScratch.Clear();
        foreach (SquadSpawnData record in AllySpawnDatas)
        {
            if (!record.IsObjectSpawned)
            {
                recordScratch.Add(record);
            }
        }

        for (int i = 0; i < recordScratch.Count; i++)
        {
            SquadSpawnData record = recordScratch[i];
            record.needDestroy = true;
            if (population != null)
            {
                population.PushToPool(record);
            }

            // A record the population no longer holds raises no release: clean it up here.
            if (AllySpawnDatas.Contains(record))
            {
                ReleaseAllyRecord(record);
            }
        }

        recordScratch.Clear();
        for (int i = 0; i < hungryCountMax; i++)
        {
            if (!SpawnHungryAlly(false))
            {
                break;
            }
        }

        FullRespawnSkirmishes();
    }

    protected override void OnSingletonInitialize()
    {
        AllyManager? allies = Allies;
        if (allies != null)
        {
            foreach (AllyScheme scheme in allies.Schemes)
            {
                schemeToHungrySpawned[scheme] = 0;
                allies.allyIdToJoinCount.TryAdd(scheme.Id, 0);
            }
        }

        spawnedParent = Transform.Find(SpawnedParentName) ?? new GameObject(SpawnedParentName, Transform).Transform;
        IReadOnlyList<HabitatArea> habitats = Enemies?.HabitatAreas ?? Array.Empty<HabitatArea>();
        hungryHabitatDistributor = new RelativePointDistributor<HabitatArea>(habitats, hungryNeighborRadius, new RandomSource(GameRandom.Range(1, int.MaxValue)));
        hungryTimer = new Timer(hungryCooldown, Timer.StartState.Expired);
        onSquadSpawned ??= OnSquadSpawned;
        onSquadUnspawned ??= OnSquadUnspawned;
        onRecordUnspawned ??= OnRecordUnspawned;
        isHungryHabitatAllowed ??= IsHungryHabitatAllowed;
        Subscribe(AddHandlers, RemoveHandlers);

        InitializeSkirmishes();
    }

    protected override void OnSingletonDestroy()
    {
        Unsubscribe(RemoveHandlers);
        DestroySkirmishes();
        DetachCompanions();
    }

    private void AddHandlers()
    {
        EnemySpawner.unspawnSquadEvent += onSquadUnspawned;
        EnemySpawner.spawnSquadEvent += onSquadSpawned;
        EnemySpawner.SquadDataUnspawned += onRecordUnspawned;
        SubscribeFoodMoving();
    }

    private void RemoveHandlers()
    {
        EnemySpawner.unspawnSquadEvent -= onSquadUnspawned;
        EnemySpawner.spawnSquadEvent -= onSquadSpawned;
        EnemySpawner.SquadDataUnspawned -= onRecordUnspawned;
        UnsubscribeFoodMoving();
    }


    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>One frame: a new hungry ally or skirmish when due, the companions (their return after a load, their time), the markers.</summary>
    public void Step(float deltaTime)
    {
        EnemySpawner? enemies = Enemies;
        if (!IsSingletonInitialized || enemies == null || !enemies.InitialSpawnCompleted)
        {
            return;
        }

        hungryTimer.Tick(deltaTime);
        if (HungryAllySpawnDatas.Count < hungryCountMax && hungryTimer.Expired)
        {
            hungryTimer.Restart();
            SpawnHungryAlly(true);
        }

        UpdateSkirmishes(deltaTime);
        UpdateCompanions(deltaTime);
        MoveMarkers();
    }

    // The skirmish part: its records, counts, timer and distributor, and the pairing of its squads
    // (it listens to the spawner's events itself; the hungry side leaves skirmish records alone).
    partial void InitializeSkirmishes();

    partial void UpdateSkirmishes(float deltaTime);

    partial void FullRespawnSkirmishes();

    partial void DestroySkirmishes();

    private static Squad First(HashSet<Squad> squads)
    {
        foreach (Squad squad in squads)
        {
            return squad;
        }

        throw new InvalidOperationException("The set is empty.");
    }

    /// <summary>
    /// A joining ally's hungry or skirmish slot is free at once: the squad and its record leave those
    /// sets and its kind's count falls; the record stays among the ally records with its marker.
    /// </summary>
    private void LeaveAllySlots(Squad squad, SquadSpawnData? record)
    {
        AllySquads.Remove(squad);
        HungryAllySquads.Remove(squad);
        SkirmishAllySquads.Remove(squad);
        AllyScheme? scheme = record?.allyScheme;
        if (record == null || scheme == null)
        {
            return;
        }

        if (HungryAllySpawnDatas.Remove(record))
        {
            schemeToHungrySpawned[scheme] = Math.Max(0, schemeToHungrySpawned.GetValueOrDefault(scheme) - 1);
        }

        if (SkirmishAllySpawnDatas.Remove(record))
        {
            schemeToSkirmishSpawned[scheme] = Math.Max(0, schemeToSkirmishSpawned.GetValueOrDefault(scheme) - 1);
        }
    }

    private void RaiseAllySquadSpawned(Squad squad) => AllySquadSpawned?.Invoke(this, squad.EventArgs);

    private void RaiseAllySquadDataSpawned(SquadSpawnData record, bool excludeInGraphicRange)
        => AllySquadDataSpawned?.Invoke(this, new DataSpawnedEventArgs { squadSpawnData = record, excludeInGraphicRange = excludeInGraphicRange });

    private bool IsHungryHabitatAllowed(HabitatArea habitat)
        => habitat.IsFree && (!excludeHabitatsInGraphicRange || Enemies is not { } enemies || !enemies.IsHabitatInGraphicRange(habitat));

    private void MoveMarkers()
    {
        foreach (KeyValuePair<SquadSpawnData, GameObject> pair in AllySpawnDataToFakeGO)
        {
            Squad? squad = pair.Key.SpawnedObject;
            if (squad != null)
            {
                pair.Value.Transform.Position = squad.GetClosestMemberPositionToCamera();
            }
        }
    }

    private void OnSquadSpawned(object? sender, SquadEventArgs args)
    {
        Squad squad = args.squad;
        SquadSpawnData? record = squad.SquadSpawnData;
        if (record == null)
        {
            return;
        }

        if (record.isAlly && !record.isSkirmish && !record.isSpawnedForSkirmish)
        {
            RegisterAllySquad(squad, "Hungry ");
            HungryAllySquads.Add(squad);
            RaiseAllySquadSpawned(squad);
        }
    }

    /// <summary>Takes a spawned ally squad in: parented, named, in the ally sets with its kind, its members' takers configured.</summary>
    private void RegisterAllySquad(Squad squad, string namePrefix)
    {
        if (spawnedParent != null)
        {
            squad.Transform.SetParent(spawnedParent);
        }

        AllyScheme? scheme = null;
        for (int i = 0; i < squad.AliveMembers.Count && scheme == null; i++)
        {
            scheme = squad.AliveMembers[i].AllyScheme;
        }

        scheme ??= squad.SquadSpawnData?.allyScheme;
        squad.Name = namePrefix + (scheme?.Id ?? string.Empty);
        AllySquads.Add(squad);
        if (scheme != null)
        {
            squadToSchemes[squad] = scheme;
        }

        for (int i = 0; i < squad.AliveMembers.Count; i++)
        {
            squad.AliveMembers[i].DamageTaker?.Configure();
        }
    }

    private void OnSquadUnspawned(object? sender, SquadEventArgs args)
    {
        Squad squad = args.squad;
        if (!squadToSchemes.ContainsKey(squad) && !AllySquads.Contains(squad) && !CompanionSquadTimers.ContainsKey(squad))
        {
            return;
        }

        bool wasAlly = AllySquads.Contains(squad) && !CompanionSquadTimers.ContainsKey(squad);
        bool wasCompanion = CompanionSquadTimers.ContainsKey(squad);
        AllySquads.Remove(squad);
        CompanionSquadTimers.Remove(squad);
        HungryAllySquads.Remove(squad);
        squadToSchemes.Remove(squad);
        if (wasAlly)
        {
            AllySquadUnspawned?.Invoke(this, squad.EventArgs);
        }
        else if (wasCompanion)
        {
            CompanionUnspawned?.Invoke(this, squad.EventArgs);
        }
    }

    private void OnRecordUnspawned(object? sender, SquadSpawnDataEventArgs args)
    {
        SquadSpawnData record = args.squadSpawnData;
        if (AllySpawnDatas.Contains(record) || HungryAllySpawnDatas.Contains(record))
        {
            ReleaseAllyRecord(record);
        }
        else if (record.habitat != null)
        {
            hungryHabitatDistributor?.FreePoint(record.habitat);
        }
    }

    private void ReleaseAllyRecord(SquadSpawnData record)
    {
        AllyScheme? scheme = record.allyScheme;
        if (HungryAllySpawnDatas.Remove(record) && scheme != null)
        {
            schemeToHungrySpawned[scheme] = Math.Max(0, schemeToHungrySpawned.GetValueOrDefault(scheme) - 1);
        }

        AllySpawnDatas.Remove(record);
        if (AllySpawnDataToFakeGO.Remove(record, out GameObject? marker))
        {
            AllyFakeGOToSpawnData.Remove(marker);
            AllyFakeGOUnspawned?.Invoke(this, new AllyFakeGOUnspawnedEventArgs { fakeGO = marker });
            GameObject.Destroy(marker);
        }

        AllySquadDataUnspawned?.Invoke(this, new DataUnspawnedEventArgs { squadSpawnData = record });
        if (record.habitat != null)
        {
            hungryHabitatDistributor?.FreePoint(record.habitat);
        }
    }

    /// <summary>Arguments of <see cref="AllySquadDataSpawned"/>.</summary>
    public sealed class DataSpawnedEventArgs : EventArgs
    {
        public SquadSpawnData? squadSpawnData;
        public bool excludeInGraphicRange;
    }

    /// <summary>Arguments of <see cref="AllySquadDataUnspawned"/>.</summary>
    public sealed class DataUnspawnedEventArgs : EventArgs
    {
        public SquadSpawnData? squadSpawnData;
    }

    /// <summary>Arguments of <see cref="AllyFakeGOSpawned"/>.</summary>
    public sealed class AllyFakeGOSpawnedEventArgs : EventArgs
    {
        public GameObject? fakeGO;
    }

    /// <summary>Arguments of <see cref="AllyFakeGOUnspawned"/>.</summary>
    public sealed class AllyFakeGOUnspawnedEventArgs : EventArgs
    {
        public GameObject? fakeGO;
    }

}

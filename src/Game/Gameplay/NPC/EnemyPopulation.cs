using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The enemy spawner's record side: every squad of the map as a record, the census of what lives,
/// the habitats, and the per-frame cycle that keeps the population, the miniboss limit and the boss
/// sequence. Pure logic: the spawner tells it about the player, the camera and the clocks and turns
/// the visible records into squads.
/// </summary>
public sealed partial class EnemyPopulation
{
    private readonly NPCManager creatures;
    private readonly EnemyManager enemies;
    private readonly RandomSource random;
    private readonly List<HabitatArea> habitats;
    // Sized for a full map's population so that new squads in play do not grow them.
    private readonly List<SquadSpawnData> records = new(256);
    private readonly Stack<SquadSpawnData> recordPool = new(256);
    private readonly HashSet<Guid> busyGuids = new(1024);
    private readonly Dictionary<HabitatArea, Timer> habitatToCooldown = new();
    private readonly Stack<Timer> timerPool = new();
    private readonly List<HabitatArea> expiredCooldowns = new();
    private readonly Predicate<HabitatArea> habitatFirstPass;
    private readonly Predicate<HabitatArea> habitatSecondPass;
    private RelativePointDistributor<HabitatArea>? simpleHabitatDistributor;
    private RelativePointDistributor<HabitatArea>? minibossHabitatDistributor;
    private bool choiceExcludesGraphicRange;
    private Predicate<HabitatArea>? choiceCondition;
    private int freeHabitatsCount;
    private bool isInitialized;

    public EnemyPopulation(NPCManager creatures, EnemyManager enemies, IEnumerable<HabitatArea> habitats, RandomSource random)
    {
        this.creatures = creatures;
        this.enemies = enemies;
        this.random = random;
        this.habitats = new List<HabitatArea>(habitats);
        habitatFirstPass = habitat => IsHabitatChoosable(habitat) && !habitatToCooldown.ContainsKey(habitat);
        habitatSecondPass = IsHabitatChoosable;
    }

    // What the spawner tells the population before each frame.
    public int PlayerLevel = 1;
    public int EndLevel = 1;
    public float PlayerAndFamilyMight;
    public int AdultChildCount;
    public bool IsPlayerSpawned = true;
    public bool IsPlayerInCombat;
    public Vector3 CameraPosition;
    public bool IsBossSpawnPointVisible;

    /// <summary>
    /// Read live where set: a full respawn makes and removes allies in its midst, and a count taken
    /// before it would let its enemy squads and minibosses miscount them.
    /// </summary>
    public Func<int>? habitatCountReservedSource;

    /// <summary>As <see cref="habitatCountReservedSource"/>, for <see cref="AllyRecordsCount"/>.</summary>
    public Func<int>? allyRecordsCountSource;

    private int habitatCountReserved = 8;
    private int allyRecordsCount;

    /// <summary>Habitats kept back for allies: the ally spawner's limits less its live allies.</summary>
    public int HabitatCountReserved
    {
        get => habitatCountReservedSource?.Invoke() ?? habitatCountReserved;
        set => habitatCountReserved = value;
    }

    /// <summary>The ally spawner's ally and skirmish-enemy records, which do not count as simple squads.</summary>
    public int AllyRecordsCount
    {
        get => allyRecordsCountSource?.Invoke() ?? allyRecordsCount;
        set => allyRecordsCount = value;
    }

    /// <summary>Seconds of game time; the cycle advances it by the frame's time.</summary>
    public double GameTime;

    /// <summary>The wall clock of the miniboss recovery and the boss respawn.</summary>
    public Func<DateTime> clock = () => WallClock.Now;

    /// <summary>Places a point on the walkable navigation (point, least radius, largest radius, steps); the zero vector when none is found.</summary>
    public Func<Vector3, float, float, int, Vector3> placeOnGround = (point, _, _, _) => point;

    // Population tuning.
    public float spawnCooldown = 15f;
    public IntPBI squadCountMin = new(50, 60);
    public IntPBI squadCountMax = new(100, 100);
    public IntPBI eNPCCountMax = new(300, 400);
    public float neighborRadius = 90f;
    public float minibossNeighborRadius = 250f;
    public float habitatCooldown = 30f;
    public float randomPointChance = 0.3f;
    public float startRandomPointChance;

    /// <summary>Takes a record from the spawner's pool; the population's own pool without it.</summary>
    public Func<SquadSpawnData>? takeRecord;

    /// <summary>Gives a released record back to the spawner's pool.</summary>
    public Action<SquadSpawnData>? releaseRecord;

    /// <summary>Takes a spawned record's squad out of the world for good; its return releases the record.</summary>
    public Action<SquadSpawnData>? unspawnRecord;

    /// <summary>A record whose squad is a companion now.</summary>
    public Predicate<SquadSpawnData>? isCompanionRecord;

    /// <summary>The ally spawner's part of a full respawn, with the same companion flag.</summary>
    public Action<bool>? allyFullRespawn;

    public event Action<SquadSpawnData>? SquadDataSpawned;

    /// <summary>A miniboss member entered the census (its guid, scheme and position).</summary>
    public event Action<Guid, EnemyScheme, Vector3>? MinibossMemberCounted;

    /// <summary>A miniboss member left the census.</summary>
    public event Action<Guid>? MinibossMemberUncounted;
    public event Action<SquadSpawnData>? SquadDataUnspawned;
    public event Action? FullRespawnOccurred;

    public Timer SpawnTimer { get; private set; } = new(15f, Timer.StartState.Expired);

    /// <summary>Every live record, in the order made.</summary>
    public IReadOnlyList<SquadSpawnData> SpawnDatas => records;

    public IReadOnlyList<HabitatArea> HabitatAreas => habitats;

    /// <summary>The level frozen at the last full respawn; level-scaled population values are read at it.</summary>
    public int FixedPBILevel { get; set; } = 1;

    public bool InitialSpawnCompleted { get; private set; }

    // The census.
    public Dictionary<int, int> SizeToSimpleSpawnedCount { get; } = new();

    public Dictionary<FighterArchetype, int> SimpleArchetypeToSpawnedCount { get; } = new();

    public Dictionary<FighterArchetype, int> ArchetypeToSpawnedCount { get; } = new();

    public Dictionary<EnemyScheme, int> SchemeToSpawnedCount { get; } = new();

    public int SimpleEnemiesCount { get; private set; }

    public Dictionary<Guid, SquadSpawnData> SpawnedMinibossGuidToData { get; } = new();

    public float GraphicRange => creatures.GraphicRange;

    public int SimpleEnemySquadsCount
        => records.Count - (BossSquadSpawnData != null ? 1 : 0) - AllyRecordsCount - SpawnedMinibossGuidToData.Count;

    public bool HasFreeHabitats => freeHabitatsCount > 0 && freeHabitatsCount >= HabitatCountReserved;

    public int FreeHabitatsCount => freeHabitatsCount;

    public bool CanSpawn
        => SimpleEnemySquadsCount < squadCountMax.GetValue(FixedPBILevel, EndLevel, 1)
        && SimpleEnemiesCount < eNPCCountMax.GetValue(FixedPBILevel, EndLevel, 1)
        && HasFreeHabitats;

    public bool IsHabitatCoolingDown(HabitatArea habitat) => habitatToCooldown.ContainsKey(habitat);

    /// <summary>Builds the distributors, the census and the catalogue views, then brings the saved miniboss and boss state up to date.</summary>
    public void Initialize()
    {
        SpawnTimer = new Timer(spawnCooldown, Timer.StartState.Expired);
        simpleHabitatDistributor = new RelativePointDistributor<HabitatArea>(habitats, neighborRadius, random);
        minibossHabitatDistributor = new RelativePointDistributor<HabitatArea>(habitats, minibossNeighborRadius, random);
        freeHabitatsCount = 0;
        for (int i = 0; i < habitats.Count; i++)
        {
            if (habitats[i].IsFree)
            {
                freeHabitatsCount++;
            }
        }

        if (enemies.bossCooldownLoaded)
        {
            bossCooldown = enemies.bossCooldownFromRemote;
        }

        InitializeComposition();
        foreach (FighterArchetype archetype in creatures.Archetypes)
        {
            SimpleArchetypeToSpawnedCount[archetype] = 0;
            ArchetypeToSpawnedCount[archetype] = 0;
        }

        foreach (EnemyScheme scheme in enemies.Schemes)
        {
            SchemeToSpawnedCount[scheme] = 0;
        }

        if (!enemies.areMinibossesInitialized)
        {
            CurMinibossLimit = MinibossCountMax;
            enemies.areMinibossesInitialized = true;
        }

        UpdateMinibossLimit();
        convoyRespawnTimer = new Timer(convoyRespawnCooldown, Timer.StartState.Full);
        RegisterBossInjure();
        isInitialized = true;
    }

    /// <summary>One frame of the population; nothing at all in a paused frame or before the player is there.</summary>
    public void Update(float deltaTime)
    {
        if (!isInitialized || !IsPlayerSpawned || deltaTime == 0f)
        {
            return;
        }

        GameTime += deltaTime;
        if (!InitialSpawnCompleted)
        {
            FullRespawn(true);
            InitialSpawnCompleted = true;
        }

        TickTimers(deltaTime);
        SpawnMinibosses(true, randomPointChance);
        int squadsMinimum = squadCountMin.GetValue(FixedPBILevel, EndLevel, 1);
        while (CanSpawn && records.Count < squadsMinimum)
        {
            if (!SpawnSimpleSquad(true, randomPointChance))
            {
                break;
            }
        }

        if (CanSpawn && SpawnTimer.Expired)
        {
            SpawnTimer.Restart();
            SpawnSimpleSquad(true, randomPointChance);
        }

        if (CanSpawnBoss() && !IsBossSpawnPointVisible)
        {
            PlaceBossAndConvoy();
        }

        if (CanRespawnConvoy())
        {
            RespawnConvoyMember();
        }

        if (!BossDeathRegistered && IsBossDefeated && BossSquadSpawnData == null)
        {
            RegisterBossDeath();
        }
    }

    /// <summary>Rebuilds the population at the player's level; boss and convoy records stay.</summary>
    public void FullRespawn(bool withCompanions)
    {
        for (int i = records.Count - 1; i >= 0; i--)
        {
            if (i >= records.Count)
            {
                continue;
            }

            SquadSpawnData record = records[i];
            if (record == BossSquadSpawnData || record == ConvoySquadSpawnData)
            {
                continue;
            }

            if (record.IsObjectSpawned && !withCompanions && isCompanionRecord != null && isCompanionRecord(record))
            {
                continue;
            }

            Remove(record);
        }

        foreach (Timer timer in habitatToCooldown.Values)
        {
            timerPool.Push(timer);
        }

        habitatToCooldown.Clear();
        FixedPBILevel = PlayerLevel;
        if (CanSpawnBoss())
        {
            PlaceBossAndConvoy();
        }

        SpawnMinibosses(false, startRandomPointChance);
        allyFullRespawn?.Invoke(withCompanions);
        while (CanSpawn)
        {
            if (!SpawnSimpleSquad(false, startRandomPointChance))
            {
                break;
            }
        }

        FullRespawnOccurred?.Invoke();
    }

    /// <summary>
    /// A free habitat for a new squad: first among those not cooling down, then among any; the condition
    /// and, with <paramref name="excludeInGraphicRange"/>, the distance from the camera apply to both.
    /// </summary>
    public HabitatArea? ChooseHabitat(bool excludeInGraphicRange, float pointChance, bool forMiniboss, Predicate<HabitatArea>? condition)
    {
        RelativePointDistributor<HabitatArea>? distributor = forMiniboss ? minibossHabitatDistributor : simpleHabitatDistributor;
        if (distributor == null)
        {
            return null;
        }

        choiceExcludesGraphicRange = excludeInGraphicRange;
        choiceCondition = condition;
        HabitatArea? habitat = distributor.GetPoint(pointChance, habitatFirstPass) ?? distributor.GetPoint(pointChance, habitatSecondPass);
        choiceCondition = null;
        if (habitat != null && habitatToCooldown.Remove(habitat, out Timer? timer))
        {
            timerPool.Push(timer);
        }

        return habitat;
    }

    public bool IsHabitatInGraphicRange(HabitatArea habitat)
    {
        float range = 1.5f * GraphicRange;
        return Vector3.DistanceSquared(habitat.Center, CameraPosition) < range * range;
    }

    /// <summary>An enemy record at one of the habitat's zones (at the origin without a habitat).</summary>
    public SquadSpawnData SpawnSquad(List<CombinationEntry> combination, HabitatArea? habitat, bool forSkirmish)
    {
        Vector3 centre = habitat != null && habitat.PatrolZones.Count > 0 ? GetSpawnPosition(habitat.GetRandomZone(random)) : Vector3.Zero;
        return SpawnSquad(combination, centre, habitat, forSkirmish);
    }

    /// <summary>An enemy record around a centre; its members enter the census.</summary>
    public SquadSpawnData SpawnSquad(List<CombinationEntry> combination, Vector3 centre, HabitatArea? habitat, bool forSkirmish)
    {
        SquadSpawnData record = TakeRecord(habitat, forSkirmish, false);
        record.combination.AddRange(combination);
        if (habitat != null)
        {
            TakeHabitat(habitat, record);
        }

        bool isSimple = record.IsSimple;
        if (isSimple)
        {
            Count(SizeToSimpleSpawnedCount, record.combination.Count, 1);
        }

        for (int i = 0; i < record.combination.Count; i++)
        {
            CombinationEntry entry = record.combination[i];
            Vector2 a = RandomInUnitCircle();
            Vector2 b = RandomInUnitCircle();
            float r = random.Range(3f, 6f);
            var member = new NPCSpawnData
            {
                guid = GenerateGuid(),
                enemyScheme = entry.Scheme,
                reinforce = entry.Reinforce,
                position = centre + new Vector3(a.X * r, 0f, b.Y * r),
                rotation = Quaternion.Identity,
                curHealth = entry.Scheme.GetMaxHealth(entry.Reinforce, creatures),
            };
            record.squadMembersData.Add(member);
            CountSpawnNPCData(member, isSimple, record);
        }

        record.squadName = SquadName(GetMight(record.combination), record.combination);
        SquadDataSpawned?.Invoke(record);
        return record;
    }

    /// <summary>"Squad might (B: bosses, MB: minibosses, S: simple)" for a composition.</summary>
    public static string SquadName(float might, List<CombinationEntry> combination)
    {
        int bosses = 0;
        int minibosses = 0;
        int simple = 0;
        for (int i = 0; i < combination.Count; i++)
        {
            switch (combination[i].Rank)
            {
                case EnemyRank.Boss:
                    bosses++;
                    break;
                case EnemyRank.MiniBoss:
                    minibosses++;
                    break;
                case EnemyRank.Simple:
                    simple++;
                    break;
            }
        }

        return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Squad {0} (B: {1}, MB: {2}, S: {3})", might, bosses, minibosses, simple);
    }

    /// <summary>An ally record of one member at full health; allies never enter the census.</summary>
    public SquadSpawnData SpawnSquad(AllyScheme allyScheme, HabitatArea? habitat, bool forSkirmish)
    {
        SquadSpawnData record = TakeRecord(habitat, forSkirmish, true);
        record.allyScheme = allyScheme;
        if (habitat != null)
        {
            TakeHabitat(habitat, record);
        }

        record.squadMembersData.Add(new NPCSpawnData
        {
            guid = GenerateGuid(),
            allyScheme = allyScheme,
            position = habitat != null && habitat.PatrolZones.Count > 0 ? GetSpawnPosition(habitat.GetRandomZone(random)) : Vector3.Zero,
            rotation = Quaternion.Identity,

            // At full health: a record with none would come out at its regeneration since its making.
            curHealth = allyScheme.GetMaxHealth(creatures),
        });
        SquadDataSpawned?.Invoke(record);
        return record;
    }

    /// <summary>A random point of the zone on the walkable navigation, or the zero vector.</summary>
    public Vector3 GetSpawnPosition(NPCPatrolZone zone) => placeOnGround(zone.GetRandomPoint(random), 5f, 20f, 5);

    /// <summary>
    /// The write-back of a squad that left the visible cells: the record keeps only the living members,
    /// as given, and the time; the members stay counted.
    /// </summary>
    public void WriteBack(SquadSpawnData record, IReadOnlyList<NPCSpawnData> livingMembers)
    {
        record.squadMembersData.Clear();
        for (int i = 0; i < livingMembers.Count; i++)
        {
            record.squadMembersData.Add(livingMembers[i]);
        }

        record.unspawnTime = GameTime;
    }

    /// <summary>Marks a record for destruction and releases it; a spawned record's squad is taken out and releases it as it goes.</summary>
    public void Remove(SquadSpawnData record)
    {
        record.needDestroy = true;
        if (record.IsObjectSpawned && unspawnRecord != null)
        {
            unspawnRecord(record);
        }

        // Without a spawner, or when the squad's return did not release it.
        if (records.Contains(record) && !record.IsObjectSpawned)
        {
            PushToPool(record);
        }
    }

    /// <summary>A member died: it leaves the record and the census for good.</summary>
    public void RemoveDeadMember(SquadSpawnData record, int memberIndex)
    {
        NPCSpawnData member = record.squadMembersData[memberIndex];
        record.squadMembersData.RemoveAt(memberIndex);
        CountUnspawnNPCData(member.guid, member.enemyScheme, record.combination, record);
        ReleaseGuid(member.guid);
    }

    /// <summary>Releases a record: its habitat cools down, a destroyed record's members leave the census, and it goes back to the pool.</summary>
    public void PushToPool(SquadSpawnData record)
    {
        if (!records.Contains(record))
        {
            return;
        }

        SquadDataUnspawned?.Invoke(record);
        HabitatArea? habitat = record.habitat;
        if (habitat != null)
        {
            ReleaseHabitat(habitat);
        }

        if (record.needDestroy && !record.IsObjectSpawned)
        {
            for (int i = 0; i < record.squadMembersData.Count; i++)
            {
                NPCSpawnData member = record.squadMembersData[i];
                CountUnspawnNPCData(member.guid, member.enemyScheme, record.combination, record);
                ReleaseGuid(member.guid);
            }

            record.squadMembersData.Clear();
        }

        records.Remove(record);
        if (record == BossSquadSpawnData)
        {
            BossSquadSpawnData = null;
            RegisterBossInjure();
        }
        else if (record == ConvoySquadSpawnData)
        {
            ConvoySquadSpawnData = null;
        }

        if (record.IsSimple)
        {
            Count(SizeToSimpleSpawnedCount, record.combination.Count, -1);
        }

        record.needDestroy = false;
        if (releaseRecord != null)
        {
            releaseRecord(record);
        }
        else
        {
            recordPool.Push(record);
        }
    }

    /// <summary>Takes one member off the census (death, or the end of its record).</summary>
    public void CountUnspawnNPCData(Guid guid, EnemyScheme? scheme, List<CombinationEntry>? combination, SquadSpawnData record)
    {
        if (scheme?.Archetype == null)
        {
            return;
        }

        bool isSimple = combination != null && SquadSpawnData.IsSimpleCombination(combination) && !record.isSpawnedForSkirmish;
        if (isSimple)
        {
            Count(SimpleArchetypeToSpawnedCount, scheme.Archetype, -1);
        }

        Count(ArchetypeToSpawnedCount, scheme.Archetype, -1);
        Count(SchemeToSpawnedCount, scheme, -1);
        if (scheme.Rank == EnemyRank.MiniBoss && SpawnedMinibossGuidToData.Remove(guid))
        {
            MinibossMemberUncounted?.Invoke(guid);
        }

        if (isSimple)
        {
            SimpleEnemiesCount--;
        }
    }

    /// <summary>A squad was killed: one killed in its first fight counts for its size in the saved kill statistics.</summary>
    public void OnSquadKilled(SquadSpawnData record, int fightsCount)
    {
        if (fightsCount <= 1 && record.combination.Count > 0)
        {
            Count(creatures.squadSizeToKills, record.combination.Count, 1);
        }
    }

    public Guid GenerateGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        Guid guid;
        do
        {
            for (int i = 0; i < 16; i += 4)
            {
                BitConverter.TryWriteBytes(bytes[i..], random.NextUInt());
            }

            guid = new Guid(bytes);
        }
        while (!busyGuids.Add(guid));
        return guid;
    }

    public void ReleaseGuid(Guid guid) => busyGuids.Remove(guid);

    private bool IsHabitatChoosable(HabitatArea habitat)
        => habitat.IsFree
        && (choiceCondition == null || choiceCondition(habitat))
        && (!choiceExcludesGraphicRange || !IsHabitatInGraphicRange(habitat));

    private void TickTimers(float deltaTime)
    {
        foreach (KeyValuePair<HabitatArea, Timer> cooldown in habitatToCooldown)
        {
            cooldown.Value.Tick(deltaTime);
            if (cooldown.Value.Expired)
            {
                expiredCooldowns.Add(cooldown.Key);
            }
        }

        for (int i = 0; i < expiredCooldowns.Count; i++)
        {
            if (habitatToCooldown.Remove(expiredCooldowns[i], out Timer? timer))
            {
                timerPool.Push(timer);
            }
        }

        expiredCooldowns.Clear();
        SpawnTimer.Tick(deltaTime);
        if (!IsPlayerInCombat && BossSquadSpawnData != null
            && (ConvoySquadSpawnData == null || ConvoySquadSpawnData.squadMembersData.Count < ConvoySquadSpawnData.combination.Count))
        {
            convoyRespawnTimer.Tick(deltaTime);
        }

        UpdateMinibossLimit();
    }

    private bool SpawnSimpleSquad(bool excludeInGraphicRange, float pointChance)
    {
        HabitatArea? habitat = ChooseHabitat(excludeInGraphicRange, pointChance, false, null);
        if (habitat == null)
        {
            return false;
        }

        CombineSquad(composition, CurSimpleMightRange, false, false);
        SpawnSquad(composition, habitat, false);
        return true;
    }

    private void SpawnMinibosses(bool excludeInGraphicRange, float pointChance)
    {
        while (CanSpawnMiniboss())
        {
            EnemyScheme? scheme = ChooseMinibossScheme();
            if (scheme == null)
            {
                return;
            }

            CombineMinibossSquad(CurMinibossMightRange, scheme);
            HabitatArea? habitat = ChooseHabitat(excludeInGraphicRange, pointChance, true, null);
            if (habitat == null)
            {
                return;
            }

            SpawnSquad(composition, habitat, false);
        }
    }

    private SquadSpawnData TakeRecord(HabitatArea? habitat, bool forSkirmish, bool isAlly)
    {
        SquadSpawnData record = takeRecord != null ? takeRecord() : recordPool.Count > 0 ? recordPool.Pop() : new SquadSpawnData();
        record.Reset(habitat, forSkirmish, isAlly, GameTime);
        records.Add(record);
        return record;
    }

    private void TakeHabitat(HabitatArea habitat, SquadSpawnData record)
    {
        if (habitat.IsFree)
        {
            freeHabitatsCount--;
        }

        habitat.SetOwner(record);
    }

    private void ReleaseHabitat(HabitatArea habitat)
    {
        if (!habitat.IsFree)
        {
            freeHabitatsCount++;
        }

        habitat.Free();
        if (habitatToCooldown.TryGetValue(habitat, out Timer? timer))
        {
            timer.Restart(habitatCooldown);
        }
        else
        {
            timer = timerPool.Count > 0 ? timerPool.Pop() : new Timer(habitatCooldown, Timer.StartState.Full);
            timer.Restart(habitatCooldown);
            habitatToCooldown[habitat] = timer;
        }

        simpleHabitatDistributor?.FreePoint(habitat);
        minibossHabitatDistributor?.FreePoint(habitat);
    }

    private void CountSpawnNPCData(NPCSpawnData member, bool isSimple, SquadSpawnData record)
    {
        EnemyScheme? scheme = member.enemyScheme;
        if (scheme?.Archetype == null)
        {
            return;
        }

        if (isSimple)
        {
            Count(SimpleArchetypeToSpawnedCount, scheme.Archetype, 1);
            SimpleEnemiesCount++;
        }

        Count(ArchetypeToSpawnedCount, scheme.Archetype, 1);
        Count(SchemeToSpawnedCount, scheme, 1);
        if (scheme.Rank == EnemyRank.MiniBoss)
        {
            SpawnedMinibossGuidToData[member.guid] = record;
            MinibossMemberCounted?.Invoke(member.guid, scheme, member.position);
        }
    }

    private Vector2 RandomInUnitCircle()
    {
        while (true)
        {
            var point = new Vector2(random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (point.LengthSquared() <= 1f)
            {
                return point;
            }
        }
    }

    private static void Count<TKey>(Dictionary<TKey, int> counter, TKey key, int delta)
        where TKey : notnull
        => counter[key] = (counter.TryGetValue(key, out int count) ? count : 0) + delta;
}

using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Fills the world with creatures. It owns the population (every squad of the map as a record, the
/// census, minibosses and the boss sequence) and streams the records near the camera in and out as
/// pooled squads of pooled creatures; nothing it makes is destroyed while the game runs.
/// </summary>
public partial class EnemySpawner : Spawner<EnemySpawner, SquadSpawnData, Squad>
{
    private const int PooledSquads = 5;
    private const int PooledCreaturesPerTemplate = 4;

    private readonly List<Squad> squadsPool = new();
    private readonly Dictionary<string, List<NPC>> npcsPool = new();
    private readonly Dictionary<NPC, string> npcToTemplate = new();

    // The names creatures get, by scheme id and might: a respawned creature takes its name again instead of building it anew.
    private readonly Dictionary<(string Id, float Might), string> names = new();
    private readonly List<NPC> memberScratch = new();
    private readonly List<NPCSpawnData> writeBackScratch = new();
    private readonly Action<Squad> pushSquadToPool;
    private readonly SpawnHandler pushNpcToPool;
    private readonly DamageTaker.ChangeLifeStateHandler onNpcLifeStateChanged;
    private readonly Action onPlayerSpawned;
    private readonly EventHandler onBossDeathAnimationEnded;
    private BossDeadBody? bossCorpse;
    private const string SpawnedChildName = "Spawned";
    private const string SpawnedLabelFormat = "{0} (S: {1}, CNPC: {2})";
    private const string SpawnedLabelPrefix = SpawnedChildName + " (S: ";
    private const int SpawnedLabelCacheLimit = 4096;

    private readonly Dictionary<(int Squads, int Creatures), string> spawnedLabels = new();
    private int labelSquads = -1;
    private int labelCreatures = -1;
    private Transform? spawnedParent;
    private Transform? poolParent;
    private RandomSource random = new(1);

    public EnemySpawner()
    {
        pushSquadToPool = PushToPool;
        pushNpcToPool = PushToPool;
        onNpcLifeStateChanged = OnNpcLifeStateChanged;
        onPlayerSpawned = OnPlayerSpawned;
        onBossDeathAnimationEnded = OnBossDeathAnimationEnded;
    }

    static EnemySpawner()
    {
        StaticStateReset.Register(() =>
        {
            NpcSpawned = null;
            NpcUnspawned = null;
            SquadDataSpawned = null;
            SquadDataUnspawned = null;
            spawnSquadEvent = null;
            unspawnSquadEvent = null;
            BossDataSpawned = null;
            BossSpawned = null;
            BossUnspawned = null;
            BossDied = null;
            BossPhaseChanged = null;
            NPCFakeGOSpawned = null;
            NPCFakeGOUnspawned = null;
            initialSpawnEvent = null;
            FullRespawnOccurred = null;
        });
    }

    public delegate void SpawnHandler(NPC npc);

    /// <summary>Raised after a creature was taken from its pool and set up.</summary>
    public static event SpawnHandler? NpcSpawned;

    /// <summary>Raised when a creature is going back to its pool.</summary>
    public static event SpawnHandler? NpcUnspawned;

    public static event EventHandler<SquadSpawnDataEventArgs>? SquadDataSpawned;

    public static event EventHandler<SquadSpawnDataEventArgs>? SquadDataUnspawned;

    /// <summary>A record was spawned as a squad.</summary>
    public static event EventHandler<SquadEventArgs>? spawnSquadEvent;

    /// <summary>A squad went back to its pool.</summary>
    public static event EventHandler<SquadEventArgs>? unspawnSquadEvent;

    public static event EventHandler? BossDataSpawned;

    public static event EventHandler? BossSpawned;

    public static event EventHandler? BossUnspawned;

    /// <summary>The death of the last boss was registered.</summary>
    public static event EventHandler? BossDied;

    public static event EventHandler? BossPhaseChanged;

    public static event EventHandler<NPCFakeGOEventArgs>? NPCFakeGOSpawned;

    public static event EventHandler<NPCFakeGOEventArgs>? NPCFakeGOUnspawned;

    /// <summary>The first full respawn is done.</summary>
    public static event Action? initialSpawnEvent;

    public static event EventHandler? FullRespawnOccurred;

    /// <summary>The habitats of the map; set by the scene before the spawner starts.</summary>
    public List<HabitatArea> habitats = new();

    /// <summary>Applies the content's tuning to the population before it initialises.</summary>
    public Action<EnemyPopulation>? configurePopulation;

    /// <summary>Makes one creature of a template (a pool's key); null when it cannot.</summary>
    public Func<string, NPC?>? creatureFactory;

    public int seed = 1;

    /// <summary>The lasting corpse of the last boss; none leaves no corpse.</summary>
    public Prefab? bossCorpseTemplate;

    /// <summary>The record side; null until the spawner initialises with its managers.</summary>
    public EnemyPopulation? Population { get; private set; }

    public HashSet<NPC> SpawnedNPCs { get; } = new();

    public HashSet<Squad> SpawnedSquads { get; } = new();

    public Dictionary<GameObject, Squad> GOToSquad { get; } = new();

    public Dictionary<GameObject, NPC> GOToNPC { get; } = new();

    public Dictionary<NPC, Squad> NPCToSquad { get; } = new();

    public Dictionary<NPC, Guid> NPCToGuid { get; } = new();

    public Dictionary<Guid, NPC> GuidToNPC { get; } = new();

    public Dictionary<NPC, int> NPCToReinforce { get; } = new();

    /// <summary>From each spawned creature's animator to the creature.</summary>
    public Dictionary<Animator, NPC> AnimatorToNPC { get; } = new();

    public Dictionary<Squad, List<CombinationEntry>> SquadToCombination { get; } = new();

    public int FixedPBILevel => Population?.FixedPBILevel ?? 1;

    public bool InitialSpawnCompleted => Population?.InitialSpawnCompleted ?? false;

    public IReadOnlyList<HabitatArea> HabitatAreas => habitats;

    public int SimpleEnemySquadsCount => Population?.SimpleEnemySquadsCount ?? 0;

    /// <summary>Enters a creature built outside the pools (and its squad) as spawned, then announces it.</summary>
    public void AddSpawned(NPC npc)
    {
        if (!SpawnedNPCs.Add(npc))
        {
            return;
        }

        GOToNPC[npc.GameObject] = npc;
        Animator? animator = npc.Animator;
        if (animator != null)
        {
            AnimatorToNPC[animator] = npc;
        }

        if (npc.Squad != null)
        {
            SpawnedSquads.Add(npc.Squad);
            NPCToSquad[npc] = npc.Squad;
        }

        NpcSpawned?.Invoke(npc);
    }

    /// <summary>Announces the unspawn of a creature entered by <see cref="AddSpawned"/> and forgets it.</summary>
    public void RemoveSpawned(NPC npc)
    {
        if (!SpawnedNPCs.Contains(npc))
        {
            return;
        }

        NpcUnspawned?.Invoke(npc);
        SpawnedNPCs.Remove(npc);
        GOToNPC.Remove(npc.GameObject);
        NPCToSquad.Remove(npc);
        Animator? animator = npc.Animator;
        if (animator is not null)
        {
            AnimatorToNPC.Remove(animator);
        }

        Squad? squad = npc.Squad;
        if (squad != null && !HasSpawnedMember(squad))
        {
            SpawnedSquads.Remove(squad);
        }
    }

    /// <summary>Rebuilds the population at the player's level; boss and convoy stay, companions too unless asked.</summary>
    public void FullRespawn(bool withCompanions)
    {
        if (Population == null)
        {
            return;
        }

        FeedPopulation();
        Population.FullRespawn(withCompanions);
    }

    public bool IsHabitatInGraphicRange(HabitatArea habitat) => Population != null && Population.IsHabitatInGraphicRange(habitat);

    public bool HasFreeHabitats => Population != null && Population.HasFreeHabitats;

    public bool CanSpawn => Population != null && Population.CanSpawn;

    /// <summary>A creature for a squad at a point placed on the ground, set up with its schemes and health; null without a template.</summary>
    public NPC? SpawnNPC(Vector3 position, Quaternion rotation, Squad squad, EnemyScheme? enemyScheme, AllyScheme? allyScheme, int reinforce, Guid guid, Material? allySkin = null)
    {
        string template = enemyScheme?.template ?? allyScheme?.template ?? string.Empty;
        Vector3 point = PlaceOnGround(position, 2f, 20f, 4);
        NPC? npc = PullFromPool(template, point, rotation);
        if (npc == null)
        {
            return null;
        }

        npc.Transform.SetParent(squad.Transform);
        NPCToReinforce[npc] = reinforce;
        NPCToGuid[npc] = guid;
        GuidToNPC[guid] = npc;
        NPCToSquad[npc] = squad;
        Animator? animator = npc.Animator;
        if (animator != null)
        {
            AnimatorToNPC[animator] = npc;
        }

        npc.Setup(squad, enemyScheme, allyScheme, reinforce, allySkin);
        NPCManager? creatures = NPCManager.InstanceOrNull;
        NPCDamageTaker? taker = npc.DamageTaker;
        if (taker != null && creatures != null)
        {
            float maxHealth = enemyScheme != null && enemyScheme.Archetype != null ? enemyScheme.GetMaxHealth(reinforce, creatures)
                : allyScheme?.GetMaxHealth(creatures) ?? taker.MaxHealth;
            if (maxHealth > 0f)
            {
                taker.MaxHealth = maxHealth;
            }

            taker.deathTimeOffset = enemyScheme?.deathTimeOffset ?? 0f;
            taker.Respawn();
        }

        NPCController? controller = npc.StateController;
        controller?.Spawn(pushNpcToPool);
        string id = enemyScheme?.Id ?? allyScheme?.Id ?? template;
        if (enemyScheme == null && allyScheme != null && creatures != null && allyScheme.Archetype(creatures) != null)
        {
            npc.Might = allyScheme.GetMight(creatures);
        }

        npc.Name = NameOf(id, npc.Might);
        if (taker != null)
        {
            taker.changeLifeStateEvent -= onNpcLifeStateChanged;
            taker.changeLifeStateEvent += onNpcLifeStateChanged;
            taker.DeathAnimationEnded -= onBossDeathAnimationEnded;
            if (npc.Rank == EnemyRank.Boss)
            {
                taker.DeathAnimationEnded += onBossDeathAnimationEnded;
            }
        }

        NpcSpawned?.Invoke(npc);
        if (npc.Rank == EnemyRank.Boss)
        {
            BossSpawned?.Invoke(this, EventArgs.Empty);
        }

        return npc;
    }

    /// <summary>The scenes' flock spawn points, collected at initialisation; nothing spawns at them yet.</summary>
    public List<FlockSpawnPoint> FlockSpawnPoints { get; } = new();

    /// <summary>The pooled corpses; made with the spawner's children.</summary>
    public DeadBodyPool? DeadBodies { get; private set; }

    /// <summary>Leaves a dead body where a creature died.</summary>
    public void SpawnDeadBody(NPC npc, bool isBoss) => DeadBodies?.SpawnDeadBody(npc, isBoss);

    protected override void InitialzeSpawner()
    {
        spawnedParent = FindSpawnedChild() ?? FindOrMakeChild(SpawnedChildName);
        labelSquads = labelCreatures = -1;
        poolParent = FindOrMakeChild("Pool");
        DeadBodies = new DeadBodyPool(DeadBodyPool.CreateTemplate(), spawnedParent, poolParent)
        {
            BossDeadBodyMaker = npc => SpawnDefeatedBoss(npc),
        };
        FlockSpawnPoints.AddRange(GameObject.FindObjectsOfType<FlockSpawnPoint>(true));
        NPCManager? creatures = NPCManager.InstanceOrNull;
        EnemyManager? enemies = EnemyManager.InstanceOrNull;
        if (creatures == null || enemies == null)
        {
            return;
        }

        random = new RandomSource(seed);
        var population = new EnemyPopulation(creatures, enemies, habitats, random)
        {
            takeRecord = PullFromPool,
            releaseRecord = PushToPool,
            unspawnRecord = UnspawnForGood,
            isCompanionRecord = IsCompanionRecord,
            allyFullRespawn = withCompanions => (AllySpawner.Exists ? AllySpawner.Instance : null)?.FullRespawn(withCompanions),
            habitatCountReservedSource = () => AllySpawner.Exists && AllySpawner.Instance is { } allies ? allies.HabitatCountReserved : 0,
            allyRecordsCountSource = () => AllySpawner.Exists && AllySpawner.Instance is { } allies ? allies.AllyRecordsCount : 0,
            placeOnGround = PlaceOnGround,
            bossHealth = GetBossHealth,
            getConvoyPoint = GetConvoyPoint,
        };
        configurePopulation?.Invoke(population);
        Population = population;
        population.SquadDataSpawned += record => SquadDataSpawned?.Invoke(this, new SquadSpawnDataEventArgs(record));
        population.SquadDataUnspawned += record => SquadDataUnspawned?.Invoke(this, new SquadSpawnDataEventArgs(record));
        population.FullRespawnOccurred += () => FullRespawnOccurred?.Invoke(this, EventArgs.Empty);
        population.BossDataSpawned += () => BossDataSpawned?.Invoke(this, EventArgs.Empty);
        population.BossPhaseChanged += () => BossPhaseChanged?.Invoke(this, EventArgs.Empty);
        population.BossDied += () => BossDied?.Invoke(this, EventArgs.Empty);
        population.MinibossMemberCounted += MakeMarker;
        population.MinibossMemberUncounted += RemoveMarker;
        FeedPopulation();
        population.Initialize();
        Squad.wasKilledEvent += OnSquadWasKilled;
        Squad.BossInjured += OnBossInjured;
        PlayerSpawner.PlayerSpawned += onPlayerSpawned;
    }

    protected override void OnSpawnerDestroy()
    {
        Squad.wasKilledEvent -= OnSquadWasKilled;
        Squad.BossInjured -= OnBossInjured;
        PlayerSpawner.PlayerSpawned -= onPlayerSpawned;
    }

    protected override void OnInitialized()
    {
    }

    // A squad's creatures wake with it: one squad a frame keeps a cell full of them from landing in one frame.
    protected override int SpawnsPerFrame => 1;

    protected override int GetMaxObjectsCount() => 128;

    protected override float GetGraphicRangeMaximum() => NPCManager.InstanceOrNull?.GraphicRange ?? 90f;

    protected override void OnUpdate()
    {
        EnemyPopulation? population = Population;
        if (population == null)
        {
            return;
        }

        FeedPopulation();
        bool wasCompleted = population.InitialSpawnCompleted;
        population.Update(Time.DeltaTime);
        if (!wasCompleted && population.InitialSpawnCompleted)
        {
            Log.Info($"Population: {population.SpawnDatas.Count} squad records ({population.SimpleEnemiesCount} simple creatures) in {habitats.Count} habitats.");
            initialSpawnEvent?.Invoke();
        }

        MoveMarkers();
    }

    protected override void SpawnObject(SquadSpawnData record, out Squad spawnedObject)
    {
        Squad squad = PullFromPoolSquad();
        spawnedObject = squad;
        if (record.combination.Count > 0)
        {
            SquadToCombination[squad] = record.combination;
            squad.Name = record.squadName;
        }

        GOToSquad[squad.GameObject] = squad;
        memberScratch.Clear();
        double now = Population?.GameTime ?? Time.GameTime;
        for (int i = 0; i < record.squadMembersData.Count; i++)
        {
            NPCSpawnData member = record.squadMembersData[i];
            NPC? npc = SpawnNPC(member.position, member.rotation, squad, member.enemyScheme, member.allyScheme, member.reinforce, member.guid, member.material);
            if (npc == null)
            {
                continue;
            }

            NPCDamageTaker? taker = npc.DamageTaker;
            if (taker != null && !member.curHealth.NearlyEqual(taker.MaxHealth))
            {
                taker.SetupCurHealth(RestoredHealth(record, member, taker.MaxHealth, now));
            }

            memberScratch.Add(npc);
        }

        // The squad's own record is what the framework links it with once this returns.
        squad.Spawn(record, memberScratch, record.habitat, pushSquadToPool);
        memberScratch.Clear();
        spawnSquadEvent?.Invoke(this, squad.EventArgs);
    }

    /// <summary>The write-back: the living members go into the record with their place and health, and the squad leaves.</summary>
    protected override void UnspawnObject(Squad squad)
    {
        SquadSpawnData? record = squad.SquadSpawnData;
        if (record != null)
        {
            writeBackScratch.Clear();
            for (int i = 0; i < squad.AliveMembers.Count; i++)
            {
                NPC npc = squad.AliveMembers[i];
                writeBackScratch.Add(new NPCSpawnData
                {
                    guid = NPCToGuid.GetValueOrDefault(npc),
                    enemyScheme = npc.EnemyScheme,
                    allyScheme = npc.AllyScheme,
                    reinforce = NPCToReinforce.GetValueOrDefault(npc),
                    position = npc.Transform.Position,
                    rotation = npc.Transform.Rotation,
                    curHealth = npc.DamageTaker?.CurHealth ?? 0f,
                    material = npc.AllySkin,
                });
            }

            if (Population != null)
            {
                Population.WriteBack(record, writeBackScratch);
            }

            writeBackScratch.Clear();
        }

        squad.Unspawn();
    }

    /// <summary>
    /// Health of a member coming back: a skirmish member keeps what it had; any other regains its
    /// regeneration (percent of the maximum per second, a boss at the boss rate) for the game time it
    /// was away, up to the maximum.
    /// </summary>
    public static float RestoredHealth(SquadSpawnData record, NPCSpawnData member, float maxHealth, double now)
    {
        if (record.isSkirmish || record.isSpawnedForSkirmish)
        {
            return member.curHealth;
        }

        float regenPercent = member.enemyScheme?.Rank == EnemyRank.Boss
            ? EnemyManager.InstanceOrNull?.bossHealthRegen ?? 0f
            : NPCManager.InstanceOrNull?.HealthRegen ?? 0f;
        float away = (float)Math.Max(0, now - record.unspawnTime);
        return Math.Clamp(member.curHealth + (away * regenPercent / 100f * maxHealth), 0f, maxHealth);
    }

    private static Vector3 PlaceOnGround(Vector3 point, float minDistance, float maxDistance, int steps)
    {
        // A scene without a navigation mesh keeps the point as it is.
        if (NavMesh.ActiveData == null)
        {
            return point;
        }

        int ground = NPCManager.InstanceOrNull?.GroundNavArea ?? (1 << NavMesh.WalkableArea);
        return NavMeshUtils.SamplePositionIterative(point, out NavMeshHit hit, minDistance, maxDistance, steps, ground) ? hit.Position : Vector3.Zero;
    }

    private static bool IsCompanionRecord(SquadSpawnData record) => record.SpawnedObject is { IsCompanion: true };

    private void UnspawnForGood(SquadSpawnData record)
    {
        Squad? squad = record.SpawnedObject;
        if (squad == null)
        {
            return;
        }

        record.needDestroy = true;
        squad.Unspawn();
    }

    private void FeedPopulation()
    {
        EnemyPopulation? population = Population;
        if (population == null)
        {
            return;
        }

        Player? player = PlayerSpawner.Player;
        PlayerManager? playerManager = PlayerManager.InstanceOrNull;
        population.IsPlayerSpawned = player != null;
        if (playerManager != null)
        {
            population.PlayerLevel = playerManager.level;
            population.EndLevel = playerManager.endLevel;
        }

        // Squads are composed against the wolf's and its family's strength together.
        FamilyManager? family = FamilyManager.InstanceOrNull;
        population.PlayerAndFamilyMight = (playerManager?.Might ?? 0f) + (family?.Might ?? 0f);
        population.AdultChildCount = family?.AdultChildCount ?? 0;

        population.IsPlayerInCombat = player?.DamageDealer is { IsInCombat: true };
        population.CameraPosition = CameraPosition;
        population.IsBossSpawnPointVisible = IsBossSpawnPointVisibleByCamera(population.bossSpawnPosition);
    }

    private (Vector3 Position, Quaternion Rotation) GetConvoyPoint(int index)
    {
        BossSpawnPoint? point = BossSpawnPoint.First;
        if (point != null)
        {
            return point.GetConvoyPoint(index);
        }

        Vector3 position = Population?.bossSpawnPosition ?? Vector3.Zero;
        return (position, Quaternion.Identity);
    }

    private void OnSquadWasKilled(Squad squad, int fightsCount)
    {
        SquadSpawnData? record = squad.SquadSpawnData;
        if (record != null && Population != null && SquadToCombination.ContainsKey(squad))
        {
            Population.OnSquadKilled(record, fightsCount);
        }
    }

    private void OnNpcLifeStateChanged(DamageTaker damageTaker, DamageTaker.LifeState lifeState)
    {
        NPC? npc = (damageTaker as NPCDamageTaker)?.Npc;
        if (npc == null)
        {
            return;
        }

        if (npc.Rank == EnemyRank.Boss && lifeState is DamageTaker.LifeState.Dying or DamageTaker.LifeState.Dead)
        {
            Population?.OnBossLeftAlive();
        }

        if (lifeState != DamageTaker.LifeState.Dead)
        {
            return;
        }

        SpawnDeadBody(npc, npc.Rank == EnemyRank.Boss);
        Unspawn(npc);
        if (npc.Rank == EnemyRank.MiniBoss)
        {
            Population?.OnMinibossKilled();
        }
    }

    /// <summary>The "Spawned" child under its plain name or under a label written since.</summary>
    private Transform? FindSpawnedChild()
    {
        if (spawnedParent != null && spawnedParent.Parent == Transform)
        {
            return spawnedParent;
        }

        for (int i = 0; i < Transform.ChildCount; i++)
        {
            Transform child = Transform.GetChild(i);
            string name = child.GameObject.Name;
            if (name == SpawnedChildName || name.StartsWith(SpawnedLabelPrefix, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private Transform FindOrMakeChild(string name)
    {
        Transform? child = Transform.Find(name);
        if (child != null)
        {
            return child;
        }

        var childObject = new GameObject(name);
        childObject.Transform.SetParent(Transform, false);
        return childObject.Transform;
    }

    private bool HasSpawnedMember(Squad squad)
    {
        foreach (NPC npc in SpawnedNPCs)
        {
            if (npc.Squad == squad)
            {
                return true;
            }
        }

        return false;
    }
}

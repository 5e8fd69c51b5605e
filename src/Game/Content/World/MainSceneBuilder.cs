using System.Collections;
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Audio;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The "Main" scene: the generated open world under a warm sun, with sky-coloured distance fog,
/// and the player spawner that puts the wolf in a cave when the scene first becomes active.
/// </summary>
public sealed class MainSceneBuilder : SceneBuilder
{
    public const string Name = "Main";

    /// <summary>Colour of the sky at the horizon; the fog fades into it.</summary>
    public static readonly Color SkyColor = new(0.71f, 0.81f, 0.89f, 1f);

    private static WorldData? cachedWorld;
    private static Task<WorldData>? making;
    private static int makingSeed;

    static MainSceneBuilder()
    {
        // The generated world itself is kept across resets (tests build it once); where it is cached is not.
        StaticStateReset.Register(() => WorldCacheFolder = null);
    }

    /// <summary>The seed of the world the scene builds; the game's map uses <see cref="WorldGenerator.DefaultSeed"/>.</summary>
    public static int WorldSeed { get; set; } = WorldGenerator.DefaultSeed;

    /// <summary>Data folder whose world cache is read and written; null (tests) always generates.</summary>
    public static string? WorldCacheFolder { get; set; }

    public override string SceneName => Name;

    /// <summary>The world for <see cref="WorldSeed"/>, generated once (here and now if need be) and kept for later loads.</summary>
    public static WorldData GetWorld()
    {
        if (cachedWorld == null || cachedWorld.Seed != WorldSeed)
        {
            Keep(WorldCache.LoadOrGenerate(WorldSeed, WorldCacheFolder));
        }

        return cachedWorld!;
    }

    /// <summary>Whether the world for <see cref="WorldSeed"/> is generated and kept, so a load needs no generation.</summary>
    public static bool IsWorldReady => cachedWorld != null && cachedWorld.Seed == WorldSeed;

    /// <summary>Whether the data folder holds a cache file for <see cref="WorldSeed"/> (sound or not).</summary>

    public static bool HasCachedWorld()
        => WorldCacheFolder != null && File.Exists(WorldCache.PathFor(WorldCacheFolder, WorldSeed));

    /// <summary>Starts reading (or generating) the world on a worker, so that Play finds it ready.</summary>
    public static void Prepare()
    {
        int seed = WorldSeed;
        if ((cachedWorld != null && cachedWorld.Seed == seed) || (making != null && makingSeed == seed))
        {
            return;
        }

        string? folder = WorldCacheFolder;
        makingSeed = seed;
        making = Task.Run(() => WorldCache.LoadOrGenerate(seed, folder));
    }

    private static void Keep(WorldData world)
    {
        cachedWorld = world;
        world.LogNotes();
        string how = world.IsFromCache ? "read from the cache" : "generated";
        Log.Info($"World {world.Seed} {how} in {world.GenerationMilliseconds:F0} ms (navigation bake {world.NavigationBakeMilliseconds:F0} ms).");
    }

    public override IEnumerator Build(Scene scene)
    {
        WorldLayers.EnsureNames();
        SetUpLook();
        BuildSun();
        yield return null;

        // The generation takes seconds; on a worker thread it does not hold up the frames.
        if (cachedWorld == null || cachedWorld.Seed != WorldSeed)
        {
            Prepare();
            Task<WorldData> task = making!;
            while (!task.IsCompleted)
            {
                yield return SceneBuilder.NextFrame;
            }

            making = null;
            if (!task.IsCompletedSuccessfully)
            {
                Log.Exception(task.Exception?.InnerException ?? new InvalidOperationException("The world could not be generated."));
                yield break;
            }

            Keep(CompletedTask.ResultOf(task));
        }

        WorldData world = cachedWorld!;
        yield return null;

        var library = new PropLibrary();
        GameObject root = WorldBuilder.CreateRoot(world);
        yield return WorldBuilder.BuildContent(world, library, root);

        // The quests wait for the spawners below, so the quest spawner can come first.
        new GameObject("QuestSpawner").AddComponent<QuestSpawner>();
        BuildHeapAndChestSpawners();
        BuildPlayerSpawner(world);
        BuildFamilySpawner();
        BuildFoodSpawner();
        BuildEnemySpawner(world);
        BuildAllySpawner();
        ResourceSpawnerBuilder.Build(world);
        BuildGratitudeSpawner();
        ButterflyCatalogue.Build();
        BuildWaterSound();
    }

    // One looping source for all water, loudest by the nearest shore.
    private static void BuildWaterSound()
    {
        var go = new GameObject("WaterSound");
        AudioSource source = go.AddComponent<AudioSource>();
        source.Clip = WaterAmbience.Create();
        source.IsLooping = true;
        source.SpatialBlend = 0f;
        source.Volume = 0f;
        source.PlayOnAwake = true;
        go.AddComponent<WaterSound>().audioSource = source;
    }

    // The family waits for the player and then comes out of the same cave.
    private static void BuildFamilySpawner()
    {
        Manager<FamilyManager>.InstanceOrNull?.ValidateContent();
        FamilySpawner spawner = new GameObject("FamilySpawner").AddComponent<FamilySpawner>();
        spawner.spouseTemplate = FamilyMemberTemplate.Create();
    }

    private static void BuildGratitudeSpawner()
    {
        var go = new GameObject("GratitudeSpawner");
        GratitudeSpawner spawner = go.AddComponent<GratitudeSpawner>();
        spawner.bagTemplate = GratitudeBagModel.Create();
        spawner.bagScale = Vector3.One;
    }

    // Food streams in around the camera once the wolf exists; the kinds are checked as the world opens.
    private static void BuildFoodSpawner()
    {
        var spawnerObject = new GameObject("FoodSpawner");
        spawnerObject.SetActive(false);
        FoodSpawner spawner = spawnerObject.AddComponent<FoodSpawner>();
        FoodCatalogue.Configure(spawner);

        // From the game's seeded source, so a run with --seed (and every test) places the same food.
        spawner.random = new RandomSource(GameRandom.Range(1, int.MaxValue));
        if (FoodManager.InstanceOrNull is { } manager)
        {
            FoodCatalogue.ValidateAndReport(manager, spawner.targetFoodPriorities);
        }

        spawnerObject.SetActive(true);
    }

    private static void SetUpLook()
    {
        RenderSettings.AmbientColor = new Color(0.47f, 0.51f, 0.57f, 1f);
        RenderSettings.IsFogEnabled = true;
        RenderSettings.FogColor = SkyColor;
        RenderSettings.FogStart = 70f;
        RenderSettings.FogEnd = 470f;
    }

    private static void BuildSun()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quaternions.Euler(44f, 38f, 0f);
        Light light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.93f, 0.80f, 1f);
        light.Intensity = 1.05f;
    }

    // A dummy to practise on, a few steps ahead of the wolf's start.
    private static void BuildTrainingTarget(Transform wolf, WorldData world)
    {
        Vector3 spot = wolf.Position + (wolf.Right * 4f);
        for (int i = 0; i < 8; i++)
        {
            Vector3 candidate = wolf.Position + (Vector3.Transform(wolf.Forward, Quaternions.Euler(0f, 30f + (i * 45f), 0f)) * 5f);
            if (world.WaterDepthAt(candidate.X, candidate.Z) <= 0f)
            {
                spot = candidate;
                break;
            }
        }

        spot.Y = world.SampleHeight(spot.X, spot.Z);
        Vector3 toWolf = wolf.Position - spot;
        toWolf.Y = 0f;
        TrainingTarget.Spawn(spot, Quaternions.LookRotation(toWolf));
    }

    // The forest's squads: one habitat per habitat marker, creatures made from the rigs the world draws.
    private static void BuildEnemySpawner(WorldData world)
    {
        var spawnerObject = new GameObject("EnemySpawner");
        EnemySpawner spawner = spawnerObject.AddComponent<EnemySpawner>();
        spawner.habitats = HabitatCatalogue.Validate(HabitatCatalogue.FromMarkers(world.Markers));
        spawner.seed = world.Seed;
        CreatureCatalogueData catalogue = CreatureCatalogue.CreateDefault();
        spawner.configurePopulation = population =>
        {
            CreatureCatalogue.Configure(population, catalogue);
            foreach (SpawnMarkerData marker in world.Markers)
            {
                if (marker.Kind == SpawnMarkerKind.BossSpawn)
                {
                    population.bossSpawnPosition = marker.Position;
                    population.bossSpawnYawDegrees = marker.YawDegrees;
                }
            }
        };
        spawner.creatureFactory = CreatureTemplate.MakeForPool;
        spawner.bossCorpseTemplate = BossCorpseTemplate.Create();

        // Who fights whom once a squad attacks.
        new GameObject("TargetDistributionSystem").AddComponent<TargetDistributionSystem>();
    }

    // Hungry allies, skirmishes and companions live as records of the enemy spawner.
    private static void BuildAllySpawner()
    {
        var go = new GameObject("AllySpawner");
        _ = new GameObject(AllySpawner.SpawnedParentName, go.Transform);
        go.AddComponent<AllySpawner>();
        new GameObject("AllyDemandGenerator").AddComponent<AllyDemandGenerator>();
    }

    /// <summary>The heap spawner over the heap markers and the chest spawner over the chest markers.</summary>
    public static void BuildHeapAndChestSpawners()
    {
        HeapSpawner heaps = new GameObject("HeapSpawner").AddComponent<HeapSpawner>();
        heaps.minimum = 10;
        heaps.maximum = 40;
        heaps.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        heaps.spawnSurfaceTags = [WorldTags.Terrain, WorldTags.Sand];
        heaps.heapPriorities =
        [
            new HeapSpawner.HeapPriority(HeapType.Sand, 10f),
            new HeapSpawner.HeapPriority(HeapType.Ground, 14f),
            new HeapSpawner.HeapPriority(HeapType.Stick, 12f),
            new HeapSpawner.HeapPriority(HeapType.Stone, 8f),
        ];

        ChestSpawner chests = new GameObject("ChestSpawner").AddComponent<ChestSpawner>();
        chests.chestTemplate = HeapModels.CreateChest(HeapModels.CreateMaterial());
    }

    // The spawner makes the wolf at a cave when the scene first becomes the active one.
    private static void BuildPlayerSpawner(WorldData world)
    {
        var spawnerObject = new GameObject("PlayerSpawner");
        PlayerSpawner spawner = spawnerObject.AddComponent<PlayerSpawner>();
        spawner.playerTemplate = PlayerTemplate.CreatePlayer(world);
        spawner.cameraTemplate = PlayerTemplate.CreateCamera(world);
        PlayerSpawner.PlayerSpawned += PlaceTrainingTarget;

        void PlaceTrainingTarget()
        {
            PlayerSpawner.PlayerSpawned -= PlaceTrainingTarget;
            Player? player = PlayerSpawner.Player;
            if (player != null)
            {
                BuildTrainingTarget(player.Transform, world);
            }
        }
    }
}

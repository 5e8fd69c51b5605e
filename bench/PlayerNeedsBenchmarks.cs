/*
 * Builds a small scene around the wolf, lets it settle for 100 frames and then times single frames
 * of it. The order of the setup matters: managers and catalogues come first, then the ground, the
 * wolf with its components and their Initialize calls, and last the spawn points and the spawners
 * that use them. A closing check makes sure a heap, a chest and food are really at hand. Both
 * benchmarks step the whole runtime, and the digging one also steers the digger's progress to keep
 * one dig going.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The wolf's needs frame: its item, food-source and food finders, eater, drinker, digger, chest
/// controller, sleep controller, item and resource pickers and spell controller, standing on flat
/// ground among 40 heaps and 15 chests (three heaps and a chest within reach) and beside three
/// mushrooms; one frame idle, and one frame of a dig kept running. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PlayerNeedsBenchmarks
{
    private HeadlessHost? host;
    private PlayerDigger digger = null!;
    private PlayerChestController chests = null!;
    private PlayerFoodFinder food = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Seeded before anything is created; the places of heaps and chests come from a separate
        // source with its own seed, so neither sequence shifts the other.
        GameRandom.Seed(11);
        // Awake is held back until the managers exist and their catalogues are filled, so none of
        // them wakes to a half-built set.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager player = PlayerTuning.AddPlayerManager(root);
        player._colliderLayerMask = WorldLayers.GroundMask;
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        SpellCatalogue.Populate(new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>());
        HeapCatalogue.Populate(new GameObject("HeapManager", root.Transform).AddComponent<HeapManager>());
        ChestLootCatalogue.Populate(new GameObject("ChestManager", root.Transform).AddComponent<ChestManager>());
        Runtime.ResumeAwake();

        ActiveTerrain.Set(new Vector3(-500f, -10f, -500f), new Vector3(1000f, 20f, 1000f));
        var ground = new GameObject("Ground") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1000f, 1f, 1000f);
        // The box is 1 m thick and centred half a metre down, which puts its top at y = 0, the
        // height at which heaps, chests and mushrooms are placed.
        box.Center = new Vector3(0f, -0.5f, 0f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, 0f);
        camera.AddComponent<Camera>();

        (Player wolf, _) = WolfRig.Build();
        GameObject go = wolf.GameObject;
        // Most parts are also stored in the wolf's own properties, the references through which
        // they can be reached from it; a part that is only added to the object would leave its
        // property unset.
        wolf.ItemFinder = go.AddComponent<PlayerItemFinder>();
        wolf.FoodSourceFinder = go.AddComponent<PlayerFoodSourceFinder>();
        wolf.FoodFinder = food = go.AddComponent<PlayerFoodFinder>();
        wolf.Eater = go.AddComponent<PlayerEater>();
        wolf.Drinker = go.AddComponent<PlayerDrinker>();
        wolf.Digger = digger = go.AddComponent<PlayerDigger>();
        wolf.ChestController = chests = go.AddComponent<PlayerChestController>();
        wolf.SleepController = go.AddComponent<PlayerSleepController>();
        wolf.SpellController = go.AddComponent<PlayerSpellController>();
        go.AddComponent<PlayerResourcePicker>();
        // The parts are collected after the last one has been added, so each Initialize runs with
        // all the others already in place.
        var parts = new List<IInitializable>();
        go.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        var random = new RandomSource(5);
        // The first three heaps stand at x = -2, 0 and 2 with z = 3, at most about 3.6 m from the
        // origin. They draw no random numbers; only the other 37 do.
        for (int i = 0; i < 40; i++)
        {
            // The first three lie within the wolf's reach.
            Vector3 position = i < 3 ? new Vector3(-2f + (i * 2f), 0f, 3f) : new Vector3(random.Range(-150f, 150f), 0f, random.Range(-150f, 150f));
            var point = new GameObject("Heap_" + i);
            point.Transform.Position = position;
            point.Transform.LocalScale = new Vector3(WorldBuilder.HeapPointSize);
            point.AddComponent<HeapSpawnPoint>();
        }

        var chestPoints = new GameObject("Chest");
        for (int i = 0; i < 15; i++)
        {
            // The first chest stands about 3.2 m from the origin and the rest are scattered over a
            // square of 300 m.
            Vector3 position = i == 0 ? new Vector3(3f, 0f, -1f) : new Vector3(random.Range(-150f, 150f), 0f, random.Range(-150f, 150f));
            var point = new GameObject("Chest_" + i, chestPoints.Transform);
            point.Transform.Position = position;
            point.AddComponent<ChestSpawnPoint>();
        }

        HeapSpawner heaps = new GameObject("HeapSpawner").AddComponent<HeapSpawner>();
        // Matches the number of heap points, so the limit gives no reason to leave out the three
        // near the wolf.
        heaps.maximum = 40;
        // The mask takes a bit, not a layer number, hence the shift. Layer and tag here are those
        // given to the ground box above.
        heaps.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        heaps.spawnSurfaceTags = [WorldTags.Terrain];
        // With a single entry, the kind of heap is not left to chance.
        heaps.heapPriorities = [new HeapSpawner.HeapPriority(HeapType.Ground, 10f)];
        ChestSpawner chestSpawner = new GameObject("ChestSpawner").AddComponent<ChestSpawner>();
        chestSpawner.chestTemplate = HeapModels.CreateChest(HeapModels.CreateMaterial());
        for (int i = 0; i < 3; i++)
        {
            FoodBeside.Mushroom(new Vector3(-0.4f + (i * 0.4f), 0f, 0.7f));
        }

        // Gives the spawners time to fill their points and the finders time to notice them, and
        // keeps that work out of the measured frames.
        for (int i = 0; i < 100; i++)
        {
            Runtime.Step(HeadlessHost.FrameLength);
        }

        // Without this check, a change in reach, spawning or tuning could leave the wolf with
        // nothing nearby, and the benchmark would quietly time an emptier, cheaper frame.
        if (!digger.CanDig || !chests.HasChestToOpen || !food.HasAvailableFood)
        {
            throw new InvalidOperationException("the wolf should stand by a heap, a chest and food");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public bool IdleFrame()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        return digger.CanDig;
    }

    [Benchmark]
    public float DiggingFrame()
    {
        // Starts a dig on the first call, and again should one ever have ended; otherwise the
        // running dig goes on.
        if (!digger.IsDigging)
        {
            digger.Dig(OnDug);
        }

        // Held short of the end, so that every frame is a frame of digging.
        if (digger.DigNormalizedProgress > 0.4f)
        {
            // Progress is set back before the step, so it moves between 0.1 and just past 0.4 and
            // the dig does not reach its end through normal steps.
            digger.DigNormalizedProgress = 0.1f;
        }

        Runtime.Step(HeadlessHost.FrameLength);
        return digger.DigNormalizedProgress;
    }

    /// <summary>
    /// Dig wants a callback for its end; nothing here depends on it, so it is empty.
    /// </summary>
    private static void OnDug()
    {
    }
}

/*
 * Builds a small world of managers, flat ground, a camera, a wolf and scattered spawn points, lets
 * the heap and chest spawners fill it, and then times five-frame passes over it. Setup works in a
 * set order: managers with their catalogues, ground and player, one frame, the points, and last
 * the spawners that use them. SteadyPass only steps the static runtime, so it depends wholly on
 * the state Setup has left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The heap and chest spawners over a 1 km map of flat tagged ground with 200 heap points and 60
/// chest points within 150 m of the camera, full (40 heaps, 15 chests), many of them in view: one steady pass is a
/// streaming tick of 0.1 s (five frames) of both spawners and their objects, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class HeapChestSpawnerBenchmarks
{
    private const int FramesPerTick = 5;

    private HeadlessHost? host;
    private HeapSpawner heaps = null!;
    private ChestSpawner chests = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(7);
        // Awake is held back until ResumeAwake, so the layer mask and both catalogues are filled
        // in before the managers wake.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager player = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        player._colliderLayerMask = WorldLayers.GroundMask;
        new GameObject("ResourceManager", root.Transform).AddComponent<ResourceManager>();
        HeapCatalogue.Populate(new GameObject("HeapManager", root.Transform).AddComponent<HeapManager>());
        ChestLootCatalogue.Populate(new GameObject("ChestManager", root.Transform).AddComponent<ChestManager>());
        Runtime.ResumeAwake();

        // The corner at -500 and the size of 1000 centre the terrain on the origin, from -500 to
        // 500 in x and z and from -10 to 10 in height.
        ActiveTerrain.Set(new Vector3(-500f, -10f, -500f), new Vector3(1000f, 20f, 1000f));
        var ground = new GameObject("Ground") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        BoxCollider box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(1000f, 1f, 1000f);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0, the height at which the
        // points are placed.
        box.Center = new Vector3(0f, -0.5f, 0f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 6f, 0f);
        camera.AddComponent<Camera>();
        PlayerSpawner.SetSpawned(new GameObject("Wolf").AddComponent<Player>());
        Runtime.Step(HeadlessHost.FrameLength);

        // The fixed seed repeats the same layout in every run. Both loops draw from this one
        // source, so the 400 draws for heaps come before the first chest's, and changing the heap
        // count moves every chest point.
        var random = new RandomSource(3);
        for (int i = 0; i < 200; i++)
        {
            var point = new GameObject("Heap_" + i);
            point.Transform.Position = new Vector3(random.Range(-150f, 150f), 0f, random.Range(-150f, 150f));
            point.Transform.LocalScale = new Vector3(WorldBuilder.HeapPointSize);
            point.AddComponent<HeapSpawnPoint>();
        }

        var chestPoints = new GameObject("Chest");
        for (int i = 0; i < 60; i++)
        {
            var point = new GameObject("Chest_" + i, chestPoints.Transform);
            point.Transform.Position = new Vector3(random.Range(-150f, 150f), 0f, random.Range(-150f, 150f));
            point.AddComponent<ChestSpawnPoint>();
        }

        heaps = new GameObject("HeapSpawner").AddComponent<HeapSpawner>();
        heaps.maximum = 40;
        // The mask has one bit per layer, so the layer number is shifted into place; the ground
        // above carries both this layer and the tag on the next line.
        heaps.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        heaps.spawnSurfaceTags = [WorldTags.Terrain];
        heaps.heapPriorities =
        [
            new HeapSpawner.HeapPriority(HeapType.Sand, 10f),
            new HeapSpawner.HeapPriority(HeapType.Ground, 10f),
            new HeapSpawner.HeapPriority(HeapType.Stick, 10f),
            new HeapSpawner.HeapPriority(HeapType.Stone, 10f),
        ];
        chests = new GameObject("ChestSpawner").AddComponent<ChestSpawner>();
        chests.chestTemplate = HeapModels.CreateChest(HeapModels.CreateMaterial());
        // A hundred frames, or twenty of the benchmark's passes, run untimed so the spawners can
        // fill up before measuring starts.
        for (int i = 0; i < 100; i++)
        {
            Runtime.Step(HeadlessHost.FrameLength);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SteadyPass()
    {
        for (int i = 0; i < FramesPerTick; i++)
        {
            Runtime.Step(HeadlessHost.FrameLength);
        }

        // Returning the counts gives BenchmarkDotNet a result to consume.
        return heaps.SpawnedObjects.Count + chests.SpawnedObjects.Count;
    }
}

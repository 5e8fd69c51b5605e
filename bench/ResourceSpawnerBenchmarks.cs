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
/// The resource spawner on the game's managers over 400 forest places, half of them around the wolf:
/// one steady frame with the forest full and some thirty gems, keys and scrolls in view hovering and
/// spinning (it must allocate nothing), and one frame that also streams them out and in again as the
/// camera jumps between two spots.
/// </summary>
[MemoryDiagnoser]
public class ResourceSpawnerBenchmarks
{
    private const int Places = 400;

    private HeadlessHost? host;
    private Camera? camera;
    private bool isAway;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(5);
        CoreSceneBuilder.AddManagers(null);
        WorldLayers.EnsureNames();
        ActiveTerrain.Set(new Vector3(-500f, -10f, -500f), new Vector3(1000f, 40f, 1000f));
        var ground = new GameObject("Ground") { Layer = WorldLayers.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(1000f, 1f, 1000f);
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera = cameraObject.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 3f, -6f);
        PlayerSpawner.SetSpawned(new GameObject("Player").AddComponent<Player>());

        var spawnerObject = new GameObject("ResourceSpawner");
        ResourceSpawner spawner = spawnerObject.AddComponent<ResourceSpawner>();
        var random = new RandomSource(9);
        for (int i = 0; i < Places; i++)
        {
            // Half the places lie round the wolf, the rest across the map.
            float reach = i % 2 == 0 ? 40f : 480f;
            var point = new GameObject("Point_" + i, spawnerObject.Transform);
            point.Transform.Position = new Vector3(random.Range(-reach, reach), 0f, random.Range(-reach, reach));
            point.AddComponent(new ResourceSpawnPoint { isHardPlace = i % 7 == 0 });
        }

        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Scroll, 30, 60));
        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Key, 20, 40));
        spawner.resourceSpawnSettings.Add(Settings(ResourceType.Gem, 60, 120));
        host.Step();
        host.StepSeconds(3f);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SteadyPass()
    {
        host!.Step();
        return ResourceSpawner.Instance!.SpawnedObjects.Count;
    }

    [Benchmark]
    public int CameraJumpPass()
    {
        isAway = !isAway;
        camera!.Transform.Position = isAway ? new Vector3(300f, 3f, 300f) : new Vector3(0f, 3f, -6f);
        host!.Step(6);
        return ResourceSpawner.Instance!.SpawnedObjects.Count;
    }

    private static ResourceSpawnSettings Settings(ResourceType type, int minimum, int maximum) => new()
    {
        type = type,
        template = ResourceTemplates.For(type),
        minimum = minimum,
        maximum = maximum,
    };
}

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
/// The food spawner over a flat 800 m square with 400 points and the game's kinds: a steady frame
/// with a full map (streaming, rests, the sweep, the pieces in view), which must allocate nothing,
/// and a refill pass that makes 20 records again after 20 were eaten.
/// </summary>
[MemoryDiagnoser]
public class FoodSpawnerBenchmarks
{
    private HeadlessHost? host;
    private FoodSpawner spawner = null!;
    private readonly List<FoodSpawner.ItemSpawnData> toEnd = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        WorldLayers.EnsureNames();
        CoreSceneBuilder.AddManagers(null);
        ActiveTerrain.Set(new Bounds(Vector3.Zero, new Vector3(800f, 40f, 800f)));
        var ground = new GameObject("Ground") { Layer = WorldLayers.Terrain, Tag = WorldTags.Terrain };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(800f, 1f, 800f);
        for (int i = 0; i < 400; i++)
        {
            var marker = new GameObject("FoodPoint");
            marker.Transform.Position = new Vector3(((i % 20) * 38f) - 380f, 0f, ((i / 20) * 38f) - 380f);
            marker.Transform.LocalScale = new Vector3(8f);
            marker.AddComponent<FoodSpawnPoint>();
        }

        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        eye.Transform.Position = new Vector3(0f, 3f, 0f);
        var wolf = new GameObject("Wolf");
        PlayerSpawner.SetSpawned(wolf.AddComponent<Player>());

        var go = new GameObject("FoodSpawner");
        go.SetActive(false);
        spawner = go.AddComponent<FoodSpawner>();
        FoodCatalogue.Configure(spawner);
        spawner.random = new RandomSource(3);
        go.SetActive(true);
        host.Step(200);
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int SteadyFrame()
    {
        host!.Step();
        return spawner.SpawnedItems.Count;
    }

    [Benchmark]
    public int RefillAfterMeals()
    {
        toEnd.Clear();
        foreach (FoodSpawner.ItemSpawnData record in spawner.SpawnDatas)
        {
            toEnd.Add(record);
            if (toEnd.Count == 20)
            {
                break;
            }
        }

        for (int i = 0; i < toEnd.Count; i++)
        {
            spawner.Unspawn(toEnd[i]);
        }

        // Below the minimum it refills at once; keep it there so every pass refills.
        spawner.minimum = spawner.maximum;
        host!.Step();
        return spawner.SpawnDatas.Count;
    }
}

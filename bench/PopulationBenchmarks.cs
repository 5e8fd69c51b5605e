using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The creature population over the whole map's habitats with the built-in catalogue at level 20:
/// a full fill (release everything, then boss, minibosses and simple squads up to the limits) and one
/// steady pass of the per-frame cycle over a full population, which must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PopulationBenchmarks
{
    private HeadlessHost? host;
    private EnemyPopulation population = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        EnemyManager enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        Runtime.ResumeAwake();
        CreatureCatalogueData catalogue = CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatures, enemies);

        MainSceneBuilder.WorldSeed = WorldGenerator.DefaultSeed;
        WorldData world = MainSceneBuilder.GetWorld();
        List<HabitatArea> habitats = HabitatCatalogue.Validate(HabitatCatalogue.FromMarkers(world.Markers));
        population = new EnemyPopulation(creatures, enemies, habitats, new RandomSource(20))
        {
            PlayerLevel = 20,
            EndLevel = PlayerTuning.EndLevel,
            PlayerAndFamilyMight = 70f,
            CameraPosition = world.PlayerSpawn,
            bossSpawnPosition = world.Markers.First(m => m.Kind == SpawnMarkerKind.BossSpawn).Position,
        };
        CreatureCatalogue.Configure(population, catalogue);
        population.Initialize();
        population.Update(0.02f);
        for (int i = 0; i < 2000; i++)
        {
            population.Update(0.02f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public int FullFill()
    {
        population.FullRespawn(true);
        return population.SpawnDatas.Count;
    }

    [Benchmark]
    public int SteadyPass()
    {
        population.Update(0.02f);
        return population.SpawnDatas.Count;
    }
}

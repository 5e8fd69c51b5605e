/*
 * Builds a world of one hundred habitats in Setup, fills each with a squad of three hares, and
 * measures it in two ways. SquadsFrame steps the spawned squads directly and leaves the host
 * alone, while WholeFrame steps the host with everything in it. Setup works in a fixed order:
 * navigation mesh, managers and catalogue, camera and wolf, habitats, then the spawner, whose
 * population is replaced by hand. It ends by checking the counts, so both benchmarks start from
 * the same known load.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// 100 squads of three creatures streamed in around the camera on a flat baked mesh, the wolf standing
/// just out of their hearing: one frame of every squad (visibility, senses, transition rules, patrol), and one whole
/// frame of the runtime with the creatures' agents walking. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SquadBenchmarks
{
    /// <summary>
    /// Habitats per side of the square grid, so Side * Side is the number of squads.
    /// </summary>
    private const int Side = 10;
    private const float Spacing = 12f;

    private HeadlessHost? host;
    private EnemySpawner spawner = null!;
    /// <summary>
    /// Clock handed to the squads by SquadsFrame, which alone advances it.
    /// </summary>
    private float time;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(100);
        // Two extra cells leave a margin round the grid: (10 + 2) * 12 = 144, while habitat
        // centres run from 18 to 126 on both axes.
        float size = (Side + 2) * Spacing;
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        NavMesh.SetData(NavMeshBuilder.Build(settings, new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) }, Bounds.FromMinMax(new Vector3(0f, -10f, 0f), new Vector3(size, 10f, size))));

        // The three managers are attached while Awake is suspended, and the catalogue is applied
        // to them only after it resumes.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        EnemyManager enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        Runtime.ResumeAwake();
        CreatureCatalogueData catalogue = CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatures, enemies);
        enemies.bossRespawnTime = DateTime.MaxValue;

        var centre = new Vector3(size / 2f, 0f, size / 2f);
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = centre + new Vector3(0f, 10f, 0f);
        // At z = -25 the wolf stands off the mesh, which starts at 0, and 43 units short of the
        // first row of habitats at z = 18.
        Player player = new Prefab("Player", wolf =>
        {
            wolf.AddComponent<Player>();
            wolf.AddComponent<PlayerMovement>();
            wolf.AddComponent<PlayerDamageDealer>();
            wolf.AddComponent<PlayerDamageTaker>();
            wolf.AddComponent<PlayerStunController>();
            wolf.AddComponent<PlayerWaterFinder>();
        }).Instantiate(new Vector3(centre.X, 0f, -25f), Quaternion.Identity).GetComponent<Player>()!;
        PlayerSpawner.SetSpawned(player);

        var habitats = new List<HabitatArea>();
        for (int i = 0; i < Side * Side; i++)
        {
            // The column comes from the remainder and the row from the whole division: habitat 23
            // is column 3, row 2, so its centre is x = 4.5 * 12 = 54, z = 3.5 * 12 = 42.
            var position = new Vector3(((i % Side) + 1.5f) * Spacing, 0f, ((i / Side) + 1.5f) * Spacing);
            habitats.Add(new HabitatArea("h" + i, [new NPCPatrolZone(position, Quaternion.Identity, new Vector3(10f, 2f, 10f))]));
        }

        var creaturePrefab = new Prefab("Creature", creature =>
        {
            creature.AddComponent<NPC>().GraphicGO = new GameObject("Graphic", creature.Transform);
            creature.AddComponent<NPCController>();
            creature.AddComponent<NavMeshAgent>();
            creature.AddComponent<NPCDamageTaker>();
        });
        // The habitats, the population's configuration and the factory are all assigned before the
        // singleton is initialized and first stepped; Population is read only after that. The
        // factory ignores its argument, so creatures of all schemes are built from the same bare
        // prefab.
        spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.habitats = habitats;
        spawner.configurePopulation = population => CreatureCatalogue.Configure(population, catalogue);
        spawner.creatureFactory = _ => creaturePrefab.Instantiate().GetComponent<NPC>();
        spawner.InitializeSingleton();
        host.Step();

        // Every habitat holds three hares, all in the camera's range.
        EnemyPopulation populationOfTest = spawner.Population!;
        EnemyScheme hare = enemies.IdToScheme["hare"];
        foreach (HabitatArea habitat in habitats)
        {
            // A squad that already settled here during the first step is removed, so that the
            // habitat ends up with just the three hares.
            if (habitat.Owner != null)
            {
                populationOfTest.Remove(habitat.Owner);
            }

            populationOfTest.SpawnSquad([new CombinationEntry(hare, 0), new CombinationEntry(hare, 0), new CombinationEntry(hare, 0)], habitat.Center, habitat, false);
        }

        // Past the first area change and the first rests, into steady strolling.
        host.StepSeconds(20f);
        if (spawner.SpawnedSquads.Count != Side * Side || spawner.SpawnedNPCs.Count != 3 * Side * Side)
        {
            throw new InvalidOperationException($"{spawner.SpawnedSquads.Count} squads of {spawner.SpawnedNPCs.Count} creatures spawned, not 100 of 300");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "100 squads of 3: one frame of every squad (visibility, senses, rules, patrol)")]
    public int SquadsFrame()
    {
        // The host does not run in this benchmark, so time has to move here; otherwise the squads
        // would be given the same moment on each call.
        time += HeadlessHost.FrameLength;
        int count = 0;
        foreach (Squad squad in spawner.SpawnedSquads)
        {
            squad.Step(HeadlessHost.FrameLength, time);
            count++;
        }

        // Returning the count gives the loop a result that BenchmarkDotNet consumes; it is 100
        // while all squads stay spawned.
        return count;
    }

    [Benchmark(Description = "100 squads of 3: one whole runtime frame with the creatures' agents")]
    public void WholeFrame() => host!.Step();
}

/*
 * Setup builds a small world with a floor, a wolf, a camera and both spawners, then runs it until
 * the fights are under way. It checks the result twice and throws if the scene is not the one to
 * be measured: first each squad's state, then the squad count and the strikes seen. Frame
 * afterwards steps that same world, so every invocation continues from where the last one ended.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// Two skirmishes from the ally spawner, whole creatures of the game's rigs, staging their fights
/// 15 m from the standing wolf (heard, but outside the skirmish radius): both squads' senses and
/// rules, the staged strikes and their animations, the spawner's cycle and the target distribution,
/// one whole frame.
/// </summary>
[MemoryDiagnoser]
public class SkirmishBenchmarks
{
    /// <summary>
    /// With the wolf at (0, 0, -15) each site is about 19.2 m away, the root of 12² + 15². The
    /// array's length also sets the number of habitats, the skirmish limit and the expected squad
    /// count.
    /// </summary>
    private static readonly Vector3[] Sites = [new(-12f, 0f, 0f), new(12f, 0f, 0f)];

    private readonly List<NPC> fighters = new();
    private HeadlessHost? host;
    private int strikes;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(62);
        GameObject managers = CoreSceneBuilder.AddManagers(null);
        AllyManager allies = managers.GetComponentInChildren<AllyManager>()!;
        // The fallback scheme is added only when the managers bring none, so the ally spawner has
        // one to work with.
        if (allies.Schemes.Count == 0)
        {
            allies.Schemes.Add(new AllyScheme("deer", CreatureCatalogue.Deer) { template = nameof(CreatureKind.Deer) });
        }

        FightBenchmarks.BuildFloor();
        Player wolf = FightBenchmarks.BuildWolf();
        wolf.Transform.Position = new Vector3(0f, 0f, -15f);
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 6f, -22f);
        eye.AddComponent<Camera>();

        var habitats = new List<HabitatArea>();
        for (int i = 0; i < Sites.Length; i++)
        {
            habitats.Add(new HabitatArea("skirmish" + i, [new NPCPatrolZone(Sites[i], Quaternion.Identity, new Vector3(2f, 2f, 2f))]));
        }

        CreatureCatalogueData catalogue = CreatureCatalogue.CreateDefault();
        EnemySpawner spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        // Habitats, factory and population hook are assigned before InitializeSingleton, so they
        // are in place when it runs.
        spawner.habitats = habitats;
        spawner.creatureFactory = CreatureTemplate.MakeForPool;
        spawner.configurePopulation = population => FightBenchmarks.QuietPopulation(population, catalogue);
        managers.GetComponentInChildren<EnemyManager>()!.bossRespawnTime = DateTime.MaxValue;
        spawner.InitializeSingleton();
        FightBenchmarks.Singleton<FamilySpawner>();
        AllySpawner allySpawner = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        _ = new GameObject("Spawned", allySpawner.Transform);
        // No hungry allies are allowed, which leaves the spawner one skirmish per site.
        allySpawner.hungryCountMax = 0;
        allySpawner.skirmishCountMax = Sites.Length;
        allySpawner.InitializeSingleton();
        FightBenchmarks.Singleton<TargetDistributionSystem>();

        // Ten seconds: both pairs are in the world, have closed in and strike at each other.
        for (int i = 0; i < HeadlessHost.FramesIn(10f); i++)
        {
            host.Step();
        }

        // An empty squad list passes this loop unnoticed; the count check at the end of setup
        // catches it.
        foreach (Squad squad in spawner.SpawnedSquads)
        {
            if (squad.CurrentStateId != SquadState.Id.Skirmish)
            {
                throw new InvalidOperationException($"A squad is in {squad.CurrentStateId}, not staging its fight.");
            }

            fighters.AddRange(squad.AliveMembers);
        }

        foreach (NPC fighter in fighters)
        {
            // Subscribed after the first ten seconds, so the check below counts only strikes begun
            // in the next five. The handler stays attached and runs during the measured frames
            // too.
            fighter.DamageDealer!.AttackStarted += (_, _, _, _) => strikes++;
        }

        for (int i = 0; i < HeadlessHost.FramesIn(5f); i++)
        {
            host.Step();
        }

        // Two squads are expected per site, so two sites must give exactly four.
        if (spawner.SpawnedSquads.Count != 2 * Sites.Length || strikes == 0)
        {
            throw new InvalidOperationException($"{spawner.SpawnedSquads.Count} squads in the world, {strikes} strikes in five seconds.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Skirmishes: two staged fights near the wolf, one frame")]
    public void Frame() => host!.Step();
}

/*
 * Assembles the managers, a wolf able to give gifts, and six one-zone habitats around it, then
 * runs the world until six hungry allies stand there. Setup next reads what one ally demands, puts
 * that food in the wolf's hold and runs a further second so the gift giver can find its receivers.
 * Both stages end in a check that throws, so Frame, which only steps the host, is never timed on a
 * world that lacks the allies or a receiver.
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
/// Six hungry allies of the game's kinds and rigs around the standing wolf, which carries the food
/// one of them asks for: the ally spawner's cycle and markers, the gift giver's search for receivers,
/// the wolf's slowing near them, and the allies' squads, one whole frame.
/// </summary>
[MemoryDiagnoser]
public class HungryAllyBenchmarks
{
    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        // Seeded before anything is built, so that draws from the game's random source repeat from
        // run to run.
        GameRandom.Seed(29);
        CoreSceneBuilder.AddManagers(null);
        FightBenchmarks.BuildFloor();
        Player wolf = FightBenchmarks.BuildWolf();
        // Added before the wolf is initialised, and itself initialised only after the wolf.
        wolf.GameObject.AddComponent<PlayerGiftGiver>();
        wolf.Initialize();
        wolf.GiftGiver!.Initialize();
        var eye = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 6f, -14f);
        eye.AddComponent<Camera>();

        // Six habitats in a ring of 8 m around the wolf.
        var habitats = new List<HabitatArea>();
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees: index 0 lies at (0, 0, 8) and index 1 at about (6.93, 0, 4).
            float angle = i * MathF.Tau / 6f;
            var centre = new Vector3(8f * MathF.Sin(angle), 0f, 8f * MathF.Cos(angle));
            habitats.Add(new HabitatArea("hungry" + i, [new NPCPatrolZone(centre, Quaternion.Identity, new Vector3(1f, 2f, 1f))]));
        }

        CreatureCatalogueData catalogue = CreatureCatalogue.CreateDefault();
        EnemySpawner spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.habitats = habitats;
        // The habitats, factory and population hook are all set before InitializeSingleton, so
        // they are in place when the spawner starts up.
        spawner.creatureFactory = CreatureTemplate.MakeForPool;
        spawner.configurePopulation = population => FightBenchmarks.QuietPopulation(population, catalogue);
        // No clock time passes DateTime.MaxValue, so a boss waiting for this moment does not join
        // the scene.
        EnemyManager.InstanceOrNull!.bossRespawnTime = DateTime.MaxValue;
        spawner.InitializeSingleton();
        FightBenchmarks.Singleton<FamilySpawner>();
        AllySpawner allies = new GameObject("AllySpawner").AddComponent<AllySpawner>();
        _ = new GameObject(AllySpawner.SpawnedParentName, allies.Transform);
        allies.skirmishCountMax = 0;
        allies.InitializeSingleton();
        AllyDemandGenerator demands = new GameObject("AllyDemandGenerator").AddComponent<AllyDemandGenerator>();
        demands.InitializeSingleton();
        new GameObject("GratitudeSpawner").AddComponent<GratitudeSpawner>().bagTemplate = GratitudeBagModel.Create();
        FightBenchmarks.Singleton<TargetDistributionSystem>();

        // FramesIn turns three seconds into a number of frames, the time allowed for the allies to
        // appear before they are counted.
        for (int i = 0; i < HeadlessHost.FramesIn(3f); i++)
        {
            host.Step();
        }

        if (allies.HungryAllySquads.Count != 6)
        {
            throw new InvalidOperationException($"{allies.HungryAllySquads.Count} hungry allies in the world, not six.");
        }

        // The wolf carries what one of them asks for.
        ItemTypeId demand = demands.GetDemand(First(allies.HungryAllySpawnDatas));
        // The demanded id picks the template, and its first variant supplies both the object to
        // instantiate and the kind given to SetKind, so the two must stay the same variant.
        FoodTemplate kind = FoodManager.InstanceOrNull!.IdToFoodTemplate[demand];
        GameObject go = kind.Variants[0].Instantiate();
        Food food = go.GetComponent<Food>()!;
        food.Initialize();
        food.SetKind(kind, kind.Variants[0], go.Transform.LocalScale);
        food.Spawn(null, null);
        wolf.Holder!.Hold(food);
        wolf.Picker!.Pick(food);
        // Another second of frames gives the gift giver time to notice the held food before its
        // receivers are checked.
        for (int i = 0; i < HeadlessHost.FramesIn(1f); i++)
        {
            host.Step();
        }

        if (wolf.GiftGiver.PotentialGiftReceivers.Count == 0)
        {
            throw new InvalidOperationException("No ally in reach takes the wolf's food.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Hungry allies: six around the wolf that carries a gift, one frame")]
    public void Frame() => host!.Step();

    /// <summary>
    /// Returns whichever record the set yields first. A HashSet promises no order, which does no
    /// harm here because any one ally's demand will serve; an empty set throws.
    /// </summary>
    private static SquadSpawnData First(HashSet<SquadSpawnData> records)
    {
        foreach (SquadSpawnData record in records)
        {
            return record;
        }

        throw new InvalidOperationException("No hungry ally.");
    }
}

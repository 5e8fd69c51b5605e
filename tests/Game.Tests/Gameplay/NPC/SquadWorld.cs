/*
 * Builds a small running world for squad tests: managers, catalogue, camera, wolf, habitats and an
 * enemy spawner, in an order where each step uses what the ones before it made. Tests then step
 * their host, call Replace to put known creatures in a habitat, and call PlaceCamera to bring them
 * into or out of range. The population belongs to the spawner and is reached through it.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The creature managers with the built-in catalogue, a main camera, the wolf, and an enemy spawner
/// over a few small habitats whose creatures are bare actors with a damage taker.
/// </summary>
internal sealed class SquadWorld
{
    public SquadWorld(IReadOnlyList<Vector3> habitatCentres, Action<CreatureCatalogueData>? edit = null, float zoneSize = 1f, bool withBoss = false, Func<string, NPC?>? creatureFactory = null)
    {
        // The managers are created while Awake is held back, so all three exist before any of them
        // wakes.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        Creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        Enemies = new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        Players = new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>();
        Runtime.ResumeAwake();
        CreatureCatalogueData catalogue = CreatureCatalogue.CreateDefault();
        // A test's edit has to come before Apply, which carries the catalogue over to the
        // managers.
        edit?.Invoke(catalogue);
        Catalogue = CreatureCatalogue.Apply(catalogue, Creatures, Enemies);
        Camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Camera and wolf start far from the origin, so squads near it stay out of range until a
        // test moves the camera.
        Camera.Transform.Position = new Vector3(1000f, 0f, 1000f);
        Player = CombatRig.Player(new Vector3(1000f, 0f, 1000f));
        foreach (Vector3 centre in habitatCentres)
        {
            // Ids follow the order of the centres: h0, h1 and so on. Each habitat has a single
            // unturned zone, 2 high.
            Habitats.Add(new HabitatArea("h" + Habitats.Count, [new NPCPatrolZone(centre, Quaternion.Identity, new Vector3(zoneSize, 2f, zoneSize))]));
        }

        Spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        Spawner.habitats = Habitats;
        Spawner.configurePopulation = population =>
        {
            CreatureCatalogue.Configure(population, Catalogue);

            // No boss comes unless asked for; then it stands at the origin.
            population.clock = () => new DateTime(2026, 5, 1, 12, 0, 0);
            // Against the fixed clock, the earliest possible time has already passed, so the boss
            // is due, while the latest possible time is never reached.
            Enemies.bossRespawnTime = withBoss ? DateTime.MinValue : DateTime.MaxValue;
        };
        Spawner.creatureFactory = creatureFactory ?? (_ => CreatureWorld.BareCreature(Vector3.Zero, creature => creature.AddComponent<NPCDamageTaker>()));
        // Comes last, after the habitats, the population callback and the creature factory have
        // been set.
        Spawner.InitializeSingleton();
    }

    public NPCManager Creatures { get; }

    public EnemyManager Enemies { get; }

    public PlayerManager Players { get; }

    public CreatureCatalogueData Catalogue { get; }

    public Camera Camera { get; }

    public Player Player { get; }

    public List<HabitatArea> Habitats { get; } = new();

    public EnemySpawner Spawner { get; }

    /// <summary>
    /// Usable only once the spawner has made its population; before that the value is null despite
    /// the type.
    /// </summary>
    public EnemyPopulation Population => Spawner.Population!;

    public EnemyScheme Scheme(string id) => Enemies.IdToScheme[id];

    /// <summary>The record of a habitat's squad after the first full respawn, remade as the given members standing at the habitat's centre.</summary>
    public SquadSpawnData Replace(HabitatArea habitat, params CombinationEntry[] members)
    {
        SquadSpawnData? old = habitat.Owner;
        if (old != null)
        {
            // The old squad is removed first, so that the habitat is not still held when the new
            // one is placed in it.
            Population.Remove(old);
        }

        SquadSpawnData record = Population.SpawnSquad(new List<CombinationEntry>(members), habitat.Center, habitat, false);
        for (int i = 0; i < record.squadMembersData.Count; i++)
        {
            NPCSpawnData member = record.squadMembersData[i];
            // Members stand in a row 1 apart along x, with the first on the centre: three members
            // get offsets of 0, 1 and 2.
            member.position = habitat.Center + new Vector3(i, 0f, 0f);
            record.squadMembersData[i] = member;
        }

        // The members were moved after the record was made, so the cells it occupies have to be
        // worked out again from the new positions.
        record.RecalculateOccupiedMapCells();
        return record;
    }

    public void PlaceCamera(Vector3 position) => Camera.Transform.Position = position;
}

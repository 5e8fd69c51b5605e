/*
 * Builds a whole scene for ally tests in its constructor and hands out the parts as properties.
 * The order matters: host and random seed come first, then managers, ground, wolf and camera, then
 * habitats, food and the enemy spawner, and last the ally spawner and demand generator. A single
 * host step then runs their first frame, so a test starts with the world already populated.
 * Disposing the world disposes its host.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Items;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>
/// The game's managers and ally kinds on flat ground: a main camera, the wolf, an enemy spawner over
/// habitats in a row (no enemy squads or skirmishes unless asked for) whose creatures are bare actors, the ally
/// spawner and the demand generator; food points on request, and a set-up of the loaded game before the first frame.
/// </summary>
internal sealed class AllyWorld : IDisposable
{
    /// <summary>
    /// Habitat centres lie along X: the defaults give 0, 300 and so on up to 2700.
    /// `beforeFirstFrame` is called when everything is built but nothing has been stepped, the last
    /// chance to change settings that the first frame reads.
    /// </summary>
    public AllyWorld(int habitatCount = 10, float spacing = 300f, int enemySquads = 0, int skirmishes = 0, IReadOnlyList<(ItemTypeId Kind, Vector3 Offset)>? foodAroundHabitats = null, Action<AllyWorld>? beforeFirstFrame = null, bool withGiftGiver = false)
    {
        Host = new HeadlessHost();
        // Seeded before managers and spawners exist, so their random choices repeat from run to
        // run.
        GameRandom.Seed(29);
        WorldLayers.EnsureNames();
        CoreSceneBuilder.AddManagers(null);
        ActiveTerrain.Set(new Bounds(Vector3.Zero, new Vector3(8000f, 40f, 8000f)));
        var ground = new GameObject("Ground") { Layer = WorldLayers.Terrain, Tag = WorldTags.Terrain };
        // The box is 1 m thick, so a centre at -0.5 puts its top at height 0, where habitats and
        // food are placed.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(8000f, 1f, 8000f);

        if (withGiftGiver)
        {
            // The game's wolf, which carries food in its mouth and gives it; its camera follows it.
            (Player, PlayerCamera rig) = WolfRig.Build();
            Player.GameObject.AddComponent<PlayerGiftGiver>();
            Player.Initialize();
            Player.GiftGiver!.Initialize();
            Camera = rig.GetComponentInChildren<Camera>(true)!;
            Player.Movement!.Teleport(new Vector3(-3000f, 0f, -3000f), Quaternion.Identity);
        }
        else
        {
            Camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            Player = CombatRig.Player(new Vector3(-3000f, 0f, -3000f));
        }

        // About 4243 m from the first habitat, so the first frame brings no squad into view; a
        // test does that with LookFrom.
        Camera.Transform.Position = new Vector3(-3000f, 0f, -3000f);
        new GameObject("GratitudeSpawner").AddComponent<GratitudeSpawner>().bagTemplate = GratitudeBagModel.Create();
        for (int i = 0; i < habitatCount; i++)
        {
            var centre = new Vector3(i * spacing, 0f, 0f);
            // The tiny zone keeps a squad close to the centre, so food offsets from the centre
            // nearly hold for the ally too.
            Habitats.Add(new HabitatArea("h" + i, [new NPCPatrolZone(centre, Quaternion.Identity, new Vector3(1f, 2f, 1f))]));
        }

        // Food of each listed kind at the same offsets from every habitat, all placed at once.
        if (foodAroundHabitats != null)
        {
            foreach (HabitatArea habitat in Habitats)
            {
                foreach ((ItemTypeId kind, Vector3 offset) in foodAroundHabitats)
                {
                    FoodRig.AddPoint(habitat.Center + offset, kind);
                }
            }

            // One item per point: 8 habitats with 5 offsets need 40, and a lower count would leave
            // points empty.
            int count = Habitats.Count * foodAroundHabitats.Count;
            (ItemTypeId, float)[] kinds = foodAroundHabitats.Select(f => f.Kind).Distinct().Select(k => (k, 10f)).ToArray();
            Food = FoodRig.AddSpawner(count, count, 7, kinds);
            // Short cooldowns let a test see eaten food renewed within a few seconds.
            Food.cooldown = 1f;
            Food._spawnPointsCooldown = 1f;
        }

        Spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        Spawner.habitats = Habitats;
        // The limits are set after the catalogue so that they have the last word. Equal minimum
        // and maximum fix the number of enemy squads, and the fixed clock keeps results free of
        // the real time of day. A respawn time that is never reached keeps bosses out.
        Spawner.configurePopulation = population =>
        {
            CreatureCatalogue.Configure(population, CreatureCatalogue.CreateDefault());
            population.squadCountMin = new IntPBI(enemySquads, enemySquads);
            population.squadCountMax = new IntPBI(enemySquads, enemySquads);
            population.minibossCountMax = new IntPBI(0, 0);
            population.clock = () => new DateTime(2026, 5, 1, 12, 0, 0);
            Manager<EnemyManager>.InstanceOrNull!.bossRespawnTime = DateTime.MaxValue;
        };
        // Bare creatures lack these two components; the Holder is what lets one reserve food.
        Spawner.creatureFactory = _ => CreatureWorld.BareCreature(Vector3.Zero, creature =>
        {
            creature.AddComponent<NPCDamageTaker>();
            creature.AddComponent<Holder>();
        });
        Spawner.InitializeSingleton();

        var allies = new GameObject("AllySpawner");
        // The child is in place before the component is added, so the spawner can find it by name
        // from the start.
        _ = new GameObject(AllySpawner.SpawnedParentName, allies.Transform);
        Allies = allies.AddComponent<AllySpawner>();
        Allies.skirmishCountMax = skirmishes;
        Demands = new GameObject("AllyDemandGenerator").AddComponent<AllyDemandGenerator>();
        beforeFirstFrame?.Invoke(this);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Camera Camera { get; }

    public Player Player { get; }

    public List<HabitatArea> Habitats { get; } = new();

    public EnemySpawner Spawner { get; }

    public AllySpawner Allies { get; }

    public AllyDemandGenerator Demands { get; }

    public FoodSpawner? Food { get; }

    /// <summary>
    /// Valid only while a world is alive, since the managers are made by its constructor.
    /// </summary>
    public static AllyManager Manager => AllyManager.InstanceOrNull!;

    public EnemyPopulation Population => Spawner.Population!;

    /// <summary>Moves the camera and the wolf together.</summary>
    public void LookFrom(Vector3 position)
    {
        // The full wolf is moved through its movement component and keeps its rotation; the plain
        // player is moved by its transform. No frame runs here, so step the host before checking
        // what comes into view.
        if (Player.Movement != null && Player.GiftGiver != null)
        {
            Player.Movement.Teleport(position, Player.Movement.Rotation);
        }
        else
        {
            Player.Transform.Position = position;
        }

        Camera.Transform.Position = position;
    }

    public void Dispose() => Host.Dispose();
}

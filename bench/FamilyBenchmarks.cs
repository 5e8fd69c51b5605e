/*
 * Times one runtime step of a wolf with its family of four, in one of four activities chosen by
 * the benchmark parameter. Setup builds managers, floor, wolf and family in that order, lets them
 * run for 400 steps and checks that the scene is the intended one. Only then do the eating and
 * sleeping cases start their activity, step on and check again. A scene that fails a check throws,
 * so a number is never reported for the wrong behaviour. The host, the spawner and the static move
 * input carry the state from setup to the measured frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The family frame: the spouse, two grown children and a cub made from the game's template on a
/// baked floor around the wolf; their state controllers (follow paths, walk space, speed), body
/// (graphic, scale, animator, poser), water probes and fighting parts. Once with the wolf walking
/// a wide circle, so the family follows it, and once with the wolf standing, so the family idles
/// beside it, roaming and idling; then with the wolf standing while every member eats a meal
/// long enough to last the run, and while every member sleeps at its place. All must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FamilyBenchmarks
{
    private const float MapSize = 160f;

    private HeadlessHost? host;
    private FamilySpawner spawner = null!;

    /// <summary>
    /// Only Following gives the wolf move input. Eating and Sleeping begin as the standing case and
    /// branch off after the common check.
    /// </summary>
    public enum FamilyActivity
    {
        Idling,
        Following,
        Eating,
        Sleeping,
    }

    [Params(FamilyActivity.Idling, FamilyActivity.Following, FamilyActivity.Eating, FamilyActivity.Sleeping)]
    public FamilyActivity Activity { get; set; }

    /// <summary>
    /// Decides both the input given to the wolf and the movement that the check in Setup expects of
    /// it.
    /// </summary>
    private bool IsWolfWalking => Activity == FamilyActivity.Following;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(26);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerTuning.AddPlayerManager(root);
        DualStickControlManager controls = new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();
        PlayerTuning.Apply(controls);
        controls.moveMode = DualStickControlManager.MoveMode.Joystick;
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        CreatureCatalogue.Apply(CreatureCatalogue.CreateDefault(), creatures, new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>());
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        FamilyManager family = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        FamilyCatalogue.Populate(family);
        // Three children are recorded before the family spawner starts. The spouse has no record
        // here and comes from the spawner's template, which makes the four members checked below.
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage, gender = Gender.Female });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildMidStage, experience = 500f });
        Singleton<EnemySpawner>();
        Singleton<AllySpawner>();

        var floor = new GameObject("Floor") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
        // The box is 1 m high and centred at -0.5, so its top lies at height 0, where the height
        // field of the navigation mesh also lies. The two must agree, or paths would run above or
        // below the ground.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(MapSize, 1f, MapSize);
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 32 };
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) };
        float half = MapSize / 2f;
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(-half, -10f, -half), new Vector3(half, 10f, half)))!);

        (Player player, PlayerCamera _) = WolfRig.Build();
        player.FollowerPositionDistributor = player.GameObject.AddComponent<PlayerFollowerPositionDistributor>();
        host.Step();
        player.Movement!.Teleport(Vector3.Zero, Quaternion.Identity);

        // The wolf already stands at the origin when the spawner is created, and the spawner needs
        // its template before it is initialised.
        spawner = new GameObject("FamilySpawner").AddComponent<FamilySpawner>();
        spawner.spouseTemplate = FamilyMemberTemplate.Create();
        spawner.InitializeSingleton();

        // A wide turn to the right at a walk, or no input at all.
        Input.MoveInput = IsWolfWalking ? new Vector2(0.08f, 0.6f) : Vector2.Zero;
        // The input stays set after these steps, so the wolf goes on walking through the measured
        // frames as well.
        host.Step(400);

        int far = 0;
        int walking = 0;
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            // More than 12 m from the wolf counts as left behind, and a single such member fails
            // the setup.
            far += Vector3.Distance(member.Transform.Position, player.Transform.Position) > 12f ? 1 : 0;
            walking += member.StateController!.CurStateId == FamilyMemberState.Id.Walk ? 1 : 0;
        }

        bool isMoving = player.Movement.CurForwardMoveSpeed > 1f;
        // Walking members are demanded only when idling, to prove that the family roams. With four
        // members near a standing wolf and none walking, Idling throws while Eating and Sleeping
        // pass on to their own checks.
        if (spawner.SpawnedFamily.Count != 4 || far > 0 || isMoving != IsWolfWalking || (Activity == FamilyActivity.Idling && walking == 0))
        {
            throw new InvalidOperationException($"The family is not by the wolf: {spawner.SpawnedFamily.Count} members, {far} far away, {walking} walking, wolf moving {isMoving}.");
        }

        if (Activity == FamilyActivity.Eating)
        {
            StartMeals();
        }
        else if (Activity == FamilyActivity.Sleeping)
        {
            LieDown(player);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The move input is static and does not belong to this object, so it is put back to zero
        // here. The null test covers a setup that stopped before the host was made.
        Input.MoveInput = Vector2.Zero;
        host?.Dispose();
    }

    [Benchmark]
    public float FamilyFrame()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        // Returning a value that the frame has produced gives the benchmark a result to consume.
        return spawner.SpawnedFamily[0].StateController!.CurSpeed;
    }

    // Every member gets a meal at its feet that outlasts the run.
    private void StartMeals()
    {
        // The eating time is raised before the first meal starts, so that no member finishes
        // during the run and falls back to idling.
        PlayerManager.InstanceOrNull!.eatTime.StartValue = 100000f;
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            member.Eat(new BenchFood(member.Transform.Position + (member.Transform.Forward * 0.3f)), null);
        }

        host!.Step(150);
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            // Being in the eating state is not enough: the normalised time must have left 0, which
            // shows that the meal itself is under way.
            if (member.StateController!.CurState is not FamilyMemberEatState { EatNormalizedTime: > 0f })
            {
                throw new InvalidOperationException($"{member.Name} is not eating but {member.StateController.CurStateId}.");
            }
        }
    }

    private void LieDown(Player player)
    {
        // A distributor already on the wolf is reused, so a second one is added only when there is
        // none.
        FamilySleepPositionsDistributor places = player.GameObject.GetComponent<FamilySleepPositionsDistributor>() ?? player.GameObject.AddComponent<FamilySleepPositionsDistributor>();
        places.Initialize();
        foreach ((FamilyMember member, Vector3 place) in places.DistributeSleepPositions())
        {
            member.StateController!.Sleep(place);
        }

        // Four times as many steps as for the meals, since members have to reach their places and
        // fall asleep first. The check asks for real sleep and not just for the sleeping state.
        host!.Step(600);
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            if (!member.StateController!.IsAsleep)
            {
                throw new InvalidOperationException($"{member.Name} is not asleep but {member.StateController.CurStateId}.");
            }
        }
    }

    /// <summary>
    /// Adds the component to a fresh object named after its type and initialises it at once, so
    /// that code run right afterwards can already use it.
    /// </summary>
    private static T Singleton<T>() where T : Singleton<T>, new()
    {
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }

    // A food lying at a point with a few reservation slots.
    private sealed class BenchFood : IFood
    {
        private readonly List<Holder> holders = new();

        public BenchFood(Vector3 position) => Position = position;

        public ItemTypeId Id => ItemTypeId.Berries;

        public Vector3 Position { get; }

        public Vector3 Center => Position;

        public float Satiety => 0f;

        public float Health => 10f;

        public float Experience => 0f;

        /// <summary>
        /// Three slots less the current holders: one eater leaves 2, three leave 0. A holder added
        /// twice takes two slots, and each Unhold gives back one.
        /// </summary>
        public int HoldSlotsAvailable => 3 - holders.Count;

        public void Hold(Holder holder) => holders.Add(holder);

        public void Unhold(Holder holder) => holders.Remove(holder);
    }
}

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
/// beside it. Both must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FamilyBenchmarks
{
    private const float MapSize = 160f;

    private HeadlessHost? host;
    private FamilySpawner spawner = null!;

    [Params(false, true)]
    public bool IsWolfWalking { get; set; }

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
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage, gender = Gender.Female });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildMidStage, experience = 500f });
        Singleton<EnemySpawner>();
        Singleton<AllySpawner>();

        var floor = new GameObject("Floor") { Tag = WorldTags.Terrain, Layer = WorldLayers.Terrain };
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

        spawner = new GameObject("FamilySpawner").AddComponent<FamilySpawner>();
        spawner.spouseTemplate = FamilyMemberTemplate.Create();
        spawner.InitializeSingleton();

        // A wide turn to the right at a walk, or no input at all.
        Input.MoveInput = IsWolfWalking ? new Vector2(0.08f, 0.6f) : Vector2.Zero;
        host.Step(400);

        int far = 0;
        int walking = 0;
        foreach (FamilyMember member in spawner.SpawnedFamily)
        {
            far += Vector3.Distance(member.Transform.Position, player.Transform.Position) > 12f ? 1 : 0;
            walking += member.StateController!.CurStateId == FamilyMemberState.Id.Walk ? 1 : 0;
        }

        bool isMoving = player.Movement.CurForwardMoveSpeed > 1f;
        if (spawner.SpawnedFamily.Count != 4 || far > 0 || isMoving != IsWolfWalking || (!IsWolfWalking && walking == 0))
        {
            throw new InvalidOperationException($"The family is not by the wolf: {spawner.SpawnedFamily.Count} members, {far} far away, {walking} walking, wolf moving {isMoving}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Input.MoveInput = Vector2.Zero;
        host?.Dispose();
    }

    [Benchmark]
    public float FamilyFrame()
    {
        Runtime.Step(HeadlessHost.FrameLength);
        return spawner.SpawnedFamily[0].StateController!.CurSpeed;
    }

    private static T Singleton<T>() where T : Singleton<T>, new()
    {
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }
}

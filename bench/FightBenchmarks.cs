/*
 * Times one frame of a wolf fighting a ring of boars, and supplies the floor, wolf, boar and
 * singleton builders that other benchmarks call. Setup creates the managers, lets a subclass
 * choose the effects through a virtual method, then adds spawners, floor, wolf and squad, each
 * needing what came before. It runs 300 frames through the benchmark method and throws if no real
 * fight has developed. In each frame the host steps the world and the squad's combat state is then
 * updated by hand, so both have to be kept from setup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The wolf in a fight with a squad of eight boars around it on a baked floor: the wolf's target
/// choice, attack-sphere query, in-combat update, taker and animator, the squad's combat state,
/// the creatures' dealers, takers, stuns and stamina, and the target distribution, one whole frame.
/// Nobody dies: the healths are too large for the blows.
/// </summary>
[MemoryDiagnoser]
public class FightBenchmarks
{
    private const int SquadSize = 8;

    private HeadlessHost? host;
    private SquadCombatState state = null!;
    private Player player = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(8);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager players = PlayerTuning.AddPlayerManager(root);
        // Without regeneration a single blow during the warm-up stays visible in the wolf's
        // health, which the check at the end depends on.
        players.healthMaximum.StartValue = 1e6f;
        players.healthRegen.StartValue = 0f;
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        NPCManager creatures = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        creatures.healthRegen = 0f;
        new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        // Called while the managers are being built, before any spawner or fighter exists, so an
        // override may rely on the managers above but not on the wolf.
        AddEffects(root);
        Singleton<EnemySpawner>();
        Singleton<FamilySpawner>();
        Singleton<AllySpawner>();

        BuildFloor();

        player = BuildWolf();
        var squad = new Squad();
        for (int i = 0; i < SquadSize; i++)
        {
            // Eight boars stand 45 degrees apart on a circle of 1.8 m; number 2 is at x 1.8, z 0.
            // Neighbours are about 1.38 m apart, more than twice their agent radius of 0.4 m, so
            // they do not start inside each other.
            float angle = i * MathF.Tau / SquadSize;
            BuildBoar("Boar" + i, squad, new Vector3(MathF.Sin(angle) * 1.8f, 0f, MathF.Cos(angle) * 1.8f));
        }

        // The target distribution starts once all fighters exist, and the squad enters combat only
        // after that.
        Singleton<TargetDistributionSystem>();
        squad.ChangeState(new SquadCombatState(), SquadState.StateEnterArgs.Empty);
        state = (SquadCombatState)squad.CurrentState!;
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        int fighting = 0;
        foreach (NPC boar in squad.AliveMembers)
        {
            // Not every boar needs a target at this moment, but at least one must have been given
            // one.
            fighting += TargetDistributionSystem.Instance!.HasTarget(boar.DamageDealer!) ? 1 : 0;
        }

        // Checks both sides: the wolf is in combat with a chosen target, and it has lost health,
        // so the boars' blows really land.
        if (!player.DamageDealer!.IsInCombat || player.DamageDealer.PriorityTarget == null || fighting == 0 || player.DamageTaker!.CurHealth >= player.DamageTaker.MaxHealth)
        {
            throw new InvalidOperationException($"The fight did not start: {fighting} boars have a target, combat {player.DamageDealer!.IsInCombat}, target {player.DamageDealer.PriorityTarget}, health {player.DamageTaker!.CurHealth}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>The effects manager; without templates here, so the fight shows no effects.</summary>
    protected virtual void AddEffects(GameObject root) => new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();

    [Benchmark(Description = "Fight: the wolf against a squad of eight, one frame")]
    public void Frame()
    {
        // The world steps before the squad's state, which then gets the same frame length and the
        // game time already advanced.
        host!.Step();
        state.Update(HeadlessHost.FrameLength, Time.GameTime);
    }

    /// <summary>A flat 80 m floor with its navigation mesh baked.</summary>
    /// <summary>The catalogue's lists and a fixed clock, with no simple squad and no miniboss: only what a benchmark places itself.</summary>
    internal static void QuietPopulation(EnemyPopulation population, CreatureCatalogueData catalogue)
    {
        // The catalogue is applied first, because the lines below overwrite part of the
        // population's settings; the other way round it could put its own counts back.
        CreatureCatalogue.Configure(population, catalogue);
        population.squadCountMin = new IntPBI(0, 0);
        population.squadCountMax = new IntPBI(0, 0);
        population.minibossCountMax = new IntPBI(0, 0);
        population.CurMinibossLimit = 0;
        // The clock gives the same moment at each call, so nothing that reads it changes between
        // runs or during one.
        population.clock = () => new DateTime(2026, 5, 1, 12, 0, 0);
    }

    /// <summary>
    /// The box top lies at 0, like the height field, and the bake covers the same 80 m square from
    /// -40 to 40. It has to run before agents are placed, since they need the mesh to walk on.
    /// </summary>
    internal static void BuildFloor()
    {
        var floor = new GameObject("Floor") { Layer = WorldLayers.Terrain };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        var settings = new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.5f, AgentHeight = 2f, MaxSlope = 45f, StepHeight = 0.4f, TileSize = 16 };
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((_, _) => 0f) };
        NavMesh.SetData(NavMeshBuilder.Build(settings, sources, Bounds.FromMinMax(new Vector3(-40f, -10f, -40f), new Vector3(40f, 10f, 40f)))!);
    }

    internal static Player BuildWolf()
    {
        // Waking is held back until all components are on and the attack triggers, model and
        // points are set, so no component wakes in a half-built wolf.
        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        Player wolfRoot = wolf.AddComponent<Player>();
        PlayerTemplate.AddLocomotion(wolf);
        wolf.AddComponent<PlayerInputHandler>();
        wolf.AddComponent<Holder>();
        wolf.AddComponent<PlayerItemPicker>();
        PlayerDamageDealer dealer = wolf.AddComponent<PlayerDamageDealer>();
        dealer.attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.WolfAttackTriggers.ToArray());
        wolf.AddComponent<PlayerDamageTaker>();
        wolf.AddComponent<PlayerStunController>();
        wolf.AddComponent<PlayerSecondBreath>();
        wolf.AddComponent<PlayerObstacleController>();
        wolf.AddComponent<VFXTarget>();
        NavMeshObstacle obstacle = wolf.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 0.42f;
        GameObject model = CreatureRigBuilder.Create(CreatureKind.Wolf, wolf.Transform);
        model.GetComponent<Animator>()!.Controller = AnimatorControllers.Wolf;
        wolfRoot._graphicGO = model;
        PlayerTemplate.AddPoints(wolfRoot, wolf, model);
        Runtime.ResumeAwake();

        // The root is initialised and made known as the spawned player before its parts, which may
        // look for either. The parts are gathered into a list first, from inactive children too,
        // and then initialised one by one.
        wolfRoot.Initialize();
        PlayerSpawner.SetSpawned(wolfRoot);
        var parts = new List<IInitializable>();
        wolf.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        return wolfRoot;
    }

    /// <summary>
    /// Builds one boar from a prefab and hands it to the squad and the enemy spawner, which must
    /// already exist. Nothing is returned, as callers reach the boar through those two.
    /// </summary>
    internal static void BuildBoar(string name, Squad squad, Vector3 position)
    {
        GameObject go = new Prefab(name, root =>
        {
            root.AddComponent<NPC>();
            root.AddComponent<Animator>().Controller = AnimatorControllers.ForCreature(CreatureKind.Boar);
            root.AddComponent<NPCDamageDealer>().attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.CreatureAttackTriggers.ToArray());
            // Set in the prefab, ahead of initialisation, so that the boar starts with the large
            // health.
            root.AddComponent<NPCDamageTaker>()._maxHealth = 1e6f;
            root.AddComponent<NPCStunController>();
            root.AddComponent<NPCStaminaController>();
            root.AddComponent<VFXTarget>();
            root.AddComponent<NavMeshAgent>().Radius = 0.4f;
            root.AddComponent(new SphereCollider { Radius = 0.5f, IsTrigger = true });
        }).Instantiate(position, Quaternion.Identity);
        NPC npc = go.GetComponent<NPC>()!;
        // Side and squad are settled before the parts are initialised, and the spawner receives
        // the boar only when it is complete.
        npc.IsEnemy = true;
        squad.AddMember(npc);
        var parts = new List<IInitializable>();
        go.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        EnemySpawner.Instance!.AddSpawned(npc);
    }

    /// <summary>
    /// The constraint admits only types that are singletons of themselves. Each call makes a new
    /// object, so a setup calls it once for each type.
    /// </summary>
    internal static T Singleton<T>() where T : Singleton<T>, new()
    {
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }
}

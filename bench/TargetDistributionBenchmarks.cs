/*
 * Sets up a combat of 120 fighters and measures only the target distribution, called directly.
 * Setup creates the managers and spawners, then the player, the family, the companions and the
 * enemies on rings round the origin, and last the system itself, followed by one second of
 * simulation and a check of the result. After that the host is not stepped again, so fighters stay
 * where they are between passes. RunningCombatPass repeats a pass on the settled combat.
 * CombatRestart uses the stored enemy squads and their states to end the combat and start it
 * again.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Bench;

/// <summary>
/// The target distribution with 60 fighters on each side: the player, a spouse, 18 grown cubs and
/// two companion squads of 20 against three enemy squads of 20, all within the radius. One pass of
/// a running combat, and the worst frame: a combat that ends and starts again (clear, seed, assign).
/// </summary>
[MemoryDiagnoser]
public class TargetDistributionBenchmarks
{
    private const int EnemySquads = 3;
    private const int CompanionSquads = 2;
    private const int SquadSize = 20;
    private const int Cubs = 18;

    private readonly List<Squad> enemySquads = new();
    /// <summary>
    /// Parallel to enemySquads: entry i is the state that squad i returns to after a restart.
    /// </summary>
    private readonly List<SquadCombatState> combatStates = new();
    private TargetDistributionSystem system = null!;

    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(60);

        Manager<PlayerManager>();
        NPCManager npcManager = Manager<NPCManager>();
        // Both distances are far above the largest ring of 12, so two fighters on opposite sides
        // of it, 24 apart, are still in range.
        npcManager.targetDistributionRadius = 40f;
        npcManager.hearingMaximum = new FloatPBI(40f, 40f);
        Manager<AllyManager>();
        FamilyManager family = Manager<FamilyManager>();
        Singleton<EnemySpawner>();
        Singleton<FamilySpawner>();
        AllySpawner allySpawner = Singleton<AllySpawner>();

        Player player = Build("Player", Vector3.Zero, root =>
        {
            root.AddComponent<Player>();
            root.AddComponent<PlayerMovement>();
            root.AddComponent<PlayerDamageDealer>();
            root.AddComponent<PlayerDamageTaker>();
            root.AddComponent<PlayerStunController>();
            root.AddComponent<PlayerWaterFinder>();
        }).GetComponent<Player>()!;
        PlayerSpawner.SetSpawned(player);

        // The bound is inclusive: member 0 is the spouse and 1 to 18 are the cubs, 19 in all. With
        // the player and 40 companions that makes 60 on this side.
        for (int i = 0; i <= Cubs; i++)
        {
            var scheme = new FamilyMemberScheme { id = i == 0 ? FamilyMemberScheme.Id.Spouse : FamilyMemberScheme.Id.ChildEndStage, canAttack = true, canBeTarget = true };
            FamilyMember member = Build("Family" + i, Ring(i, Cubs + 1, 3f), root =>
            {
                root.AddComponent<FamilyMember>();
                root.AddComponent<FamilyMemberDamageDealer>();
                root.AddComponent<FamilyMemberDamageTaker>();
            }).GetComponent<FamilyMember>()!;
            family.SetScheme(scheme);
            var record = new FamilyManager.FamilyMemberData { schemeId = scheme.id };
            family.familySaveData.Add(record);
            FamilySpawner.Instance!.AddSpawned(member, record);
        }

        for (int s = 0; s < CompanionSquads; s++)
        {
            Squad squad = NewSquad(s, 6f, isEnemy: false);
            // Ten minutes on a full timer, against the single second that Setup simulates, so the
            // companions do not leave.
            allySpawner.AddCompanion(squad, new Timer(600f, Timer.StartState.Full));
        }

        for (int s = 0; s < EnemySquads; s++)
        {
            // Indices go on after the companions' 0 and 1, which gives the enemy squads 2 to 4 and
            // their own share of the circle.
            enemySquads.Add(NewSquad(CompanionSquads + s, 12f, isEnemy: true));
            combatStates.Add((SquadCombatState)enemySquads[^1].CurrentState!);
        }

        system = Singleton<TargetDistributionSystem>();
        host.StepSeconds(1f);

        int withTarget = 0;
        for (int i = 0; i < system.Aggressors.Count; i++)
        {
            withTarget += system.Aggressors[i].HasTarget ? 1 : 0;
        }

        // Everyone but the player (who follows its own choice) fights someone.
        if (!system.CurCombatState || system.Aggressors.Count != 120 || withTarget != 119)
        {
            throw new InvalidOperationException($"The combat did not settle: {withTarget} of {system.Aggressors.Count} fight.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Target distribution: one pass, 60 against 60")]
    public void RunningCombatPass() => system.DistributeTargets();

    /// <summary>
    /// The pass between the two switches is what lets the system see the combat end; without it the
    /// squads would be back in combat before it looked. Each call leaves the enemies fighting, so
    /// the next one starts from the same state.
    /// </summary>
    [Benchmark(Description = "Target distribution: combat end and restart, 60 against 60")]
    public void CombatRestart()
    {
        SetEnemiesInCombat(false);
        system.DistributeTargets();
        SetEnemiesInCombat(true);
        system.DistributeTargets();
    }

    private void SetEnemiesInCombat(bool isInCombat)
    {
        // Only the enemy squads are switched; the companions stay in their combat state
        // throughout.
        for (int i = 0; i < enemySquads.Count; i++)
        {
            // The fight state keeps nothing of its own, so one object per squad serves every entry.
            enemySquads[i].ChangeState(isInCombat ? combatStates[i] : null, SquadState.StateEnterArgs.Empty);
        }
    }

    /// <summary>
    /// Needs the EnemySpawner singleton, since members of both sides are registered there and only
    /// IsEnemy tells them apart. Might runs from 10 to 29 within a squad, so the fighters are not
    /// all equal.
    /// </summary>
    private static Squad NewSquad(int index, float distance, bool isEnemy)
    {
        var squad = new Squad();
        squad.ChangeState(new SquadCombatState(), SquadState.StateEnterArgs.Empty);
        for (int i = 0; i < SquadSize; i++)
        {
            // All five squads share one division of the circle into 100 places, 3.6 degrees each.
            // Squad 2 takes places 40 to 59, that is 144 to 212.4 degrees, so no two squads
            // overlap in angle.
            Vector3 position = Ring((index * SquadSize) + i, (CompanionSquads + EnemySquads) * SquadSize, distance);
            NPC npc = Build((isEnemy ? "Enemy" : "Companion") + index + "." + i, position, root =>
            {
                root.AddComponent<NPC>();
                root.AddComponent<NPCDamageDealer>();
                root.AddComponent<NPCDamageTaker>();
            }).GetComponent<NPC>()!;
            npc.IsEnemy = isEnemy;
            npc.Might = 10f + i;
            squad.AddMember(npc);
            EnemySpawner.Instance!.AddSpawned(npc);
        }

        return squad;
    }

    /// <summary>
    /// Spreads count places evenly over a circle on the ground, starting on the X axis: index 25 of
    /// 100 at radius 12 gives a quarter turn, about (0, 0, 12).
    /// </summary>
    private static Vector3 Ring(int index, int count, float radius)
    {
        float angle = index * MathF.Tau / count;
        return new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
    }

    private static GameObject Build(string name, Vector3 position, Action<GameObject> build)
        => new Prefab(name, build).Instantiate(position, Quaternion.Identity);

    /// <summary>
    /// Init is called by hand here, so the manager is ready when the method returns and later lines
    /// of Setup can use it.
    /// </summary>
    private static T Manager<T>() where T : Manager<T>, new()
    {
        T manager = new GameObject(typeof(T).Name).AddComponent<T>();
        manager.Init();
        return manager;
    }

    /// <summary>
    /// The same for singletons, which are made ready through InitializeSingleton; NewSquad and the
    /// family loop rely on Instance after it.
    /// </summary>
    private static T Singleton<T>() where T : Singleton<T>, new()
    {
        T singleton = new GameObject(typeof(T).Name).AddComponent<T>();
        singleton.InitializeSingleton();
        return singleton;
    }
}

/*
 * Builds a headless fight in Setup and measures it in Frame, once for each value of HasFireball.
 * Setup creates the managers first, then the floor, the wolf with its spells, the squads with
 * their boars, and last the target distribution and the combat states. It then runs Frame 300
 * times as a warm-up and throws if the spell took no proper part, so a broken scene gives an error
 * instead of a timing. Frame steps the host and then updates the combat states that Setup
 * collected.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Engine.Physics;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The fireball at its fullest, ten balls with their flames, halos and orbit trails, circling the
/// wolf in a fight with thirty boars in four squads round it, so that balls keep sweeping through
/// creatures and burning them; one whole frame of the engine and the game. Nobody dies.
/// </summary>
[MemoryDiagnoser]
public class SpellBenchmarks
{
    private const int SquadCount = 4;
    private const int Creatures = 30;

    /// <summary>
    /// One state per squad. Setup only appends, so it must run once per instance.
    /// </summary>
    private readonly List<SquadCombatState> states = new();
    private HeadlessHost? host;
    private FireballSpell fireball = null!;

    /// <summary>Without it the same fight runs with no spell: the difference is the fireball's cost.</summary>
    [Params(true, false)]
    public bool HasFireball { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        GameRandom.Seed(9);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager players = PlayerTuning.AddPlayerManager(root);
        // A million health with no regeneration keeps the wolf alive however many frames the run
        // takes.
        players.healthMaximum.StartValue = 1e6f;
        players.healthRegen.StartValue = 0f;
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>().healthRegen = 0f;
        new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        SpellManager spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        // The manager must hold its spells before the controller initializes from it below. The
        // extra balls are set after Populate, so nothing it writes can replace them.
        SpellCatalogue.Populate(spells);
        spells.extraFireBallCount.StartValue = 6f;
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        FightBenchmarks.Singleton<EnemySpawner>();
        FightBenchmarks.Singleton<FamilySpawner>();
        FightBenchmarks.Singleton<AllySpawner>();

        FightBenchmarks.BuildFloor();

        Player player = FightBenchmarks.BuildWolf();
        PlayerSpellController controller = player.GameObject.AddComponent<PlayerSpellController>();
        player.SpellController = controller;
        player.VfxTarget ??= player.GetComponent<VFXTarget>();
        controller.InitializeSpells(spells);
        var squads = new List<Squad>();
        for (int s = 0; s < SquadCount; s++)
        {
            squads.Add(new Squad());
        }

        for (int i = 0; i < Creatures; i++)
        {
            // Two rings: the inner one on the balls' orbit, the outer one just beyond it.
            float radius = i % 2 == 0 ? 2f : 3.2f;
            // Steps of 12 degrees. Squads are dealt by i % 4, so squads 0 and 2 stand wholly on
            // the inner ring and squads 1 and 3 on the outer one: boar 5 is in squad 1, at 60
            // degrees and radius 3.2.
            float angle = i * MathF.Tau / Creatures;
            FightBenchmarks.BuildBoar("Boar" + i, squads[i % SquadCount], new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius));
        }

        FightBenchmarks.Singleton<TargetDistributionSystem>();
        foreach (Squad squad in squads)
        {
            squad.ChangeState(new SquadCombatState(), SquadState.StateEnterArgs.Empty);
            // Read back from the squad, so the list holds the state it is really in.
            states.Add((SquadCombatState)squad.CurrentState!);
        }

        fireball = controller.Get<FireballSpell>()!;
        if (HasFireball)
        {
            fireball.LevelUp(5, ResourceOrigin.Cheat);
        }

        int hits = 0;
        fireball.Hit += (_, _) => hits++;
        for (int i = 0; i < 300; i++)
        {
            Frame();
        }

        int shown = 0;
        foreach (FireballSpell.Ball ball in fireball.Balls)
        {
            shown += ball.GameObject.ActiveSelf ? 1 : 0;
        }

        // The case without the spell skips this check, as no hits or full set of balls can be
        // asked of it.
        if (HasFireball && (!fireball.IsEnabled || shown != FireballSpell.MaxBallsCount || hits == 0))
        {
            throw new InvalidOperationException($"The fireball did not fight: acting {fireball.IsEnabled}, {shown} balls shown, {hits} hits.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Fireball: ten balls (or none) in a fight of thirty creatures, one frame")]
    public void Frame()
    {
        host!.Step();
        // Read after the step, so the states get the time the host has just reached.
        float now = (float)Time.GameTime;
        for (int i = 0; i < states.Count; i++)
        {
            states[i].Update(HeadlessHost.FrameLength, now);
        }
    }
}

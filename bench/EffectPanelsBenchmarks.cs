using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Bench;

/// <summary>
/// The game window's effect icons and pack panels in play: all five spells acting at level 3 with
/// their bars running, the rested bonus on, two companions with their time running, the flock's
/// health and count. One whole frame of the engine and the game; with the panels off the same frame
/// runs without them, so the difference is their cost. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EffectPanelsBenchmarks
{
    private HeadlessHost? host;

    [Params(true, false)]
    public bool HasPanels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Text.Measurer = HeadlessTextMeasurer.Instance;
        GameRandom.Seed(4);
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerManager players = PlayerTuning.AddPlayerManager(root);
        players.healthMaximum.StartValue = 1e6f;
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        InterfaceTables.Populate(new GameObject("UIManager", root.Transform).AddComponent<UIManager>());
        new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>().healthRegen = 0f;
        new GameObject("EnemyManager", root.Transform).AddComponent<EnemyManager>();
        new GameObject("AllyManager", root.Transform).AddComponent<AllyManager>();
        new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        new GameObject("TalentManager", root.Transform).AddComponent<TalentManager>();
        SpellManager spells = new GameObject("SpellManager", root.Transform).AddComponent<SpellManager>();
        SpellCatalogue.Populate(spells);
        new GameObject("VFXManager", root.Transform).AddComponent<VFXManager>();
        FightBenchmarks.Singleton<EnemySpawner>();
        FightBenchmarks.Singleton<FamilySpawner>();
        AllySpawner allies = FightBenchmarks.Singleton<AllySpawner>();
        FightBenchmarks.BuildFloor();

        Player player = FightBenchmarks.BuildWolf();
        PlayerSpellController controller = player.GameObject.AddComponent<PlayerSpellController>();
        player.SpellController = controller;
        player.VfxTarget ??= player.GetComponent<VFXTarget>();
        controller.InitializeSpells(spells);

        if (HasPanels)
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<RectTransform>();
            canvas.AddComponent<Canvas>();
            RectTransform window = RectTransform.Create("GameWindow", canvas.Transform);
            window.FillParent();
            EffectPanelsBuilder.Build(window.Transform);
            foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
            {
                element.OnInitializeUI();
            }
        }

        // Far from the wolf, so they neither fight nor follow: only their icons and health count.
        for (int i = 0; i < 2; i++)
        {
            var squad = new Squad();
            FightBenchmarks.BuildBoar("Companion" + i, squad, new Vector3(40f + (i * 4f), 0f, 40f));
            allies.AddCompanion(squad, new Timer(1e6f, Timer.StartState.Full));
        }

        foreach (Spell spell in controller.Spells)
        {
            // Acting everywhere, so every bar runs.
            spell.SpellData.conditions = SpellCondition.None;
            spell.SpellData.time = 1e6f;
            spell.LevelUp(3, ResourceOrigin.Cheat);
        }

        if (CheerfulBuff.Instance is { IsTurnedOn: false } cheerful)
        {
            cheerful.TurnOn();
        }

        for (int i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Effect icons and pack panels: one frame, five spells, the rested bonus and two companions")]
    public void Frame() => Runtime.Step(0.016f);
}

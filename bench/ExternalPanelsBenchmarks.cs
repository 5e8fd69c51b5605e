/*
 * Measures one 0.02 s runtime step over a world that a setup has built and warmed up beforehand.
 * Each benchmark method has its own setup, tied to it by name, and each setup resets the runtime
 * first, so neither relies on objects of the other. The first hands plain targets straight to the
 * panels; the second registers creatures with the enemy spawner and builds the panels afterwards.
 * Both then step the runtime until the panels have settled, which keeps first-time work out of the
 * measured frame.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The panels over world objects with 100 targets in view: the spread decisions, the half-second
/// tick, the sort and every panel's placement and fading; once with plain panels over chests, once
/// with the game's creature panels (rank icon, health bars) over 100 creatures. A frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ExternalPanelsBenchmarks
{
    private const int TargetCount = 100;

    private static readonly Prefab Template = new("Panel", root =>
    {
        // Both anchors sit at the same point, so the box does not stretch with its parent and the
        // 100 by 40 size stands by itself.
        RectTransform box = RectTransform.Of(root);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.SizeDelta = new Vector2(100f, 40f);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<ExternalPanel>();
    });

    [GlobalSetup(Target = nameof(Frame))]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        Screen.Width = 1280;
        Screen.Height = 720;
        new GameObject("UIManager").AddComponent<UIManager>().Init();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -40f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ExternalPanels panels = RectTransform.Create("ExternalPanels", canvas.Transform).GameObject.AddComponent<ExternalPanels>();
        // The template goes in before the panels are initialised and before the first target is
        // handed over.
        panels.chestPanelsData.template = Template;
        panels.InitializeSingleton();
        panels.OnInitializeUI();

        var random = new Random(1618);
        for (int i = 0; i < TargetCount; i++)
        {
            var target = new GameObject("Target " + i);
            // With the fixed seed each run gets the same spread: x from -20 to 20 and z from 0 to
            // 30, so 40 to 70 m in front of the camera at z -40. Draws of 0.75 and 0.5 give x 10
            // and z 15.
            target.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 40f, 0f, random.NextSingle() * 30f);
            panels.OnSpawnTarget(target, panels.chestPanelsData);
        }

        // Sixty steps make 1.2 s, enough for the half-second tick to come round twice before
        // measuring starts.
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(0.02f);
        }
    }

    [Benchmark(Description = "External panels: one frame with 100 targets and their panels in view")]
    public void Frame() => Runtime.Step(0.02f);

    [GlobalSetup(Target = nameof(CreatureFrame))]
    public void SetupCreatures()
    {
        Runtime.Reset();
        Log.Echo = null;
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        UIManager tables = new GameObject("UIManager").AddComponent<UIManager>();
        tables.Init();
        InterfaceTables.Populate(tables);

        // The managers the panels read, as in the game (a missing one is searched for on every read).
        new GameObject("PlayerManager").AddComponent<PlayerManager>().Init();
        new GameObject("NPCManager").AddComponent<NPCManager>().Init();
        new GameObject("EnemyManager").AddComponent<EnemyManager>().Init();
        new GameObject("GuideManager").AddComponent<GuideManager>().Init();
        var spawner = new GameObject("EnemySpawner").AddComponent<EnemySpawner>();
        spawner.InitializeSingleton();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -40f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();

        var random = new Random(1618);
        for (int i = 0; i < TargetCount; i++)
        {
            var creature = new GameObject("Creature " + i);
            // The same seed and draw order as in the plain setup put the creatures exactly where
            // the chests' targets stand, so the two results differ by panel kind and not by
            // layout.
            creature.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 40f, 0f, random.NextSingle() * 30f);
            NPC npc = creature.AddComponent<NPC>();
            creature.AddComponent<NPCDamageTaker>();
            npc.IsEnemy = true;
            spawner.AddSpawned(npc);
        }

        // No target is handed over by hand here: the creatures are already in the spawner when the
        // panels are built and initialised.
        ExternalPanels panels = ExternalPanelsBuilder.Build(canvas.Transform);
        panels.InitializeSingleton();
        panels.OnInitializeUI();
        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(0.02f);
        }
    }

    [Benchmark(Description = "External panels: one frame with 100 creatures and their creature panels in view")]
    public void CreatureFrame() => Runtime.Step(0.02f);
}

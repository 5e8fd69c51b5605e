using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The game window's heads-up display in play: the action slots, the status panels (health with
/// its bands, experience, armour, the experience strip), the health tint, the joystick circled by a
/// finger, a column of three notices and the debug readouts, over a wolf whose health moves a little every frame
/// (its bar's bands move; the printed number stays). A frame should allocate nothing; the debug
/// readouts of a development build write their clock once a second.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private HeadlessHost? host;
    private DamageTaker? health;
    private Joystick? joystick;
    private int frame;

    [Params(DebugManager.Mode.Release, DebugManager.Mode.Development)]
    public DebugManager.Mode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        Text.Measurer = HeadlessTextMeasurer.Instance;
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerTuning.AddPlayerManager(root);
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());
        new GameObject("DebugManager", root.Transform).AddComponent<DebugManager>().debugState = Mode;
        InterfaceTables.Populate(new GameObject("UIManager", root.Transform).AddComponent<UIManager>());
        new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        new GameObject("TalentManager", root.Transform).AddComponent<TalentManager>();
        SettingsManager settings = new GameObject("SettingsManager", root.Transform).AddComponent<SettingsManager>();
        settings.curJoystickType = JoystickType.Fixed;

        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        Player player = wolf.AddComponent<Player>();
        wolf.AddComponent<PlayerMovement>();
        wolf.AddComponent<PlayerInputHandler>();
        wolf.AddComponent<Holder>();
        wolf.AddComponent<PlayerItemPicker>();
        wolf.AddComponent<PlayerDamageDealer>();
        health = wolf.AddComponent<PlayerDamageTaker>();
        wolf.AddComponent<PlayerStunController>();
        Runtime.ResumeAwake();
        player.Initialize();
        PlayerSpawner.SetSpawned(player);
        player.InputHandler?.Initialize();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        RectTransform window = RectTransform.Create("GameWindow", canvas.Transform);
        window.FillParent();
        StatusPanelsBuilder.BuildTint(window.Transform);
        StatusPanelsBuilder.Build(window.Transform);
        ActionButtonsBuilder.Build(window.Transform);
        joystick = JoystickBuilder.Build(window.Transform).fixedJoystick;
        DebugPanelBuilder.Build(window.Transform);
        NoticeSpawner notices = NoticesBuilder.Build(window.Transform);
        foreach (IInitializableUI element in canvas.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }

        // Three notices that stay: the column lays them out clear of the stick every frame.
        notices.lifetime = float.MaxValue;
        notices.fadeDelay = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            notices.Spawn(Notice.SpawnArgs.Empty, notices.PullFromPool(notices.effectUpTemplate));
        }

        joystick!.PointerDown(new Vector2(230f, 230f));
        health!.SetupCurHealth(50.5f);
        for (int i = 0; i < 60; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "HUD: one frame of the game window's slots and panels, the wolf's health moving")]
    public void Frame()
    {
        frame++;
        // Set directly: the damage events' own arguments are the fight's cost, not the display's.
        health!.SetupCurHealth((frame & 1) == 0 ? 50.2f : 50.5f);

        // The finger circles on the stick.
        float angle = frame * 0.05f;
        joystick!.Drag(new Vector2(230f + (MathF.Cos(angle) * 80f), 230f + (MathF.Sin(angle) * 80f)));
        Runtime.Step(0.016f);
    }
}

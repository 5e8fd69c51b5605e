using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The wolf's per-frame input pass (forced sleep and auto-attack checks, the stick gate, the
/// movement feed, the running command's step) in a scene holding only the wolf and its managers,
/// and a button press that interrupts a running command and starts another.
/// </summary>
[MemoryDiagnoser]
public class PlayerInputBenchmarks
{
    private PlayerInputHandler handler = null!;

    private HeadlessHost? host;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        PlayerTuning.AddPlayerManager(root);
        PlayerTuning.Apply(new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>());

        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        Player player = wolf.AddComponent<Player>();
        wolf.AddComponent<PlayerMovement>();
        handler = wolf.AddComponent<PlayerInputHandler>();
        wolf.AddComponent<Holder>();
        wolf.AddComponent<PlayerItemPicker>();
        wolf.AddComponent<PlayerDamageDealer>();
        wolf.AddComponent<PlayerDamageTaker>();
        wolf.AddComponent<PlayerStunController>();
        wolf.AddComponent<EndlessDrinker>();
        Runtime.ResumeAwake();
        player.Initialize();
        PlayerSpawner.SetSpawned(player);
        handler.Initialize();
        Input.MoveInput = new Vector2(0.3f, 1f);
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark]
    public void FrameWithADrinkRunning()
    {
        if (handler.CurCommand == null)
        {
            handler.ExecuteCommand(handler.DrinkCommand!);
        }

        Runtime.Step(0.016f);
    }

    [Benchmark]
    public bool PickInterruptsTheDrink()
    {
        handler.ExecuteCommand(handler.DrinkCommand!);
        bool started = handler.ExecuteCommand(handler.PickCommand!);
        Runtime.Step(0.016f);
        return started;
    }

    // Drinks until cancelled.
    private sealed class EndlessDrinker : PlayerDrinker
    {
        private Action? callback;

        public override bool CanDrink => true;

        public override void Drink(Action done) => callback = done;

        public override void CancelDrink()
        {
            Action? done = callback;
            callback = null;
            done?.Invoke();
        }
    }
}

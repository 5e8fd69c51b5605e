using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The windows' per-frame work over the game's whole interface: the game window open with the
/// hidden windows' polling (the level window waits for a level-up), the second-breath countdown,
/// the death scene fading the sound, and the
/// end of the rested bonus with its panel counting the time to full rest. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WindowsBenchmarks
{
    [Params("game", "breath", "death", "rest")]
    public string Shown { get; set; } = "game";

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        TermTables.LoadInto();
        CoreSceneBuilder.AddManagers(null);
        InterfaceBuilder.Build();
        for (int i = 0; i < 3; i++)
        {
            Runtime.Step(0.02f);
        }

        // Long enough that no countdown or scene ends inside a run.
        PlayerManager.Instance!.secondBreathTime = 1e9f;
        DeathWindow.Instance!.animationLength = 1e9f;
        DeathWindow.Instance.respawnTime = 1e9f;
        switch (Shown)
        {
            case "breath":
                SecondBreathWindow.Instance!.Open();
                break;
            case "death":
                DeathWindow.Instance.Open();
                break;
            case "rest":
                CheerfulEndWindow.Instance!.Open();
                break;
            default:
                GameWindow.Instance!.Open();
                break;
        }

        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
    }

    [Benchmark(Description = "Windows: one frame of the interface with the shown window")]
    public void Frame() => Runtime.Step(0.02f);
}

using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Content;

/// <summary>The start-up benchmark ends at the first game window, also on a first start whose introduction opens over it.</summary>
public sealed class StartupBenchTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void AFirstStartEndsAtTheGameWindowUnderTheIntroduction()
    {
        bool isIntroductionSeen = false;
        var output = new StringWriter();
        TextWriter console = Console.Out;
        Console.SetOut(output);
        try
        {
            host.Boot();
            Window.Opened += _ => isIntroductionSeen |= Window.CurWindow is HintsWindow;
            StartupBench.Begin(Stopwatch.GetTimestamp(), 0, isFirstStartRun: true);

            // The world is made on workers meanwhile, in real time, as on a player's first start.
            var clock = Stopwatch.StartNew();
            while (!Application.IsQuitRequested && !Runtime.HasQuit && clock.Elapsed < TimeSpan.FromSeconds(120))
            {
                host.Step();
            }

            Assert.True(Application.IsQuitRequested || Runtime.HasQuit, $"the benchmark did not end; {Window.CurWindow} is open");
        }
        finally
        {
            Console.SetOut(console);
        }

        Assert.True(isIntroductionSeen, "a first start opens the introduction over the game window");
        string report = output.ToString();
        Assert.Contains("Start-up (first start): process start to the menu", report);
        Assert.Contains("Start-up (first start): Play to the game window", report);
    }
}

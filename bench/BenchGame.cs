using Howlwood.Engine.Core;

namespace Howlwood.Bench;

/// <summary>The headless benchmarks' start: warnings echoed, the shared random seeded, the real boot to the main scene.</summary>
public static class BenchGame
{
    /// <summary>Boots to the menu, runs <paramref name="beforePlay"/>, presses Play; false, with the reason printed, when the game did not get there.</summary>
    public static bool TryPlay(HeadlessHost host, string name, Action? beforePlay = null)
    {
        Log.Echo = Console.Error;
        Log.EchoLevel = LogType.Warning;
        GameRandom.Seed(1);
        try
        {
            host.BootToMenu();
            beforePlay?.Invoke();
            host.PlayToMainScene();
            return true;
        }
        catch (InvalidOperationException exception)
        {
            Console.Error.WriteLine(name + ": " + exception.Message);
            return false;
        }
    }
}

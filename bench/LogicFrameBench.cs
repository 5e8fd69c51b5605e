using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The logic frame of the whole game without a window: boots the real start-up into the menu,
/// presses Play, waits for the main scene, then times <see cref="Runtime.Step"/> with a fixed
/// delta while the world stands still. Prints p50 and p99 against the goal.
/// </summary>
public static class LogicFrameBench
{
    public const string Mode = "logic-frame";

    private const double GoalP99Milliseconds = 1.0;
    private const float Delta = 1f / 60f;
    private const int WarmFrames = 120;

    public static int Run(IReadOnlyList<string> args)
    {
        int frames = args.Count > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        bool isDryRun = args.Count > 1 && args[1] == "--dry";
        if (isDryRun)
        {
            frames = 10;
        }

        string folder = Path.Combine(Path.GetTempPath(), "howlwood-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(folder, frames, isDryRun ? 10 : WarmFrames);
        }
        finally
        {
            Runtime.Reset();
            Directory.Delete(folder, true);
        }
    }

    private static int Measure(string folder, int frames, int warmFrames)
    {
        Runtime.Reset();
        Log.EchoLevel = LogType.Warning;
        Application.PersistentDataPath = folder;
        GameRandom.Seed(1);
        bool isMainActive = false;
        SceneChanger.activeSceneChanged += scene => isMainActive |= scene == SceneId.Main;
        bool isPlayPressed = false;
        long bootStart = Stopwatch.GetTimestamp();
        GameBootstrap.Start();
        while (!isMainActive && Stopwatch.GetElapsedTime(bootStart).TotalSeconds < 120)
        {
            if (!isPlayPressed && SceneChanger.Exists && SceneChanger.Instance!.IsInitialized)
            {
                isPlayPressed = true;
                Input.OnStartGamePressed();
            }

            Runtime.Step(Delta);
        }

        if (!isMainActive)
        {
            Console.Error.WriteLine("logic frame: the main scene never became active.");
            return 1;
        }

        Console.WriteLine($"Boot to the main scene (headless, {Delta * 1000f:F1} ms steps): {Stopwatch.GetElapsedTime(bootStart).TotalMilliseconds:F0} ms");
        for (int i = 0; i < warmFrames; i++)
        {
            Runtime.Step(Delta);
        }

        var times = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        double p50 = times[frames / 2];
        double p99 = times[Math.Min(frames - 1, (int)(frames * 0.99))];
        Console.WriteLine($"Logic frame of the full world, {frames} frames: p50 {p50:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms (goal: p99 <= {GoalP99Milliseconds:F1} ms) {(p99 <= GoalP99Milliseconds ? "met" : "NOT met")}");
        Console.WriteLine($"Allocated per frame: {allocated / (double)frames:F0} B");
        Console.WriteLine($"Peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
        return 0;
    }
}

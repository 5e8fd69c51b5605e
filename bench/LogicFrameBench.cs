using System.Diagnostics;
using Howlwood.Engine.Core;

namespace Howlwood.Bench;

/// <summary>
/// The logic frame of the whole game without a window: the headless host boots the real start-up
/// into the menu, presses Play and waits for the main scene, then <see cref="Runtime.Step"/> is
/// timed with a fixed delta while the world stands still. Prints p50 and p99 against the goal.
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

        using var host = new HeadlessHost();
        return Measure(host, frames, isDryRun ? 10 : WarmFrames);
    }

    private static int Measure(HeadlessHost host, int frames, int warmFrames)
    {
        long bootStart = Stopwatch.GetTimestamp();
        if (!BenchGame.TryPlay(host, "logic frame"))
        {
            return 1;
        }

        Console.WriteLine($"Boot to the main scene (headless host, {HeadlessHost.FrameLength * 1000f:F1} ms steps): {Stopwatch.GetElapsedTime(bootStart).TotalMilliseconds:F0} ms");
        for (int i = 0; i < warmFrames; i++)
        {
            Runtime.Step(Delta);
        }

        // Every other frame is split by system; only the frames between are timed, so the split's own cost stays out of the figures.
        var times = new double[frames];
        var profiledTimes = new double[frames];
        StepProfiler.Clear();
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            StepProfiler.IsEnabled = false;
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            StepProfiler.IsEnabled = true;
            start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            profiledTimes[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        StepProfiler.IsEnabled = false;
        frames *= 2;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Array.Sort(times);
        Array.Sort(profiledTimes);
        double p50 = times[times.Length / 2];
        double p99 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.99))];
        Console.WriteLine($"Logic frame of the full world, {times.Length} timed frames: p50 {p50:F3} ms, p99 {p99:F3} ms, max {times[^1]:F3} ms (goal: p99 <= {GoalP99Milliseconds:F1} ms) {(p99 <= GoalP99Milliseconds ? "met" : "NOT met")}");
        Console.WriteLine($"  the {profiledTimes.Length} frames between, split by system: p50 {profiledTimes[profiledTimes.Length / 2]:F3} ms");
        Console.WriteLine(StepProfiler.Report(10));
        Console.WriteLine(StepProfiler.AllocationReport(10));
        Console.WriteLine($"Allocated per frame: {allocated / (double)frames:F0} B");
        Console.WriteLine($"Peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MiB");
        return 0;
    }
}

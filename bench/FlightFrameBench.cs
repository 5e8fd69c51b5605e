using System.Diagnostics;
using Howlwood.Engine.Core;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The logic frame of the desktop's `--bench` flight without a window: the headless host boots,
/// presses Play and flies the main camera round the map twice, so the spawners stream everything in
/// and out around it. Each lap's frames are timed and split by system: the first lap shows what a
/// first sight costs (the slowest single frames), the second what is left once the pools are warm,
/// which must allocate nothing.
/// </summary>
public static class FlightFrameBench
{
    public const string Mode = "flight-frame";

    private const float Delta = 1f / 60f;

    // The flight turns 6 degrees a second: a lap is a minute.
    private const float LapSeconds = 60f;

    public static int Run(IReadOnlyList<string> args)
    {
        bool isDryRun = args.Count > 1 && args[1] == "--dry";
        int lapFrames = isDryRun ? 10 : (int)(LapSeconds / Delta);
        using var host = new HeadlessHost();
        if (!BenchGame.TryPlay(host, "flight frame", () => BenchFlight.Begin()))
        {
            return 1;
        }

        host.StepUntil(() => EnemySpawner.Instance?.InitialSpawnCompleted == true, 30f);
        var times = new double[lapFrames];
        for (int lap = 1; lap <= 2; lap++)
        {
            StepProfiler.Clear();
            StepProfiler.IsEnabled = true;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < lapFrames; i++)
            {
                long start = Stopwatch.GetTimestamp();
                Runtime.Step(Delta);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }

            StepProfiler.IsEnabled = false;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            PopulationFrameBench.Print($"Flight, lap {lap} ({lapFrames} frames, each split by system)", times);
            Console.WriteLine(StepProfiler.Report(10));
            Console.WriteLine(StepProfiler.WorstReport(10));
            Console.WriteLine(StepProfiler.AllocationReport(10));
            Console.WriteLine($"  allocated per frame on lap {lap}: {allocated / (double)lapFrames:F1} B");
        }

        return 0;
    }
}

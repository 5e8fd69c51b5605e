using System.Diagnostics;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// The logic frame of the main scene with everything the game spawns around the wolf: the headless
/// host boots, presses Play and steps while the spawners fill the wolf's surroundings (the arrival,
/// timed frame by frame: that is where spawning spikes show), then times the standing world with its
/// full population. Prints p50 and p99 of both against the goal, and the step's split by system.
/// </summary>
public static class PopulationFrameBench
{
    public const string Mode = "population-frame";

    private const double GoalP99Milliseconds = 1.0;
    private const float Delta = 1f / 60f;
    private const float ArrivalSeconds = 20f;

    public static int Run(IReadOnlyList<string> args)
    {
        bool isDryRun = args.Count > 1 && args[1] == "--dry";
        int frames = args.Count > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 1200;
        int arrivalFrames = isDryRun ? 10 : (int)(ArrivalSeconds / Delta);
        if (isDryRun)
        {
            frames = 10;
        }

        Log.Echo = Console.Error;
        Log.EchoLevel = LogType.Warning;
        GameRandom.Seed(1);
        using var host = new HeadlessHost();
        try
        {
            host.BootToMenu();
            host.PlayToMainScene();
        }
        catch (InvalidOperationException exception)
        {
            Console.Error.WriteLine("population frame: " + exception.Message);
            return 1;
        }

        // The wolf is put where the most squads live within the creatures' view range: the fullest population the game spawns around it.
        host.StepUntil(() => EnemySpawner.Instance?.InitialSpawnCompleted == true, 30f);
        // Half the view range away: the squads are all spawned around the wolf but do not set on it at once.
        Vector3? spot = DensestSpot(out int around) + new Vector3(0.5f * ViewRange(), 0f, 0f);
        if (spot is { } place && PlayerSpawner.Player is { Movement: { } movement })
        {
            movement.TeleportAndGround(place, Quaternion.Identity);
            Console.WriteLine($"The wolf stands at {place.X:F0}, {place.Z:F0}, {around} squad records within view range.");
        }

        // The arrival's spikes are single frames, so each of its frames is split (the split costs about 0.1 ms a frame).
        var arrival = new double[arrivalFrames];
        StepProfiler.Clear();
        StepProfiler.IsEnabled = true;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < arrivalFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            arrival[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        StepProfiler.IsEnabled = false;

        long arrivalAllocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"Population around the wolf after {arrivalFrames * Delta:F0} s: {Population()}");
        Print($"Arrival ({arrivalFrames} frames from Play)", arrival);
        Console.WriteLine(StepProfiler.Report(10));
        Console.WriteLine($"  allocated per arrival frame: {arrivalAllocated / (double)arrivalFrames:F0} B");

        // Every other frame is split by system; only the frames between are timed, so the split's own cost stays out of the figures.
        var steady = new double[frames];
        StepProfiler.Clear();
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            StepProfiler.IsEnabled = false;
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            steady[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            StepProfiler.IsEnabled = true;
            Runtime.Step(Delta);
        }

        StepProfiler.IsEnabled = false;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Print($"Full population, standing ({frames} timed frames)", steady);
        Console.WriteLine(StepProfiler.Report(10));
        Console.WriteLine(StepProfiler.AllocationReport(10));
        Console.WriteLine($"Allocated per steady frame: {allocated / (2.0 * frames):F0} B");
        Console.WriteLine($"Population at the end: {Population()}");
        if (spot is { } home && PlayerSpawner.Player is { Movement: { } walker })
        {
            Cycles(walker, home, isDryRun ? 1 : 2, isDryRun ? 1 : 4);
        }

        return 0;
    }

    /// <summary>
    /// The wolf goes far off and comes back, so that the squads around it leave and spawn again; after
    /// the first rounds (first activations) each round must allocate nothing and spread its spawning.
    /// </summary>
    private static void Cycles(PlayerMovement walker, Vector3 home, int warmRounds, int rounds)
    {
        Vector3 away = home + new Vector3(0f, 0f, 3f * ViewRange());
        int framesPerLeg = (int)(3f / Delta);
        var times = new List<double>(rounds * 2 * framesPerLeg);
        long allocated = 0;
        for (int round = 0; round < warmRounds + rounds; round++)
        {
            if (round == warmRounds)
            {
                StepProfiler.Clear();
                StepProfiler.IsEnabled = true;
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (Vector3 target in new[] { away, home })
            {
                walker.TeleportAndGround(target, Quaternion.Identity);
                for (int i = 0; i < framesPerLeg; i++)
                {
                    long start = Stopwatch.GetTimestamp();
                    Runtime.Step(Delta);
                    if (round >= warmRounds)
                    {
                        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    }
                }
            }

            if (round >= warmRounds)
            {
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        StepProfiler.IsEnabled = false;
        Print($"Leaving and coming back, {rounds} rounds after {warmRounds} first ({times.Count} frames, each split by system)", times.ToArray());
        Console.WriteLine(StepProfiler.Report(10));
        Console.WriteLine(StepProfiler.AllocationReport(10));
        Console.WriteLine($"  allocated per round: {allocated / (double)rounds:F0} B ({allocated / (double)times.Count:F0} B per frame)");
    }

    private static Vector3? DensestSpot(out int best)
    {
        best = 0;
        Vector3? spot = null;
        if (EnemySpawner.Instance is not { } spawner)
        {
            return null;
        }

        float range = ViewRange();
        var positions = new List<Vector3>();
        foreach (SquadSpawnData record in spawner.SpawnDatas)
        {
            if (record.squadMembersData.Count > 0 && !record.isSkirmish)
            {
                positions.Add(record.squadMembersData[0].position);
            }
        }

        foreach (Vector3 candidate in positions)
        {
            int count = positions.Count(p => Vector3.DistanceSquared(p, candidate) < range * range);
            if (count > best)
            {
                best = count;
                spot = candidate;
            }
        }

        return spot;
    }

    private static float ViewRange() => NPCManager.Instance?.GraphicRange ?? 90f;

    private static string Population()
    {
        int squads = EnemySpawner.Instance?.SpawnedObjects.Count ?? 0;
        int records = EnemySpawner.Instance?.SpawnDatas.Count ?? 0;
        int creatures = GameObject.FindObjectsOfType<NPC>().Count;
        int heaps = HeapSpawner.Instance?.SpawnedObjects.Count ?? 0;
        int resources = ResourceSpawner.Instance?.SpawnedObjects.Count ?? 0;
        int food = FoodSpawner.Instance?.SpawnedObjects.Count ?? 0;
        return $"{squads} squads spawned of {records} records, {creatures} creatures awake, {heaps} heaps, {resources} resources, {food} food";
    }

    private static void Print(string what, double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p50 = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        Console.WriteLine($"{what}: p50 {p50:F3} ms, p99 {p99:F3} ms, max {sorted[^1]:F3} ms (goal: p99 <= {GoalP99Milliseconds:F1} ms) {(p99 <= GoalP99Milliseconds ? "met" : "NOT met")}");
    }
}

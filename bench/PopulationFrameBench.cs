using System.Diagnostics;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game;
using Howlwood.Game.Quorvin;

namespace Howlwood.Bench;

/// <summary>
/// The logic frame of the main scene with everything the game spawns around the wolf: the headless
/// host boots, presses Play and steps while the spawners fill the wolf's surroundings (the arrival,
/// timed frame by frame: that is where spawning spikes show), then times the standing world with its
/// full population. Prints p50 and p99 of both against the goal, and the step's split by system.
/// Last comes the crowd: the wolf at its end level, so the map holds its largest population, stands
/// in the densest part of it with every squad around set on it, and the fight is timed.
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

        using var host = new HeadlessHost();
        if (!BenchGame.TryPlay(host, "population frame"))
        {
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

        Crowd(isDryRun ? 10 : 600, isDryRun ? 10 : (int)(10f / Delta));
        return 0;
    }

    /// <summary>
    /// The hardest place for the step: the largest population the game makes (the end level's), the
    /// wolf in its densest part, and every squad that has come in sight fighting it. The wolf's
    /// health is kept up, so the fight goes on for every timed frame.
    /// </summary>
    private static void Crowd(int frames, int arrivalFrames)
    {
        if (EnemySpawner.Instance is not { } spawner || PlayerManager.InstanceOrNull is not { } manager
            || PlayerSpawner.Player is not { Movement: { } walker, DamageTaker: { } wolfHealth })
        {
            Console.WriteLine("Crowd: no population or no wolf; skipped.");
            return;
        }

        // The end level's hints would pause the game; counted as seen, as a player who has read them.
        if (GuideManager.InstanceOrNull is { } guide)
        {
            foreach (string hint in guide.NameToHint.Keys)
            {
                guide.shownHints.Add(hint);
            }
        }

        manager.level = manager.EndLevel;

        // The wolf outlasts any crowd: no death window may stop the fight being timed.
        manager.healthMaximum.SetModifier("crowd-bench", ModChar.ModLevel.Cur, ModChar.ValueType.Unit, 1e7f);
        wolfHealth.SetupCurHealth(wolfHealth.MaxHealth);
        spawner.FullRespawn(false);

        // A full respawn brings the wolf home too, a frame later: it is moved once that is done.
        for (int i = 0; i < 30; i++)
        {
            Runtime.Step(Delta);
            BackToPlay();
        }

        Vector3? densest = DensestSpot(out int around);
        if (densest is not { } spot)
        {
            Console.WriteLine("Crowd: no squad records; skipped.");
            return;
        }

        walker.TeleportAndGround(spot, Quaternion.Identity);
        for (int i = 0; i < arrivalFrames; i++)
        {
            Runtime.Step(Delta);
            KeepUp(wolfHealth);
            BackToPlay();
        }

        int fighting = SetOn(spawner, spot);
        var times = new double[frames];
        int mostFighting = 0;
        StepProfiler.Clear();
        StepProfiler.IsEnabled = true;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // Squads that come in sight, or fall out of the fight, are set on the wolf again between frames.
            if (i % 60 == 0)
            {
                fighting = SetOn(spawner, spot);
            }

            KeepUp(wolfHealth);
            BackToPlay();
            long start = Stopwatch.GetTimestamp();
            Runtime.Step(Delta);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            mostFighting = Math.Max(mostFighting, CountFighting(spawner));
        }

        StepProfiler.IsEnabled = false;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine($"Crowd at level {manager.level}: the wolf at {spot.X:F0}, {spot.Z:F0} with {around} squad records within view range; {Population()}; {fighting} squads set on the wolf, up to {mostFighting} in combat at once");
        Print($"Crowd, fighting ({frames} frames, each split by system)", times);
        Console.WriteLine(StepProfiler.Report(10));
        Console.WriteLine(StepProfiler.WorstReport(10));
        Console.WriteLine(StepProfiler.AllocationReport(10));
        Console.WriteLine($"  allocated per crowd frame: {allocated / (double)frames:F0} B");
    }

    /// <summary>
    /// Every enemy squad in sight of the wolf that is not fighting yet is brought round it, a few
    /// metres off, and set on it; returns how many squads fight.
    /// </summary>
    private static int SetOn(EnemySpawner spawner, Vector3 spot)
    {
        float range = ViewRange();
        int count = 0;
        int placed = 0;
        foreach (Squad squad in spawner.SpawnedObjects)
        {
            if (!squad.IsEnemy || squad.AliveMembers.Count == 0 || Vector3.DistanceSquared(squad.Center, spot) > range * range)
            {
                continue;
            }

            if (squad.CurrentStateId != SquadState.Id.Combat)
            {
                foreach (NPC member in squad.AliveMembers)
                {
                    float angle = placed++ * 0.9f;
                    Vector3 near = spot + new Vector3(MathF.Cos(angle) * 7f, 2f, MathF.Sin(angle) * 7f);
                    if (NavMesh.SamplePosition(near, out NavMeshHit hit, 6f, NavMesh.AllAreas))
                    {
                        member.Transform.Position = hit.Position;
                        member.NavMeshAgent?.Warp(hit.Position);
                    }
                }

                squad.ChangeState(SquadState.Id.Combat);
            }

            count += squad.CurrentStateId == SquadState.Id.Combat ? 1 : 0;
        }

        return count;
    }

    private static int CountFighting(EnemySpawner spawner)
    {
        int count = 0;
        foreach (Squad squad in spawner.SpawnedObjects)
        {
            count += squad.CurrentStateId == SquadState.Id.Combat ? 1 : 0;
        }

        return count;
    }

    // The end level opens its hints, which pause the game: they are taken as a player would, back to play.
    private static void BackToPlay()
    {
        if (Window.CurWindow is { } open && open is not GameWindow && GameWindow.Instance is { } game)
        {
            game.Open();
        }
    }

    private static void KeepUp(DamageTaker wolf)
    {
        if (wolf.CurHealth < wolf.MaxHealth * 0.5f)
        {
            wolf.SetupCurHealth(wolf.MaxHealth);
        }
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

    /// <summary>One line: p50, p99 and the worst of the frame times against the step's goal.</summary>
    internal static void Print(string what, double[] times)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double p50 = sorted[sorted.Length / 2];
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        Console.WriteLine($"{what}: p50 {p50:F3} ms, p99 {p99:F3} ms, max {sorted[^1]:F3} ms (goal: p99 <= {GoalP99Milliseconds:F1} ms) {(p99 <= GoalP99Milliseconds ? "met" : "NOT met")}");
    }
}

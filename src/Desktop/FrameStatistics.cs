/*
 * Collects figures for each frame in arrays of fixed size and turns them into a text report. The
 * caller sets the capacity, calls Start before the measured frames, Record once a frame and Report
 * at the end. One index ties the arrays together, so a frame's figures sit at the same place in
 * each. Report leaves out the warm-up frames, has Summarise reduce each array to percentiles, mean
 * and maximum, and then judges frame time, allocation and memory against fixed goals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Howlwood.Desktop;

/// <summary>
/// Per-frame figures of a bench run (time, where it went, what was drawn, managed allocation),
/// summarised at the end against the frame goals.
/// </summary>
internal sealed class FrameStatistics
{
    /// <summary>
    /// Goals in milliseconds; 16.7 is about one frame at 60 frames a second.
    /// </summary>
    private const double FrameGoalP50 = 16.7;
    private const double FrameGoalP99 = 25.0;

    /// <summary>
    /// The arrays run in parallel: entries below count are filled, in the order the frames were
    /// recorded.
    /// </summary>
    private readonly double[] milliseconds;
    private readonly double[] cpuMilliseconds;
    private readonly double[] drawCallCpuMilliseconds;
    private readonly double[] stepMilliseconds;
    private readonly double[] worldMilliseconds;
    private readonly double[] drawCallMilliseconds;
    private readonly double[] triangles;
    private readonly double[] drawCalls;
    private readonly long[] allocatedBytes;
    private int count;
    private readonly int[] collectionsAtStart = new int[3];

    public FrameStatistics(int capacity)
    {
        // At least one slot, so a zero or negative capacity still gives usable arrays.
        int size = Math.Max(1, capacity);
        milliseconds = new double[size];
        cpuMilliseconds = new double[size];
        drawCallCpuMilliseconds = new double[size];
        stepMilliseconds = new double[size];
        worldMilliseconds = new double[size];
        drawCallMilliseconds = new double[size];
        triangles = new double[size];
        drawCalls = new double[size];
        allocatedBytes = new long[size];
    }

    public int Count => count;

    /// <summary>Notes the garbage collections so far; the report counts those after.</summary>
    public void Start()
    {
        for (int g = 0; g < collectionsAtStart.Length; g++)
        {
            collectionsAtStart[g] = GC.CollectionCount(g);
        }
    }

    /// <summary>
    /// One frame: the whole of it (wall and main-thread CPU time), the engine step, the world
    /// drawing (culling included) and its draw calls alone (wall and CPU time).
    /// </summary>
    public void Record(double frameMs, double frameCpuMs, double stepMs, double worldMs, double drawCallMs, double drawCallCpuMs, int frameTriangles, int frameDrawCalls, long frameAllocatedBytes)
    {
        // Once the arrays are full, further frames are dropped. Nothing grows here, so recording
        // adds no managed allocation to the figures it gathers.
        if (count < milliseconds.Length)
        {
            milliseconds[count] = frameMs;
            cpuMilliseconds[count] = frameCpuMs;
            drawCallCpuMilliseconds[count] = drawCallCpuMs;
            stepMilliseconds[count] = stepMs;
            worldMilliseconds[count] = worldMs;
            drawCallMilliseconds[count] = drawCallMs;
            triangles[count] = frameTriangles;
            drawCalls[count] = frameDrawCalls;
            allocatedBytes[count] = frameAllocatedBytes;
            count++;
        }
    }

    /// <summary>The report; the first frames (first uploads, JIT) are left out of the figures.</summary>
    /// <param name="sound">How the run was heard ("with sound", "muted"), said beside the memory it took.</param>
    public string Report(string sound)
    {
        // A tenth of the frames, at most 10: 50 frames leave out 5, 300 leave out 10, and fewer
        // than 10 leave out none.
        int warmUp = Math.Min(10, count / 10);
        int measured = count - warmUp;
        // Summarise takes doubles, so the byte counts are converted here with the warm-up already
        // skipped; that is why their summary starts at 0 and not at warmUp.
        var bytes = new double[measured];
        for (int i = 0; i < measured; i++)
        {
            bytes[i] = allocatedBytes[warmUp + i];
        }

        Summary frame = Summarise(milliseconds, warmUp, measured);
        Summary frameCpu = Summarise(cpuMilliseconds, warmUp, measured);
        Summary drawCpu = Summarise(drawCallCpuMilliseconds, warmUp, measured);
        Summary step = Summarise(stepMilliseconds, warmUp, measured);
        Summary world = Summarise(worldMilliseconds, warmUp, measured);
        Summary draw = Summarise(drawCallMilliseconds, warmUp, measured);
        Summary tris = Summarise(triangles, warmUp, measured);
        Summary calls = Summarise(drawCalls, warmUp, measured);
        Summary allocation = Summarise(bytes, 0, measured);
        // The peak covers the whole life of the process, loading and warm-up included, unlike the
        // frame figures.
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.Append(c, $"bench: {count} main-scene frames ({warmUp} warm-up frames left out of the figures below)\n");
        text.Append(c, $"frame time ms: p50 {frame.P50:0.000}  p95 {frame.P95:0.000}  p99 {frame.P99:0.000}  mean {frame.Mean:0.000}  max {frame.Max:0.000}\n");
        text.Append(c, $"  main thread CPU ms: p50 {frameCpu.P50:0.000}  p99 {frameCpu.P99:0.000}\n");
        text.Append(c, $"  engine step ms: p50 {step.P50:0.000}  p99 {step.P99:0.000}\n");
        text.Append(c, $"  world drawing ms (culling and draw calls): p50 {world.P50:0.000}  p99 {world.P99:0.000}\n");
        text.Append(c, $"  draw calls alone ms: p50 {draw.P50:0.000}  p99 {draw.P99:0.000}  (main thread CPU: p50 {drawCpu.P50:0.000}  p99 {drawCpu.P99:0.000})\n");
        text.Append(c, $"triangles per frame: p50 {tris.P50:0}  max {tris.Max:0}   draw calls per frame: p50 {calls.P50:0}  max {calls.Max:0}\n");
        text.Append(c, $"allocated bytes per frame: mean {allocation.Mean:0.0}  p99 {allocation.P99:0}  max {allocation.Max:0}\n");
        long current = Environment.WorkingSet;
        // Counted from Start to this point, so collections during the warm-up frames are included.
        text.Append(c, $"garbage collections while measured: gen0 {GC.CollectionCount(0) - collectionsAtStart[0]}  gen1 {GC.CollectionCount(1) - collectionsAtStart[1]}  gen2 {GC.CollectionCount(2) - collectionsAtStart[2]}\n");
        text.Append(c, $"peak working set {sound}: {peak / (1024.0 * 1024.0):0.0} MiB  (at the end: {current / (1024.0 * 1024.0):0.0} MiB)\n");
        text.Append(c, $"memory at the end: {MemorySplit.Describe()}\n");
        // Verdicts compare the unrounded values: a p50 of 16.74 prints as 16.7 and is still not
        // met. The p50 goal includes its limit, the p99 goal does not.
        text.Append(c, $"goals: frame p50 {frame.P50:0.0} ms (goal <= {FrameGoalP50} ms: {Verdict(frame.P50 <= FrameGoalP50)}), ");
        text.Append(c, $"p99 {frame.P99:0.0} ms (goal < {FrameGoalP99} ms: {Verdict(frame.P99 < FrameGoalP99)}), ");
        // Judged by the maximum, not the printed mean: a single allocating frame after the warm-up
        // misses the goal even if the mean rounds to 0.0.
        text.Append(c, $"allocation {allocation.Mean:0.0} B/frame (goal 0: {Verdict(allocation.Max == 0)}), ");
        text.Append(c, $"peak working set {sound} {peak / (1024.0 * 1024.0):0} MiB (goal <= 300 MiB: {Verdict(peak <= 300L * 1024 * 1024)})");
        return text.ToString();
    }

    private static string Verdict(bool isMet) => isMet ? "met" : "not met";

    private static Summary Summarise(double[] values, int start, int length)
    {
        // With nothing measured the summary is all zeros; the mean would otherwise divide by zero
        // and sorted[^1] would throw.
        if (length <= 0)
        {
            return default;
        }

        // Sorting works on a copy, because the recorded arrays must stay in frame order for the
        // warm-up to remain at their front and for the entries of one frame to stay aligned.
        var sorted = new double[length];
        Array.Copy(values, start, sorted, 0, length);
        double total = 0;
        for (int i = 0; i < length; i++)
        {
            total += sorted[i];
        }

        Array.Sort(sorted);
        return new Summary(Percentile(sorted, 50), Percentile(sorted, 95), Percentile(sorted, 99), total / length, sorted[^1]);
    }

    // Nearest rank on sorted values.
    private static double Percentile(double[] sorted, int percent)
    {
        // For 50 values, p50 gives rank 25 (index 24), p95 rounds 47.5 up to rank 48 (index 47),
        // and p99 rounds 49.5 up to rank 50, the maximum. Ranks count from 1, hence the
        // subtraction; the clamp keeps the index inside the array, which must not be empty.
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    private readonly record struct Summary(double P50, double P95, double P99, double Mean, double Max);
}

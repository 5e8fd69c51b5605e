using System.Diagnostics;
using System.Globalization;

namespace Howlwood.Desktop;

/// <summary>Per-frame time and managed allocation of a bench run, summarised at the end.</summary>
internal sealed class FrameStatistics
{
    private readonly double[] milliseconds;
    private readonly long[] allocatedBytes;
    private int count;

    public FrameStatistics(int capacity)
    {
        milliseconds = new double[Math.Max(1, capacity)];
        allocatedBytes = new long[Math.Max(1, capacity)];
    }

    public void Record(double frameMilliseconds, long frameAllocatedBytes)
    {
        if (count < milliseconds.Length)
        {
            milliseconds[count] = frameMilliseconds;
            allocatedBytes[count] = frameAllocatedBytes;
            count++;
        }
    }

    /// <summary>The report; the first frames (start-up, first uploads, JIT) are left out of the figures.</summary>
    public string Report()
    {
        int warmUp = Math.Min(10, count / 10);
        int measured = count - warmUp;
        var times = new double[measured];
        var bytes = new double[measured];
        double totalMs = 0;
        double totalBytes = 0;
        for (int i = 0; i < measured; i++)
        {
            times[i] = milliseconds[warmUp + i];
            bytes[i] = allocatedBytes[warmUp + i];
            totalMs += times[i];
            totalBytes += bytes[i];
        }

        double meanBytes = measured > 0 ? totalBytes / measured : 0;
        double meanMs = measured > 0 ? totalMs / measured : 0;
        Array.Sort(times);
        Array.Sort(bytes);
        long peak = Process.GetCurrentProcess().PeakWorkingSet64;
        CultureInfo c = CultureInfo.InvariantCulture;
        return string.Create(c, $"""
            bench: {count} frames ({warmUp} warm-up frames left out of the figures below)
            frame time ms: p50 {Percentile(times, 50):0.000}  p95 {Percentile(times, 95):0.000}  p99 {Percentile(times, 99):0.000}  mean {meanMs:0.000}  max {(measured > 0 ? times[^1] : 0):0.000}
            allocated bytes per frame: mean {meanBytes:0.0}  p99 {Percentile(bytes, 99):0}  max {(measured > 0 ? bytes[^1] : 0):0}
            peak working set: {peak / (1024.0 * 1024.0):0.0} MiB
            """);
    }

    // Nearest rank on sorted values.
    private static double Percentile(double[] sorted, int percent)
    {
        if (sorted.Length == 0)
        {
            return 0;
        }

        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}

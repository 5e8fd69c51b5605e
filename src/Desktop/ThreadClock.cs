using System.Runtime.InteropServices;

namespace Howlwood.Desktop;

/// <summary>
/// CPU time of the calling thread, in nanoseconds. On a machine others share, wall time swings
/// with their load; the time this thread itself ran swings far less, so the bench reports both.
/// </summary>
internal static unsafe class ThreadClock
{
    private const int ThreadCpuTimeId = 3;
    private static bool isUnavailable = !OperatingSystem.IsLinux();

    /// <summary>Nanoseconds this thread has run; 0 where the clock is not available.</summary>
    public static long Nanoseconds()
    {
        if (isUnavailable)
        {
            return 0;
        }

        try
        {
            TimeSpec time;
            return ClockGetTime(ThreadCpuTimeId, &time) == 0 ? (time.Seconds * 1_000_000_000L) + time.Nanoseconds : 0;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            isUnavailable = true;
            return 0;
        }
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, TimeSpec* time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}

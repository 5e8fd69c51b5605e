using System.Runtime.InteropServices;

namespace Howlwood.Desktop;

/// <summary>
/// Puts the calling thread in the round-robin real-time class where the system allows it, as
/// sound libraries do with their device threads: while the world is made every core is busy, and
/// a thread of the normal class was measured waking 70-90 ms late. Without the right (most
/// desktop users), nothing changes.
/// </summary>
internal static class RealtimeThread
{
    private const int RoundRobinPolicy = 2;

    // Low in the real-time range: above every normal thread, below the device's own.
    private const int Priority = 5;

    /// <summary>True when the calling thread now runs real-time.</summary>
    public static bool TryRaiseCurrent()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            var parameter = new SchedParam { Priority = Priority };

            // 0: the calling thread.
            return SchedSetScheduler(0, RoundRobinPolicy, ref parameter) == 0;
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [DllImport("libc", EntryPoint = "sched_setscheduler")]
    private static extern int SchedSetScheduler(int pid, int policy, ref SchedParam parameter);

    [StructLayout(LayoutKind.Sequential)]
    private struct SchedParam
    {
        public int Priority;
    }
}

using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Runs slow work (network probes, file reads) on the thread pool and counts what is still
/// running, so a headless host can wait for it before stepping the next frame. A fault of the
/// work is logged on the main thread at the next frame.
/// </summary>
internal static class BackgroundWork
{
    private static int pendingCount;

    /// <summary>No background work is running; its results, if any, are already posted to the main thread.</summary>
    public static bool IsIdle => Volatile.Read(ref pendingCount) == 0;

    public static void Run(Func<Task> work)
    {
        Interlocked.Increment(ref pendingCount);
        Task.Run(async () =>
        {
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception exception)
            {
                // Nothing may escape the pool thread, and nothing may vanish either: the log
                // belongs to the main thread, so the fault is told there.
                MainThread.Post(() => Log.Exception(exception));
            }
            finally
            {
                Interlocked.Decrement(ref pendingCount);
            }
        });
    }

    public static void Run(Action work) => Run(() =>
    {
        work();
        return Task.CompletedTask;
    });
}

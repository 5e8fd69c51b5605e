namespace Howlwood.Game.Quorvin;

/// <summary>
/// Runs slow work (network probes, file reads) on the thread pool and counts what is still
/// running, so a headless host can wait for it before stepping the next frame.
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
            catch (Exception)
            {
                // Every caller catches its own faults; nothing may escape the pool thread.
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

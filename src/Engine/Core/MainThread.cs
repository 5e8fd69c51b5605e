using System.Collections.Concurrent;

namespace Howlwood.Engine.Core;

/// <summary>Hands work finished on other threads back to the main thread, run at the next frame start.</summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> queue = new();
    private static int mainThreadId = Environment.CurrentManagedThreadId;

    public static bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    public static void Post(Action action) => queue.Enqueue(action);

    internal static void Drain()
    {
        // Only what was queued before this frame; work posted by the work itself waits a frame.
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }

    internal static void Reset()
    {
        queue.Clear();
        mainThreadId = Environment.CurrentManagedThreadId;
    }
}

using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>Runs an action on the main thread once some real seconds have passed, checked at each frame start.</summary>
internal static class RealtimeDelay
{
    public static void After(float seconds, Action action)
        => At(Time.RealtimeSinceStartup + Math.Max(seconds, 0f), action);

    /// <summary>Also from a pool thread, with the due time taken on the main thread.</summary>
    public static void At(double dueAt, Action action) => new Pending(dueAt, action).Post();

    private sealed class Pending
    {
        private readonly double dueAt;
        private readonly Action action;
        private readonly Action check;

        public Pending(double dueAt, Action action)
        {
            this.dueAt = dueAt;
            this.action = action;
            check = Check;
        }

        public void Post() => MainThread.Post(check);

        private void Check()
        {
            if (Time.RealtimeSinceStartup + 1e-9 < dueAt)
            {
                // Work posted by work waits for the next frame; the same delegate goes round again.
                MainThread.Post(check);
                return;
            }

            action();
        }
    }
}

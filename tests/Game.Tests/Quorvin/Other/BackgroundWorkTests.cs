/*
 * Checks that an exception thrown in background work reaches the log from the main thread during a
 * later step.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Quorvin;

public class BackgroundWorkTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<(string Message, LogType Type)> logged = new();

    public BackgroundWorkTests()
    {
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        host.Dispose();
    }

    [Fact]
    public void AFaultOfBackgroundWorkIsLoggedOnTheMainThread()
    {
        BackgroundWork.Run(() => throw new InvalidOperationException("the probe broke"));
        // Waits for the work to end before stepping; otherwise the step could run before there is
        // a fault to report.
        Assert.True(SpinWait.SpinUntil(() => BackgroundWork.IsIdle, TimeSpan.FromSeconds(10)));

        host.Step();

        Assert.Contains(("InvalidOperationException: the probe broke", LogType.Exception), logged);
    }

    private void OnLog(string message, string stackTrace, LogType type)
    {
        // Messages from other threads are dropped, so an entry in the list proves the thread and
        // the list needs no lock.
        if (MainThread.IsMainThread)
        {
            logged.Add((message, type));
        }
    }
}

/*
 * Checks that work posted to MainThread waits for the host's next step and runs there, on the
 * stepping thread and ahead of behaviour updates. Posted actions write into captured lists or a
 * probe, and the tests compare these before and after a step. Frame numbers taken from
 * Time.FrameCount show which step ran an action.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class MainThreadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void WorkPostedFromAnotherThreadRunsAtTheNextStepOnTheStepThread()
    {
        int stepThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<int>();
        var frames = new List<int>();
        // Starts as true so that the false asserted below can only have been written by the
        // worker.
        bool wasWorkerMain = true;

        // A thread of its own: a task waited on could run inline on this one.
        var worker = new Thread(() =>
        {
            wasWorkerMain = MainThread.IsMainThread;
            MainThread.Post(() =>
            {
                ranOn.Add(Environment.CurrentManagedThreadId);
                frames.Add(Time.FrameCount);
            });
        });
        worker.Start();
        // Joining guarantees that the post has been made before the checks, so an empty ranOn
        // means the work is waiting, not that the worker is late.
        worker.Join();

        Assert.False(wasWorkerMain);
        Assert.True(MainThread.IsMainThread);
        Assert.Empty(ranOn);

        host.Step();
        Assert.Equal(new[] { stepThread }, ranOn);
        // The count is already 1, so posted work runs after the frame counter has advanced.
        Assert.Equal(new[] { 1 }, frames);

        host.Step();
        Assert.Single(ranOn);
    }

    [Fact]
    public void WorkPostedByPostedWorkWaitsAFrameAndFailuresAreIsolated()
    {
        var order = new List<string>();
        var entries = new List<LogType>();
        void OnMessage(string message, string stackTrace, LogType type) => entries.Add(type);
        Log.MessageReceived += OnMessage;
        try
        {
            // Posted first on purpose: the action after it must still run, and the failure must
            // appear as one logged exception instead of leaving Step.
            MainThread.Post(() => throw new InvalidOperationException("posted work failed"));
            MainThread.Post(() =>
            {
                order.Add("first " + Time.FrameCount);
                MainThread.Post(() => order.Add("follow-up " + Time.FrameCount));
            });

            host.Step();
            Assert.Equal(new[] { "first 1" }, order);
            Assert.Equal(new[] { LogType.Exception }, entries);

            host.Step();
            // An action posted while posted work is running joins the next frame's batch, so work
            // that keeps reposting itself cannot hold up a frame.
            Assert.Equal(new[] { "first 1", "follow-up 2" }, order);
        }
        finally
        {
            // The event is static, so the handler must go even when an assertion fails.
            Log.MessageReceived -= OnMessage;
        }
    }

    [Fact]
    public void PostedWorkRunsBeforeTheFrameUpdates()
    {
        var probe = new GameObject("probe").AddComponent<FrameProbe>();
        // This step gets the probe past its first frame before the work is posted.
        host.Step();
        MainThread.Post(() => probe.IsPosted = true);

        host.Step();

        Assert.True(probe.WasPostedSeenInUpdate);
    }

    private sealed class FrameProbe : Behaviour
    {
        public bool IsPosted;

        public bool WasPostedSeenInUpdate;

        /// <summary>
        /// Overwritten in each Update, so the value tells what the latest frame saw. Had the work
        /// run after Update, it would still be false.
        /// </summary>
        protected internal override void Update() => WasPostedSeenInUpdate = IsPosted;
    }
}

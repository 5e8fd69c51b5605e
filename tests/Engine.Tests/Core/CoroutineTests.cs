/*
 * Pins down in which frame a coroutine's steps run, and what ends a coroutine early. Each test
 * starts routines on a Runner behaviour, advances the engine one frame at a time through
 * HeadlessHost.Step, and compares the shared trace list or a tick counter with the expected order.
 * The enumerators at the bottom write to that list or call a tick action, so an entry's position
 * shows when its code ran. Frame counts are exact: the step made inside StartCoroutine comes
 * before any frame and must be counted too.
 */
using System.Collections;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tests.Core;

public class CoroutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> trace = new();
    private readonly Runner runner;

    /// <summary>
    /// The host is a field initializer, so it exists before this body makes the runner's
    /// GameObject. One frame passes here, before a test begins to count.
    /// </summary>
    public CoroutineTests()
    {
        runner = new GameObject("runner").AddComponent<Runner>();
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void FirstStepRunsInsideStartAndNullResumesNextFrame()
    {
        Coroutine routine = runner.StartCoroutine(Frames(3));

        Assert.Equal(new[] { "frame 1" }, trace);
        Assert.False(routine.IsDone);

        host.Step();
        Assert.Equal(new[] { "frame 1", "frame 2" }, trace);

        host.Step();
        Assert.Equal(new[] { "frame 1", "frame 2", "frame 3" }, trace);
        Assert.True(routine.IsDone);
        // A finished routine must also leave the engine's running list, not just report IsDone.
        Assert.Equal(0, Coroutines.RunningCount);
    }

    [Fact]
    public void RoutineStartedByAnotherRoutineWaitsForTheNextFrame()
    {
        // StartsAnother passes its yield during the next frame, so TwoSteps is started from inside
        // a routine that is being stepped.
        runner.StartCoroutine(StartsAnother());
        Assert.Equal(new[] { "outer" }, trace);

        host.Step();

        // The new routine's first step ran inside the start call, and it was not stepped twice that frame.
        Assert.Equal(new[] { "outer", "inner 1" }, trace);
        host.Step();
        Assert.Equal(new[] { "outer", "inner 1", "inner 2" }, trace);
    }

    [Fact]
    public void ZeroTimeScaleHoldsScaledWaitsButNotRealtimeWaits()
    {
        Time.TimeScale = 0f;
        float gameTime = (float)Time.GameTime;
        runner.StartCoroutine(Mark("scaled", new WaitForSeconds(0.1f)));
        runner.StartCoroutine(Mark("realtime", new WaitForSecondsRealtime(0.1f)));

        // Ten frames outlast 0.1 s of real time, while at scale 0 game time stands still and the
        // scaled wait makes no progress.
        StepFrames(10);
        Assert.Equal(new[] { "realtime" }, trace);
        Assert.Equal(gameTime, Time.GameTime);

        // The scaled wait still has its whole 0.1 s to go: three frames are too few, six are
        // enough.
        Time.TimeScale = 1f;
        StepFrames(3);
        Assert.Equal(new[] { "realtime" }, trace);
        StepFrames(3);
        Assert.Equal(new[] { "realtime", "scaled" }, trace);
    }

    /// <summary>
    /// The wait ends in the first frame where enough scaled time has gone by. Half speed stretches
    /// the same 0.05 s from three frames to five, and double speed gets through 0.07 s in two.
    /// Stepping one frame less first proves that it does not end early.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.05f, 3)]
    [InlineData(0.5f, 0.05f, 5)]
    [InlineData(2f, 0.07f, 2)]
    public void WaitForSecondsCountsScaledTime(float timeScale, float seconds, int framesToResume)
    {
        Time.TimeScale = timeScale;
        runner.StartCoroutine(Mark("done", new WaitForSeconds(seconds)));

        StepFrames(framesToResume - 1);
        Assert.Empty(trace);
        host.Step();
        Assert.Equal(new[] { "done" }, trace);
    }

    [Fact]
    public void WaitUntilResumesInTheFirstFrameItsConditionHolds()
    {
        bool isOpen = false;
        int checks = 0;
        runner.StartCoroutine(Mark("through", new WaitUntil(() =>
        {
            checks++;
            return isOpen;
        })));

        StepFrames(3);
        Assert.Empty(trace);
        // The condition is asked once per frame and not inside the start call: three frames, three
        // checks. The fourth check succeeds and the routine goes on in that same frame.
        Assert.Equal(3, checks);

        isOpen = true;
        host.Step();
        Assert.Equal(new[] { "through" }, trace);
        Assert.Equal(4, checks);
    }

    [Fact]
    public void NestedEnumeratorRunsInPlaceAndYieldedCoroutineIsAwaited()
    {
        Coroutine outer = runner.StartCoroutine(Outer());
        Assert.Equal(new[] { "outer 1", "inner 1" }, trace);

        // The inner routine ends and the outer one goes on within the same frame.
        host.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2", "child 1" }, trace);

        host.Step();
        host.Step();
        Assert.Equal(new[] { "outer 1", "inner 1", "inner 2", "outer 2", "child 1", "child 2", "child 3" }, trace);
        Assert.False(outer.IsDone);

        // The child ended last frame; the waiting routine sees that on its next check.
        host.Step();
        Assert.Equal("outer 3", trace[^1]);
        Assert.True(outer.IsDone);
    }

    [Theory]
    [InlineData("one")]
    [InlineData("all")]
    [InlineData("self")]
    public void StoppedRoutinesDoNotResume(string how)
    {
        int aTicks = 0;
        int bTicks = 0;
        // The lambda refers to the variable it is being assigned to. Tick 1 runs inside
        // StartCoroutine, before the handle is stored, so the "self" case waits for tick 2, when
        // it is set.
        Coroutine? a = null;
        a = runner.StartCoroutine(Ticking(() =>
        {
            aTicks++;
            if (how == "self" && aTicks == 2)
            {
                runner.StopCoroutine(a);
            }
        }));
        Coroutine b = runner.StartCoroutine(Ticking(() => bTicks++));
        host.Step();

        if (how == "one")
        {
            runner.StopCoroutine(a);
        }
        else if (how == "all")
        {
            runner.StopAllCoroutines();
        }

        StepFrames(3);

        // Both routines have ticked twice by now, once in the start call and once in the frame
        // after it. Routine a ends there in each case; b goes on for three more frames to 5 unless
        // all were stopped.
        Assert.True(a.IsDone);
        Assert.Equal(2, aTicks);
        Assert.Equal(how == "all", b.IsDone);
        Assert.Equal(how == "all" ? 2 : 5, bTicks);
    }

    /// <summary>
    /// Two ticks are done before the switch, one at the start and one in the first frame.
    /// Deactivating or destroying immediately stops the routine before the next frame, leaving 2; a
    /// deferred destroy lets that frame's tick through, giving 3.
    /// </summary>
    [Theory]
    [InlineData("deactivate", 2)]
    [InlineData("deactivate parent", 2)]
    [InlineData("destroy immediately", 2)]
    [InlineData("destroy", 3)]
    [InlineData("destroy parent", 3)]
    [InlineData("destroy behaviour", 3)]
    public void RoutinesStopWithTheirObject(string what, int expectedTicks)
    {
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent.Transform).AddComponent<Runner>();
        int ticks = 0;
        Coroutine routine = owner.StartCoroutine(Ticking(() => ticks++));
        host.Step();

        switch (what)
        {
            case "deactivate":
                owner.GameObject.SetActive(false);
                break;
            case "deactivate parent":
                parent.SetActive(false);
                break;
            case "destroy":
                EngineObject.Destroy(owner.GameObject);
                break;
            case "destroy parent":
                EngineObject.Destroy(parent);
                break;
            case "destroy behaviour":
                EngineObject.Destroy(owner);
                break;
            case "destroy immediately":
                EngineObject.DestroyImmediate(owner.GameObject);
                break;
        }

        // A deferred destroy lands at the end of the next frame, so the routine still runs in that one.
        host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(expectedTicks, ticks);

        StepFrames(3);
        Assert.Equal(expectedTicks, ticks);

        // Destroyed objects cannot be switched back on, so this part is for the two deactivate
        // cases. They turned off different objects, hence both are activated.
        if (what.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Switching back on does not bring the routine back.
            parent.SetActive(true);
            owner.GameObject.SetActive(true);
            StepFrames(2);
            Assert.Equal(expectedTicks, ticks);
        }
    }

    [Fact]
    public void RoutineCannotStartOnInactiveObject()
    {
        var entries = new List<LogType>();
        void OnMessage(string message, string stackTrace, LogType type) => entries.Add(type);
        // The event is static: without the removal in the finally block, this handler would go on
        // hearing messages from later tests.
        Log.MessageReceived += OnMessage;
        try
        {
            runner.GameObject.SetActive(false);
            Coroutine routine = runner.StartCoroutine(Frames(2));
            // The refused start still returns a handle, already done, and not even the first step
            // of Frames has run.
            Assert.True(routine.IsDone);
            Assert.Empty(trace);
            Assert.Equal(new[] { LogType.Error }, entries);
        }
        finally
        {
            Log.MessageReceived -= OnMessage;
        }
    }

    private void StepFrames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Step();
        }
    }

    private IEnumerator Frames(int count)
    {
        for (int i = 1; i <= count; i++)
        {
            trace.Add("frame " + i);
            // No yield follows the last entry, so the routine ends in the frame that writes it:
            // Frames(3) needs the start call and two frames.
            if (i < count)
            {
                yield return null;
            }
        }
    }

    /// <summary>
    /// The label appears when the wait is over, so its place in the trace shows the frame in which
    /// the routine resumed.
    /// </summary>
    private IEnumerator Mark(string label, object wait)
    {
        yield return wait;
        trace.Add(label);
    }

    private IEnumerator StartsAnother()
    {
        trace.Add("outer");
        yield return null;
        runner.StartCoroutine(TwoSteps("inner"));
    }

    private IEnumerator TwoSteps(string label)
    {
        trace.Add(label + " 1");
        yield return null;
        trace.Add(label + " 2");
    }

    private IEnumerator Outer()
    {
        trace.Add("outer 1");
        yield return TwoSteps("inner");
        trace.Add("outer 2");
        // This yields the handle of a routine that already runs on its own and has logged "child
        // 1". The bare enumerator yielded above is instead stepped as part of this routine.
        yield return runner.StartCoroutine(Child());
        trace.Add("outer 3");
    }

    private IEnumerator Child()
    {
        for (int i = 1; i <= 3; i++)
        {
            trace.Add("child " + i);
            if (i < 3)
            {
                yield return null;
            }
        }
    }

    /// <summary>
    /// It never ends by itself, so a counter that stops rising shows the routine was stopped from
    /// outside. Until then the count is one for the start plus one per frame.
    /// </summary>
    private static IEnumerator Ticking(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private sealed class Runner : Behaviour
    {
    }
}

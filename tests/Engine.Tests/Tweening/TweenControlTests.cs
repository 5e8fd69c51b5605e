/*
 * Exercises control over tweens from outside their normal run: killing, completing, pausing,
 * lookup by id or target, time scale, faults in callbacks and allocation. xUnit builds a new
 * instance for each test, so the host, the value and the lists start fresh. A test builds tweens
 * whose setters write into value, moves time on with Step, then checks value, the callback trace
 * or the captured log. The constructor and Dispose must stay paired, because the log event is
 * static and outlives the instance.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public class TweenControlTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames can be compared with plain
    /// equality: two frames are exactly 0.25.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly HeadlessHost host = new();

    private readonly List<string> trace = new();
    private readonly List<string> logged = new();
    private float value;

    public TweenControlTests()
    {
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        // Without this the static event would keep the finished instance reachable and go on
        // filling its list during later tests.
        Log.MessageReceived -= Record;
        host.Dispose();
    }

    /// <summary>
    /// Two frames of a one second linear tween from 0 to 10 give 2.5, which a plain kill leaves in
    /// place. Completing first writes 10 and fires complete before kill.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, "kill")]
    [InlineData(true, 10f, "complete,kill")]
    public void KillLeavesTheValueOrCompletesFirst(bool complete, float expectedValue, string expectedTrace)
    {
        var tween = Tweens.Float(0f, 10f, 1f, v => value = v)
            .SetEase(Ease.Linear)
            .OnComplete(() => trace.Add("complete"))
            .OnKill(() => trace.Add("kill"));
        Step(2);

        tween.Kill(complete);
        // The second call must do nothing: a repeated callback would lengthen the trace and break
        // the comparison.
        tween.Kill(complete);
        Step(4);

        Assert.Equal(expectedValue, value);
        Assert.Equal(expectedTrace.Split(','), trace);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    /// <summary>
    /// Not one frame is stepped, so Complete itself has to skip the five second delay and report
    /// the three loops. Incremental loops add their range each time, so three runs of 0 to 10 end
    /// at 30.
    /// </summary>
    [Fact]
    public void CompleteJumpsToTheEndOfTheLastLoop()
    {
        int steps = 0;
        var tween = Tweens.Float(0f, 10f, 1f, v => value = v)
            .SetLoops(3, LoopType.Incremental)
            .SetDelay(5f)
            .OnStepComplete(() => steps++);

        tween.Complete();

        Assert.Equal(30f, value);
        Assert.Equal(3, steps);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void PauseHoldsAndPlayContinues()
    {
        var tween = Tweens.Float(0f, 8f, 1f, v => value = v).SetEase(Ease.Linear);
        Step(2);

        // Value stands at 2 after 0.25 of the way to 8. The four paused frames must not count, so
        // two more after Play give 4 and not 8.
        tween.Pause();
        Step(4);
        Assert.Equal(2f, value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);

        tween.Play();
        Step(2);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void KillByIdOrTargetFindsOnlyThoseAndCounts()
    {
        var owner = new object();
        var ofOwner = Tweens.Float(0f, 1f, 1f, _ => { }).SetTarget(owner);
        var blink = Tweens.Float(0f, 1f, 1f, _ => { }).SetId("blink");
        // Built from characters to get a separate string object with equal text, so the count of 2
        // below holds only if ids are compared by content and not by reference.
        var blinkToo = Tweens.Float(0f, 1f, 1f, _ => { }).SetId(new string("blink".ToCharArray()));
        var other = Tweens.Float(0f, 1f, 1f, _ => { }).SetId("other");
        Assert.True(Tweens.IsTweening("blink"));
        Assert.True(Tweens.IsTweening(owner));

        Assert.Equal(2, Tweens.Kill("blink"));
        Assert.Equal(1, Tweens.Kill(owner));
        // A killed tween is no longer found, so repeating the call counts zero.
        Assert.Equal(0, Tweens.Kill("blink"));

        Assert.False(Tweens.IsTweening("blink"));
        Assert.False(blink.IsActive || blinkToo.IsActive || ofOwner.IsActive);
        Assert.True(other.IsActive);
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void TweenOfADestroyedObjectIsKilledWithoutCallbacksOrLog()
    {
        var wolf = new GameObject("wolf");
        var tween = Tweens.Float(0f, 1f, 1f, v => value = v)
            .SetTarget(wolf.Transform)
            .OnComplete(() => trace.Add("complete"))
            .OnKill(() => trace.Add("kill"));
        EngineObject.Destroy(wolf);

        // Destruction happens at the end of this frame; from the next one the tween is gone.
        Step(1);
        // Read after the frame in which the object goes, since the tween may still have written
        // during that frame. From here on the value must stay still.
        float before = value;
        Step(3);

        Assert.False(tween.IsActive);
        Assert.Equal(before, value);
        // OnKill stays silent here too, unlike after an explicit Kill.
        Assert.Empty(trace);
        Assert.Empty(logged);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void EndlessUnscaledPollerRunsWhileTimeIsStopped()
    {
        int polls = 0;
        var scaled = Tweens.Float(0f, 1f, 1f, v => value = v);
        var poller = Tweens.Float(0f, 1f, 1f, _ => polls++)
            .SetLoops(-1)
            .SetId("poller")
            .SetUpdate(true);
        Time.TimeScale = 0f;

        // Twenty frames are 2.5 unscaled seconds: two full loops and a half, with Elapsed running
        // on across loops. The scaled tween gets no time yet still counts as playing.
        Step(20);

        Assert.Equal(0f, value);
        Assert.Equal(2, poller.CompletedLoops);
        Assert.Equal(2.5f, poller.Elapsed);
        Assert.True(polls >= 20);
        Assert.True(Tweens.IsTweening("poller"));
        Assert.True(scaled.IsPlaying);
    }

    [Fact]
    public void FaultyCallbackIsLoggedAndTheOthersKeepPlaying()
    {
        // Made before the healthy tween, so an exception that escaped the stepping would keep the
        // second one from reaching its end.
        Tweens.Float(0f, 1f, 0.25f, _ => throw new InvalidOperationException("boom"));
        Tweens.Float(0f, 1f, 0.25f, v => value = v);

        Step(2);

        Assert.Equal(1f, value);
        Assert.Contains(logged, entry => entry.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void CallbackMayKillOrMakeTweensDuringTheStep()
    {
        FloatTween? second = null;
        var first = Tweens.Float(0f, 1f, 1f, _ => { });
        first.OnUpdate(() =>
        {
            first.Kill();
            second = Tweens.Float(0f, 1f, 0.25f, v => value = v).SetEase(Ease.Linear);
        });

        Step(1);
        Assert.False(first.IsActive);
        // A tween made inside a callback gets no time from the step that made it. Its first frame
        // is the next one, where 0.125 of 0.25 seconds gives 0.5.
        Assert.Equal(0f, value);

        Step(1);
        Assert.Equal(0.5f, value);
        Assert.True(second!.IsActive);
    }

    [Fact]
    public void SteppingAllocatesNothing()
    {
        var transform = new GameObject("target").Transform;
        for (int i = 0; i < 20; i++)
        {
            // Even indexes run on unscaled time and odd ones on scaled time, so both paths are
            // measured. The long durations keep tweens from ending inside the measured loop.
            Tweens.Float(0f, 1f, 100f, v => value = v).SetLoops(-1, LoopType.Yoyo).SetUpdate(i % 2 == 0);
        }

        transform.DoMove(new System.Numerics.Vector3(5f, 0f, 0f), 100f);
        transform.DoPunchScale(System.Numerics.Vector3.One, 100f);
        Tweens.Sequence().Append(Tweens.Float(0f, 1f, 50f, v => value = v)).AppendInterval(60f).SetLoops(-1);
        // Lets first-time work, such as start values being read, happen before the measurement
        // begins.
        Step(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Calls the tweener directly rather than through Step, so that allocations elsewhere
            // in a frame are not counted.
            Tweener.Instance.AfterUpdate();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Step(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Dt);
        }
    }

    private void Record(string message, string stackTrace, LogType type) => logged.Add(message);
}

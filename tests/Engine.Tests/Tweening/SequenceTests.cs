/*
 * Tests how a tween Sequence lays its parts on one timeline and plays them. A test builds a
 * sequence, advances it with Step and compares the values the tweens wrote into a and b, the
 * callbacks noted in trace, or the warnings caught from the log. Placement, loops, restart,
 * completion and the refusal of illegal changes are covered.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;

namespace Howlwood.Engine.Tests.Tweening;

public class SequenceTests : IDisposable
{
    /// <summary>
    /// An exact binary fraction, so summed frame times carry no rounding error and floats can be
    /// compared exactly. Four frames make 0.5 s.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly HeadlessHost host = new();

    private readonly List<string> trace = new();
    private readonly List<string> warnings = new();
    private float a;
    private float b;

    public SequenceTests()
    {
        // The log event is static: without the matching removal in Dispose it would keep this
        // instance alive and feed it later messages.
        Log.MessageReceived += Record;
    }

    public void Dispose()
    {
        Log.MessageReceived -= Record;
        host.Dispose();
    }

    [Fact]
    public void AppendPlaysOneAfterTheOtherAndJoinAlongside()
    {
        float c = 0f;
        var sequence = Tweens.Sequence()
            .Append(Linear(v => a = v, 0.5f))
            .Append(Linear(v => b = v, 0.5f))
            .Join(Linear(v => c = v, 0.25f));
        // Join starts alongside the tween appended last, at 0.5, and ends at 0.75, so it adds
        // nothing to the total of 0.5 + 0.5.
        Assert.Equal(1f, sequence.Duration);

        Step(2);
        Assert.Equal((0.5f, 0f, 0f), (a, b, c));

        Step(4);
        // At 0.75 s the first tween is over, the second is halfway and the joined one has just
        // ended.
        Assert.Equal((1f, 0.5f, 1f), (a, b, c));

        Step(2);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void InsertPlacesATweenAtItsTimeAndIntervalsPad()
    {
        var sequence = Tweens.Sequence()
            .PrependInterval(0.25f)
            .Insert(0.5f, Linear(v => a = v, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => trace.Add("end"));
        // The inserted tween runs from 0.5 to 1, and the interval appended after it moves the end,
        // and with it the callback, to 1.5.
        Assert.Equal(1.5f, sequence.Duration);

        Step(6);
        Assert.Equal(0.5f, a);

        // Eleven frames make 1.375 s, one frame short of the callback.
        Step(5);
        Assert.Equal(1f, a);
        Assert.Empty(trace);

        Step(1);
        Assert.Equal(new[] { "end" }, trace);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void CallbacksFireInTimeOrderEvenOverOneLongFrame()
    {
        Tweens.Sequence()
            .InsertCallback(0.2f, () => trace.Add("0.2"))
            .InsertCallback(0f, () => trace.Add("0"))
            .InsertCallback(0.1f, () => trace.Add("0.1"))
            .OnComplete(() => trace.Add("complete"));

        // One 0.3 s frame passes the three times at once; they were added out of order, so the
        // order in trace must come from their times.
        Step(1, 0.3f);

        Assert.Equal(new[] { "0", "0.1", "0.2", "complete" }, trace);
    }

    [Fact]
    public void DelayOfAPlacedTweenShiftsItInsideTheSequence()
    {
        var sequence = Tweens.Sequence().Append(Linear(v => a = v, 0.5f).SetDelay(0.25f));

        Step(2);
        Assert.Equal(0f, a);
        Step(2);
        Assert.Equal(0.5f, a);
        Assert.Equal(0.75f, sequence.Duration);
    }

    [Fact]
    public void RestartLoopsReplayTheChildrenAndTheirCallbacks()
    {
        int childCompletes = 0;
        int sequenceSteps = 0;
        Tweens.Sequence()
            .AppendCallback(() => trace.Add("begin"))
            .Append(Linear(v => a = v, 0.5f).OnComplete(() => childCompletes++))
            .SetLoops(3)
            .OnStepComplete(() => sequenceSteps++);

        Step(2);
        Assert.Equal(0.5f, a);
        // Six frames are 0.75 s, which is 0.25 s into the second loop, so a is again at half.
        Step(4);
        Assert.Equal(0.5f, a);

        Step(6);
        Assert.Equal(1f, a);
        Assert.Equal(3, childCompletes);
        Assert.Equal(3, sequenceSteps);
        Assert.Equal(new[] { "begin", "begin", "begin" }, trace);
    }

    [Fact]
    public void YoyoLoopRunsTheTimelineBackwards()
    {
        Tweens.Sequence()
            .Append(Linear(v => a = v, 0.5f))
            .Append(Linear(v => b = v, 0.5f))
            .SetLoops(2, LoopType.Yoyo);

        Step(10);
        // At 1.25 s the timeline has run 1 s forwards and 0.25 s back, to 0.75: the first tween is
        // still at its end and the second at half.
        Assert.Equal((1f, 0.5f), (a, b));

        Step(6);
        Assert.Equal((0f, 0f), (a, b));
    }

    [Fact]
    public void ChainedMovesStartFromWhereThePreviousOneEnded()
    {
        a = 2f;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 4f, 0.25f).SetEase(Ease.Linear))
            .Append(Tweens.To(() => a, v => a = v, 0f, 0.25f).SetEase(Ease.Linear));

        Step(3);

        // The second tween must read its start when it begins: halfway from 4 to 0 is 2. Read
        // while building, the start would be 2 and the result 1.
        Assert.Equal(2f, a);
    }

    [Fact]
    public void KeptSequenceRestartsWithItsDelayAndKillEndsTheChildren()
    {
        var child = Linear(v => a = v, 0.5f);
        var sequence = Tweens.Sequence().Append(child).SetDelay(0.25f).SetAutoKill(false);
        Step(6);
        Assert.Equal(1f, a);
        Assert.True(sequence.IsActive);

        sequence.Restart();
        Assert.Equal(0f, a);
        // The delay counts again after a restart: 0.5 s less 0.25 s of delay is half of the tween.
        // Without it a would be 1.
        Step(4);
        Assert.Equal(0.5f, a);
        Assert.True(sequence.IsPlaying);

        sequence.Kill();
        Step(4);
        // A plain kill leaves the value where it was instead of jumping to the end.
        Assert.Equal(0.5f, a);
        Assert.False(child.IsActive);
    }

    [Fact]
    public void CompleteRunsTheCallbacksStillAhead()
    {
        var sequence = Tweens.Sequence()
            .Append(Linear(v => a = v, 0.5f))
            .AppendInterval(1f)
            .AppendCallback(() => trace.Add("lifetime end"));
        Step(1);

        // Just 0.125 s of 1.5 s have played, so the kill has to carry the tween to its end and
        // fire the callback on the way.
        sequence.Kill(complete: true);

        Assert.Equal(1f, a);
        Assert.Equal(new[] { "lifetime end" }, trace);
    }

    [Fact]
    public void PlacedTweenIsDrivenOnlyByItsSequence()
    {
        var child = Linear(v => a = v, 0.5f);
        var sequence = Tweens.Sequence().Append(child);

        // Killing a placed child and placing it a second time are both refused with a warning,
        // which makes the two counted below; the child stays with its first sequence.
        child.Kill();
        Tweens.Sequence().Append(child);
        Assert.Equal(2, warnings.Count);
        Assert.True(child.IsActive);
        Assert.Equal(child.Parent, sequence);

        Step(2);
        Assert.Equal(0.5f, a);
        Assert.Equal(0.5f, sequence.Duration);
    }

    [Fact]
    public void StartedSequenceRefusesNewParts()
    {
        var sequence = Tweens.Sequence().AppendInterval(1f);
        Step(1);

        // The sequence has already played a frame, so this is dropped with a warning, and
        // completing finds no callback to run.
        sequence.AppendCallback(() => trace.Add("late"));
        sequence.Complete();

        Assert.Empty(trace);
        Assert.Single(warnings);
    }

    /// <summary>
    /// Runs linearly from 0 to 1, so the value seen is the fraction of the duration played.
    /// </summary>
    private static FloatTween Linear(Action<float> setter, float duration) =>
        Tweens.Float(0f, 1f, duration, setter).SetEase(Ease.Linear);

    private static void Step(int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(dt);
        }
    }

    private void Record(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Warning)
        {
            warnings.Add(message);
        }
    }
}

/*
 * Checks the countdown Timer, the turn taking of LoadBalancingUtils and the splitting of seconds
 * in TimeUtils. The Timer cases move time by calling Tick by hand, so their results hang on the
 * order of ticks, pauses, restarts and interval changes. CheckNeedCalculate is given no time, so
 * its cases advance the engine with Runtime.Step while the class holds a HeadlessHost. xUnit
 * builds a new instance per case, which gives each its own host.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game.Tests.Quorvin;

public class TimerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void FullTimerCountsDownAndExpiresAtZero()
    {
        var timer = new Timer(5f, Timer.StartState.Full);
        Assert.False(timer.Expired);
        Assert.Equal(5f, timer.TimeLeft);

        timer.Tick(2f);
        Assert.Equal(3f, timer.TimeLeft);
        Assert.False(timer.Expired);

        timer.Tick(1f);
        timer.Tick(2.5f);
        Assert.Equal(0f, timer.TimeLeft);
        Assert.True(timer.Expired);
    }

    [Fact]
    public void FullTimerCountsItsWholeIntervalFromTheFirstTickHoweverLateThatComes()
    {
        var timer = new Timer(5f, Timer.StartState.Full);
        timer.Interval = 8f;

        // The first tick reloads the time from the interval as it stands then, 8, before taking
        // off 1. Without the reload the result would be 5 - 1 = 4.
        timer.Tick(1f);

        Assert.Equal(7f, timer.TimeLeft);
    }

    [Fact]
    public void ExpiredTimerStaysExpiredUntilRestarted()
    {
        var timer = new Timer(5f, Timer.StartState.Expired);
        Assert.True(timer.Expired);
        // Once expired, ticks in neither direction move the time: a negative tick raises a running
        // timer but must not revive this one.
        timer.Tick(1f);
        timer.Tick(-3f);
        Assert.True(timer.Expired);
        Assert.Equal(0f, timer.TimeLeft);

        timer.Restart();

        Assert.Equal(5f, timer.TimeLeft);
        Assert.False(timer.Expired);
    }

    [Fact]
    public void DefaultTimerIsOneSecondAndExpired()
    {
        var timer = new Timer();
        Assert.Equal(1f, timer.Interval);
        Assert.True(timer.Expired);
        timer.Restart();
        timer.Tick(0.25f);
        Assert.Equal(0.75f, timer.TimeLeft);
    }

    [Fact]
    public void ResumedTimerSkipsTheFirstPassReset()
    {
        // A number as second argument sets the time left and leaves out the first-tick reload, so
        // 2 - 1 = 1 and not 5 - 1 = 4.
        var timer = new Timer(5f, 2f);
        Assert.False(timer.Expired);

        timer.Tick(1f);

        Assert.Equal(1f, timer.TimeLeft);
    }

    /// <summary>
    /// The time left is the new interval less the time passed, held between 0 and that interval: 4
    /// - 1 = 3, 4 + 2 = 6 is cut to 4, and 4 - 9 = -5 is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, false)]
    [InlineData(-2f, 4f, false)]
    [InlineData(9f, 0f, true)]
    [InlineData(4f, 0f, true)]
    public void RestartWithTimePassedClampsTheTimeLeft(float timePassed, float expectedLeft, bool isExpired)
    {
        var timer = new Timer(1f, Timer.StartState.Full);

        timer.Restart(4f, timePassed);

        Assert.Equal(4f, timer.Interval);
        Assert.Equal(expectedLeft, timer.TimeLeft);
        Assert.Equal(isExpired, timer.Expired);
    }

    [Fact]
    public void RestartWithTimePassedKeepsThePause()
    {
        var timer = new Timer(2f, Timer.StartState.Full);
        timer.Pause();

        // This overload leaves the pause on, unlike Restart with an interval alone, so the time
        // stays at 4 - 1 = 3 through the next tick.
        timer.Restart(4f, 1f);
        timer.Tick(1f);

        Assert.True(timer.IsPaused);
        Assert.Equal(3f, timer.TimeLeft);
    }

    [Fact]
    public void RestartClearsThePauseAndTakesANewInterval()
    {
        var timer = new Timer(2f, Timer.StartState.Expired);
        timer.Pause();

        timer.Restart(6f);
        timer.Tick(1f);

        Assert.False(timer.IsPaused);
        Assert.Equal(6f, timer.Interval);
        Assert.Equal(5f, timer.TimeLeft);
    }

    [Fact]
    public void PausedTimerKeepsItsTimeUntilResumed()
    {
        var timer = new Timer(5f, Timer.StartState.Full);
        timer.Tick(1f);
        timer.Pause();

        timer.Tick(1f);
        timer.Tick(1f);
        Assert.Equal(4f, timer.TimeLeft);

        timer.Resume();
        timer.Tick(1f);
        Assert.Equal(3f, timer.TimeLeft);
    }

    [Fact]
    public void PausedTimerStillTakesItsStartStateOnTheFirstTick()
    {
        var timer = new Timer(5f, Timer.StartState.Full);
        timer.Interval = 3f;
        timer.Pause();

        // A pause stops the subtraction but not the first-tick reload: the time goes from 5 to the
        // new interval 3 and no further.
        timer.Tick(1f);

        Assert.Equal(3f, timer.TimeLeft);
    }

    [Fact]
    public void LoweringTheIntervalClampsTheTimeLeftAtTheNextTick()
    {
        var timer = new Timer(10f, Timer.StartState.Full);
        timer.Tick(1f);

        timer.Interval = 4f;
        // The setter leaves the time above the interval; clamping is the work of Tick, and one of
        // zero length is enough.
        Assert.Equal(9f, timer.TimeLeft);

        timer.Tick(0f);
        Assert.Equal(4f, timer.TimeLeft);
    }

    [Fact]
    public void NegativeTickRaisesTheTimeLeftOnlyUpToTheInterval()
    {
        var timer = new Timer(5f, Timer.StartState.Full);
        timer.Tick(3f);

        // With 2 left, a tick of -10 would give 12, which the interval caps at 5.
        timer.Tick(-10f);

        Assert.Equal(5f, timer.TimeLeft);
    }

    [Fact]
    public void SetToZeroExpiresAtOnceEvenDuringTheFirstPass()
    {
        var timer = new Timer(5f, Timer.StartState.Full);

        timer.SetToZero();

        Assert.True(timer.Expired);
        // SetToZero must also cancel the pending first-tick reload, or this tick would give 5 - 1
        // = 4.
        timer.Tick(1f);
        Assert.Equal(0f, timer.TimeLeft);
    }

    [Fact]
    public void NearlyZeroTimeLeftCountsAsExpired()
    {
        // float.Epsilon is the smallest positive float, so the expiry check needs a tolerance and
        // not a comparison with exactly 0.
        var timer = new Timer(1f, float.Epsilon);

        Assert.True(timer.Expired);
    }

    /// <summary>
    /// A zero or negative interval gives the fixed fractions 0 and 1, which keeps 0 / 0 = NaN out,
    /// while TimePassed stays the plain difference: -1 - 0 = -1.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0.25f, 3f, 0.75f)]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f, 1f)]
    public void NormalisedValuesFollowTheInterval(float interval, float timeLeft, float leftNormalized, float passed, float passedNormalized)
    {
        var timer = new Timer(interval, timeLeft);

        Assert.Equal(leftNormalized, timer.TimeLeftNormalized);
        Assert.Equal(passed, timer.TimePassed);
        Assert.Equal(passedNormalized, timer.TimePassedNormalized);
    }

    [Fact]
    public void ZeroIntervalIsExpiredAfterTheFirstTick()
    {
        var timer = new Timer(0f, Timer.StartState.Full);

        timer.Tick(0.1f);

        Assert.True(timer.Expired);
        Assert.Equal(0f, timer.TimeLeftNormalized);
        Assert.Equal(1f, timer.TimePassedNormalized);
    }

    /// <summary>
    /// One second is simulated, so a 0.5 s cycle lasts 30 frames and gives 2 turns. A cycle of
    /// zero, or shorter than a frame, gives a turn on every frame.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.25f, 4)]
    [InlineData(0f, 60)]
    [InlineData(0.01f, 60)]
    public void EachElementTakesItsTurnOncePerCycle(float cycle, int expectedTurnsIn60Frames)
    {
        // Index 30 lies beyond the 30 frames of the longest cycle, so it has to wrap round and
        // share a frame with an earlier index.
        var turns = new int[31];
        for (int frame = 0; frame < 60; frame++)
        {
            Runtime.Step(1f / 60f);
            for (int i = 0; i < turns.Length; i++)
            {
                if (LoadBalancingUtils.CheckNeedCalculate(i, cycle))
                {
                    turns[i]++;
                }
            }
        }

        Assert.All(turns, count => Assert.Equal(expectedTurnsIn60Frames, count));
    }

    [Fact]
    public void ConsecutiveElementsTakeConsecutiveFrames()
    {
        Runtime.Step(1f / 60f);
        // A 0.5 s cycle spans 30 frames, so one index from 0 to 29 is due now. Searching for it
        // avoids assuming the engine's frame number.
        int first = -1;
        for (int i = 0; i < 30; i++)
        {
            if (LoadBalancingUtils.CheckNeedCalculate(i, 0.5f))
            {
                first = i;
            }
        }

        Runtime.Step(1f / 60f);

        Assert.True(LoadBalancingUtils.CheckNeedCalculate(first + 1, 0.5f));
        Assert.False(LoadBalancingUtils.CheckNeedCalculate(first, 0.5f));
    }

    /// <summary>
    /// 3725 = 3600 + 2 × 60 + 5. Hours do not wrap into days, so 90061 gives 25.
    /// </summary>
    [Theory]
    [InlineData(3725L, 1, 2, 5)]
    [InlineData(59L, 0, 0, 59)]
    [InlineData(90061L, 25, 1, 1)]
    public void SecondsSplitIntoHoursMinutesAndSeconds(long input, int hours, int minutes, int seconds)
    {
        TimeUtils.SecondsToHMS(input, out int h, out int m, out int s);

        Assert.Equal((hours, minutes, seconds), (h, m, s));
    }

    /// <summary>
    /// 3725 s is 62 min 5 s, and the minutes wrap at 60 to 2. The fraction of 125.9 is cut, so the
    /// long and float overloads agree.
    /// </summary>
    [Theory]
    [InlineData(3725f, 2, 5)]
    [InlineData(125.9f, 2, 5)]
    public void SecondsSplitIntoMinutesAndSecondsDroppingHours(float input, int minutes, int seconds)
    {
        TimeUtils.SecondsToMS((long)input, out int m, out int s);
        Assert.Equal((minutes, seconds), (m, s));

        TimeUtils.SecondsToMS(input, out m, out s);
        Assert.Equal((minutes, seconds), (m, s));
    }

    [Fact]
    public void DeviceTimeOfTheSystemClockIsWholeSecondsSinceYearOne()
    {
        // A tick is 100 ns, so 10,000,000 make a second. Reading the clock on both sides allows
        // for a second boundary in between.
        long before = DateTime.Now.Ticks / 10_000_000L;
        long value = TimeUtils.GetDeviceTime(TimeUtils.TimeType.System);
        long after = DateTime.Now.Ticks / 10_000_000L;

        Assert.InRange(value, before, after);
        Assert.Equal(0L, TimeUtils.GetDeviceTime((TimeUtils.TimeType)7));
    }
}

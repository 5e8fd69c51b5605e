using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A countdown ticked by its owner. It starts full or expired on its first tick, however long after
/// construction that comes, and its time left always stays within [0, interval].
/// </summary>
public sealed class Timer
{
    private const float Minimum = 0f;

    private float interval = 1f;
    private float timeLeft;
    private StartState startState = StartState.Expired;
    private bool isFirstPass = true;

    public Timer()
    {
    }

    public Timer(float interval, StartState startState = StartState.Expired)
    {
        this.interval = interval;
        this.startState = startState;
        timeLeft = startState == StartState.Full ? interval : Minimum;
    }

    /// <summary>A timer resumed mid-way: both values are taken as they are and the first pass is over.</summary>
    public Timer(float interval, float timeLeft)
    {
        this.interval = interval;
        this.timeLeft = timeLeft;
        isFirstPass = false;
    }

    public enum StartState
    {
        Full = 0,
        Expired = 1,
    }

    public bool IsPaused { get; set; }

    public bool Expired
    {
        get
        {
            if (isFirstPass)
            {
                return startState == StartState.Expired;
            }

            return timeLeft <= Minimum || timeLeft.NearlyEqual(Minimum);
        }
    }

    public float TimeLeft => timeLeft;

    public float TimeLeftNormalized => interval > 0f ? timeLeft / interval : 0f;

    public float TimePassed => interval - timeLeft;

    public float TimePassedNormalized => interval > 0f ? (interval - timeLeft) / interval : 1f;

    /// <summary>Changing it leaves the time left alone until the next tick clamps it.</summary>
    public float Interval
    {
        get => interval;
        set => interval = value;
    }

    public void Tick(float deltaTime)
    {
        if (isFirstPass)
        {
            // Even a paused timer takes its start state here.
            timeLeft = startState == StartState.Expired ? Minimum : interval;
            isFirstPass = false;
        }

        if (IsPaused || Expired)
        {
            return;
        }

        timeLeft = Mathf.Clamp(timeLeft - deltaTime, Minimum, interval);
    }

    public void Restart()
    {
        isFirstPass = false;
        IsPaused = false;
        startState = StartState.Full;
        timeLeft = interval;
    }

    public void Restart(float newInterval)
    {
        interval = newInterval;
        Restart();
    }

    /// <summary>Restarts as if <paramref name="timePassed"/> had already run; pause and start state are kept.</summary>
    public void Restart(float newInterval, float timePassed)
    {
        isFirstPass = false;
        interval = newInterval;
        timeLeft = Mathf.Clamp(newInterval - Mathf.Clamp(timePassed, Minimum, newInterval), Minimum, newInterval);
    }

    /// <summary>Back to the state of a new timer of that interval and start state, so a pooled owner keeps its timer.</summary>
    public void Reset(float newInterval, StartState newStartState)
    {
        interval = newInterval;
        startState = newStartState;
        timeLeft = newStartState == StartState.Full ? newInterval : Minimum;
        isFirstPass = true;
        IsPaused = false;
    }

    public void SetToZero()
    {
        isFirstPass = false;
        timeLeft = Minimum;
    }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;
}

using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// Something that plays over time: a value tween or a <see cref="Sequence"/>. Created through
/// <see cref="Tweens"/> or the transform helpers, configured with the <see cref="TweenSettings"/>
/// methods, stepped once per frame. A tween is killed when it completes unless auto-kill is off;
/// a killed tween is done for good and is never reused, so a kept reference stays safe.
/// </summary>
public abstract class Tween
{
    private float delay;
    private float delayElapsed;
    private int loops = 1;
    private Action? onStart;
    private Action? onUpdate;
    private Action? onStepComplete;
    private Action? onComplete;
    private Action? onKill;
    private bool isPaused;

    private protected Tween()
    {
    }

    /// <summary>False once the tween has been killed (by hand, by completing, or with its target).</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True while active, not paused and not yet complete (the delay counts as playing).</summary>
    public bool IsPlaying => IsActive && !isPaused && !IsComplete;

    /// <summary>True once the last loop has ended (stays true on a tween kept with auto-kill off).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>True once the delay has passed and the tween has started.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; private protected set; }

    /// <summary>Seconds played since the delay ended, every completed loop included.</summary>
    public float Elapsed => (CompletedLoops * Duration) + LoopPosition;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops { get; private set; }

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops => loops;

    public LoopType LoopType { get; private set; }

    public float Delay => delay;

    public Ease Ease { get; private set; } = Tweens.DefaultEase;

    public object? Id { get; private set; }

    public object? Target { get; private set; }

    /// <summary>True when the tween runs on real time, ignoring the time scale.</summary>
    public bool IsIndependentUpdate { get; private set; }

    public bool IsAutoKill { get; private set; } = true;

    /// <summary>The sequence this tween was placed in, if any; the sequence drives it from then on.</summary>
    public Sequence? Parent { get; private set; }

    /// <summary>Seconds of every loop together; infinity for endless loops.</summary>
    public float FullDuration => loops < 0 ? float.PositiveInfinity : Duration * Math.Max(1, loops);

    /// <summary>Seconds into the current loop.</summary>
    internal float LoopPosition { get; private set; }

    private protected AnimationCurve? EaseCurve { get; private set; }

    private protected float EaseParameter { get; private set; } = float.NaN;

    private protected float EasePeriod { get; private set; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to its end (firing OnComplete).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive || RefuseNested(nameof(Kill)))
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (!IsActive)
            {
                return;
            }
        }

        KillSilently();
        Invoke(onKill);
    }

    /// <summary>Jumps to the end of the last loop (to the end of the current one when endless), firing the callbacks on the way.</summary>
    public void Complete()
    {
        if (!IsActive || IsComplete || RefuseNested(nameof(Complete)))
        {
            return;
        }

        delayElapsed = delay;
        StartUp();
        while (IsActive && !IsComplete)
        {
            if (loops < 0)
            {
                FinishAll(CompletedLoops);
                break;
            }

            if (!FinishLoop())
            {
                break;
            }
        }

        if (IsActive && IsComplete && IsAutoKill)
        {
            KillSilently();
            Invoke(onKill);
        }
    }

    public void Pause()
    {
        if (!RefuseNested(nameof(Pause)))
        {
            isPaused = true;
        }
    }

    public void Play()
    {
        if (!RefuseNested(nameof(Play)))
        {
            isPaused = false;
        }
    }

    /// <summary>Back to the start and playing again, the delay included unless <paramref name="includeDelay"/> is false.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (!IsActive || RefuseNested(nameof(Restart)))
        {
            return;
        }

        GoToStart(includeDelay);
        isPaused = false;
    }

    /// <summary>Back to the start values and paused; <see cref="Play"/> or <see cref="Restart"/> runs it again.</summary>
    public void Rewind(bool includeDelay = true)
    {
        if (!IsActive || RefuseNested(nameof(Rewind)))
        {
            return;
        }

        GoToStart(includeDelay);
        isPaused = true;
    }

    internal void ChangeEase(Ease ease, float parameter, float period)
    {
        Ease = ease;
        EaseCurve = null;
        EaseParameter = parameter;
        EasePeriod = period;
    }

    internal void ChangeEaseCurve(AnimationCurve curve) => EaseCurve = curve;

    internal void ChangeDelay(float seconds) => delay = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;

    internal void ChangeLoops(int count, LoopType type)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        LoopType = type;
    }

    internal void ChangeId(object? id) => Id = id;

    internal void ChangeTarget(object? target) => Target = target;

    internal void ChangeUpdate(bool isIndependentUpdate) => IsIndependentUpdate = isIndependentUpdate;

    internal void ChangeAutoKill(bool isAutoKill) => IsAutoKill = isAutoKill;

    internal void ChangeOnStart(Action? action) => onStart = action;

    internal void ChangeOnUpdate(Action? action) => onUpdate = action;

    internal void ChangeOnStepComplete(Action? action) => onStepComplete = action;

    internal void ChangeOnComplete(Action? action) => onComplete = action;

    internal void ChangeOnKill(Action? action) => onKill = action;

    internal bool Matches(object idOrTarget) =>
        IsMatch(Id, idOrTarget) || IsMatch(Target, idOrTarget);

    internal bool IsTargetDestroyed => Target is EngineObject engineObject && engineObject.IsDestroyed;

    /// <summary>Marks the tween as owned by a sequence; false when it can no longer be placed.</summary>
    internal bool AttachTo(Sequence sequence)
    {
        if (Parent != null || !IsActive || IsStarted || ReferenceEquals(this, sequence))
        {
            return false;
        }

        Parent = sequence;
        return true;
    }

    /// <summary>Advances a top-level tween by one frame of <paramref name="deltaTime"/> seconds.</summary>
    internal void Step(float deltaTime)
    {
        if (!IsActive || isPaused || IsComplete)
        {
            return;
        }

        if (delayElapsed < delay)
        {
            delayElapsed += deltaTime;
            if (delayElapsed < delay)
            {
                return;
            }

            // What is left of the frame after the delay still counts.
            deltaTime = delayElapsed - delay;
            delayElapsed = delay;
        }

        StartUp();
        if (IsActive)
        {
            AdvanceBy(deltaTime);
        }

        if (IsActive && IsComplete && IsAutoKill)
        {
            KillSilently();
            Invoke(onKill);
        }
    }

    /// <summary>
    /// Puts a tween driven by a sequence at <paramref name="time"/> seconds after its own start;
    /// before 0 it shows its start (once started), past the end its end.
    /// </summary>
    internal void GoToLocalTime(float time)
    {
        if (!IsActive)
        {
            return;
        }

        if (time < 0f)
        {
            if (IsStarted && (CompletedLoops > 0 || LoopPosition > 0f || IsComplete))
            {
                IsComplete = false;
                CompletedLoops = 0;
                LoopPosition = 0f;
                OnRewind();
                Invoke(onUpdate);
            }

            return;
        }

        StartUp();
        if (!IsActive)
        {
            return;
        }

        if (Duration <= 0f)
        {
            if (!IsComplete)
            {
                FinishAll(loops - 1);
            }

            return;
        }

        float full = FullDuration;
        if (time >= full)
        {
            if (!IsComplete)
            {
                AdvanceBy((full - Elapsed) + Duration);
            }

            return;
        }

        if (time >= Elapsed && !IsComplete)
        {
            AdvanceBy(time - Elapsed);
            return;
        }

        // Played backwards (a yoyo or rewound sequence): jump without the loop callbacks.
        IsComplete = false;
        CompletedLoops = Math.Min((int)(time / Duration), Math.Max(1, loops) - 1);
        LoopPosition = time - (CompletedLoops * Duration);
        Render(LoopPosition, CompletedLoops);
        Invoke(onUpdate);
    }

    /// <summary>Kills without any callback (a destroyed target, the owning sequence's kill, a reset).</summary>
    internal void KillSilently()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnKilled();
    }

    /// <summary>Shows the tween at <paramref name="loopPosition"/> seconds into loop <paramref name="loopIndex"/>.</summary>
    private protected abstract void Render(float loopPosition, int loopIndex);

    /// <summary>The tween starts for the first time: a value tween reads its start value here.</summary>
    private protected virtual void OnStartUp()
    {
    }

    /// <summary>The tween goes back to its start (restart, rewind): show the start without any callback.</summary>
    private protected abstract void OnRewind();

    private protected virtual void OnKilled()
    {
    }

    /// <summary>Eased progress for linear progress <paramref name="t"/> in [0, 1].</summary>
    private protected float EaseAt(float t)
    {
        if (EaseCurve != null)
        {
            return Easing.Evaluate(EaseCurve, t);
        }

        float parameter = float.IsNaN(EaseParameter) ? Easing.DefaultParameterOf(Ease) : EaseParameter;
        return Easing.Evaluate(Ease, t, parameter, EasePeriod);
    }

    /// <summary>Linear progress of a loop position, run backwards on the odd loops of a yoyo.</summary>
    private protected float ProgressAt(float loopPosition, int loopIndex)
    {
        float t = Duration > 0f ? Mathf.Clamp01(loopPosition / Duration) : 1f;
        if (LoopType == LoopType.Yoyo && (loopIndex & 1) == 1)
        {
            t = 1f - t;
        }

        return t;
    }

    private protected static void Invoke(Action? action)
    {
        if (action == null)
        {
            return;
        }

        // One faulty callback must not stop every other tween.
        try
        {
            action();
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    private static bool IsMatch(object? own, object wanted)
    {
        if (own == null)
        {
            return false;
        }

        // Engine objects by identity: a destroyed one compares equal to null, not to itself.
        if (ReferenceEquals(own, wanted))
        {
            return true;
        }

        return own is not EngineObject && own.Equals(wanted);
    }

    private void StartUp()
    {
        if (IsStarted)
        {
            return;
        }

        IsStarted = true;
        OnStartUp();
        Invoke(onStart);
    }

    private void AdvanceBy(float deltaTime)
    {
        if (Duration <= 0f)
        {
            if (loops < 0)
            {
                Render(0f, CompletedLoops);
                Invoke(onUpdate);
                return;
            }

            FinishAll(loops - 1);
            return;
        }

        LoopPosition += deltaTime;
        while (LoopPosition >= Duration)
        {
            float carry = LoopPosition - Duration;
            LoopPosition = Duration;
            if (!FinishLoop())
            {
                return;
            }

            LoopPosition = carry;
        }

        Render(LoopPosition, CompletedLoops);
        Invoke(onUpdate);
    }

    /// <summary>Ends the current loop; false when that was the last one or a callback stopped the tween.</summary>
    private bool FinishLoop()
    {
        Render(Duration, CompletedLoops);
        CompletedLoops++;
        LoopPosition = 0f;
        bool isLast = loops >= 0 && CompletedLoops >= loops;
        if (isLast)
        {
            IsComplete = true;
        }

        Invoke(onUpdate);
        Invoke(onStepComplete);
        if (isLast)
        {
            Invoke(onComplete);
            return false;
        }

        return IsActive && !IsComplete;
    }

    /// <summary>Shows the end of loop <paramref name="loopIndex"/> and completes at once.</summary>
    private void FinishAll(int loopIndex)
    {
        Render(Duration, loopIndex);
        CompletedLoops = loopIndex + 1;
        LoopPosition = 0f;
        IsComplete = true;
        Invoke(onUpdate);
        Invoke(onStepComplete);
        Invoke(onComplete);
    }

    private void GoToStart(bool includeDelay)
    {
        delayElapsed = includeDelay ? 0f : delay;
        IsComplete = false;
        CompletedLoops = 0;
        LoopPosition = 0f;
        if (IsStarted)
        {
            OnRewind();
        }
    }

    private bool RefuseNested(string operation)
    {
        if (Parent == null)
        {
            return false;
        }

        Log.Warning($"Tween.{operation} ignored: the tween is part of a sequence; control the sequence instead.");
        return true;
    }
}

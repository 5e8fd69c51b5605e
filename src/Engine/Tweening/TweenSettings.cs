using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// The chainable settings and callbacks of a tween; each returns the tween with its own type, so
/// <c>Tweens.Sequence().SetLoops(-1)</c> is still a <see cref="Sequence"/>. A callback setter
/// replaces the earlier callback of that kind.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease)
        where T : Tween
    {
        tween.ChangeEase(ease, float.NaN, 0f);
        return tween;
    }

    /// <summary>An ease with its overshoot (back eases) or amplitude (elastic eases).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude)
        where T : Tween
    {
        tween.ChangeEase(ease, overshootOrAmplitude, 0f);
        return tween;
    }

    /// <summary>An elastic ease with its amplitude and period (0 for the default period).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float amplitude, float period)
        where T : Tween
    {
        tween.ChangeEase(ease, amplitude, period);
        return tween;
    }

    /// <summary>Eases by a curve, its key times spanning the tween.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve)
        where T : Tween
    {
        tween.ChangeEaseCurve(curve);
        return tween;
    }

    /// <summary>Seconds to wait before starting (once, not per loop).</summary>
    public static T SetDelay<T>(this T tween, float seconds)
        where T : Tween
    {
        tween.ChangeDelay(seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> loops in all (-1 for endless) of the given type.</summary>
    public static T SetLoops<T>(this T tween, int count, LoopType loopType = LoopType.Restart)
        where T : Tween
    {
        tween.ChangeLoops(count, loopType);
        return tween;
    }

    /// <summary>An id to find the tween by with <see cref="Tweens.Kill"/> and <see cref="Tweens.IsTweening"/>.</summary>
    public static T SetId<T>(this T tween, object? id)
        where T : Tween
    {
        tween.ChangeId(id);
        return tween;
    }

    /// <summary>What the tween animates; a destroyed engine object kills its tweens quietly.</summary>
    public static T SetTarget<T>(this T tween, object? target)
        where T : Tween
    {
        tween.ChangeTarget(target);
        return tween;
    }

    /// <summary>With true the tween runs on real time and keeps playing while the time scale is 0.</summary>
    public static T SetUpdate<T>(this T tween, bool isIndependentUpdate)
        where T : Tween
    {
        tween.ChangeUpdate(isIndependentUpdate);
        return tween;
    }

    /// <summary>With false a completed tween stays alive, to be restarted or rewound later.</summary>
    public static T SetAutoKill<T>(this T tween, bool isAutoKill = true)
        where T : Tween
    {
        tween.ChangeAutoKill(isAutoKill);
        return tween;
    }

    /// <summary>Called once, when the tween starts after its delay.</summary>
    public static T OnStart<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.ChangeOnStart(callback);
        return tween;
    }

    /// <summary>Called every time the tween shows a new value.</summary>
    public static T OnUpdate<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.ChangeOnUpdate(callback);
        return tween;
    }

    /// <summary>Called at the end of every loop, the last included.</summary>
    public static T OnStepComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.ChangeOnStepComplete(callback);
        return tween;
    }

    /// <summary>Called when the last loop ends or the tween is completed by hand.</summary>
    public static T OnComplete<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.ChangeOnComplete(callback);
        return tween;
    }

    /// <summary>Called when the tween is killed, by hand or after completing (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action callback)
        where T : Tween
    {
        tween.ChangeOnKill(callback);
        return tween;
    }
}

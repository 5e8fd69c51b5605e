using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// Makes tweens and controls them by id or target. A new tween plays at once (from the next tween
/// step, after this frame's Update) and is killed when it completes. Only top-level tweens are
/// found by id or target; tweens inside a sequence belong to it.
/// </summary>
public static class Tweens
{
    static Tweens()
    {
        Runtime.AddResetHandler(ResetDefaults);
    }

    /// <summary>The ease of new value tweens: quadratic ease-out unless changed. Sequences and punches ease linearly.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Top-level tweens alive (playing, paused, in their delay or kept after completing).</summary>
    public static int ActiveCount
    {
        get
        {
            Tweener? system = Tweener.Existing;
            int count = 0;
            for (int i = 0; system != null && i < system.Count; i++)
            {
                Tween tween = system[i];
                if (tween.IsActive && tween.Parent == null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public static FloatTween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Register(new FloatTween(getter, setter, 0f, false, endValue, duration));

    public static IntTween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Register(new IntTween(getter, setter, 0, false, endValue, duration));

    public static Vector2Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Register(new Vector2Tween(getter, setter, Vector2.Zero, false, endValue, duration));

    public static Vector3Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Register(new Vector3Tween(getter, setter, Vector3.Zero, false, endValue, duration));

    public static QuaternionTween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Register(new QuaternionTween(getter, setter, Quaternion.Identity, false, endValue, duration));

    public static ColorTween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Register(new ColorTween(getter, setter, Color.White, false, endValue, duration));

    /// <summary>Calls <paramref name="onUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static FloatTween Float(float from, float to, float duration, Action<float> onUpdate) =>
        Value(from, to, duration, onUpdate);

    public static FloatTween Value(float from, float to, float duration, Action<float> setter) =>
        Register(new FloatTween(null, setter, from, true, to, duration));

    public static IntTween Value(int from, int to, float duration, Action<int> setter) =>
        Register(new IntTween(null, setter, from, true, to, duration));

    public static Vector2Tween Value(Vector2 from, Vector2 to, float duration, Action<Vector2> setter) =>
        Register(new Vector2Tween(null, setter, from, true, to, duration));

    public static Vector3Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter) =>
        Register(new Vector3Tween(null, setter, from, true, to, duration));

    public static QuaternionTween Value(Quaternion from, Quaternion to, float duration, Action<Quaternion> setter) =>
        Register(new QuaternionTween(null, setter, from, true, to, duration));

    public static ColorTween Value(Color from, Color to, float duration, Action<Color> setter) =>
        Register(new ColorTween(null, setter, from, true, to, duration));

    /// <summary>
    /// The endless hook with this id, made on first call: <paramref name="onFrame"/> runs once a
    /// frame with the real frame time, also while the time scale is 0.
    /// </summary>
    public static FrameHook Hook(object id, Action<float> onFrame)
    {
        Tweener? system = Tweener.Existing;
        for (int i = 0; system != null && i < system.Count; i++)
        {
            if (system[i] is FrameHook hook && hook.IsActive && Equals(hook.Id, id))
            {
                return hook;
            }
        }

        return Register(new FrameHook(id, onFrame));
    }

    /// <summary>An empty sequence; fill it with Append, Join, Insert and the callbacks before it starts.</summary>
    public static Sequence Sequence() => Register(new Sequence());

    /// <summary>Kills every top-level tween with this id or target; returns how many.</summary>
    public static int Kill(object? idOrTarget, bool complete = false)
    {
        Tweener? system = Tweener.Existing;
        if (idOrTarget == null || system == null)
        {
            return 0;
        }

        int killed = 0;
        int count = system.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = system[i];
            if (tween.IsActive && tween.Parent == null && tween.Matches(idOrTarget))
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Kills every top-level tween; returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        Tweener? system = Tweener.Existing;
        int killed = 0;
        int count = system?.Count ?? 0;
        for (int i = 0; i < count; i++)
        {
            Tween tween = system![i];
            if (tween.IsActive && tween.Parent == null)
            {
                tween.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>True while a top-level tween with this id or target is alive and not complete.</summary>
    public static bool IsTweening(object? idOrTarget)
    {
        Tweener? system = Tweener.Existing;
        if (idOrTarget == null || system == null)
        {
            return false;
        }

        for (int i = 0; i < system.Count; i++)
        {
            Tween tween = system[i];
            if (tween.IsActive && !tween.IsComplete && tween.Parent == null && tween.Matches(idOrTarget))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Jumps every top-level tween with this id or target to its end; returns how many.</summary>
    public static int Complete(object? idOrTarget) => ForEachMatch(idOrTarget, static tween => tween.Complete());

    public static int Pause(object? idOrTarget) => ForEachMatch(idOrTarget, static tween => tween.Pause());

    public static int Play(object? idOrTarget) => ForEachMatch(idOrTarget, static tween => tween.Play());

    /// <summary>Room for this many tweens and sequences, so a busy scene does not grow the list mid-game.</summary>
    public static void SetCapacity(int tweenCapacity, int sequenceCapacity) =>
        Tweener.Instance.EnsureCapacity(Math.Max(0, tweenCapacity) + Math.Max(0, sequenceCapacity));

    internal static T Register<T>(T tween)
        where T : Tween
    {
        Tweener.Instance.Add(tween);
        return tween;
    }

    private static int ForEachMatch(object? idOrTarget, Action<Tween> action)
    {
        Tweener? system = Tweener.Existing;
        if (idOrTarget == null || system == null)
        {
            return 0;
        }

        int matched = 0;
        int count = system.Count;
        for (int i = 0; i < count; i++)
        {
            Tween tween = system[i];
            if (tween.IsActive && tween.Parent == null && tween.Matches(idOrTarget))
            {
                action(tween);
                matched++;
            }
        }

        return matched;
    }

    private static void ResetDefaults() => DefaultEase = Ease.OutQuad;
}

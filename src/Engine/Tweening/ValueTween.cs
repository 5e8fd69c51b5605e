namespace Howlwood.Engine.Tweening;

/// <summary>
/// A tween of one value from a start to an end. With a getter the start is read when the tween
/// starts (after its delay), so a tween made while another one runs takes over from where the
/// value is by then.
/// </summary>
public abstract class ValueTween<T> : Tween
    where T : struct
{
    private readonly Func<T>? getter;
    private readonly Action<T> setter;
    private T fixedStart;
    private bool hasFixedStart;
    private bool isRelative;
    private T end;

    private protected ValueTween(Func<T>? getter, Action<T> setter, T start, bool hasStart, T end, float duration)
    {
        this.getter = getter;
        this.setter = setter;
        fixedStart = start;
        hasFixedStart = hasStart || getter == null;
        this.end = end;
        StartValue = start;
        EndValue = end;
        Duration = MathF.Max(0f, duration);
    }

    /// <summary>The value at the start of the first loop (read from the getter once started).</summary>
    public T StartValue { get; private set; }

    /// <summary>The value at the end of the first loop.</summary>
    public T EndValue { get; private set; }

    /// <summary>Starts from <paramref name="value"/> instead of the current value; call before the tween starts.</summary>
    public ValueTween<T> From(T value)
    {
        fixedStart = value;
        hasFixedStart = true;
        StartValue = value;
        return this;
    }

    /// <summary>Takes the end value as an offset from the start value.</summary>
    public ValueTween<T> SetRelative(bool isRelative = true)
    {
        this.isRelative = isRelative;
        return this;
    }

    /// <summary>The value at eased progress <paramref name="t"/>; t may leave [0, 1] for overshooting eases.</summary>
    private protected abstract T Interpolate(T from, T to, float t);

    /// <summary>The start of loop <paramref name="loopIndex"/> of an incremental tween.</summary>
    private protected abstract T Offset(T from, T to, int loopIndex);

    /// <summary>to as an offset from from (relative end values).</summary>
    private protected abstract T Add(T from, T offset);

    private protected override void OnStartUp()
    {
        StartValue = hasFixedStart || getter == null ? fixedStart : getter();
        EndValue = isRelative ? Add(StartValue, end) : end;
    }

    private protected override void OnRewind() => setter(StartValue);

    private protected override void Render(float loopPosition, int loopIndex)
    {
        float eased = EaseAt(ProgressAt(loopPosition, loopIndex));
        if (LoopType == LoopType.Incremental && loopIndex > 0)
        {
            T from = Offset(StartValue, EndValue, loopIndex);
            T to = Offset(StartValue, EndValue, loopIndex + 1);
            setter(Interpolate(from, to, eased));
            return;
        }

        setter(Interpolate(StartValue, EndValue, eased));
    }
}

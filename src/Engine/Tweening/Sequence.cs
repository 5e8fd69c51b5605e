using Howlwood.Engine.Core;

namespace Howlwood.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks played as one tween. Build it before it starts: a tween
/// placed in a sequence is driven by it from then on and cannot be controlled on its own. A
/// placed tween reads its start value when the play head first reaches it. Sequences ease
/// linearly unless told otherwise; incremental loops play as restart loops.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Item> items = new();
    private float lastPlacedAt;
    private float head = -1f;
    private int renderedLoop = -1;

    internal Sequence()
    {
        ChangeEase(Ease.Linear, float.NaN, 0f);
    }

    /// <summary>Places <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Place(Duration, tween);

    /// <summary>Places <paramref name="tween"/> where the last appended or inserted tween starts.</summary>
    public Sequence Join(Tween tween) => Place(lastPlacedAt, tween);

    /// <summary>Places <paramref name="tween"/> at <paramref name="at"/> seconds, overlapping whatever is there.</summary>
    public Sequence Insert(float at, Tween tween) => Place(MathF.Max(0f, at), tween);

    /// <summary>Places <paramref name="tween"/> at the start, moving everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanBuild(tween))
        {
            return this;
        }

        Shift(tween.Delay + LoopedLength(tween));
        AddTween(0f, tween);
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild(null))
        {
            Duration += MathF.Max(0f, seconds);
        }

        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (CanBuild(null))
        {
            Shift(MathF.Max(0f, seconds));
        }

        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the play head reaches the current end of the timeline.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the play head reaches <paramref name="at"/> seconds.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        if (CanBuild(null))
        {
            AddItem(new Item(MathF.Max(0f, at), null, callback));
            Duration = MathF.Max(Duration, MathF.Max(0f, at));
        }

        return this;
    }

    private protected override void Render(float loopPosition, int loopIndex)
    {
        if (loopIndex != renderedLoop)
        {
            // A restart loop begins from scratch; a yoyo turns round where it is.
            if (renderedLoop >= 0 && LoopType != LoopType.Yoyo)
            {
                RewindItems();
                head = -1f;
            }

            renderedLoop = loopIndex;
        }

        float progress = ProgressAt(loopPosition, loopIndex);
        MoveHead(Math.Clamp(EaseAt(progress) * Duration, 0f, Duration));
    }

    private protected override void OnRewind()
    {
        RewindItems();
        head = -1f;
        renderedLoop = -1;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < items.Count; i++)
        {
            items[i].Tween?.KillSilently();
        }
    }

    private static float LoopedLength(Tween tween) => tween.Loops < 0 ? tween.Duration : tween.FullDuration;

    private Sequence Place(float at, Tween tween)
    {
        if (CanBuild(tween))
        {
            AddTween(at, tween);
        }

        return this;
    }

    private bool CanBuild(Tween? tween)
    {
        if (IsStarted || !IsActive)
        {
            Log.Warning("Sequence: cannot add to a sequence that has started or was killed.");
            return false;
        }

        if (tween != null && (tween.Parent != null || !tween.IsActive || tween.IsStarted || ReferenceEquals(tween, this)))
        {
            Log.Warning("Sequence: a tween can be placed once, before it starts, in one sequence.");
            return false;
        }

        return true;
    }

    private void AddTween(float at, Tween tween)
    {
        if (tween.Loops < 0)
        {
            Log.Warning("Sequence: an endless tween inside a sequence plays one loop.");
            tween.ChangeLoops(1, tween.LoopType);
        }

        tween.AttachTo(this);
        float start = at + tween.Delay;
        AddItem(new Item(start, tween, null));
        Duration = MathF.Max(Duration, start + tween.FullDuration);
        lastPlacedAt = at;
    }

    private void AddItem(Item item)
    {
        // Kept in time order (ties in the order added) so a long frame fires callbacks in order.
        int index = items.Count;
        while (index > 0 && items[index - 1].Start > item.Start)
        {
            index--;
        }

        items.Insert(index, item);
    }

    private void Shift(float seconds)
    {
        for (int i = 0; i < items.Count; i++)
        {
            Item item = items[i];
            items[i] = new Item(item.Start + seconds, item.Tween, item.Callback);
        }

        Duration += seconds;
        lastPlacedAt += seconds;
    }

    private void RewindItems()
    {
        // Latest first, so a property shared by several tweens ends on the earliest one's start.
        for (int i = items.Count - 1; i >= 0; i--)
        {
            items[i].Tween?.GoToLocalTime(-1f);
        }
    }

    private void MoveHead(float target)
    {
        float previous = head;
        head = target;
        if (target >= previous)
        {
            for (int i = 0; i < items.Count && IsActive; i++)
            {
                Item item = items[i];
                if (item.Callback != null)
                {
                    if (previous < item.Start && item.Start <= target)
                    {
                        Invoke(item.Callback);
                    }
                }
                else
                {
                    Drive(item.Tween!, target - item.Start);
                }
            }

            return;
        }

        for (int i = items.Count - 1; i >= 0 && IsActive; i--)
        {
            Item item = items[i];
            if (item.Callback != null)
            {
                if (target <= item.Start && item.Start < previous)
                {
                    Invoke(item.Callback);
                }
            }
            else
            {
                Drive(item.Tween!, target - item.Start);
            }
        }
    }

    private static void Drive(Tween tween, float localTime)
    {
        if (tween.IsTargetDestroyed)
        {
            tween.KillSilently();
            return;
        }

        tween.GoToLocalTime(localTime);
    }

    private readonly struct Item
    {
        public Item(float start, Tween? tween, Action? callback)
        {
            Start = start;
            Tween = tween;
            Callback = callback;
        }

        public float Start { get; }

        public Tween? Tween { get; }

        public Action? Callback { get; }
    }
}

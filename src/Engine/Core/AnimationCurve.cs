namespace Howlwood.Engine.Core;

/// <summary>
/// A float curve over time made of keys joined by cubic Hermite segments. Before the first key it
/// holds the first value, after the last key the last value. Evaluating never allocates.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private int count;

    public AnimationCurve()
    {
        keys = Array.Empty<Keyframe>();
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Array.Empty<Keyframe>();
        SetKeys(keys);
    }

    /// <summary>Number of keys.</summary>
    public int Length => count;

    /// <summary>A copy of the keys in time order; setting replaces them all (sorted on the way in).</summary>
    public Keyframe[] Keys
    {
        get => keys.AsSpan(0, count).ToArray();
        set => SetKeys(value);
    }

    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)count)
            {
                Log.Error($"AnimationCurve key index {index} is out of range (0..{count - 1}).");
                return default;
            }

            return keys[index];
        }
    }

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float slope = timeEnd == timeStart ? 0f : (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(
            new Keyframe(timeStart, valueStart, 0f, slope),
            new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>An S-shaped curve from (timeStart, valueStart) to (timeEnd, valueEnd), flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>The same value everywhere, with keys at the two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public float Evaluate(float time)
    {
        int last = count - 1;
        if (last < 0)
        {
            return 0f;
        }

        Keyframe[] k = keys;
        if (last == 0 || !(time > k[0].time))
        {
            return k[0].value;
        }

        if (time >= k[last].time)
        {
            return k[last].value;
        }

        // Invariant: k[low].time <= time < k[high].time, so the segment has a positive length.
        int low = 0;
        int high = last;
        while (high - low > 1)
        {
            int middle = (low + high) >> 1;
            if (k[middle].time <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        ref readonly Keyframe start = ref k[low];
        ref readonly Keyframe end = ref k[high];
        if (!float.IsFinite(start.outTangent) || !float.IsFinite(end.inTangent))
        {
            return start.value;
        }

        float span = end.time - start.time;
        float s = (time - start.time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = (2f * s3) - (3f * s2) + 1f;
        float h10 = s3 - (2f * s2) + s;
        float h01 = (-2f * s3) + (3f * s2);
        float h11 = s3 - s2;
        return (h00 * start.value) + (h10 * span * start.outTangent) + (h01 * end.value) + (h11 * span * end.inTangent);
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.time))
        {
            Log.Warning("AnimationCurve.AddKey ignored a key with a NaN time.");
            return -1;
        }

        int index = 0;
        while (index < count && keys[index].time < key.time)
        {
            index++;
        }

        if (index < count && keys[index].time == key.time)
        {
            return -1;
        }

        Insert(index, key);
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/> and returns where it ended up in time order.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)count)
        {
            Log.Error($"AnimationCurve.MoveKey index {index} is out of range (0..{count - 1}).");
            return -1;
        }

        RemoveKey(index);
        int placed = AddKey(key);
        if (placed < 0)
        {
            // Another key owns that time: keep the moved key right after it rather than lose it.
            int after = 0;
            while (after < count && keys[after].time <= key.time)
            {
                after++;
            }

            Insert(after, key);
            placed = after;
        }

        return placed;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)count)
        {
            Log.Error($"AnimationCurve.RemoveKey index {index} is out of range (0..{count - 1}).");
            return;
        }

        count--;
        Array.Copy(keys, index + 1, keys, index, count - index);
        keys[count] = default;
    }

    private void SetKeys(Keyframe[]? source)
    {
        count = 0;
        if (source == null || source.Length == 0)
        {
            keys = Array.Empty<Keyframe>();
            return;
        }

        keys = new Keyframe[source.Length];
        foreach (Keyframe key in source)
        {
            if (float.IsNaN(key.time))
            {
                Log.Warning("AnimationCurve ignored a key with a NaN time.");
                continue;
            }

            // Insertion keeps keys with equal times in the order given.
            int index = count;
            while (index > 0 && keys[index - 1].time > key.time)
            {
                index--;
            }

            Insert(index, key);
        }
    }

    private void Insert(int index, Keyframe key)
    {
        if (count == keys.Length)
        {
            Array.Resize(ref keys, Math.Max(4, count * 2));
        }

        Array.Copy(keys, index, keys, index + 1, count - index);
        keys[index] = key;
        count++;
    }
}

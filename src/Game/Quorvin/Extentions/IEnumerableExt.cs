using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// The game's standard picks from sequences. Gameplay odds depend on the exact interval rules,
/// so the walks below are deliberately plain. Lists are walked by index to stay allocation-free.
/// </summary>
public static class IEnumerableExt
{
    /// <summary>A uniformly random element; default for a missing or empty sequence.</summary>
    public static T? Random<T>(this IEnumerable<T>? collection)
    {
        if (collection == null)
        {
            return default;
        }

        int count = CountOf(collection);
        if (count == 0)
        {
            return default;
        }

        return ElementAt(collection, GameRandom.Range(0, count));
    }

    /// <summary>
    /// A weighted random element. Negative weights count as zero; a draw on a shared boundary goes
    /// to the earlier element, so with all weights zero the first element comes back.
    /// </summary>
    public static T? Random<T>(this IEnumerable<T>? collection, Func<T, float> getItemChanceCallback, RandomSource? random = null)
    {
        if (collection == null || CountOf(collection) == 0)
        {
            return default;
        }

        float total = 0f;
        if (collection is IList<T> list)
        {
            for (int i = 0; i < list.Count; i++)
            {
                total += MathF.Max(getItemChanceCallback(list[i]), 0f);
            }

            float draw = Draw(total, random);
            float sum = 0f;
            for (int i = 0; i < list.Count; i++)
            {
                T item = list[i];
                float next = sum + MathF.Max(getItemChanceCallback(item), 0f);
                if (sum <= draw && draw <= next)
                {
                    return item;
                }

                sum = next;
            }

            return default;
        }

        foreach (T item in collection)
        {
            total += MathF.Max(getItemChanceCallback(item), 0f);
        }

        float sequenceDraw = Draw(total, random);
        float runningSum = 0f;
        foreach (T item in collection)
        {
            float next = runningSum + MathF.Max(getItemChanceCallback(item), 0f);
            if (runningSum <= sequenceDraw && sequenceDraw <= next)
            {
                return item;
            }

            runningSum = next;
        }

        return default;
    }

    /// <summary>
    /// The position of a weighted random element. Unlike the weighted pick, weights are taken as
    /// they are (negatives are not raised to zero). 0 when nothing matches.
    /// </summary>
    public static int RandomIndex<T>(this IEnumerable<T>? collection, Func<T, float> getItemChanceCallback, RandomSource? random = null)
    {
        if (collection == null)
        {
            return 0;
        }

        int count = CountOf(collection);
        if (count == 0)
        {
            return 0;
        }

        float total = 0f;
        foreach (T item in collection)
        {
            total += getItemChanceCallback(item);
        }

        float draw = Draw(total, random);
        float sum = 0f;
        for (int i = 0; i < count; i++)
        {
            float next = sum + getItemChanceCallback(ElementAt(collection, i));
            if (sum <= draw && draw <= next)
            {
                return i;
            }

            sum = next;
        }

        return 0;
    }

    /// <summary>The element with the smallest key; keys at float.MaxValue or NaN are never picked.</summary>
    public static T? Min<T>(this IList<T>? collection, Func<T, float> selector, Func<T, bool>? predicate = null)
    {
        return MinOf(collection, selector, predicate);
    }

    /// <summary>The element with the smallest key; keys at float.MaxValue or NaN are never picked.</summary>
    public static T? Min<T>(this IEnumerable<T>? collection, Func<T, float> selector)
    {
        return MinOf(collection, selector, null);
    }

    /// <summary>The passing element with the smallest key.</summary>
    public static T? Min<T>(this IEnumerable<T>? collection, Func<T, float> selector, Func<T, bool>? predicate)
    {
        return MinOf(collection, selector, predicate);
    }

    /// <summary>The element with the largest key; the first passing element always qualifies.</summary>
    public static T? Max<T>(this IList<T>? collection, Func<T, float> selector, Func<T, bool>? predicate = null)
    {
        return MaxOf(collection, selector, predicate);
    }

    /// <summary>The element with the largest key; the first element always qualifies.</summary>
    public static T? Max<T>(this IEnumerable<T>? collection, Func<T, float> selector)
    {
        return MaxOf(collection, selector, null);
    }

    /// <summary>The passing element with the largest key.</summary>
    public static T? Max<T>(this IEnumerable<T>? collection, Func<T, float> selector, Func<T, bool>? predicate)
    {
        return MaxOf(collection, selector, predicate);
    }

    private static T? MinOf<T>(IEnumerable<T>? collection, Func<T, float> selector, Func<T, bool>? predicate)
    {
        if (collection == null)
        {
            return default;
        }

        int count = CountOf(collection);
        if (count == 0)
        {
            return default;
        }

        if (count == 1)
        {
            return OnlyElement(collection, predicate);
        }

        T? candidate = default;
        float bestKey = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            T item = ElementAt(collection, i);
            if (predicate != null && !predicate(item))
            {
                continue;
            }

            float key = selector(item);
            if (IsDestroyed(candidate) || key < bestKey)
            {
                candidate = item;
                bestKey = key;
            }
        }

        return candidate;
    }

    private static T? MaxOf<T>(IEnumerable<T>? collection, Func<T, float> selector, Func<T, bool>? predicate)
    {
        if (collection == null)
        {
            return default;
        }

        int count = CountOf(collection);
        if (count == 0)
        {
            return default;
        }

        if (count == 1)
        {
            return OnlyElement(collection, predicate);
        }

        T? candidate = default;
        float bestKey = 0f;
        bool hasCandidate = false;
        for (int i = 0; i < count; i++)
        {
            T item = ElementAt(collection, i);
            if (predicate != null && !predicate(item))
            {
                continue;
            }

            float key = selector(item);
            if (!hasCandidate || IsDestroyed(candidate) || key > bestKey)
            {
                candidate = item;
                bestKey = key;
                hasCandidate = true;
            }
        }

        return candidate;
    }

    private static T? OnlyElement<T>(IEnumerable<T> collection, Func<T, bool>? predicate)
    {
        T item = ElementAt(collection, 0);
        return predicate == null || predicate(item) ? item : default;
    }

    private static float Draw(float total, RandomSource? random)
    {
        if (random != null)
        {
            return (float)(random.NextDouble() * total);
        }

        return GameRandom.Range(0f, total);
    }

    // A candidate the engine destroyed counts as no candidate at all.
    private static bool IsDestroyed<T>(T? candidate)
    {
        return candidate is EngineObject engineObject && engineObject.IsDestroyed;
    }

    private static int CountOf<T>(IEnumerable<T> collection)
    {
        switch (collection)
        {
            case ICollection<T> generic:
                return generic.Count;
            case IReadOnlyCollection<T> readOnly:
                return readOnly.Count;
        }

        int count = 0;
        using IEnumerator<T> enumerator = collection.GetEnumerator();
        while (enumerator.MoveNext())
        {
            count++;
        }

        return count;
    }

    private static T ElementAt<T>(IEnumerable<T> collection, int index)
    {
        switch (collection)
        {
            case IList<T> list:
                return list[index];
            case IReadOnlyList<T> readOnly:
                return readOnly[index];
        }

        int position = 0;
        foreach (T item in collection)
        {
            if (position == index)
            {
                return item;
            }

            position++;
        }

        // Only reachable when the sequence changed between counting and walking.
        return default!;
    }
}

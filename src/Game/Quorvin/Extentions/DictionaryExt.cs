using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game.Quorvin;

public static class DictionaryExt
{
    /// <summary>The key of the first pair, in enumeration order, that <paramref name="match"/> accepts.</summary>
    public static bool FindKey<TKey, TValue>(
        this IDictionary<TKey, TValue>? dictionary,
        Func<KeyValuePair<TKey, TValue>, bool> match,
        [MaybeNullWhen(false)] out TKey key)
    {
        if (dictionary == null)
        {
            key = default;
            return false;
        }

        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
        {
            if (match(pair))
            {
                key = pair.Key;
                return true;
            }
        }

        key = default;
        return false;
    }

    /// <summary>Every accepted key in enumeration order; <paramref name="keys"/> is always a new list.</summary>
    public static bool FindKeys<TKey, TValue>(
        this IDictionary<TKey, TValue>? dictionary,
        Func<KeyValuePair<TKey, TValue>, bool> match,
        out List<TKey> keys)
    {
        keys = new List<TKey>();
        if (dictionary == null)
        {
            return false;
        }

        foreach (KeyValuePair<TKey, TValue> pair in dictionary)
        {
            if (match(pair))
            {
                keys.Add(pair.Key);
            }
        }

        return keys.Count > 0;
    }
}

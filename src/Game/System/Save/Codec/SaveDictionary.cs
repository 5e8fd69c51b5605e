using System.Diagnostics.CodeAnalysis;

namespace Howlwood.Game;

/// <summary>
/// An ordered string-keyed dictionary of save values, each with its save type, or of nested
/// dictionaries. The save's root is one, and so is each manager's entry. Stored in the stream as a
/// Dictionary of string to object.
/// </summary>
public sealed class SaveDictionary
{
    private readonly List<Entry> entries = new();
    private readonly Dictionary<string, int> indexByKey = new();

    public int Count => entries.Count;

    /// <summary>Keys in insertion order (the order the stream holds them in after a read).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            foreach (Entry entry in entries)
            {
                yield return entry.Key;
            }
        }
    }

    /// <summary>Adds or replaces a value; a replaced key keeps its place.</summary>
    public void Set<T>(string key, SaveType<T> type, T value)
    {
        ArgumentNullException.ThrowIfNull(type);
        Put(new Entry(key, type, value));
    }

    /// <summary>Adds or replaces a value given as an object; false, with nothing changed, when it is not of the type.</summary>
    public bool Set(string key, SaveType type, object? value)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.Accepts(value))
        {
            return false;
        }

        Put(new Entry(key, type, value));
        return true;
    }

    /// <summary>Adds or replaces a nested dictionary.</summary>
    public void SetDictionary(string key, SaveDictionary value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(new Entry(key, null, value));
    }

    /// <summary>Adds an empty nested dictionary under the key, replacing what was there, and returns it.</summary>
    public SaveDictionary AddDictionary(string key)
    {
        var dictionary = new SaveDictionary();
        SetDictionary(key, dictionary);
        return dictionary;
    }

    public bool ContainsKey(string key) => indexByKey.ContainsKey(key);

    public bool Remove(string key)
    {
        if (!indexByKey.TryGetValue(key, out int index))
        {
            return false;
        }

        entries.RemoveAt(index);
        indexByKey.Remove(key);
        for (int i = index; i < entries.Count; i++)
        {
            indexByKey[entries[i].Key] = i;
        }

        return true;
    }

    /// <summary>The value of the key when it is a value of type <typeparamref name="T"/> (null for a null string).</summary>
    public bool TryGet<T>(string key, [MaybeNullWhen(false)] out T value)
    {
        if (indexByKey.TryGetValue(key, out int index) && entries[index].Type is { } type)
        {
            object? stored = entries[index].Value;
            if (stored is T typed)
            {
                value = typed;
                return true;
            }

            if (stored == null && type.ClrType == typeof(T))
            {
                value = default!;
                return true;
            }
        }

        value = default;
        return false;
    }

    /// <summary>The value of the key as an object, of the .NET type its save type names; false for nested dictionaries.</summary>
    public bool TryGetValue(string key, out object? value)
    {
        if (indexByKey.TryGetValue(key, out int index) && entries[index].Type != null)
        {
            value = entries[index].Value;
            return true;
        }

        value = null;
        return false;
    }

    /// <summary>The save type of a value; false for nested dictionaries and missing keys.</summary>
    public bool TryGetType(string key, [NotNullWhen(true)] out SaveType? type)
    {
        type = indexByKey.TryGetValue(key, out int index) ? entries[index].Type : null;
        return type != null;
    }

    public bool TryGetDictionary(string key, [NotNullWhen(true)] out SaveDictionary? value)
    {
        if (indexByKey.TryGetValue(key, out int index) && entries[index].Type == null)
        {
            value = (SaveDictionary)entries[index].Value!;
            return true;
        }

        value = null;
        return false;
    }

    internal IReadOnlyList<Entry> Entries => entries;

    /// <summary>Adds a decoded entry; the key is known to be new.</summary>
    internal void AddDecoded(string key, SaveType? type, object? value) => Put(new Entry(key, type, value));

    private void Put(Entry entry)
    {
        ArgumentNullException.ThrowIfNull(entry.Key);
        if (indexByKey.TryGetValue(entry.Key, out int index))
        {
            entries[index] = entry;
            return;
        }

        indexByKey.Add(entry.Key, entries.Count);
        entries.Add(entry);
    }

    /// <summary>One key with its value; a null type marks a nested dictionary.</summary>
    internal readonly record struct Entry(string Key, SaveType? Type, object? Value);
}

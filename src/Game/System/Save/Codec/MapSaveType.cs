/*
 * Converts a dictionary to and from its saved node, with one codec for the keys and one for the
 * values. The shape object owns the stored structure: Encode hands it two parallel arrays, and
 * Decode gets key and value pairs back from it. Decode fails on null or repeated keys, while
 * TryMakeFit drops single entries and keeps the rest.
 */
namespace Howlwood.Game;

/// <summary>Dictionary`2 with typed keys and values.</summary>
internal sealed class MapSaveType<TKey, TValue> : SaveType<Dictionary<TKey, TValue>>
    where TKey : notnull
{
    private readonly SaveType<TKey> key;
    private readonly SaveType<TValue> value;
    private readonly NrbfDictionaryShape shape;

    public MapSaveType(SaveType<TKey> key, SaveType<TValue> value)
        : base(
            "System.Collections.Generic.Dictionary`2[[" + key.QualifiedName + "],[" + value.QualifiedName + "]]",
            null,
            "Dictionary<" + key.DisplayName + ", " + value.DisplayName + ">")
    {
        this.key = key;
        this.value = value;
        // The key codec supplies the comparer definition, because the stored form depends on the
        // key type; enum keys, for one, name a comparer of their own.
        shape = new NrbfDictionaryShape(key.QualifiedName, key.MemberType, key.ComparerDefinition, value.QualifiedName, value.MemberType);
        MemberType = NrbfMemberType.OfSystemClass(TypeName);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(Dictionary<TKey, TValue> map, SaveCodecContext context)
    {
        CheckNotNull(map, context);
        var keys = new NrbfNode[map.Count];
        var values = new NrbfNode[map.Count];
        int index = 0;
        foreach (KeyValuePair<TKey, TValue> entry in map)
        {
            // The same index ties a key to its value, so both arrays must be filled in one pass
            // over the map.
            keys[index] = EncodeAt(key, entry.Key, index, context);
            values[index] = EncodeAt(value, entry.Value, index, context);
            index++;
        }

        return shape.Encode(keys, values);
    }

    internal override Dictionary<TKey, TValue> Decode(NrbfNode node, SaveCodecContext context)
    {
        (NrbfNode Key, NrbfNode Value)[] entries = shape.Decode(node, DisplayName, context);
        var result = new Dictionary<TKey, TValue>(entries.Length);
        for (int i = 0; i < entries.Length; i++)
        {
            TKey entryKey = DecodeAt(key, entries[i].Key, i, context);
            // Checked before TryAdd, which would throw its own exception on a null key instead of
            // the context's failure.
            if (entryKey == null)
            {
                throw context.Fail("the key of entry " + i + " of " + DisplayName + " is null");
            }

            if (!result.TryAdd(entryKey, DecodeAt(value, entries[i].Value, i, context)))
            {
                throw context.Fail(DisplayName + " holds the key " + entryKey + " twice");
            }
        }

        return result;
    }

    /// <summary>
    /// An entry stays only if both halves are fit, and an unfit key skips the check of its value.
    /// The new map takes over the comparer, so lookups keep their rules.
    /// </summary>
    internal override bool TryMakeFit(ref Dictionary<TKey, TValue> map, List<string> notes)
    {
        var kept = new Dictionary<TKey, TValue>(map.Count, map.Comparer);
        foreach (KeyValuePair<TKey, TValue> entry in map)
        {
            TKey entryKey = entry.Key;
            TValue entryValue = entry.Value;
            string position = "the entry " + entry.Key;
            if (IsElementFit(key, ref entryKey, position, notes) && IsElementFit(value, ref entryValue, position, notes))
            {
                // The checks take key and value by reference and may replace them; should two keys
                // become equal, the first entry stays and nothing is thrown.
                kept.TryAdd(entryKey, entryValue);
            }
        }

        map = kept;
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        shape.CollectNames(names);
        key.CollectNames(names);
        value.CollectNames(names);
    }
}

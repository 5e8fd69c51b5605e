/*
 * Converts a save dictionary to and from the node form of a string-to-object dictionary, calling
 * itself for nested dictionaries. Encoding picks each value's save type from the entry itself,
 * while decoding picks it from the schema, so the data does not choose what gets built. One shared
 * shape serves both directions and the collected names, which keeps the three in agreement.
 */
namespace Howlwood.Game;

/// <summary>Writes and reads a <see cref="SaveDictionary"/> as a Dictionary of string to object.</summary>
internal static class SaveSectionCodec
{
    private const string DisplayName = "Dictionary<string, object>";

    private static readonly NrbfDictionaryShape shape = new(
        NrbfLibraries.Qualify("System.String", null),
        NrbfMemberType.String,
        "System.Collections.Generic.GenericEqualityComparer`1",
        NrbfLibraries.Qualify("System.Object", null),
        NrbfMemberType.Object);

    public static NrbfClass Encode(SaveDictionary dictionary, SaveCodecContext context)
    {
        IReadOnlyList<SaveDictionary.Entry> entries = dictionary.Entries;
        var keys = new NrbfNode[entries.Count];
        var values = new NrbfNode[entries.Count];
        for (int i = 0; i < entries.Count; i++)
        {
            SaveDictionary.Entry entry = entries[i];
            // The key is entered before its value is encoded so that a failure inside the value
            // can be reported under it; each enter needs the matching exit below.
            context.EnterKey(entry.Key);
            keys[i] = new NrbfString(entry.Key);
            values[i] = entry.Type == null
                ? Encode((SaveDictionary)entry.Value!, context)
                : entry.Type.EncodeObject(entry.Value, context);
            context.Exit();
        }

        return shape.Encode(keys, values);
    }

    public static SaveDictionary Decode(NrbfNode node, SaveSchema schema, SaveCodecContext context)
    {
        (NrbfNode Key, NrbfNode Value)[] entries = shape.Decode(node, DisplayName, context);
        var result = new SaveDictionary();
        var seen = new HashSet<string>();
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Key is not NrbfString key)
            {
                throw context.Fail("the key of entry " + i + " is " + entries[i].Key.Describe() + ", not a string");
            }

            // Checked before the schema is consulted, so a repeated key fails the read even if the
            // schema would skip it. It also guarantees AddDecoded the new key it relies on.
            if (!seen.Add(key.Value))
            {
                throw context.Fail("the key \"" + key.Value + "\" appears twice");
            }

            context.EnterKey(key.Value);
            if (schema.TryGetSection(key.Value, out SaveSchema? section))
            {
                result.AddDecoded(key.Value, null, Decode(entries[i].Value, section, context));
            }
            else if (schema.TryGetType(key.Value, out SaveType? type))
            {
                result.AddDecoded(key.Value, type, type.DecodeObject(entries[i].Value, context));
            }

            context.Exit();
        }

        return result;
    }

    public static void CollectNames(HashSet<string> names) => shape.CollectNames(names);
}

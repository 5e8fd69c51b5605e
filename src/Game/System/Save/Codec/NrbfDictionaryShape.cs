/*
 * Converts between parallel key and value nodes and the object tree of one closed dictionary type.
 * The constructor builds the class layouts once from the key, value and comparer names. Encode
 * fills those layouts with values, and Decode compares the signatures of the nodes it is given
 * with the same layouts, so both directions follow one definition. CollectNames reports the class
 * names these layouts mention, which the stream reader needs in its vocabulary before it will
 * accept such a dictionary.
 */
namespace Howlwood.Game;

/// <summary>
/// The stream shape of Dictionary`2: a version, the key comparer (an object with no members), the
/// bucket count and, when the dictionary ever held entries, an array of KeyValuePair`2 structs.
/// </summary>
internal sealed class NrbfDictionaryShape
{
    /// <summary>
    /// Two layouts share one type name: full has four members, while empty leaves out
    /// KeyValuePairs. The member count tells them apart in Decode.
    /// </summary>
    private readonly NrbfClassLayout full;
    private readonly NrbfClassLayout empty;
    private readonly NrbfClassLayout pair;
    private readonly NrbfClassLayout comparer;
    private readonly NrbfMemberType pairType;

    public NrbfDictionaryShape(string keyName, NrbfMemberType keyType, string comparerDefinition, string valueName, NrbfMemberType valueType)
    {
        string arguments = "[[" + keyName + "],[" + valueName + "]]";
        TypeName = "System.Collections.Generic.Dictionary`2" + arguments;
        string pairName = "System.Collections.Generic.KeyValuePair`2" + arguments;
        // The pair name also serves as the array's element type, and ArrayOf appends "[]" to it
        // for the declared type of KeyValuePairs.
        pairType = NrbfMemberType.OfSystemClass(pairName);
        pair = new NrbfClassLayout(pairName, null, ["key", "value"], [keyType, valueType]);
        comparer = new NrbfClassLayout(comparerDefinition + "[[" + keyName + "]]", null, [], []);
        var comparerType = NrbfMemberType.OfSystemClass("System.Collections.Generic.IEqualityComparer`1[[" + keyName + "]]");
        empty = new NrbfClassLayout(TypeName, null, ["Version", "Comparer", "HashSize"], [NrbfMemberType.Int32, comparerType, NrbfMemberType.Int32]);
        full = new NrbfClassLayout(
            TypeName,
            null,
            ["Version", "Comparer", "HashSize", "KeyValuePairs"],
            [NrbfMemberType.Int32, comparerType, NrbfMemberType.Int32, pairType.ArrayOf()]);
    }

    public string TypeName { get; }

    /// <summary>
    /// Expects keys and values in matching order, with a value for each key.
    /// </summary>
    public NrbfClass Encode(NrbfNode[] keys, NrbfNode[] values)
    {
        // A new comparer node is made for each dictionary, because the stream reader refuses an
        // object that is reached twice.
        var comparerNode = new NrbfClass(comparer, [], isValueType: false);
        if (keys.Length == 0)
        {
            return new NrbfClass(empty, [Int(0), comparerNode, Int(0)], isValueType: false);
        }

        var pairs = new NrbfNode[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // Pairs are structs, so they are marked to be written in place inside the array
            // instead of by reference.
            pairs[i] = new NrbfClass(pair, [keys[i], values[i]], isValueType: true);
        }

        // Version is set to the entry count; Decode does not look at it. HashSize must be at least
        // the entry count, or Decode refuses the result.
        return new NrbfClass(
            full,
            [Int(keys.Length), comparerNode, Int(HashSizes.AtLeast(keys.Length)), new NrbfArray(pairType, pairs)],
            isValueType: false);
    }

    /// <summary>The key and value nodes of every entry, in stream order, after checking the shape.</summary>
    public (NrbfNode Key, NrbfNode Value)[] Decode(NrbfNode node, string displayName, SaveCodecContext context)
    {
        // The signature covers the member names and types as well as the type name, so the fixed
        // indexes into Values below are valid once it matches.
        if (node is not NrbfClass found || (found.Layout.Signature != full.Signature && found.Layout.Signature != empty.Signature))
        {
            throw context.Fail("expected " + displayName + ", found " + node.Describe());
        }

        if (found.Values[1] is not NrbfClass foundComparer || foundComparer.Layout.Signature != comparer.Signature)
        {
            throw context.Fail("the comparer of " + displayName + " is not " + comparer.TypeName);
        }

        // A value that is not a primitive becomes -1, which fails both bucket checks below.
        int hashSize = found.Values[2] is NrbfPrimitive size ? (int)size.Raw : -1;
        if (found.Layout.MemberCount == empty.MemberCount)
        {
            if (hashSize != 0)
            {
                throw context.Fail(displayName + " has buckets but no entries");
            }

            return [];
        }

        // NrbfMemberType is a record, so this compares kind, name and library by value and not by
        // reference.
        if (found.Values[3] is not NrbfArray array || array.ElementType != pairType)
        {
            throw context.Fail("the entries of " + displayName + " are not an array of " + pair.TypeName);
        }

        if (hashSize < array.Items.Length)
        {
            throw context.Fail(displayName + " has " + array.Items.Length + " entries in " + hashSize + " buckets");
        }

        var entries = new (NrbfNode, NrbfNode)[array.Items.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            // A null entry fails here too, because NrbfNull is not an NrbfClass.
            if (array.Items[i] is not NrbfClass entry || entry.Layout.Signature != pair.Signature)
            {
                throw context.Fail("entry " + i + " of " + displayName + " is " + array.Items[i].Describe());
            }

            entries[i] = (entry.Values[0], entry.Values[1]);
        }

        return entries;
    }

    public void CollectNames(HashSet<string> names)
    {
        // The empty layout is left out because its name and member types all occur in full.
        foreach (NrbfClassLayout layout in new[] { full, pair, comparer })
        {
            names.Add(NrbfLibraries.Key(layout.TypeName, null));
            foreach (NrbfMemberType memberType in layout.MemberTypes)
            {
                if (memberType.IsClass)
                {
                    names.Add(NrbfLibraries.Key(memberType.TypeName!, memberType.Library));
                }
            }
        }
    }

    private static NrbfPrimitive Int(int value) => new(NrbfPrimitiveType.Int32, value);
}

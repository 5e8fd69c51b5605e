/*
 * Converts a HashSet to and from its stream object, leaving each element to the element's own save
 * type. The constructor builds the layouts once; encoding writes with them and decoding compares
 * what it finds against the same ones. Decoding refuses a malformed structure, while element
 * values that are well formed but unusable are left to the separate fitness pass, which drops
 * them.
 */
namespace Howlwood.Game;

/// <summary>
/// HashSet`1, as its own serialisation writes it: version, comparer, bucket count and, once it
/// has buckets, its elements.
/// </summary>
internal sealed class SetSaveType<T> : SaveType<HashSet<T>>
{
    private readonly SaveType<T> item;
    private readonly NrbfClassLayout full;
    /// <summary>
    /// Holds the first three members of the full layout, without the element array.
    /// </summary>
    private readonly NrbfClassLayout empty;
    private readonly NrbfClassLayout comparer;

    public SetSaveType(SaveType<T> item)
        : base("System.Collections.Generic.HashSet`1[[" + item.QualifiedName + "]]", NrbfLibraries.SystemCoreLibrary, "HashSet<" + item.DisplayName + ">")
    {
        this.item = item;
        comparer = new NrbfClassLayout(item.ComparerDefinition + "[[" + item.QualifiedName + "]]", null, [], []);
        var comparerType = NrbfMemberType.OfSystemClass("System.Collections.Generic.IEqualityComparer`1[[" + item.QualifiedName + "]]");
        empty = new NrbfClassLayout(TypeName, Library, ["Version", "Comparer", "Capacity"], [NrbfMemberType.Int32, comparerType, NrbfMemberType.Int32]);
        full = new NrbfClassLayout(
            TypeName,
            Library,
            ["Version", "Comparer", "Capacity", "Elements"],
            [NrbfMemberType.Int32, comparerType, NrbfMemberType.Int32, item.MemberType.ArrayOf()]);
        MemberType = NrbfMemberType.OfClass(TypeName, NrbfLibraries.SystemCoreLibrary);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(HashSet<T> value, SaveCodecContext context)
    {
        CheckNotNull(value, context);
        var comparerNode = new NrbfClass(comparer, [], isValueType: false);
        if (value.Count == 0)
        {
            return new NrbfClass(empty, [Int(0), comparerNode, Int(0)], isValueType: false);
        }

        var items = new NrbfNode[value.Count];
        int index = 0;
        foreach (T element in value)
        {
            items[index] = EncodeAt(item, element, index, context);
            index++;
        }

        // The element count doubles as the version, which Decode does not look at. The capacity
        // must not be below the element count, or Decode would refuse the set.
        return new NrbfClass(
            full,
            [Int(value.Count), comparerNode, Int(HashSizes.AtLeast(value.Count)), new NrbfArray(item.MemberType, items)],
            isValueType: false);
    }

    internal override HashSet<T> Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, full, empty, context);
        // The stored comparer is only checked for its class; the decoded set uses the default
        // comparer of T.
        ExpectClass(found.Values[1], comparer, context);
        int capacity = ExpectInt(found.Values[2], context);
        // Only two layouts get past ExpectClass, so three members mean the empty one and four the
        // full one.
        if (found.Layout.MemberCount == empty.MemberCount)
        {
            if (capacity != 0)
            {
                throw context.Fail(DisplayName + " has buckets but no elements");
            }

            return new HashSet<T>();
        }

        NrbfArray items = ExpectArray(found.Values[3], item.MemberType, context);
        // With 5 elements and a capacity of 3 the set is refused; 3 elements in 3 buckets pass.
        if (capacity < items.Items.Length)
        {
            throw context.Fail(DisplayName + " has " + items.Items.Length + " elements in " + capacity + " buckets");
        }

        var result = new HashSet<T>(items.Items.Length);
        for (int i = 0; i < items.Items.Length; i++)
        {
            if (!result.Add(DecodeAt(item, items.Items[i], i, context)))
            {
                throw context.Fail(DisplayName + " holds element " + i + " twice");
            }
        }

        return result;
    }

    /// <summary>
    /// Puts a new set in place of the given one, with the same comparer, and succeeds even if
    /// nothing is kept: floats 1, NaN and 2 come back as 1 and 2 with one note.
    /// </summary>
    internal override bool TryMakeFit(ref HashSet<T> value, List<string> notes)
    {
        var kept = new HashSet<T>(value.Count, value.Comparer);
        foreach (T original in value)
        {
            // A foreach variable cannot be passed by ref, hence the copy.
            T element = original;
            if (IsElementFit(item, ref element, "an element", notes))
            {
                kept.Add(element);
            }
        }

        value = kept;
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        // The full layout also covers the empty one, which has the same class name and no member
        // types of its own.
        AddLayout(names, full);
        AddLayout(names, comparer);
        item.CollectNames(names);
    }
}

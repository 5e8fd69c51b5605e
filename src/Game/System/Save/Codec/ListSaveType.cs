/*
 * Converts a list to and from the class node that mirrors the private fields of List, leaving each
 * element to the item codec given to the constructor. Encode writes an array without spare slots,
 * Decode trusts the stored count only after checking it against the array, and TryMakeFit filters
 * the decoded elements.
 */
namespace Howlwood.Game;

/// <summary>List`1: its item array (as long as the list), its count and a version number.</summary>
internal sealed class ListSaveType<T> : SaveType<List<T>>
{
    private readonly SaveType<T> item;
    private readonly NrbfClassLayout layout;

    public ListSaveType(SaveType<T> item)
        : base("System.Collections.Generic.List`1[[" + item.QualifiedName + "]]", null, "List<" + item.DisplayName + ">")
    {
        this.item = item;
        layout = new NrbfClassLayout(
            TypeName,
            null,
            ["_items", "_size", "_version"],
            [item.MemberType.ArrayOf(), NrbfMemberType.Int32, NrbfMemberType.Int32]);
        MemberType = NrbfMemberType.OfSystemClass(TypeName);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(List<T> value, SaveCodecContext context)
    {
        CheckNotNull(value, context);
        var items = new NrbfNode[value.Count];
        for (int i = 0; i < items.Length; i++)
        {
            items[i] = EncodeAt(item, value[i], i, context);
        }

        // The count also serves as the version number, so three items give an array of 3, _size 3
        // and _version 3. Decode does not read the version.
        return new NrbfClass(layout, [new NrbfArray(item.MemberType, items), Int(value.Count), Int(value.Count)], isValueType: false);
    }

    internal override List<T> Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, layout, context);
        NrbfArray items = ExpectArray(found.Values[0], item.MemberType, context);
        int size = ExpectInt(found.Values[1], context);
        // An array longer than the count is accepted, as a list may have spare capacity: 3 of 4
        // items reads the first three, while 5 of 4 fails.
        if (size < 0 || size > items.Items.Length)
        {
            throw context.Fail("the list count " + size + " does not fit its " + items.Items.Length + " items");
        }

        var result = new List<T>(size);
        for (int i = 0; i < size; i++)
        {
            result.Add(DecodeAt(item, items.Items[i], i, context));
        }

        return result;
    }

    /// <summary>
    /// Unfit elements are dropped and the list itself is always accepted. Notes use the position in
    /// the incoming list, so dropping element 1 does not renumber element 2.
    /// </summary>
    internal override bool TryMakeFit(ref List<T> value, List<string> notes)
    {
        var kept = new List<T>(value.Count);
        for (int i = 0; i < value.Count; i++)
        {
            T element = value[i];
            if (IsElementFit(item, ref element, "element " + i, notes))
            {
                kept.Add(element);
            }
        }

        value = kept;
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        AddLayout(names, layout);
        item.CollectNames(names);
    }
}

/*
 * Saves a two-item tuple by building its type name and layout from the two item types and passing
 * each item to its own SaveType for encoding, decoding, fitting and name collection.
 */
namespace Howlwood.Game;

/// <summary>System.Tuple`2, a class with members m_Item1 and m_Item2.</summary>
internal sealed class PairSaveType<T1, T2> : SaveType<Tuple<T1, T2>>
{
    private readonly SaveType<T1> first;
    private readonly SaveType<T2> second;
    private readonly NrbfClassLayout layout;

    public PairSaveType(SaveType<T1> first, SaveType<T2> second)
        : base(
            "System.Tuple`2[[" + first.QualifiedName + "],[" + second.QualifiedName + "]]",
            null,
            "(" + first.DisplayName + ", " + second.DisplayName + ")")
    {
        this.first = first;
        this.second = second;
        // The member order here fixes which index Decode reads: Values[0] is Item1 and Values[1]
        // is Item2.
        layout = new NrbfClassLayout(TypeName, null, ["m_Item1", "m_Item2"], [first.MemberType, second.MemberType]);
        MemberType = NrbfMemberType.OfSystemClass(TypeName);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(Tuple<T1, T2> value, SaveCodecContext context)
    {
        // Must come before the items are read, so that a null tuple is refused through the
        // context.
        CheckNotNull(value, context);
        return new NrbfClass(
            layout,
            [EncodeMember(first, value.Item1, "Item1", context), EncodeMember(second, value.Item2, "Item2", context)],
            isValueType: false);
    }

    internal override Tuple<T1, T2> Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, layout, context);
        return Tuple.Create(
            DecodeMember(first, found.Values[0], "Item1", context),
            DecodeMember(second, found.Values[1], "Item2", context));
    }

    internal override bool TryMakeFit(ref Tuple<T1, T2> value, List<string> notes)
    {
        T1 item1 = value.Item1;
        T2 item2 = value.Item2;
        // Evaluation stops at the first misfit, so when Item1 fails, Item2 is not examined and
        // leaves no note.
        if (!IsPartFit(first, ref item1, "Item1", notes) || !IsPartFit(second, ref item2, "Item2", notes))
        {
            return false;
        }

        // Tuples are immutable, so adjusted items need a new one; on failure the caller's value
        // stays untouched.
        value = Tuple.Create(item1, item2);
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        AddLayout(names, layout);
        first.CollectNames(names);
        second.CollectNames(names);
    }
}

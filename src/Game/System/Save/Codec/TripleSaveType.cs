/*
 * Saves a three-part tuple as one class node and reads it back, leaving each part to the save type
 * given for it. The constructor builds a single layout from the three part types, and Encode,
 * Decode and CollectNames share it. A part is known by its position alone, so the layout's names,
 * its member types and the values must keep one order. After decoding, TryMakeFit can still refuse
 * a tuple because of one part.
 */
namespace Howlwood.Game;

/// <summary>System.Tuple`3, a class with members m_Item1 to m_Item3.</summary>
internal sealed class TripleSaveType<T1, T2, T3> : SaveType<Tuple<T1, T2, T3>>
{
    private readonly SaveType<T1> first;
    private readonly SaveType<T2> second;
    private readonly SaveType<T3> third;
    private readonly NrbfClassLayout layout;

    public TripleSaveType(SaveType<T1> first, SaveType<T2> second, SaveType<T3> third)
        : base(
            "System.Tuple`3[[" + first.QualifiedName + "],[" + second.QualifiedName + "],[" + third.QualifiedName + "]]",
            null,
            "(" + first.DisplayName + ", " + second.DisplayName + ", " + third.DisplayName + ")")
    {
        this.first = first;
        this.second = second;
        this.third = third;
        // Encode writes its values in this order and Decode reads them back as Values[0] to
        // Values[2]; moving a name here without moving the others would put a value under the
        // wrong member.
        layout = new NrbfClassLayout(
            TypeName,
            null,
            ["m_Item1", "m_Item2", "m_Item3"],
            [first.MemberType, second.MemberType, third.MemberType]);
        MemberType = NrbfMemberType.OfSystemClass(TypeName);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override NrbfNode Encode(Tuple<T1, T2, T3> value, SaveCodecContext context)
    {
        // Comes first because value.Item1 below cannot be read from a null tuple.
        CheckNotNull(value, context);
        return new NrbfClass(
            layout,
            [
                EncodeMember(first, value.Item1, "Item1", context),
                EncodeMember(second, value.Item2, "Item2", context),
                EncodeMember(third, value.Item3, "Item3", context),
            ],
            isValueType: false);
    }

    internal override Tuple<T1, T2, T3> Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, layout, context);
        return Tuple.Create(
            DecodeMember(first, found.Values[0], "Item1", context),
            DecodeMember(second, found.Values[1], "Item2", context),
            DecodeMember(third, found.Values[2], "Item3", context));
    }

    internal override bool TryMakeFit(ref Tuple<T1, T2, T3> value, List<string> notes)
    {
        // Tuple items are read-only, so the parts are checked as local copies, which a part's type
        // may replace through ref.
        T1 item1 = value.Item1;
        T2 item2 = value.Item2;
        T3 item3 = value.Item3;
        // Stops at the first unfit part and leaves value untouched: in a (string, int, float)
        // tuple a null string refuses the whole tuple before the numbers are looked at.
        if (!IsPartFit(first, ref item1, "Item1", notes)
            || !IsPartFit(second, ref item2, "Item2", notes)
            || !IsPartFit(third, ref item3, "Item3", notes))
        {
            return false;
        }

        value = Tuple.Create(item1, item2, item3);
        return true;
    }

    internal override void CollectNames(HashSet<string> names)
    {
        AddLayout(names, layout);
        first.CollectNames(names);
        second.CollectNames(names);
        third.CollectNames(names);
    }
}

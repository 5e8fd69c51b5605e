using System.Runtime.CompilerServices;

namespace Howlwood.Game;

/// <summary>
/// A 32-bit enumeration, stored by value as a one-member class named after the enum. Values
/// outside the named ones are kept as they are.
/// </summary>
internal sealed class EnumSaveType<TEnum> : SaveType<TEnum>
    where TEnum : struct, Enum
{
    private readonly NrbfClassLayout layout;

    public EnumSaveType()
        : base(typeof(TEnum).FullName!, NrbfLibraries.GameLibrary, typeof(TEnum).Name)
    {
        layout = new NrbfClassLayout(TypeName, Library, ["value__"], [NrbfMemberType.Int32]);
        MemberType = NrbfMemberType.OfClass(TypeName, NrbfLibraries.GameLibrary);
    }

    internal override NrbfMemberType MemberType { get; }

    internal override string ComparerDefinition => EnumEqualityComparer;

    internal override NrbfNode Encode(TEnum value, SaveCodecContext context)
        => new NrbfClass(layout, [Int(Unsafe.As<TEnum, int>(ref value))], isValueType: true);

    internal override TEnum Decode(NrbfNode node, SaveCodecContext context)
    {
        NrbfClass found = ExpectClass(node, layout, context);
        int raw = ExpectInt(found.Values[0], context);
        return Unsafe.As<int, TEnum>(ref raw);
    }

    internal override void CollectNames(HashSet<string> names) => AddLayout(names, layout);
}

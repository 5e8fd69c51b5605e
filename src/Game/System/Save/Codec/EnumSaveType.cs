using System.Globalization;
using System.Runtime.CompilerServices;

namespace Howlwood.Game;

/// <summary>
/// A 32-bit enumeration, stored by value as a one-member class named after the enum. Values
/// outside the named ones decode, and are refused before a manager gets them.
/// </summary>
internal sealed class EnumSaveType<TEnum> : SaveType<TEnum>
    where TEnum : struct, Enum
{
    private readonly NrbfClassLayout layout;
    private readonly bool isFlags;
    private readonly int namedBits;

    public EnumSaveType()
        : base(typeof(TEnum).FullName!, NrbfLibraries.GameLibrary, typeof(TEnum).Name)
    {
        isFlags = typeof(TEnum).IsDefined(typeof(FlagsAttribute), false);
        foreach (TEnum named in Enum.GetValues<TEnum>())
        {
            TEnum copy = named;
            namedBits |= Unsafe.As<TEnum, int>(ref copy);
        }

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

    // A flags value is fit when it combines named flags only.
    internal override bool TryMakeFit(ref TEnum value, List<string> notes)
    {
        int raw = Unsafe.As<TEnum, int>(ref value);
        if (isFlags ? (raw & ~namedBits) == 0 : Enum.IsDefined(value))
        {
            return true;
        }

        notes.Add(raw.ToString(CultureInfo.InvariantCulture) + " is not a value of " + DisplayName);
        return false;
    }

    internal override void CollectNames(HashSet<string> names) => AddLayout(names, layout);
}

using System.Globalization;

namespace Howlwood.Game;

/// <summary>
/// The value types a save may hold. Collections are built from their element types, for example
/// <c>SaveTypes.SetOf(SaveTypes.Enum&lt;Quality&gt;())</c> or
/// <c>SaveTypes.MapOf(SaveTypes.String, SaveTypes.PairOf(SaveTypes.Float, SaveTypes.Float))</c>.
/// </summary>
public static class SaveTypes
{
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFF;

    public static SaveType<float> Float { get; } = new PrimitiveSaveType<float>(
        "System.Single", "float", NrbfPrimitiveType.Single, value => BitConverter.SingleToInt32Bits(value), raw => BitConverter.Int32BitsToSingle((int)raw), FindFloatFault);

    public static SaveType<int> Int { get; } = new PrimitiveSaveType<int>(
        "System.Int32", "int", NrbfPrimitiveType.Int32, value => value, raw => (int)raw);

    public static SaveType<bool> Bool { get; } = new PrimitiveSaveType<bool>(
        "System.Boolean", "bool", NrbfPrimitiveType.Boolean, value => value ? 1 : 0, raw => raw != 0);

    /// <summary>Date and time with its kind (unspecified, UTC or local), to the tick.</summary>
    public static SaveType<DateTime> DateTime { get; } = new PrimitiveSaveType<DateTime>(
        "System.DateTime", "DateTime", NrbfPrimitiveType.DateTime, ToDateData, FromDateData);

    /// <summary>A string; null is a value and is kept.</summary>
    public static SaveType<string> String { get; } = new StringSaveType();

    /// <summary>The family record, with all its stored fields.</summary>
    public static SaveType<FamilyManager.FamilyMemberData> FamilyMember { get; } = new FamilyMemberSaveType();

    /// <summary>An enumeration stored by value; its underlying type must be int.</summary>
    public static SaveType<TEnum> Enum<TEnum>()
        where TEnum : struct, Enum
    {
        if (typeof(TEnum).GetEnumUnderlyingType() != typeof(int))
        {
            throw new ArgumentException("only enumerations over int are saved: " + typeof(TEnum).Name, nameof(TEnum));
        }

        return new EnumSaveType<TEnum>();
    }

    public static SaveType<List<T>> ListOf<T>(SaveType<T> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new ListSaveType<T>(item);
    }

    public static SaveType<HashSet<T>> SetOf<T>(SaveType<T> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new SetSaveType<T>(item);
    }

    public static SaveType<Queue<T>> QueueOf<T>(SaveType<T> item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return new QueueSaveType<T>(item);
    }

    public static SaveType<Dictionary<TKey, TValue>> MapOf<TKey, TValue>(SaveType<TKey> key, SaveType<TValue> value)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        return new MapSaveType<TKey, TValue>(key, value);
    }

    /// <summary>A pair, kept as <see cref="Tuple{T1, T2}"/>.</summary>
    public static SaveType<Tuple<T1, T2>> PairOf<T1, T2>(SaveType<T1> first, SaveType<T2> second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        return new PairSaveType<T1, T2>(first, second);
    }

    /// <summary>A triple, kept as <see cref="Tuple{T1, T2, T3}"/>.</summary>
    public static SaveType<Tuple<T1, T2, T3>> TripleOf<T1, T2, T3>(SaveType<T1> first, SaveType<T2> second, SaveType<T3> third)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        ArgumentNullException.ThrowIfNull(third);
        return new TripleSaveType<T1, T2, T3>(first, second, third);
    }

    // Every float the game keeps is a finite amount; NaN and infinities only spread from here.
    private static string? FindFloatFault(float value)
        => float.IsFinite(value) ? null : value.ToString(CultureInfo.InvariantCulture) + " is not a finite number";

    // The stream keeps the ticks in the low 62 bits and the kind in the top two.
    private static long ToDateData(DateTime value) => (long)((ulong)value.Ticks | ((ulong)value.Kind << 62));

    private static DateTime FromDateData(long raw)
    {
        var kind = (DateTimeKind)Math.Min(2, (int)((ulong)raw >> 62));
        return new DateTime((long)((ulong)raw & TicksMask), kind);
    }
}

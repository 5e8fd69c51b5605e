/*
 * Renders a save value as text along two paths that must agree character for character. OfValue
 * walks the .NET object, while OfStandard walks decoded records, with OfClass interpreting each
 * class layout and Items unpacking its arrays. Plain values found by OfStandard go back through
 * OfValue, so both paths share the same leaf formats. A change to a bracket, separator or prefix
 * on one path needs the same change on the other, and unknown types throw instead of yielding a
 * text.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Globalization;
using System.Runtime.CompilerServices;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>
/// One text form for a save value, computed either from the .NET value or from what the standard
/// NRBF decoder reads, following the classic layouts of the collections. Equal texts mean the
/// standard reader recovers exactly the value we hold.
/// </summary>
internal static class SaveCanonicalText
{
    private const string FamilyRecordName = "Howlwood.Game.FamilyManager+FamilyMemberData";

    public static string OfValue(object? value)
    {
        switch (value)
        {
            case null:
                return "null";
            case float number:
                return Float(number);
            case int number:
                return "i:" + number.ToString(CultureInfo.InvariantCulture);
            case bool flag:
                return flag ? "true" : "false";
            case DateTime date:
                return Date(date);
            case string text:
                return Text(text);
            // A boxed enum doesn't match the int case above, so it arrives here and keeps its type
            // name; two enums with the same number still give different texts.
            case Enum enumValue:
                return "e:" + enumValue.GetType().FullName + "=" + Convert.ToInt32(enumValue, CultureInfo.InvariantCulture);
            case FamilyManager.FamilyMemberData record:
                // The fields are listed in the order the stream holds them, because OfClass prints
                // the decoded members in stream order without looking at their names.
                return "family{" + string.Join(
                    ", ",
                    OfValue(record.schemeId),
                    OfValue(record.gender),
                    OfValue(record.experience),
                    OfValue(record.skinId),
                    OfValue(record._previousDemand),
                    OfValue(record._currentDemand),
                    OfValue(record.HasMinibossDemand)) + "}";
            case ITuple tuple:
                var items = new string[tuple.Length];
                for (int i = 0; i < items.Length; i++)
                {
                    items[i] = OfValue(tuple[i]);
                }

                return "(" + string.Join(", ", items) + ")";
            // Must precede the IEnumerable case, which a dictionary would match as well, printing
            // its entries as a list. Entries keep enumeration order, so two maps with equal
            // content in another order give different texts.
            case IDictionary map:
                var entries = new List<string>();
                foreach (DictionaryEntry entry in map)
                {
                    entries.Add(OfValue(entry.Key) + ": " + OfValue(entry.Value));
                }

                return "{" + string.Join(", ", entries) + "}";
            case IEnumerable sequence:
                return "[" + string.Join(", ", sequence.Cast<object?>().Select(OfValue)) + "]";
            default:
                throw new ArgumentException("not a save value: " + value.GetType());
        }
    }

    /// <summary>The text of a member value as <see cref="ClassRecord.GetRawValue"/> or an array gives it.</summary>
    public static string OfStandard(object? raw)
    {
        switch (raw)
        {
            case null:
                return "null";
            // A value can still be wrapped in its record, for example a string inside an array of
            // records; unwrapping it gives the same text as the bare value.
            case PrimitiveTypeRecord primitive:
                return OfStandard(primitive.Value);
            case float or int or bool or DateTime or string:
                return OfValue(raw);
            case ClassRecord record:
                return OfClass(record);
            default:
                throw new ArgumentException("unexpected record " + raw.GetType());
        }
    }

    private static string OfClass(ClassRecord record)
    {
        // Dropping the type arguments lets one case below serve a collection of any element type,
        // such as List`1 for both ints and floats.
        string name = record.TypeName.IsConstructedGenericType
            ? record.TypeName.GetGenericTypeDefinition().FullName
            : record.TypeName.FullName;
        // Enums are recognised by their single value__ member, since their type names vary.
        // GetInt32 requires the stored number to be an int.
        if (record.MemberNames.SequenceEqual(["value__"]))
        {
            return "e:" + record.TypeName.FullName + "=" + record.GetInt32("value__");
        }

        switch (name)
        {
            case FamilyRecordName:
                return "family{" + string.Join(", ", record.MemberNames.Select(member => OfStandard(record.GetRawValue(member)))) + "}";
            case "System.Tuple`2":
            case "System.Tuple`3":
                return "(" + string.Join(", ", record.MemberNames.Select(member => OfStandard(record.GetRawValue(member)))) + ")";
            case "System.Collections.Generic.Dictionary`2":
                // An empty map is written without this member, so asking for the array directly
                // would fail.
                if (!record.HasMember("KeyValuePairs"))
                {
                    return "{}";
                }

                IEnumerable<string> pairs = Items(record.GetArrayRecord("KeyValuePairs")!)
                    .Cast<ClassRecord>()
                    .Select(pair => OfStandard(pair.GetRawValue("key")) + ": " + OfStandard(pair.GetRawValue("value")));
                return "{" + string.Join(", ", pairs) + "}";
            case "System.Collections.Generic.List`1":
                // The backing array may be longer than the list; with _size 1 and four slots, only
                // the first slot is part of the value.
                return Sequence(Items(record.GetArrayRecord("_items")!).Take(record.GetInt32("_size")));
            case "System.Collections.Generic.HashSet`1":
                return record.HasMember("Elements") ? Sequence(Items(record.GetArrayRecord("Elements")!)) : "[]";
            case "System.Collections.Generic.Queue`1":
                object?[] ring = Items(record.GetArrayRecord("_array")!);
                int head = record.GetInt32("_head");
                // The queue's array is a ring, read from the head with wrap-around: with four
                // slots, head 3 and size 2, the items are at 3 and then 0. For an empty queue the
                // range yields nothing, so the modulo never runs, even on an array of length zero.
                return Sequence(Enumerable.Range(0, record.GetInt32("_size")).Select(i => ring[(head + i) % ring.Length]));
            default:
                throw new ArgumentException("unexpected class " + record.TypeName.FullName);
        }
    }

    private static string Sequence(IEnumerable<object?> items) => "[" + string.Join(", ", items.Select(OfStandard)) + "]";

    /// <summary>
    /// Boxes the elements of each supported array kind so the callers can treat them alike; null
    /// strings and null records stay null and print as "null".
    /// </summary>
    private static object?[] Items(ArrayRecord array)
    {
        return array switch
        {
            SZArrayRecord<int> numbers => numbers.GetArray().Cast<object?>().ToArray(),
            SZArrayRecord<float> numbers => numbers.GetArray().Cast<object?>().ToArray(),
            SZArrayRecord<bool> flags => flags.GetArray().Cast<object?>().ToArray(),
            SZArrayRecord<DateTime> dates => dates.GetArray().Cast<object?>().ToArray(),
            SZArrayRecord<string?> texts => texts.GetArray().Cast<object?>().ToArray(),
            SZArrayRecord<SerializationRecord?> records => records.GetArray().Cast<object?>().ToArray(),
            _ => throw new ArgumentException("unexpected array " + array.GetType()),
        };
    }

    /// <summary>
    /// The text holds the exact bits, so no rounding can hide a difference: 1f gives f:3f800000,
    /// and -0f gives f:80000000 where 0f gives f:00000000.
    /// </summary>
    private static string Float(float number) => "f:" + BitConverter.SingleToInt32Bits(number).ToString("x8", CultureInfo.InvariantCulture);

    /// <summary>
    /// Includes the kind, so a UTC and a local date with equal ticks give different texts.
    /// </summary>
    private static string Date(DateTime date) => "d:" + date.Ticks.ToString(CultureInfo.InvariantCulture) + "/" + date.Kind;

    /// <summary>
    /// The quotes keep the string "null" apart from a null value. Quotes inside the text are not
    /// escaped.
    /// </summary>
    private static string Text(string text) => "\"" + text + "\"";
}

/*
 * Compares two save values recursively and fails through xUnit at the first difference. DeepEqual
 * settles nulls and runtime types first, then picks a comparison by the kind of value, calling
 * itself for tuple items, sequence elements and the experience of a family record. The path grows
 * with each step, so a null, type or length message says where in the value it arose.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>Deep equality of save values: exact types, element order, float bits and date kinds.</summary>
internal static class SaveAssert
{
    public static void DeepEqual(object? expected, object? actual, string path = "value")
    {
        if (expected == null || actual == null)
        {
            Assert.True(expected == null && actual == null, path + ": expected " + (expected ?? "null") + ", got " + (actual ?? "null"));
            return;
        }

        // Must come before the switch: the casts of actual below rely on both values having the
        // same runtime type.
        Assert.True(expected.GetType() == actual.GetType(), path + ": expected " + expected.GetType() + ", got " + actual.GetType());
        switch (expected)
        {
            case float number:
                // Comparing bits tells 0f from -0f, which == treats as equal, and lets a NaN match
                // only the same bit pattern.
                Assert.Equal(BitConverter.SingleToInt32Bits(number), BitConverter.SingleToInt32Bits((float)actual));
                break;
            case DateTime date:
                Assert.Equal(date.Ticks, ((DateTime)actual).Ticks);
                // DateTime equality looks at ticks alone, so the kind needs its own check.
                Assert.Equal(date.Kind, ((DateTime)actual).Kind);
                break;
            case FamilyManager.FamilyMemberData record:
                var other = (FamilyManager.FamilyMemberData)actual;
                Assert.Equal(record.schemeId, other.schemeId);
                Assert.Equal(record.gender, other.gender);
                DeepEqual(record.experience, other.experience, path + ".experience");
                Assert.Equal(record.skinId, other.skinId);
                Assert.Equal(record._previousDemand, other._previousDemand);
                Assert.Equal(record._currentDemand, other._currentDemand);
                Assert.Equal(record.HasMinibossDemand, other.HasMinibossDemand);
                break;
            case ITuple tuple:
                var otherTuple = (ITuple)actual;
                for (int i = 0; i < tuple.Length; i++)
                {
                    DeepEqual(tuple[i], otherTuple[i], path + ".Item" + (i + 1));
                }

                break;
            // Has to stay above the IEnumerable case, since a string is also a sequence of
            // characters.
            case string text:
                Assert.Equal(text, (string)actual);
                break;
            case IEnumerable sequence:
                // Dictionaries and sets are compared in enumeration order too: the stream keeps it.
                object?[] left = sequence.Cast<object?>().ToArray();
                object?[] right = ((IEnumerable)actual).Cast<object?>().ToArray();
                Assert.True(left.Length == right.Length, path + ": expected " + left.Length + " elements, got " + right.Length);
                for (int i = 0; i < left.Length; i++)
                {
                    DeepEqual(Unpair(left[i]), Unpair(right[i]), path + "[" + i + "]");
                }

                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }

    /// <summary>
    /// Turns a dictionary entry into a tuple so that DeepEqual descends into key and value instead
    /// of using the pair's own Equals, which would compare a nested list by reference. Reflection
    /// is needed because the type arguments are unknown here; the values arrive as object, and
    /// their runtime types are checked on the next call.
    /// </summary>
    private static object? Unpair(object? value)
    {
        if (value is null)
        {
            return null;
        }

        Type type = value.GetType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
        {
            return Tuple.Create(type.GetProperty("Key")!.GetValue(value), type.GetProperty("Value")!.GetValue(value));
        }

        return value;
    }
}

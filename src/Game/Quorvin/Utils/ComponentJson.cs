/*
 * Turns one object into JSON text by walking its fields with reflection. Write starts the walk,
 * WriteObject emits one property per field, and WriteValue picks the form of each value, calling
 * itself for list items and WriteObject for records. Each step down adds one to a depth counter,
 * the only thing that ends a cycle of references. Every path through WriteValue must write exactly
 * one JSON value, because a property name or an open array is waiting for it.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A component's editable state as indented JSON: its public instance fields, the values a scene
/// sets. Numbers, text, switches and enumerations are written as they are, vectors and colours as
/// objects of their parts, engine objects by name, lists as arrays and plain records as nested
/// objects (to a few levels).
/// </summary>
internal static class ComponentJson
{
    /// <summary>
    /// Fields of the root are at depth 1, so lists and records expand at depths 1 to 6 and become
    /// null at 7.
    /// </summary>
    private const int MaxDepth = 6;

    private static readonly JsonWriterOptions Options = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static string Write(object component)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes its pending bytes, so this block must end before the buffer
        // is read.
        using (var writer = new Utf8JsonWriter(buffer, Options))
        {
            // Calls WriteObject directly, since WriteValue would reduce an engine object to its
            // name.
            WriteObject(writer, component, 0);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteObject(Utf8JsonWriter writer, object value, int depth)
    {
        writer.WriteStartObject();
        foreach (FieldInfo field in value.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), depth + 1);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, int depth)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case EngineObject engineObject:
                // The pattern already rules out a null reference, so only the type's own equality
                // operator can make this true.
                if (engineObject == null)
                {
                    writer.WriteNullValue();
                }
                else
                {
                    writer.WriteStringValue(engineObject.Name);
                }

                return;
            // Must precede the sequence test below, as a string is also an IEnumerable of
            // characters.
            case string text:
                writer.WriteStringValue(text);
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case Enum enumValue:
                writer.WriteStringValue(enumValue.ToString());
                return;
            case float number:
                WriteNumber(writer, number);
                return;
            case double number:
                WriteNumber(writer, number);
                return;
            case int or long or short or byte or sbyte or ushort or uint or ulong or decimal:
                writer.WriteRawValue(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!);
                return;
            case char character:
                writer.WriteStringValue(character.ToString());
                return;
            case Vector2 v:
                WriteParts(writer, ("x", v.X), ("y", v.Y));
                return;
            case Vector3 v:
                WriteParts(writer, ("x", v.X), ("y", v.Y), ("z", v.Z));
                return;
            case Vector4 v:
                WriteParts(writer, ("x", v.X), ("y", v.Y), ("z", v.Z), ("w", v.W));
                return;
            case Quaternion q:
                WriteParts(writer, ("x", q.X), ("y", q.Y), ("z", q.Z), ("w", q.W));
                return;
            case Color c:
                WriteParts(writer, ("r", c.r), ("g", c.g), ("b", c.b), ("a", c.a));
                return;
            case Delegate:
                writer.WriteNullValue();
                return;
        }

        // Checked after the switch, so simple values are still written at any depth. A list uses a
        // level too: list at 1, its items at 2, their fields at 3.
        if (depth > MaxDepth)
        {
            writer.WriteNullValue();
            return;
        }

        if (value is IEnumerable sequence)
        {
            writer.WriteStartArray();
            foreach (object? item in sequence)
            {
                WriteValue(writer, item, depth + 1);
            }

            writer.WriteEndArray();
            return;
        }

        WriteObject(writer, value, depth);
    }

    /// <summary>
    /// The JSON writer throws on NaN and the infinities, so those go out as strings.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter writer, double number)
    {
        if (double.IsFinite(number))
        {
            writer.WriteNumberValue(number);
        }
        else
        {
            writer.WriteStringValue(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Kept apart from the double overload because widening would expose rounding digits: 0.1f
    /// would print as 0.10000000149011612.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter writer, float number)
    {
        if (float.IsFinite(number))
        {
            writer.WriteNumberValue(number);
        }
        else
        {
            writer.WriteStringValue(number.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private static void WriteParts(Utf8JsonWriter writer, params (string Name, float Value)[] parts)
    {
        writer.WriteStartObject();
        for (int i = 0; i < parts.Length; i++)
        {
            writer.WritePropertyName(parts[i].Name);
            WriteNumber(writer, parts[i].Value);
        }

        writer.WriteEndObject();
    }
}

/*
 * Builds a binary object stream piece by piece in one growing byte list. Byte, Int and StringBytes
 * append the raw encodings, and the record methods are chains of them; each returns the same
 * instance, so calls read in stream order. Nothing checks that order, the ids or the counts, so a
 * test can produce malformed input; a regular stream starts with Header and finishes with End
 * before ToArray copies the bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Howlwood.Game.Tests.Save;

/// <summary>Hand-made object streams for inputs our writer would never produce.</summary>
internal sealed class NrbfTestBytes
{
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string PairType = "System.Collections.Generic.KeyValuePair`2[[System.String, " + CoreLibrary + "],[System.Object, " + CoreLibrary + "]]";

    private readonly List<byte> bytes = new();

    public NrbfTestBytes Header(int rootId = 1, int major = 1)
    {
        Byte(0).Int(rootId).Int(-1).Int(major).Int(0);
        return this;
    }

    public NrbfTestBytes Byte(byte value)
    {
        bytes.Add(value);
        return this;
    }

    public NrbfTestBytes Int(int value)
    {
        var buffer = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        bytes.AddRange(buffer);
        return this;
    }

    public NrbfTestBytes Raw(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public NrbfTestBytes String(string value) => StringBytes(Encoding.UTF8.GetBytes(value));

    /// <summary>
    /// Writes the byte count seven bits at a time, lowest first, with the top bit set while more
    /// follow: 300 becomes AC 02, and an empty array gives a single 00. Taking bytes instead of
    /// text allows invalid UTF-8.
    /// </summary>
    public NrbfTestBytes StringBytes(byte[] utf8)
    {
        uint length = (uint)utf8.Length;
        while (length >= 0x80)
        {
            bytes.Add((byte)(length | 0x80));
            length >>= 7;
        }

        bytes.Add((byte)length);
        bytes.AddRange(utf8);
        return this;
    }

    /// <summary>A string record.</summary>
    public NrbfTestBytes Text(int id, string value) => Byte(6).Int(id).String(value);

    public NrbfTestBytes Reference(int id) => Byte(9).Int(id);

    /// <summary>The start of a KeyValuePair of string and object, an accepted system class; its two values follow.</summary>
    public NrbfTestBytes PairStart(int id) => Byte(4).Int(id).String(PairType).Int(2).String("key").String("value").Byte(1).Byte(2);

    public NrbfTestBytes End() => Byte(11);

    public byte[] ToArray() => bytes.ToArray();
}

/*
 * Reads little-endian numbers and length-prefixed strings from a byte span, moving Position past
 * each value. Reads go through Need, which throws a SaveFormatException before any byte beyond the
 * end is touched. Fail builds that exception with a byte offset but leaves the throw to the
 * caller. The struct holds its own position, so it must be passed by ref: a copy would advance
 * without the caller noticing.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Howlwood.Game;

/// <summary>A forward-only cursor over the body that refuses to read past its end.</summary>
internal ref struct NrbfInput
{
    private readonly ReadOnlySpan<byte> data;

    public NrbfInput(ReadOnlySpan<byte> data)
    {
        this.data = data;
        Position = 0;
    }

    public int Position { get; private set; }

    public readonly int Remaining => data.Length - Position;

    public byte ReadByte()
    {
        Need(1);
        return data[Position++];
    }

    public int ReadInt32()
    {
        Need(4);
        int value = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(Position, 4));
        Position += 4;
        return value;
    }

    public long ReadInt64()
    {
        Need(8);
        long value = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(Position, 8));
        Position += 8;
        return value;
    }

    /// <summary>A UTF-8 string with a 7-bit-encoded length prefix of at most five bytes.</summary>
    public string ReadString(int maxBytes, string what)
    {
        int start = Position;
        uint byteCount = 0;
        // Each byte gives seven bits, lowest first, and its top bit says that another follows:
        // 0xAC 0x02 is 44 + (2 << 7) = 300.
        for (int shift = 0; ; shift += 7)
        {
            if (shift == 35)
            {
                throw Fail(start, "the length of " + what + " is malformed");
            }

            byte part = ReadByte();
            byteCount |= (uint)(part & 0x7F) << shift;
            if ((part & 0x80) == 0)
            {
                // The fifth byte may add three bits at most, which caps the length at 0x7FFFFFFF
                // and keeps the casts to int below from turning negative.
                if (shift == 28 && part > 0x07)
                {
                    throw Fail(start, "the length of " + what + " is malformed");
                }

                break;
            }
        }

        if (byteCount > (uint)maxBytes)
        {
            throw Fail(start, what + " of " + byteCount + " bytes is over the limit of " + maxBytes);
        }

        Need((int)byteCount);
        ReadOnlySpan<byte> bytes = data.Slice(Position, (int)byteCount);
        // Checked before decoding, because GetString would silently put replacement characters in
        // place of invalid bytes.
        if (!Utf8.IsValid(bytes))
        {
            throw Fail(Position, what + " is not valid UTF-8");
        }

        Position += (int)byteCount;
        return Encoding.UTF8.GetString(bytes);
    }

    public readonly SaveFormatException Fail(string message) => Fail(Position, message);

    public readonly SaveFormatException Fail(int offset, string message)
        => new("at byte " + offset + ": " + message);

    private readonly void Need(int count)
    {
        // Comparing with Remaining avoids the overflow that Position + count could cause for a
        // large count.
        if (count > Remaining)
        {
            throw Fail("the data ends too early");
        }
    }
}

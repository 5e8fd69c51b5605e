using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Howlwood.Engine.Core;

/// <summary>
/// Reads a cache file's payload back value by value, straight from the file and hashing it on the
/// way, so a large file never sits in memory twice. Every read is checked against what is left
/// and every count against what it could hold, so a damaged file ends in an
/// <see cref="InvalidDataException"/> instead of a huge allocation or a read past the end. Whether
/// the bytes were sound is known only at the end (<see cref="Hash"/>): what was read is dropped if not.
/// </summary>
public sealed class CacheReader
{
    private const int BufferSize = 1 << 16;

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[BufferSize];
    private int position;
    private int filled;
    private long unread;
    private CacheHash hash = new();

    /// <summary>Reads <paramref name="length"/> bytes of payload from <paramref name="stream"/>.</summary>
    public CacheReader(Stream stream, long length)
    {
        this.stream = stream;
        unread = length;
    }

    /// <summary>Payload bytes not yet read.</summary>
    public long Remaining => unread + (filled - position);

    internal ulong Hash => hash.Value;

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public float ReadSingle() => BitConverter.Int32BitsToSingle(ReadInt32());

    /// <summary>A float that must be finite.</summary>
    public float ReadFinite()
    {
        float value = ReadSingle();
        return float.IsFinite(value) ? value : throw new InvalidDataException("A value is not a finite number.");
    }

    public byte ReadByte() => Take(1)[0];

    public bool ReadBoolean() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new InvalidDataException("A flag is neither 0 nor 1."),
    };

    public Vector2 ReadVector2() => new(ReadFinite(), ReadFinite());

    public Vector3 ReadVector3() => new(ReadFinite(), ReadFinite(), ReadFinite());

    public string ReadString(int maxBytes = 4096)
    {
        int length = ReadCount(1, Math.Min(maxBytes, BufferSize));
        return Encoding.UTF8.GetString(Take(length));
    }

    /// <summary>A count of items of <paramref name="itemBytes"/> bytes each that must fit in what is left.</summary>
    public int ReadCount(int itemBytes, int max = int.MaxValue)
    {
        int count = ReadInt32();
        if (count < 0 || count > max || (long)count * Math.Max(1, itemBytes) > Remaining)
        {
            throw new InvalidDataException($"A count of {count} does not fit the file.");
        }

        return count;
    }

    /// <summary>An int that must lie in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int ReadInt32(int min, int max)
    {
        int value = ReadInt32();
        return value >= min && value <= max ? value : throw new InvalidDataException($"A value of {value} is out of range.");
    }

    /// <summary>A counted array of floats that must fill <paramref name="target"/> exactly.</summary>
    public void ReadSinglesInto(Span<float> target)
    {
        ExpectCount(target.Length, 4);
        Span<byte> bytes = MemoryMarshal.AsBytes(target);
        ReadInto(bytes);
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < target.Length; i++)
            {
                target[i] = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReverseEndianness(BitConverter.SingleToInt32Bits(target[i])));
            }
        }
    }

    /// <summary>A counted array of 16-bit values that must fill <paramref name="target"/> exactly.</summary>
    public void ReadUInt16sInto(Span<ushort> target)
    {
        ExpectCount(target.Length, 2);
        ReadInto(MemoryMarshal.AsBytes(target));
        if (!BitConverter.IsLittleEndian)
        {
            for (int i = 0; i < target.Length; i++)
            {
                target[i] = BinaryPrimitives.ReverseEndianness(target[i]);
            }
        }
    }

    /// <summary>A counted array of bytes that must fill <paramref name="target"/> exactly.</summary>
    public void ReadBytesInto(Span<byte> target)
    {
        ExpectCount(target.Length, 1);
        ReadInto(target);
    }

    private void ExpectCount(int expected, int itemBytes)
    {
        int count = ReadCount(itemBytes);
        if (count != expected)
        {
            throw new InvalidDataException($"{count} values where {expected} were expected.");
        }
    }

    // Large runs go from the file straight into their array.
    private void ReadInto(Span<byte> target)
    {
        int buffered = Math.Min(filled - position, target.Length);
        buffer.AsSpan(position, buffered).CopyTo(target);
        position += buffered;
        Span<byte> rest = target[buffered..];
        if (rest.Length > unread)
        {
            throw new InvalidDataException("The file ends too soon.");
        }

        stream.ReadExactly(rest);
        hash.Add(rest);
        unread -= rest.Length;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (filled - position < count)
        {
            Refill(count);
        }

        ReadOnlySpan<byte> slice = buffer.AsSpan(position, count);
        position += count;
        return slice;
    }

    private void Refill(int count)
    {
        int kept = filled - position;
        if (count - kept > unread)
        {
            throw new InvalidDataException("The file ends too soon.");
        }

        buffer.AsSpan(position, kept).CopyTo(buffer);
        position = 0;
        filled = kept;
        int wanted = (int)Math.Min(BufferSize - kept, unread);
        stream.ReadExactly(buffer, kept, wanted);
        hash.Add(buffer.AsSpan(kept, wanted));
        filled += wanted;
        unread -= wanted;
    }
}

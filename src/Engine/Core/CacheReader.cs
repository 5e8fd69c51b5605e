using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Howlwood.Engine.Core;

/// <summary>
/// Reads a cache file's payload back value by value. Every read is checked against what is left,
/// and every count against what it could hold, so a damaged file ends in an
/// <see cref="InvalidDataException"/> instead of a huge allocation or a read past the end.
/// </summary>
public ref struct CacheReader
{
    private readonly ReadOnlySpan<byte> data;
    private int position;

    public CacheReader(ReadOnlySpan<byte> data)
    {
        this.data = data;
        position = 0;
    }

    public readonly int Remaining => data.Length - position;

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
        int length = ReadCount(1, maxBytes);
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
        ReadOnlySpan<byte> bytes = Take(ExpectCount(target.Length, 4) * 4);
        if (BitConverter.IsLittleEndian)
        {
            bytes.CopyTo(MemoryMarshal.AsBytes(target));
            return;
        }

        for (int i = 0; i < target.Length; i++)
        {
            target[i] = BitConverter.Int32BitsToSingle(BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(i * 4, 4)));
        }
    }

    /// <summary>A counted array of bytes that must fill <paramref name="target"/> exactly.</summary>
    public void ReadBytesInto(Span<byte> target) => Take(ExpectCount(target.Length, 1)).CopyTo(target);

    private int ExpectCount(int expected, int itemBytes)
    {
        int count = ReadCount(itemBytes);
        return count == expected ? count : throw new InvalidDataException($"{count} values where {expected} were expected.");
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count > Remaining)
        {
            throw new InvalidDataException("The file ends too soon.");
        }

        ReadOnlySpan<byte> slice = data.Slice(position, count);
        position += count;
        return slice;
    }
}

/*
 * Turns values into little-endian bytes, gathers them in a buffer and hands that to the stream
 * whenever it fills. Every overload ends in the byte-span Write, which alone fills the buffer,
 * while Flush alone empties it and moves the hash and Length on. CacheFile.Write runs the payload
 * callback, then calls Flush, and only then reads Length and Hash for the header. CacheReader
 * stores no names or types to go by, so values must be read back in the order and widths written
 * here.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Howlwood.Engine.Core;

/// <summary>Writes little-endian values to a cache file's payload and hashes them on the way.</summary>
public sealed class CacheWriter
{
    private const int BufferSize = 1 << 16;

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[BufferSize];
    private int used;
    private CacheHash hash = new();

    internal CacheWriter(Stream stream)
    {
        this.stream = stream;
    }

    /// <summary>
    /// Counts flushed bytes only, as Hash does, so both lag behind what was written until Flush
    /// runs.
    /// </summary>
    internal long Length { get; private set; }

    internal ulong Hash => hash.Value;

    public void Write(int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        Write(bytes);
    }

    public void Write(float value) => Write(BitConverter.SingleToInt32Bits(value));

    public void Write(bool value) => Write((byte)(value ? 1 : 0));

    public void Write(byte value)
    {
        Span<byte> bytes = stackalloc byte[1];
        bytes[0] = value;
        Write(bytes);
    }

    public void Write(Vector2 value)
    {
        Write(value.X);
        Write(value.Y);
    }

    public void Write(Vector3 value)
    {
        Write(value.X);
        Write(value.Y);
        Write(value.Z);
    }

    public void Write(string value)
    {
        // The prefix counts UTF-8 bytes, not characters: "é" is stored as 2 and two bytes.
        // CacheReader.ReadString refuses a length above its limit, 4096 unless the caller passes
        // another.
        byte[] text = Encoding.UTF8.GetBytes(value);
        Write(text.Length);
        Write(text);
    }

    /// <summary>A count, then the values.</summary>
    public void WriteArray(ReadOnlySpan<float> values)
    {
        Write(values.Length);
        if (BitConverter.IsLittleEndian)
        {
            Write(MemoryMarshal.AsBytes(values));
            return;
        }

        for (int i = 0; i < values.Length; i++)
        {
            Write(values[i]);
        }
    }

    /// <summary>A count, then the values.</summary>
    public void WriteArray(ReadOnlySpan<ushort> values)
    {
        Write(values.Length);
        if (BitConverter.IsLittleEndian)
        {
            Write(MemoryMarshal.AsBytes(values));
            return;
        }

        Span<byte> two = stackalloc byte[2];
        for (int i = 0; i < values.Length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(two, values[i]);
            Write(two);
        }
    }

    /// <summary>A count, then the bytes.</summary>
    public void WriteArray(ReadOnlySpan<byte> values)
    {
        Write(values.Length);
        Write(values);
    }

    public void Write(ReadOnlySpan<byte> bytes)
    {
        // Input longer than the free room is split: with 65530 bytes buffered, 10 more go in as 6,
        // a flush, then 4.
        while (bytes.Length > 0)
        {
            int room = BufferSize - used;
            int take = Math.Min(room, bytes.Length);
            bytes[..take].CopyTo(buffer.AsSpan(used));
            used += take;
            bytes = bytes[take..];
            if (used == BufferSize)
            {
                Flush();
            }
        }
    }

    /// <summary>Writes what is buffered.</summary>
    internal void Flush()
    {
        if (used == 0)
        {
            return;
        }

        // CacheHash gives the same value however the bytes are divided, so flush points do not
        // affect it.
        hash.Add(buffer.AsSpan(0, used));
        stream.Write(buffer, 0, used);
        Length += used;
        used = 0;
    }
}

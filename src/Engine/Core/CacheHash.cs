using System.Buffers.Binary;
using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// A running 64-bit hash over bytes, eight at a time, to tell a damaged cache file from a sound
/// one. Bytes may come in pieces of any length: the value is that of the whole run.
/// </summary>
internal struct CacheHash
{
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;
    private const ulong Finisher = 0xBF58476D1CE4E5B9UL;

    private ulong state;
    private ulong carry;
    private int carried;

    public CacheHash()
    {
        state = 0x6A09E667F3BCC908UL;
    }

    public readonly ulong Value
    {
        get
        {
            ulong h = state;
            for (int i = 0; i < carried; i++)
            {
                h = Step(h, ((carry >> (i * 8)) & 0xFF) | 0x100UL);
            }

            h ^= h >> 31;
            h *= Finisher;
            h ^= h >> 29;
            return h;
        }
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        while (carried > 0 && carried < 8 && bytes.Length > 0)
        {
            carry |= (ulong)bytes[0] << (carried * 8);
            carried++;
            bytes = bytes[1..];
        }

        if (carried == 8)
        {
            state = Step(state, carry);
            carry = 0;
            carried = 0;
        }

        int words = bytes.Length / 8;
        for (int i = 0; i < words; i++)
        {
            state = Step(state, BinaryPrimitives.ReadUInt64LittleEndian(bytes.Slice(i * 8, 8)));
        }

        for (int i = words * 8; i < bytes.Length; i++)
        {
            carry |= (ulong)bytes[i] << (carried * 8);
            carried++;
        }
    }

    private static ulong Step(ulong h, ulong word) => BitOperations.RotateLeft(h ^ (word * Multiplier), 27) * Finisher;
}

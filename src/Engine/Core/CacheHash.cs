using System.Buffers.Binary;
using System.Numerics;

namespace Howlwood.Engine.Core;

/// <summary>
/// A running 64-bit hash over bytes, eight at a time, to tell a damaged cache file from a sound
/// one. Fed in pieces whose lengths are multiples of eight (the last one aside), it gives the same
/// value as over the whole run at once.
/// </summary>
internal struct CacheHash
{
    private const ulong Multiplier = 0x9E3779B97F4A7C15UL;
    private const ulong Finisher = 0xBF58476D1CE4E5B9UL;

    private ulong state;

    public CacheHash()
    {
        state = 0x6A09E667F3BCC908UL;
    }

    public readonly ulong Value
    {
        get
        {
            ulong h = state;
            h ^= h >> 31;
            h *= Finisher;
            h ^= h >> 29;
            return h;
        }
    }

    public void Add(ReadOnlySpan<byte> bytes)
    {
        int words = bytes.Length / 8;
        for (int i = 0; i < words; i++)
        {
            Mix(BinaryPrimitives.ReadUInt64LittleEndian(bytes.Slice(i * 8, 8)));
        }

        for (int i = words * 8; i < bytes.Length; i++)
        {
            Mix(bytes[i] | 0x100UL);
        }
    }

    private void Mix(ulong word) => state = BitOperations.RotateLeft(state ^ (word * Multiplier), 27) * Finisher;
}

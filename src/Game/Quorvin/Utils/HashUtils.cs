using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Howlwood.Game.Quorvin;

/// <summary>SHA-256 helpers for checking the save file; one hasher for the life of the program.</summary>
public static class HashUtils
{
    private static readonly SHA256 hashProvider = SHA256.Create();

    public static int HashSizeByte() => hashProvider.HashSize / 8;

    public static byte[] Compute(byte[] bytes) => hashProvider.ComputeHash(bytes);

    /// <summary>The digest of the integer's four bytes, least significant first.</summary>
    public static byte[] Compute(int value)
    {
        var bytes = new byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return hashProvider.ComputeHash(bytes);
    }

    public static bool Compare(byte[]? hash1, byte[]? hash2)
    {
        if (hash1 == null || hash2 == null)
        {
            return false;
        }

        return hash1.AsSpan().SequenceEqual(hash2);
    }
}

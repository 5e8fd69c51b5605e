using System.Security.Cryptography;

namespace Howlwood.Game;

/// <summary>
/// The save file: the object-stream body followed by the SHA-256 digest of the body (32 bytes,
/// no key or salt). The same bytes go to the device file and to the cloud saved game.
/// </summary>
public static class SaveFileCodec
{
    public const int DigestLength = 32;

    public static SaveWriteResult Encode(SaveDictionary root, SaveReadLimits? limits = null)
    {
        SaveWriteResult body = NrbfWriter.Write(root, limits);
        if (!body.IsSuccess)
        {
            return body;
        }

        var bytes = new byte[body.Bytes.Length + DigestLength];
        body.Bytes.CopyTo(bytes, 0);
        SHA256.HashData(body.Bytes, bytes.AsSpan(body.Bytes.Length));
        return SaveWriteResult.Success(bytes);
    }

    /// <summary>Checks the digest, then decodes the body; a digest failure is reported as <see cref="SaveReadFailure.InvalidDigest"/>.</summary>
    public static SaveReadResult Decode(ReadOnlySpan<byte> data, SaveSchema schema, SaveReadLimits? limits = null)
    {
        limits ??= SaveReadLimits.Default;
        if (data.Length < DigestLength)
        {
            return SaveReadResult.Fail(SaveReadFailure.InvalidDigest, "the data is shorter than its " + DigestLength + "-byte digest");
        }

        ReadOnlySpan<byte> body = data[..^DigestLength];
        if (body.Length > limits.MaxBodyBytes)
        {
            return SaveReadResult.Fail(SaveReadFailure.InvalidBody, "the save is " + body.Length + " bytes, over the limit of " + limits.MaxBodyBytes);
        }

        Span<byte> digest = stackalloc byte[DigestLength];
        SHA256.HashData(body, digest);
        if (!CryptographicOperations.FixedTimeEquals(digest, data[^DigestLength..]))
        {
            return SaveReadResult.Fail(SaveReadFailure.InvalidDigest, "the digest does not match the data");
        }

        return NrbfReader.Read(body, schema, limits);
    }
}

using System.Buffers.Binary;

namespace Howlwood.Engine.Core;

/// <summary>
/// A file of derived data kept to save work at the next start (a generated world, say): a header
/// with a key naming what it was made from and a hash of the payload. Reading gives the payload
/// only when the key matches and the hash checks out; anything else is a stale or damaged file to
/// make again. Writing goes to a temporary file renamed over the old one, so a crash mid-write
/// leaves the old file or none.
/// </summary>
public static class CacheFile
{
    private const uint Magic = 0x46435748; // "HWCF"
    private const int Format = 1;
    private const int HeaderBytes = 32;

    public static void Write(string path, ulong key, Action<CacheWriter> writePayload)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        string temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[HeaderBytes]);
                var writer = new CacheWriter(stream);
                writePayload(writer);
                writer.Flush();
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], Format);
                BinaryPrimitives.WriteUInt64LittleEndian(header[8..], key);
                BinaryPrimitives.WriteInt64LittleEndian(header[16..], writer.Length);
                BinaryPrimitives.WriteUInt64LittleEndian(header[24..], writer.Hash);
                stream.Position = 0;
                stream.Write(header);
            }

            File.Move(temporary, path, true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// The payload of the file, or null with the reason in <paramref name="problem"/> (null too when
    /// there simply is no file).
    /// </summary>
    public static byte[]? Read(string path, ulong key, long maxBytes, out string? problem)
    {
        problem = null;
        if (!File.Exists(path))
        {
            return null;
        }

        byte[] bytes;
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            long length = stream.Length;
            if (length < HeaderBytes || length > maxBytes + HeaderBytes)
            {
                problem = $"its size ({length} bytes) is impossible";
                return null;
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }

        ReadOnlySpan<byte> header = bytes.AsSpan(0, HeaderBytes);
        if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != Format)
        {
            problem = "it is not a cache file of this format";
            return null;
        }

        if (BinaryPrimitives.ReadUInt64LittleEndian(header[8..]) != key)
        {
            problem = "it was made from other sources or by another version";
            return null;
        }

        long payload = BinaryPrimitives.ReadInt64LittleEndian(header[16..]);
        if (payload != bytes.Length - HeaderBytes)
        {
            problem = "it is cut short or padded";
            return null;
        }

        var hash = new CacheHash();
        hash.Add(bytes.AsSpan(HeaderBytes));
        if (hash.Value != BinaryPrimitives.ReadUInt64LittleEndian(header[24..]))
        {
            problem = "its content is damaged";
            return null;
        }

        return bytes;
    }

    /// <summary>Where the payload starts in what <see cref="Read"/> gave.</summary>
    public static int PayloadOffset => HeaderBytes;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
        }
    }
}

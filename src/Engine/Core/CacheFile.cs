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
            using (FileStream stream = DataFile.CreateFresh(temporary))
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
    /// What <paramref name="decode"/> makes of the file's payload, or null with the reason in
    /// <paramref name="problem"/> (null too when there simply is no file). The payload is read as it
    /// is decoded; a result is given only when every byte was read and the hash checks out.
    /// </summary>
    public static T? Read<T>(string path, ulong key, long maxBytes, Func<CacheReader, T> decode, out string? problem)
        where T : class
    {
        // A pipe or a link at the name is refused unopened, as damage: the file is made again in its place.
        using FileStream? stream = DataFile.TryOpenForReading(path, maxBytes + HeaderBytes, out long length, out problem);
        if (stream == null)
        {
            return null;
        }

        if (length < HeaderBytes)
        {
            problem = $"its size ({length} bytes) is impossible";
            return null;
        }

        Span<byte> header = stackalloc byte[HeaderBytes];
        stream.ReadExactly(header);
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
        ulong expectedHash = BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        if (payload != length - HeaderBytes)
        {
            problem = "it is cut short or padded";
            return null;
        }

        var reader = new CacheReader(stream, payload);
        T result;
        try
        {
            result = decode(reader);
        }
        catch (InvalidDataException exception)
        {
            problem = "its content is damaged (" + exception.Message + ")";
            return null;
        }

        if (reader.Remaining != 0)
        {
            problem = $"its content is damaged ({reader.Remaining} bytes are left over)";
            return null;
        }

        if (reader.Hash != expectedHash)
        {
            problem = "its content is damaged";
            return null;
        }

        return result;
    }

    /// <summary>Where the payload starts in the file.</summary>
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

using Microsoft.Win32.SafeHandles;

namespace Howlwood.Engine.Core;

/// <summary>
/// Reads and writes the game's own files in the data folder (saves, settings, profile) so that
/// neither a stray file nor a failing disk can hang the game or cost it the previous copy.
/// </summary>
public static class DataFile
{
    private const int EPERM = 1;
    private const int EACCES = 13;
    private const int ENOSPC = 28;
    private const int EROFS = 30;
    private const int EDQUOT = 122;
    private const int ErrorAccessDenied = 5;
    private const int ErrorWriteProtect = 19;
    private const int ErrorHandleDiskFull = 39;
    private const int ErrorDiskFull = 112;

    /// <summary>
    /// Reads a whole file that must be a plain file of at most <paramref name="maxBytes"/> bytes.
    /// A pipe, a device or a larger file is refused before its content is read, so it can neither
    /// block the caller nor fill memory. Returns false with the reason otherwise.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] data, out string problem)
    {
        data = Array.Empty<byte>();
        try
        {
            using SafeFileHandle handle = UnixFiles.IsAvailable
                ? UnixFiles.OpenForReading(path)
                : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file (a pipe or a socket)";
                return false;
            }

            long length = RandomAccess.GetLength(handle);
            if (length > maxBytes)
            {
                problem = "it is " + length + " bytes, over the limit of " + maxBytes;
                return false;
            }

            var bytes = new byte[length];
            int read = 0;
            while (read < bytes.Length)
            {
                int count = RandomAccess.Read(handle, bytes.AsSpan(read), read);
                if (count == 0)
                {
                    problem = "it became shorter while it was read";
                    return false;
                }

                read += count;
            }

            // A device reports no length yet never ends; a plain file ends where its length says.
            Span<byte> probe = stackalloc byte[1];
            if (RandomAccess.Read(handle, probe, read) != 0)
            {
                problem = "it is not a regular file (it reads on past its length)";
                return false;
            }

            data = bytes;
            problem = string.Empty;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = exception.Message;
            return false;
        }
    }

    /// <summary>The text after a UTF-8 byte-order mark, or all of it when it has none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        return bytes.Span.StartsWith(mark) ? bytes[mark.Length..] : bytes;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>: writes a temporary file,
    /// flushes it to the disk, then renames it over the target. A failed write removes the
    /// temporary file and leaves the previous file whole. <paramref name="beforeRename"/> runs
    /// between the flush and the rename (tests stand a crash there).
    /// </summary>
    public static bool TryWriteAtomically(string path, string temporaryPath, ReadOnlySpan<byte> data, out string problem, Action? beforeRename = null)
        => TryWriteAtomically(path, temporaryPath, data, out problem, out _, beforeRename);

    /// <summary>As the other overload, and says what kind of failure stopped the write.</summary>
    public static bool TryWriteAtomically(string path, string temporaryPath, ReadOnlySpan<byte> data, out string problem, out WriteFailure failure, Action? beforeRename = null)
    {
        try
        {
            using (var stream = new FileStream(temporaryPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            File.Move(temporaryPath, path, overwrite: true);
            problem = string.Empty;
            failure = WriteFailure.None;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            failure = Classify(exception);
            TryDeleteTemporary(temporaryPath);
            return false;
        }
    }

    /// <summary>The kind of a write's failure, from the system's error code where it has one.</summary>
    public static WriteFailure Classify(Exception exception)
    {
        if (exception is UnauthorizedAccessException)
        {
            return WriteFailure.NotAllowed;
        }

        // On Unix the code is the errno; on Windows the low word of the HRESULT is the Win32 error.
        int code = exception.HResult;
        if (OperatingSystem.IsWindows())
        {
            return (code & 0xFFFF) switch
            {
                ErrorDiskFull or ErrorHandleDiskFull => WriteFailure.DiskFull,
                ErrorAccessDenied or ErrorWriteProtect => WriteFailure.NotAllowed,
                _ => WriteFailure.Other,
            };
        }

        return code switch
        {
            ENOSPC or EDQUOT => WriteFailure.DiskFull,
            EACCES or EPERM or EROFS => WriteFailure.NotAllowed,
            _ => WriteFailure.Other,
        };
    }

    private static void TryDeleteTemporary(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Temporary file " + path + " cannot be removed: " + exception.Message);
        }
    }
}

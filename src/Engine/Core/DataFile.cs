using Microsoft.Win32.SafeHandles;

namespace Howlwood.Engine.Core;

/// <summary>
/// Reads and writes the game's own files in the data folder (saves, settings, profile, caches) so
/// that neither a stray file nor a failing disk can hang the game or cost it the previous copy, and
/// no link at one of its names can lead a read or a write out of the folder.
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
    /// What stands at <paramref name="path"/>, seen as the system's lstat sees it: a link is a link
    /// wherever it points, and nothing is opened, so a pipe or a device cannot block or answer.
    /// Where the system cannot tell pipes and devices apart, they count as regular here and the
    /// checks of the open find them.
    /// </summary>
    public static DataFileKind KindOf(string path)
    {
        if (UnixFiles.TryGetKind(path, out DataFileKind kind))
        {
            return kind;
        }

        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                return DataFileKind.Link;
            }

            if (info.Exists)
            {
                return DataFileKind.Regular;
            }

            return Directory.Exists(path) ? DataFileKind.Folder : DataFileKind.Missing;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return DataFileKind.Missing;
        }
    }

    /// <summary>
    /// Reads a whole file that must be a plain file of at most <paramref name="maxBytes"/> bytes.
    /// A link, a pipe, a device or a larger file is refused before its content is read, so it can
    /// neither block the caller, fill memory nor lead the read out of the folder. Returns false with
    /// the reason otherwise.
    /// </summary>
    public static bool TryReadAll(string path, long maxBytes, out byte[] data, out string problem)
    {
        data = Array.Empty<byte>();
        using FileStream? stream = TryOpenForReading(path, maxBytes, out long length, out string? refusal);
        if (stream == null)
        {
            problem = refusal ?? "the file does not exist";
            return false;
        }

        try
        {
            SafeFileHandle handle = stream.SafeFileHandle;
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

    /// <summary>
    /// Opens a plain file of at most <paramref name="maxBytes"/> bytes to read, and gives its length.
    /// Null with the reason when anything else stands there (checked before the open, and again on
    /// the open file), or null with no reason when nothing does.
    /// </summary>
    public static FileStream? TryOpenForReading(string path, long maxBytes, out long length, out string? problem)
    {
        length = 0;
        DataFileKind kind = KindOf(path);
        if (kind == DataFileKind.Missing)
        {
            problem = null;
            return null;
        }

        if (kind != DataFileKind.Regular)
        {
            problem = NotRegular(kind);
            return null;
        }

        SafeFileHandle? handle = null;
        try
        {
            handle = UnixFiles.IsAvailable
                ? UnixFiles.OpenForReading(path)
                : File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);

            // Something else may have been put at the name between the look and the open.
            if (UnixFiles.TryGetKind(handle, out DataFileKind opened, out _) && opened != DataFileKind.Regular)
            {
                problem = NotRegular(opened);
                handle.Dispose();
                return null;
            }

            var stream = new FileStream(handle, FileAccess.Read, 1 << 16);
            if (!stream.CanSeek)
            {
                problem = "it is not a regular file (a pipe or a socket)";
                stream.Dispose();
                return null;
            }

            length = stream.Length;
            if (length > maxBytes)
            {
                problem = "it is " + length + " bytes, over the limit of " + maxBytes;
                stream.Dispose();
                return null;
            }

            problem = null;
            return stream;
        }
        catch (FileNotFoundException)
        {
            handle?.Dispose();
            problem = null;
            return null;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            handle?.Dispose();
            problem = exception.Message;
            return null;
        }
    }

    /// <summary>The text after a UTF-8 byte-order mark, or all of it when it has none.</summary>
    public static ReadOnlyMemory<byte> WithoutByteOrderMark(ReadOnlyMemory<byte> bytes)
    {
        ReadOnlySpan<byte> mark = [0xEF, 0xBB, 0xBF];
        return bytes.Span.StartsWith(mark) ? bytes[mark.Length..] : bytes;
    }

    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="data"/>: writes a temporary file made
    /// new (<see cref="CreateFresh"/>), flushes it to the disk, then renames it over the target, so a
    /// link at the target is replaced and never written through. A failed write removes the
    /// temporary file and leaves the previous file whole. <paramref name="beforeRename"/> runs
    /// between the flush and the rename (tests stand a crash there).
    /// </summary>
    public static bool TryWriteAtomically(string path, string temporaryPath, ReadOnlySpan<byte> data, out string problem, Action? beforeRename = null)
        => TryWriteAtomically(path, temporaryPath, data, out problem, out _, beforeRename);

    /// <summary>As the other overload, and says what kind of failure stopped the write.</summary>
    public static bool TryWriteAtomically(string path, string temporaryPath, ReadOnlySpan<byte> data, out string problem, out WriteFailure failure, Action? beforeRename = null)
    {
        bool isCreated = false;
        try
        {
            using (FileStream stream = CreateFresh(temporaryPath))
            {
                isCreated = true;
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            if (KindOf(path) == DataFileKind.Folder)
            {
                throw new NameTakenException(path);
            }

            File.Move(temporaryPath, path, overwrite: true);
            problem = string.Empty;
            failure = WriteFailure.None;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = exception.Message;
            failure = Classify(exception);
            if (isCreated)
            {
                TryDeleteTemporary(temporaryPath);
            }

            return false;
        }
    }

    /// <summary>
    /// Makes a new, empty file at <paramref name="path"/> to write. What stands at the name (a file
    /// left by a crash, a link, a pipe, a device) is removed first without being opened, and the file
    /// is created exclusively, so nothing is ever written through a link and no open waits on a
    /// pipe; a folder there is left alone and refused (<see cref="WriteFailure.NameTaken"/>).
    /// Throws <see cref="IOException"/> (or <see cref="UnauthorizedAccessException"/>) on failure.
    /// </summary>
    public static FileStream CreateFresh(string path, FileOptions options = FileOptions.None)
    {
        DataFileKind kind = KindOf(path);
        if (kind == DataFileKind.Folder)
        {
            throw new NameTakenException(path);
        }

        if (kind != DataFileKind.Missing)
        {
            File.Delete(path);
        }

        // Exclusive: should anything appear at the name meanwhile, the open fails instead of using it.
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, options);
    }

    /// <summary>The kind of a write's failure, from the system's error code where it has one.</summary>
    public static WriteFailure Classify(Exception exception)
    {
        if (exception is NameTakenException)
        {
            return WriteFailure.NameTaken;
        }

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

    private static string NotRegular(DataFileKind kind) => "it is not a regular file (" + kind switch
    {
        DataFileKind.Folder => "a folder",
        DataFileKind.Link => "a symbolic link",
        DataFileKind.Pipe => "a named pipe",
        DataFileKind.Socket => "a socket",
        _ => "a device",
    } + ")";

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

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Howlwood.Engine.Core;

/// <summary>
/// What .NET does not offer on Unix: a file's kind (pipe, device, link) seen without opening it,
/// and an open that neither waits on a pipe nor follows a link. The kind comes from Linux's statx,
/// whose record has one layout on every architecture, unlike stat's.
/// </summary>
internal static partial class UnixFiles
{
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int LinuxNoFollow = 0x20000;
    private const int LinuxArmNoFollow = 0x8000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int MacNoFollow = 0x100;
    private const int NoSuchFile = 2;
    private const int NotAFolder = 20;
    private const int LinuxTooManyLinks = 40;
    private const int MacTooManyLinks = 62;

    private const int CurrentFolder = -100;
    private const int SymlinkNoFollow = 0x100;
    private const int EmptyPath = 0x1000;
    private const uint TypeAndSize = 0x1 | 0x200;

    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int FolderType = 0x4000;
    private const int LinkType = 0xA000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int BlockDeviceType = 0x6000;
    private const int SocketType = 0xC000;

    // Cleared when the C library lacks statx (before glibc 2.28, some other libraries).
    private static volatile bool hasStatx = OperatingSystem.IsLinux();

    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    /// <summary>The kind of what stands at <paramref name="path"/>, a link taken as itself; false when the system cannot say.</summary>
    public static bool TryGetKind(string path, out DataFileKind kind)
    {
        kind = DataFileKind.Missing;
        if (!hasStatx)
        {
            return false;
        }

        int result;
        try
        {
            result = Statx(CurrentFolder, path, SymlinkNoFollow, TypeAndSize, out StatxRecord record);
            if (result == 0)
            {
                kind = KindOf(record.Mode);
                return true;
            }
        }
        catch (EntryPointNotFoundException)
        {
            hasStatx = false;
            return false;
        }

        int error = Marshal.GetLastPInvokeError();
        if (error is NoSuchFile or NotAFolder)
        {
            return true;
        }

        return false;
    }

    /// <summary>The kind and length of an open file; false when the system cannot say.</summary>
    public static bool TryGetKind(SafeFileHandle handle, out DataFileKind kind, out long length)
    {
        kind = DataFileKind.Missing;
        length = 0;
        if (!hasStatx)
        {
            return false;
        }

        bool isAdded = false;
        try
        {
            handle.DangerousAddRef(ref isAdded);
            if (Statx((int)handle.DangerousGetHandle(), string.Empty, EmptyPath, TypeAndSize, out StatxRecord record) != 0)
            {
                return false;
            }

            kind = KindOf(record.Mode);
            length = (long)record.Size;
            return true;
        }
        catch (EntryPointNotFoundException)
        {
            hasStatx = false;
            return false;
        }
        finally
        {
            if (isAdded)
            {
                handle.DangerousRelease();
            }
        }
    }

    /// <summary>Opens to read without waiting on a pipe and without following a link at the last step.</summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        int flags = OperatingSystem.IsMacOS()
            ? MacNonBlocking | MacCloseOnExec | MacNoFollow
            : LinuxNonBlocking | LinuxCloseOnExec | LinuxNoFollowFlag;
        int descriptor = Open(path, flags);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NoSuchFile)
            {
                throw new FileNotFoundException("the file does not exist", path);
            }

            if (error is LinuxTooManyLinks or MacTooManyLinks)
            {
                throw new IOException("it is not a regular file (a symbolic link)");
            }

            throw new IOException("the file cannot be opened (system error " + error + ")");
        }

        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    // The open flags' values differ between Linux's architectures.
    private static int LinuxNoFollowFlag => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Ppc64le
        ? LinuxArmNoFollow
        : LinuxNoFollow;

    private static DataFileKind KindOf(ushort mode) => (mode & TypeMask) switch
    {
        RegularType => DataFileKind.Regular,
        FolderType => DataFileKind.Folder,
        LinkType => DataFileKind.Link,
        PipeType => DataFileKind.Pipe,
        CharacterDeviceType or BlockDeviceType => DataFileKind.Device,
        SocketType => DataFileKind.Socket,
        _ => DataFileKind.Device,
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int folder, string path, int flags, uint mask, out StatxRecord record);

    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct StatxRecord
    {
        [FieldOffset(28)]
        public ushort Mode;

        [FieldOffset(40)]
        public ulong Size;
    }
}

using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Howlwood.Engine.Core;

/// <summary>
/// Opens a file without waiting: a plain open of a named pipe blocks until someone writes to it,
/// and .NET offers no way to ask for the non-blocking open or to learn a file's kind beforehand.
/// </summary>
internal static partial class UnixFiles
{
    private const int LinuxNonBlocking = 0x800;
    private const int LinuxCloseOnExec = 0x80000;
    private const int MacNonBlocking = 0x4;
    private const int MacCloseOnExec = 0x1000000;
    private const int NoSuchFile = 2;

    public static bool IsAvailable => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static SafeFileHandle OpenForReading(string path)
    {
        int flags = OperatingSystem.IsMacOS() ? MacNonBlocking | MacCloseOnExec : LinuxNonBlocking | LinuxCloseOnExec;
        int descriptor = Open(path, flags);
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            if (error == NoSuchFile)
            {
                throw new FileNotFoundException("the file does not exist", path);
            }

            throw new IOException("the file cannot be opened (system error " + error + ")");
        }

        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);
}

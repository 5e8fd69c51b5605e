using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Howlwood.Desktop;

/// <summary>
/// Keeps ALSA's own error lines off the console while the sound device is probed: on a machine
/// without a sound card it prints a screenful while the device falls back, and our one warning
/// already says what happened.
/// </summary>
internal static unsafe class AlsaMessages
{
    public static void Silence() => SetHandler(&Ignore);

    public static void Restore() => SetHandler(null);

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SetErrorHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler);

    private static void SetHandler(delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void> handler)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            // A refused handler only leaves the messages on; there is nothing else to do with the code.
            _ = SetErrorHandler(handler);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here, so nothing to keep quiet.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format)
    {
    }
}

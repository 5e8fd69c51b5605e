using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop;

/// <summary>
/// Chains our callback after raylib's on the window system's mouse-button callback, so every
/// press and release lands in a queue in order. raylib keeps only the button's latest state, so a
/// press and release within one frame (a touchpad's tap) would otherwise be lost. raylib links its
/// window library in without exporting it: the function is found by name in the library's symbol
/// table, at the same distance from an exported raylib function as in the file.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private const string Anchor = "InitWindow";

    // The window system calls back into a static function; one window, one queue.
    private static MouseButtonQueue? queue;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;

    /// <summary>Installs the hook on the current window; false (with a log line) where it cannot.</summary>
    public static bool TryInstall(MouseButtonQueue target)
    {
        if (queue != null)
        {
            queue = target;
            return true;
        }

        if (!OperatingSystem.IsLinux())
        {
            Log.Warning("Mouse taps are read once per frame on this system: a very quick click may be missed.");
            return false;
        }

        string? path = FindLoadedLibrary("libraylib");
        if (path == null || !NativeLibrary.TryLoad(path, out nint library) || !NativeLibrary.TryGetExport(library, Anchor, out nint anchor))
        {
            Log.Warning("The window library was not found in memory: mouse buttons are read once per frame.");
            return false;
        }

        string[] names = [Anchor, "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
        Span<ulong> values = stackalloc ulong[names.Length];
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException exception)
        {
            Log.Warning("The window library could not be read (" + exception.Message + "): mouse buttons are read once per frame.");
            return false;
        }

        if (!ElfSymbolTable.TryFind(file, names, values))
        {
            Log.Warning("The window library names no mouse-button callback: mouse buttons are read once per frame.");
            return false;
        }

        nint bias = anchor - (nint)values[0];
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(bias + (nint)values[1]);
        var currentContext = (delegate* unmanaged[Cdecl]<nint>)(bias + (nint)values[2]);
        nint window = currentContext();
        if (window == 0)
        {
            Log.Warning("No window is current: mouse buttons are read once per frame.");
            return false;
        }

        queue = target;
        previous = setCallback(window, &OnMouseButton);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int modifiers)
    {
        if (previous != null)
        {
            previous(window, button, action, modifiers);
        }

        // 1 is a press, 0 a release; the window system may add repeats, which are no new press.
        if (action is 0 or 1)
        {
            queue?.Record(button, action == 1);
        }
    }

    private static string? FindLoadedLibrary(string name)
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int slash = line.IndexOf('/');
                if (slash >= 0 && line.Contains(name, StringComparison.Ordinal))
                {
                    return line[slash..].Trim();
                }
            }
        }
        catch (IOException)
        {
        }

        return null;
    }
}

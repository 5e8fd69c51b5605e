using System.Runtime.InteropServices;

namespace Howlwood.Desktop;

/// <summary>
/// Turns log-out, shutdown and Ctrl+C (SIGHUP, SIGTERM, SIGINT) into the game's own quit, so
/// the session is saved. The handlers run on another thread; the frame loop picks the request up.
/// A second signal while the quit is under way ends the process as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool hasSignal;
    private volatile int receivedSignal;

    /// <summary>A quit signal arrived; the frame loop should quit through the game.</summary>
    public bool HasSignal => hasSignal;

    /// <summary>The signal that asked to quit (SIGTERM, SIGHUP or SIGINT); 0 while none did.</summary>
    public PosixSignal ReceivedSignal => (PosixSignal)receivedSignal;

    public static QuitSignals Register()
    {
        var signals = new QuitSignals();
        if (OperatingSystem.IsWindows() || OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT })
            {
                try
                {
                    signals.registrations.Add(PosixSignalRegistration.Create(signal, signals.OnSignal));
                }
                catch (PlatformNotSupportedException)
                {
                    // Windows has no SIGHUP in some hosts; the others still count.
                }
            }
        }

        return signals;
    }

    public void OnSignal(PosixSignalContext context)
    {
        if (hasSignal)
        {
            return;
        }

        receivedSignal = (int)context.Signal;
        hasSignal = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }
}

/*
 * Checks that the first termination signal is held back so the game can quit by itself, while a
 * second one is let through.
 */
using System.Runtime.InteropServices;
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public class QuitSignalsTests
{
    [Theory]
    [InlineData(PosixSignal.SIGTERM)]
    [InlineData(PosixSignal.SIGHUP)]
    [InlineData(PosixSignal.SIGINT)]
    public void TheFirstSignalIsHeldForTheGamesQuitAndASecondEndsTheProcess(PosixSignal signal)
    {
        using var signals = new QuitSignals();
        var first = new PosixSignalContext(signal);
        var second = new PosixSignalContext(signal);

        // Contexts are passed in directly, so no real signal reaches the test process. Cancel =
        // true suppresses the default action.
        signals.OnSignal(first);
        signals.OnSignal(second);

        Assert.True(first.Cancel);
        Assert.True(signals.HasSignal);
        Assert.Equal(signal, signals.ReceivedSignal);
        Assert.False(second.Cancel);
    }
}

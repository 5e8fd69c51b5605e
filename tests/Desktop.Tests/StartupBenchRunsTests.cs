/*
 * Checks the arguments a startup benchmark hands to its child run, and that the option parser
 * accepts them.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public sealed class StartupBenchRunsTests
{
    /// <summary>
    /// The bench flag and the caller's data folder are dropped, the latter both as two arguments
    /// and in the = form; the rest keep their order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--startup-bench" }, new string[0])]
    [InlineData(new[] { "--startup-bench", "--mute", "--size", "800x600" }, new[] { "--mute", "--size", "800x600" })]
    [InlineData(new[] { "--data-dir", "/home/x/saves", "--startup-bench" }, new string[0])]
    [InlineData(new[] { "--data-dir=/home/x/saves", "--startup-bench", "--mute" }, new[] { "--mute" })]
    public void ARunKeepsTheCallersOptionsInItsOwnFolder(string[] args, string[] kept)
    {
        List<string> child = StartupBenchRuns.ChildArguments(args, "/tmp/bench", StartupBenchRuns.FirstStart);

        Assert.Equal(kept.Concat(new[] { StartupBenchRuns.RunFlag, StartupBenchRuns.FirstStart, "--data-dir", "/tmp/bench" }), child);
        DesktopOptions? options = DesktopOptions.Parse(child, out string? error);
        Assert.Null(error);
        // The run flag alone must switch the bench on, since --startup-bench is no longer among
        // the child's arguments.
        Assert.True(options!.IsStartupBench);
        Assert.Equal(StartupBenchRuns.FirstStart, options.StartupBenchRun);
        Assert.Equal("/tmp/bench", options.DataDirectory);
    }

    [Fact]
    public void AnUnknownRunIsRefused()
    {
        Assert.Null(DesktopOptions.Parse(new[] { StartupBenchRuns.RunFlag, "second" }, out string? error));
        Assert.Contains("neither", error);
    }
}

/*
 * Checks how a screenshot path is resolved: a usable path comes back in full with no error, and a
 * refused one comes back as null with a reason.
 */
using Howlwood.Desktop;

namespace Howlwood.Desktop.Tests;

public sealed class ScreenshotTargetTests : IDisposable
{
    /// <summary>
    /// A fresh folder for each test, as xUnit builds a new instance per test; Dispose removes it
    /// with its contents.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("howlwood-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void AFileInAnExistingFolderIsWritten()
    {
        string? full = ScreenshotTarget.Resolve(Path.Combine(folder, "a.png"), out string? error);

        Assert.Equal(Path.Combine(folder, "a.png"), full);
        Assert.Null(error);
    }

    [Fact]
    public void AMissingFolderIsRefusedAndNotCreated()
    {
        // Two missing levels, so creating even the upper one would be noticed.
        string missing = Path.Combine(folder, "typo", "deeper");

        string? full = ScreenshotTarget.Resolve(Path.Combine(missing, "a.png"), out string? error);

        Assert.Null(full);
        Assert.Contains("does not exist", error);
        Assert.False(Directory.Exists(Path.Combine(folder, "typo")));
    }

    [Fact]
    public void AFolderIsNotAFileName()
    {
        string? full = ScreenshotTarget.Resolve(folder, out string? error);

        Assert.Null(full);
        Assert.Contains("is a folder", error);
    }
}

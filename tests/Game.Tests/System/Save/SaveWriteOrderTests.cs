using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Save;

/// <summary>Saves reach the disk off the main thread, one after another, and a quit waits for the last.</summary>
public sealed class SaveWriteOrderTests : IDisposable
{
    private readonly List<SaveFixture> fixtures = new();

    public void Dispose()
    {
        SaveManager.FaultBeforeRename = null;
        foreach (SaveFixture fixture in fixtures)
        {
            fixture.Dispose();
        }
    }

    [Fact]
    public void ASaveDoesNotWaitForTheDiskAndASecondSaveLandsBehindTheFirst()
    {
        SaveFixture f = Track(new SaveFixture());
        using var disk = new ManualResetEventSlim(false);
        int writes = 0;

        // The first write is held at the disk until the test lets it go; a save that waited for
        // the disk would stall here and fail the write instead.
        SaveManager.FaultBeforeRename = () =>
        {
            if (Interlocked.Increment(ref writes) == 1 && !disk.Wait(TimeSpan.FromSeconds(10)))
            {
                throw new IOException("the save waited for the disk on the main thread");
            }
        };
        f.Player.level = 4;
        f.Save.SaveToLocal();
        f.Player.level = 5;
        f.Save.SaveToLocal();

        Assert.False(File.Exists(Path.Combine(f.Folder, "SaveData1.dat")));
        Assert.False(File.Exists(Path.Combine(f.Folder, "SaveData2.dat")));
        disk.Set();

        Assert.Equal(new[] { "SaveData2.dat" }, f.FileNames());
        Assert.Equal(2, writes);
        SaveFixture g = Track(new SaveFixture(f.Folder));
        Assert.Equal(5, g.Player.level);
    }

    [Fact]
    public void AQuitWaitsForTheLastSaveToBeOnTheDisk()
    {
        SaveFixture f = Track(new SaveFixture());
        f.Player.level = 6;
        SaveManager.FaultBeforeRename = () => Thread.Sleep(300);

        Application.Quit();
        f.Frames(1);

        // Read straight from the folder: no wait here but the quit's own.
        Assert.True(File.Exists(Path.Combine(f.Folder, "SaveData1.dat")));
    }

    [Fact]
    public void AFailedWriteIsLoggedOnTheMainThreadAndTheNextSaveReplacesWhatItShouldHave()
    {
        SaveFixture f = Track(new SaveFixture());
        f.Save.SaveToLocal();
        SaveManager.FaultBeforeRename = () => throw new IOException("disk full");
        f.Save.SaveToLocal();
        SaveManager.FaultBeforeRename = null;
        f.Save.SaveToLocal();
        f.Save.FinishPendingWrites();

        Assert.Contains(f.Messages, m => m.StartsWith("Save to " + Path.Combine(f.Folder, "SaveData2.dat") + " failed: disk full", StringComparison.Ordinal));
        Assert.Equal(new[] { "SaveData3.dat" }, f.FileNames());
    }

    private SaveFixture Track(SaveFixture fixture)
    {
        fixtures.Add(fixture);
        return fixture;
    }
}

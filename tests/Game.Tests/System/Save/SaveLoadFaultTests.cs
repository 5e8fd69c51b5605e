/*
 * Runs real loads and saves through the managers of a SaveFixture and checks what a bad file or
 * value leaves behind, and in which order callbacks, events and state flags change. The file tests
 * fill a folder first and then build a fixture over it, because the load happens while the fixture
 * is being built. A second fixture over the same folder plays the next start of the game. The
 * cloud tests sign in and step frames, since the platform answers later than the call. Fixtures go
 * through Track so that Dispose can end them and delete their folders.
 */
using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

/// <summary>Files and values a load must not trust, and the order in which a save or load ends.</summary>
public class SaveLoadFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list holds the fixtures of one
    /// test.
    /// </summary>
    private readonly List<SaveFixture> fixtures = new();

    public void Dispose()
    {
        // Two fixtures may share a folder. The second then finds it gone, and SaveFixture.Dispose
        // swallows that because DirectoryNotFoundException is an IOException.
        foreach (SaveFixture fixture in fixtures)
        {
            fixture.Dispose();
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-1f)]
    public void AGameTimeThatIsNotAFiniteNumberOfSecondsMakesTheFileUndecodable(float stored)
    {
        string folder = SaveFixture.NewFolder();
        // MakeSave saves in a folder of its own and returns the bytes, so a test can store them
        // under any file number.
        File.WriteAllBytes(Path.Combine(folder, "SaveData2.dat"), SaveFixture.MakeSave(stored, f => f.Player.level = 9));

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.False(g.Save.IsDataLoaded);
        // The file holds level 9, so 0 shows that nothing of it was applied, not just that its
        // time was dropped.
        Assert.Equal(0, g.Player.level);
        Assert.Equal(0f, g.Save.GameTime);
        Assert.Contains(g.Messages, m => m.StartsWith("Data Load (", StringComparison.Ordinal) && m.Contains("failed. cause: the game time", StringComparison.Ordinal));
        // A refused file stays on disk.
        Assert.Contains("SaveData2.dat", g.FileNames());
    }

    /// <summary>
    /// The last case lies one percent above the limit and the others far beyond it, so both the
    /// check and its threshold are covered.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(float.MaxValue)]
    [InlineData(SaveManager.MaxPlausibleGameTime * 1.01f)]
    public void AnAbsurdGameTimeIsRefusedAndTheGoodFileStaysTheOneLoaded(float stored)
    {
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData2.dat"), SaveFixture.MakeSave(500f, f => f.Player.level = 9));
        // The levels tell the files apart: 50 would mean that the refused file had been applied, 9
        // that the good one was.
        File.WriteAllBytes(Path.Combine(folder, "SaveData3.dat"), SaveFixture.MakeSave(stored, f => f.Player.level = 50));

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.Equal(9, g.Player.level);
        Assert.Equal(500.0, g.Save.GameTime);
        Assert.Contains(g.Messages, m => m.StartsWith("Data Load (", StringComparison.Ordinal) && m.Contains("SaveData3.dat", StringComparison.Ordinal) && m.Contains("ten years of play", StringComparison.Ordinal));

        // The next save rotates from the good file and the clock runs on from it.
        g.Save.SaveToLocal();
        g.Frames();
        SaveFixture h = Track(new SaveFixture(folder));
        Assert.Equal(9, h.Player.level);
        // The range leaves room for the clock, which may run on from 500 while frames are stepped.
        Assert.InRange(h.Save.GameTime, 500.0, 501.0);
    }

    [Fact]
    public void ALastCloudSaveAfterTheGameTimeIsBroughtBackToIt()
    {
        string folder = SaveFixture.NewFolder();
        // The game time of 500 is plausible, so the file as a whole is accepted and only
        // lastCloudSave is pulled down from 1e30 to 500.
        File.WriteAllBytes(Path.Combine(folder, "SaveData2.dat"), SaveFixture.MakeSave(500f, f => f.Save.lastCloudSave = 1e30f));

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.Equal(500f, g.Save.lastCloudSave);
        Assert.Contains(g.Messages, m => m.StartsWith("Loaded lastCloudSave", StringComparison.Ordinal));
    }

    [Fact]
    public void AFileWithoutGameTimeAfterATimedOneKeepsTheGameTimeAndTheTimedFileUntilTheNextSave()
    {
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData3.dat"), SaveFixture.MakeSave(500f, f =>
        {
            f.Player.level = 50;
            f.Player.curExperience = 77f;
        }));
        // This save holds nothing but a level, so whatever else the managers show after the load
        // must come from SaveData3.dat.
        var untimed = new SaveDictionary();
        untimed.AddDictionary("PlayerManager").Set("level", SaveTypes.Int, 60);
        File.WriteAllBytes(Path.Combine(folder, "SaveData5"), SaveFileCodec.Encode(untimed).Bytes!);

        // The override is set through the configure callback, which runs before Awake resumes; set
        // after construction it would come too late for the load. It also fixes the order, 3
        // before 5.
        SaveFixture g = Track(new SaveFixture(folder, s => s.ListFilesOverride = _ => new[] { "SaveData3.dat", "SaveData5" }));

        // Each file is applied over the last: the level of the later one, the rest of the earlier one.
        Assert.Equal(60, g.Player.level);
        Assert.Equal(77f, g.Player.curExperience);
        Assert.Equal(500f, g.Save.GameTime);
        Assert.Equal(5, g.Save.CurrentSaveFileNumber);
        Assert.Equal(new[] { "SaveData3.dat", "SaveData5" }, g.FileNames());

        // Back to the real folder listing. The next save takes number 5 + 1 = 6 and both older
        // files go, as it now holds the merged state.
        g.Save.ListFilesOverride = null;
        g.Save.SaveToLocal();
        Assert.Equal(new[] { "SaveData6.dat" }, g.FileNames());

        SaveFixture h = Track(new SaveFixture(folder));
        Assert.Equal(500f, h.Save.GameTime);
        Assert.Equal(60, h.Player.level);
        Assert.Equal(77f, h.Player.curExperience);
    }

    [Fact]
    public void ValuesTheManagersCannotUseKeepTheirDefaultsAndTheRestLoads()
    {
        // One save mixes unusable values (NaN, infinity, undefined enum numbers, nulls) with good
        // ones, to show that a bad value costs only itself and not the file.
        byte[] bytes = SaveFixture.MakeSave(30f, f =>
        {
            f.Player.level = 8;
            f.Player.healthPart = float.NaN;
            f.Player.curCheerful = float.PositiveInfinity;
            f.Player.gender = (Gender)99;
            f.Player.shownEffects = new HashSet<string> { "sprint", null! };
            f.Skins.playerSkinId = null!;
            f.Resources.AcquiredResourcesTotally[ResourceType.Gem] = 12;
            f.Resources.AcquiredResourcesTotally[(ResourceType)99] = 5;
        });
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), bytes);

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.True(g.Save.IsDataLoaded);
        Assert.Equal(8, g.Player.level);
        Assert.Equal(1f, g.Player.healthPart);
        Assert.True(float.IsFinite(g.Player.curCheerful));
        Assert.True(Enum.IsDefined(g.Player.gender));
        Assert.Equal(string.Empty, g.Skins.playerSkinId);
        // In collections the refusal works per entry: the null is dropped and "sprint" stays, just
        // as the entry 99 is left out below and Gem keeps its 12.
        Assert.Equal(new[] { "sprint" }, g.Player.shownEffects);
        Assert.Equal(12, g.Resources.AcquiredResourcesTotally[ResourceType.Gem]);
        Assert.False(g.Resources.AcquiredResourcesTotally.ContainsKey((ResourceType)99));
        // These four are refused as whole members, and each must be named in a message.
        foreach (string member in new[] { "PlayerManager.healthPart", "PlayerManager.curCheerful", "PlayerManager.gender", "SkinManager.playerSkinId" })
        {
            Assert.Contains(g.Messages, m => m.Contains(member + " is refused", StringComparison.Ordinal));
        }

        Assert.Contains(g.Messages, m => m.Contains("ResourceManager.AcquiredResourcesTotally: the entry 99 left out: 99 is not a value of ResourceType", StringComparison.Ordinal));
    }

    [Fact]
    public void CloudCallbacksSeeTheOperationUnderWayAndTheEventsSeeItEnded()
    {
        SaveFixture f = Track(new SaveFixture());
        f.SignIn();
        var seen = new List<string>();
        // The flags are turned into text at the moment of the call, because they change again
        // before the test compares them.
        SaveManager.SaveEnded += (_, a) => seen.Add("save event " + a.storageType + " " + f.Save.IsSaving + " " + f.Save.IsSavingToCloud);
        SaveManager.LoadEnded += (_, a) => seen.Add("load event " + a.storageType + " " + f.Save.IsLoading + " " + f.Save.IsLoadingFromCloud);

        f.Save.SaveToCloud(() => seen.Add("save callback " + f.Save.IsSaving + " " + f.Save.IsSavingToCloud));
        f.Frames();
        f.Save.LoadFromCloud(() => seen.Add("load callback " + f.Save.IsLoading + " " + f.Save.IsLoadingFromCloud));
        f.Frames();

        // The callback comes first, with the flags still set, and the event second, with them
        // cleared. Code in a callback therefore still sees the operation as running.
        Assert.Equal(
            new[]
            {
                "save callback True True", "save event Cloud False False",
                "load callback True True", "load event Cloud False False",
            },
            seen);
    }

    [Fact]
    public void ACloudSaveAskedForFromTheEndCallbackIsCarriedOutAfterIt()
    {
        SaveFixture f = Track(new SaveFixture());
        f.SignIn();
        bool isSecondDone = false;

        // The inner save is requested while the first still counts as running, so it must be kept
        // for later and neither dropped nor started at once.
        f.Save.SaveToCloud(() => f.Save.SaveToCloud(() => isSecondDone = true));
        // Twice the usual three frames, as two cloud saves have to finish one after the other.
        f.Frames(6);

        Assert.True(isSecondDone);
        Assert.Equal(2, f.Messages.Count(m => m == "Saved to cloud success"));
        Assert.False(f.Save.IsSaving);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("device")]
    [InlineData("sparse")]
    public void AStrayFileNamedLikeASaveIsRefusedUnreadAndTheSaveLoads(string kind)
    {
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), SaveFixture.MakeSave(5f, f => f.Player.level = 2));
        MakeStrayFile(Path.Combine(folder, "SaveData2.dat"), kind);

        // The counter covers all allocations of the process, including memory already freed, so
        // even a short-lived read of the whole 1.5 GB file would break the 256 MB bound.
        long allocatedBefore = GC.GetTotalAllocatedBytes();
        // The stray file is listed first so that the load meets it before the good one. Reading a
        // pipe that nobody writes to can block for ever, hence the time limit.
        SaveFixture g = RunWithin(() => new SaveFixture(folder, s => s.ListFilesOverride = _ => new[] { "SaveData2.dat", "SaveData1.dat" }));

        Assert.InRange(GC.GetTotalAllocatedBytes() - allocatedBefore, 0, 256L * 1024 * 1024);
        Assert.Equal(2, g.Player.level);
        Assert.Contains(g.Messages, m => m.StartsWith("Data Load (" + g.PathOf("SaveData2.dat") + ") failed. cause: ", StringComparison.Ordinal));
    }

    [Fact]
    public void ACloudSnapshotThatIsAPipeEndsTheCloudLoadAsAFailure()
    {
        SaveFixture f = Track(new SaveFixture());
        f.SignIn();
        Directory.CreateDirectory(PlayGamesService.CloudFolder);
        MakeStrayFile(Path.Combine(PlayGamesService.CloudFolder, "SaveData.snapshot"), "pipe");
        var ended = new List<string>();
        SaveManager.LoadEnded += (_, a) => ended.Add(a.storageType + " " + a.success);

        // The load goes through RunWithin for its time limit; f is returned only because a fixture
        // is expected, and Track ignores it the second time.
        RunWithin(() =>
        {
            f.Save.LoadFromCloud();
            f.Frames();
            return f;
        });

        // Exactly one event, marked as failed: the load must end and not stay under way.
        Assert.Equal(new[] { "Cloud False" }, ended);
        Assert.Contains(f.Messages, m => m.Contains("SaveData.snapshot' cannot be read: it is not a regular file", StringComparison.Ordinal));
    }

    internal static void MakeStrayFile(string path, string kind)
    {
        switch (kind)
        {
            case "pipe":
                SpecialFiles.MakePipe(path);
                break;
            case "device":
                SpecialFiles.Make(path, "zero");
                break;
            default:
                // 1.5 GB that take no disk: reading it whole would take the memory instead.
                using (var stream = new FileStream(path, FileMode.Create))
                {
                    // Sets the length without writing data. The size is below the largest possible
                    // byte array, so an attempt to read it whole would really allocate.
                    stream.SetLength(1_500_000_000);
                }

                break;
        }
    }

    // A hang is the fault: fail after a while instead of waiting for ever.
    private SaveFixture RunWithin(Func<SaveFixture> action)
    {
        SaveFixture? result = null;
        Exception? fault = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = action();
            }
            catch (Exception exception)
            {
                // An exception that leaves a thread ends the whole test process, so it is kept
                // here and thrown again on the test's thread.
                fault = exception;
            }
        })
        {
            // A thread that hangs must not keep the process alive after the test has failed.
            IsBackground = true,
        };
        thread.Start();
        // Once Join has returned true, the thread has ended and its result and fault can be read
        // without a lock.
        Assert.True(thread.Join(TimeSpan.FromSeconds(20)), "the load did not finish");
        if (fault != null)
        {
            throw new InvalidOperationException("the load failed", fault);
        }

        return Track(result!);
    }

    /// <summary>
    /// Returns the fixture so that creating and registering fit in one expression. The check keeps
    /// a fixture from being disposed twice.
    /// </summary>
    private SaveFixture Track(SaveFixture fixture)
    {
        if (!fixtures.Contains(fixture))
        {
            fixtures.Add(fixture);
        }

        return fixture;
    }
}

/*
 * Runs whole games over save folders to pin down how SaveManager picks, reads, writes and refuses
 * saves, both local and cloud. A SaveFixture loads its folder while it is being constructed, so a
 * test writes its files first and passes in anything that must be set before that load. A restart
 * is played by building a second fixture on the same folder and looking at its managers. Local
 * results can be asserted straight after a call, whereas cloud work needs Frames to run before it
 * ends. MakeSave supplies valid bytes, which the refusal tests then damage, with WithDigest
 * sealing them again where the digest must still match.
 */
using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Game.Tests.Save;

public class SaveManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this holds the fixtures of one
    /// test, and Dispose releases them even when an assertion failed.
    /// </summary>
    private readonly List<SaveFixture> fixtures = new();

    public void Dispose()
    {
        foreach (SaveFixture fixture in fixtures)
        {
            fixture.Dispose();
        }
    }

    [Fact]
    public void FirstStartLoadsNothingAndTheFirstSaveWritesFileOne()
    {
        var ended = new List<string>();
        // The handler goes in through configure because the load has already ended when the
        // constructor returns; subscribing afterwards would leave the list empty.
        SaveFixture f = Track(new SaveFixture(configure: _ => SaveManager.LoadEnded += (_, a) => ended.Add(a.storageType + " " + a.success)));

        // A load that finds no save still ends with success true. IsDataLoaded is what tells
        // whether any data was applied.
        Assert.Equal(new[] { "Local True" }, ended);
        Assert.False(f.Save.IsDataLoaded);
        Assert.DoesNotContain(f.FileNames(), n => n.StartsWith("SaveData", StringComparison.Ordinal));

        f.Save.SaveToLocal();

        Assert.Contains("SaveData1.dat", f.FileNames());
        Assert.Equal(1, f.Save.CurrentSaveFileNumber);
    }

    [Fact]
    public void SavedMembersComeBackInAFreshGame()
    {
        byte[] bytes = SaveFixture.MakeSave(123f, f =>
        {
            f.Player.level = 7;
            f.Player.curExperience = 450.5f;
            f.Player.gender = Gender.Female;
            f.Resources.AcquiredResourcesTotally[ResourceType.Gem] = 12;
            f.Social.userWantsAuthenticate = false;
        });
        string folder = SaveFixture.NewFolder();
        // The 5 appears in the file name alone, and CurrentSaveFileNumber is later expected to be
        // 5, so the number has to come from the name.
        File.WriteAllBytes(Path.Combine(folder, "SaveData5.dat"), bytes);

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.True(g.Save.IsDataLoaded);
        Assert.Equal(7, g.Player.level);
        Assert.Equal(450.5f, g.Player.curExperience);
        Assert.Equal(Gender.Female, g.Player.gender);
        Assert.Equal(12, g.Resources.AcquiredResourcesTotally[ResourceType.Gem]);
        Assert.False(g.Social.userWantsAuthenticate);
        Assert.Equal(123f, g.Save.GameTime);
        Assert.Equal(5, g.Save.CurrentSaveFileNumber);
        Assert.Contains(g.Messages, m => m.StartsWith("Loaded (", StringComparison.Ordinal) && m.EndsWith(") from local", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFileWithTheGreatestGameTimeWinsInEitherListingOrder(bool isReversed)
    {
        // The greater time sits under the lower file number, so picking the highest number would
        // give level 40 and fail.
        byte[] at500 = SaveFixture.MakeSave(500f, f => f.Player.level = 50);
        byte[] at400 = SaveFixture.MakeSave(400f, f => f.Player.level = 40);
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData3.dat"), at500);
        File.WriteAllBytes(Path.Combine(folder, "SaveData4.dat"), at400);
        string[] order = isReversed ? new[] { "SaveData4.dat", "SaveData3.dat" } : new[] { "SaveData3.dat", "SaveData4.dat" };

        SaveFixture g = Track(new SaveFixture(folder, s => s.ListFilesOverride = _ => order));

        Assert.Equal(50, g.Player.level);
        Assert.Equal(500f, g.Save.GameTime);
        Assert.Equal(3, g.Save.CurrentSaveFileNumber);
        Assert.Equal(new[] { "SaveData3.dat" }, g.FileNames());
        // Only in this order is 500 already applied when 400 is met, which logs the refusal.
        // Reversed, 400 is accepted over the fresh game's 0 and 500 then replaces it, so nothing
        // is refused.
        if (!isReversed)
        {
            Assert.Contains("UnpackData failed. Reason: Current game time 500 >  data game time 400", g.Messages);
        }

        g.Save.ListFilesOverride = null;
        // The next number follows the loaded file, 3 + 1 = 4, and file 3 goes away once its
        // successor is written.
        g.Save.SaveToLocal();
        Assert.Equal(new[] { "SaveData4.dat" }, g.FileNames());
    }

    /// <summary>
    /// Guards against adding frame times to a float. From 2^20 s (about 291 hours) neighbouring
    /// floats lie 0.125 s apart, and from 2^24 s they lie 2 s apart, so a frame of 1/60 s would be
    /// rounded away and the clock would stand still.
    /// </summary>
    [Theory]
    [InlineData(1 << 20)]
    [InlineData(1 << 24)]
    public void AfterHundredsOfHoursASecondOfFramesStillAddsASecondOfPlay(int startSeconds)
    {
        SaveFixture f = Track(new SaveFixture());
        f.Save.GameTime = startSeconds;

        f.Frames(HeadlessHost.FramesIn(1f));

        Assert.Equal(startSeconds + 1.0, f.Save.GameTime, 6);
    }

    [Fact]
    public void AnAlteredDigestIsRefusedAndTheOnlyFileStays()
    {
        byte[] bytes = SaveFixture.MakeSave(10f, f => f.Player.level = 9);
        // The last byte belongs to the 32-byte digest that ends the file. XOR with a non-zero
        // value always changes it, so the body stays intact and only the digest check can refuse
        // the file.
        bytes[^1] ^= 0x5A;
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData2.dat"), bytes);

        SaveFixture g = Track(new SaveFixture(folder));

        Assert.False(g.Save.IsDataLoaded);
        Assert.Equal(0, g.Player.level);
        Assert.Contains("ConvertData failed. Reason: Not valid hash", g.Messages);
        // A refused file must stay byte for byte as it was, since it is the only save in the
        // folder.
        Assert.Equal(bytes, File.ReadAllBytes(g.PathOf("SaveData2.dat")));
        Assert.DoesNotContain(g.Messages, m => m.EndsWith("from local", StringComparison.Ordinal));
    }

    /// <summary>
    /// A fresh game stands at 0 and the save is made at 0 too. Only a current time strictly greater
    /// than the saved one refuses the data, so this load goes through.
    /// </summary>
    [Fact]
    public void EqualGameTimeIsAcceptedAndAMissingManagerKeepsItsValues()
    {
        // A save made without the resource manager: its section is missing from the data.
        byte[] bytes = SaveFixture.MakeSave(0f, f =>
        {
            f.Player.level = 3;
            EngineObject.DestroyImmediate(f.Resources.GameObject);
        });
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), bytes);

        SaveFixture g = Track(new SaveFixture(folder, _ => { }));
        Assert.Equal(3, g.Player.level);
        Assert.True(g.Save.IsDataLoaded);
    }

    [Fact]
    public void SignedOutCloudSaveSavesLocallyAndStillCallsBack()
    {
        SaveFixture f = Track(new SaveFixture());
        var events = new List<string>();
        SaveManager.SaveStarted += (_, a) => events.Add("start " + a.storageType);
        SaveManager.SaveEnded += (_, a) => events.Add("end " + a.storageType);
        bool isCalledBack = false;

        // Without a sign-in the request turns into a local save, as the events show, and the
        // callback runs before the call returns, with no frame in between.
        f.Save.SaveToCloud(() => isCalledBack = true);

        Assert.True(isCalledBack);
        Assert.Equal(new[] { "start Local", "end Local" }, events);
        Assert.Contains("SaveData1.dat", f.FileNames());
        Assert.Contains("Save to cloud failed. Reason: Not authenticated", f.Messages);
    }

    [Fact]
    public void ClearSaveWhileACloudSaveIsUnderWayDeletesNothing()
    {
        SaveFixture f = Track(new SaveFixture());
        f.Save.SaveToLocal();
        f.SignIn();
        f.Save.SaveToCloud();
        // No frame has run since the request, so the cloud save is still open. ClearSave must then
        // leave the files alone yet still call back, or its caller would wait forever.
        Assert.True(f.Save.IsSavingToCloud);

        bool isCalledBack = false;
        f.Save.ClearSave(() => isCalledBack = true);

        Assert.True(isCalledBack);
        Assert.Contains("SaveData1.dat", f.FileNames());
        f.Frames();
        Assert.False(f.Save.IsSaving);
    }

    [Fact]
    public void CloudRoundTripAndALowerCloudGameTimeIsRefused()
    {
        SaveFixture f = Track(new SaveFixture());
        f.SignIn();
        f.Player.level = 11;
        f.Save.GameTime = 100f;
        bool isSaved = false;
        f.Save.SaveToCloud(() => isSaved = true);
        f.Frames();
        Assert.True(isSaved);
        Assert.Contains("Saved to cloud success", f.Messages);
        // The recorded value is game time, which moves on a little while the frames run, hence a
        // range instead of exactly 100.
        Assert.InRange(f.Save.lastCloudSave, 100f, 101f);

        // Back in time: the cloud's 100 s is the newer state.
        f.Save.GameTime = 50f;
        f.Player.level = 1;
        f.Save.LoadFromCloud();
        f.Frames();
        Assert.Equal(11, f.Player.level);
        Assert.True(f.Save.IsDataLoaded);

        // Ahead of the cloud: refused, and the local state stays applied.
        f.Save.GameTime = 1000f;
        f.Player.level = 20;
        var ended = new List<string>();
        // Subscribed only now, so the earlier, accepted cloud load is not in the list.
        SaveManager.LoadEnded += (_, a) => ended.Add(a.storageType + " " + a.success);
        f.Save.LoadFromCloud();
        f.Frames();
        Assert.Equal(new[] { "Cloud False" }, ended);
        Assert.Equal(20, f.Player.level);
        Assert.True(f.Save.IsDataLoaded);
    }

    [Fact]
    public void ALocalSaveDuringACloudSaveKeepsTheCloudCallback()
    {
        SaveFixture f = Track(new SaveFixture());
        f.SignIn();
        bool isCloudDone = false;
        f.Save.SaveToCloud(() => isCloudDone = true);
        f.Save.SaveToLocal();

        // The local save must neither clear the cloud save's flags nor take the place of its
        // callback.
        Assert.True(f.Save.IsSaving);
        Assert.True(f.Save.IsSavingToCloud);
        f.Frames();
        Assert.True(isCloudDone);
        Assert.False(f.Save.IsSaving);
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLeavesThePreviousSaveLoadable()
    {
        string folder = SaveFixture.NewFolder();
        {
            SaveFixture f = Track(new SaveFixture(folder));
            f.Player.level = 4;
            f.Save.SaveToLocal();
            f.Player.level = 5;
            // The hook runs after the data is written but before it gets its final name, so
            // throwing here stands for a crash at that point.
            SaveManager.FaultBeforeRename = () => throw new IOException("power cut");
            f.Save.SaveToLocal();
            Assert.Equal(new[] { "SaveData1.dat" }, f.FileNames());
            // The hook is static and would make the saves of later fixtures fail too.
            SaveManager.FaultBeforeRename = null;
        }

        SaveFixture g = Track(new SaveFixture(folder));
        Assert.Equal(4, g.Player.level);
        Assert.True(g.Save.IsDataLoaded);
    }

    [Fact]
    public void PausingAndQuittingSave()
    {
        SaveFixture f = Track(new SaveFixture());
        f.Frames(1);
        Runtime.SetPaused(true);
        Assert.Contains("SaveData1.dat", f.FileNames());
        Runtime.SetPaused(false);
        Application.Quit();
        f.Frames(1);
        // Number 2 also shows that resuming saved nothing: a save there would have taken 2, and
        // the quit would have written 3 and removed 2.
        Assert.Contains("SaveData2.dat", f.FileNames());
    }

    [Theory]
    [MemberData(nameof(HostileFiles))]
    public void HostileFilesAreRefusedAndChangeNothing(string name, byte[] data)
    {
        byte[] good = SaveFixture.MakeSave(5f, f => f.Player.level = 2);
        string folder = SaveFixture.NewFolder();
        File.WriteAllBytes(Path.Combine(folder, "SaveData1.dat"), good);
        File.WriteAllBytes(Path.Combine(folder, "SaveData2.dat"), data);

        // Only the bad file is listed, so the good one cannot rescue the load and hide a wrongly
        // accepted file.
        SaveFixture g = Track(new SaveFixture(folder, s => s.ListFilesOverride = _ => new[] { "SaveData2.dat" }));

        Assert.False(g.Save.IsDataLoaded, name);
        Assert.Equal(0, g.Player.level);
        Assert.Equal(0f, g.Save.GameTime);
        Assert.Equal(good, File.ReadAllBytes(g.PathOf("SaveData1.dat")));
    }

    public static IEnumerable<object[]> HostileFiles()
    {
        byte[] good = SaveFixture.MakeSave(5f, f => f.Player.level = 2);
        yield return new object[] { "empty", Array.Empty<byte>() };
        yield return new object[] { "short", new byte[] { 1, 2, 3 } };
        // The cuts run from a single byte up to Length - 33, which is the whole body less its last
        // byte, as the digest takes the final 32.
        foreach (int cut in new[] { 1, 17, good.Length / 2, good.Length - 33 })
        {
            // The digest is computed anew over the shortened body, so it matches and the refusal
            // has to come from reading the body itself.
            yield return new object[] { "truncated at " + cut, WithDigest(good.AsSpan(0, cut).ToArray()) };
        }

        byte[] garbage = new byte[4096];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        yield return new object[] { "random", WithDigest(garbage) };
        // The range makes a copy without the digest, so flipping a byte leaves the good array
        // unchanged.
        byte[] flipped = good[..^32];
        flipped[flipped.Length / 3] ^= 0xFF;
        yield return new object[] { "flipped body with a fresh digest", WithDigest(flipped) };
    }

    /// <summary>
    /// Builds the layout a save file has, the body followed by its 32-byte SHA-256. An empty body
    /// gives 32 bytes of digest alone.
    /// </summary>
    private static byte[] WithDigest(byte[] body)
    {
        var bytes = new byte[body.Length + 32];
        body.CopyTo(bytes, 0);
        global::System.Security.Cryptography.SHA256.HashData(body, bytes.AsSpan(body.Length));
        return bytes;
    }

    private SaveFixture Track(SaveFixture fixture)
    {
        fixtures.Add(fixture);
        return fixture;
    }
}

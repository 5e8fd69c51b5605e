/*
 * Makes saves fail in several ways and checks which notice the banner shows, how long it stays and
 * what remains on disk. Failures come from a real obstacle in the file system or from an override
 * of the save writer. The usual order is SaveToLocal, FinishPendingWrites, then one step: the
 * write has to end before a frame can bring its result to the banner.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;

namespace Howlwood.Game.Tests.Frame;

public sealed class NoticeBannerTests : IDisposable
{
    private InterfaceRig? rig;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AnUnwritableDataFolderIsShownOnceWithTheFolderAndWhy()
    {
        rig = new InterfaceRig();
        // A plain file takes the place of a parent folder, so the data folder below it cannot be
        // created. This needs no change of permissions.
        string blocker = Path.Combine(rig.Frame.Folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        string folder = Path.Combine(blocker, "data");
        // Set after the rig is built, whose own folder holds the blocker, and before start-up,
        // which is when the problem is reported.
        Application.PersistentDataPath = folder;

        rig.StartToMenu();

        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.True(banner.IsShown);
        Assert.Equal(DataFolderNotice.Term, banner.Term);
        Assert.True(banner.IsWarning);
        Assert.Equal(folder, banner.Arguments![0]);
        Assert.Equal(Application.DataFolderProblem, banner.Arguments[1]);
        // Logged once only, even though the problem lasts.
        Assert.Single(rig.Frame.Entries, e => e.Type == LogType.Error && e.Message.Contains("progress will not be saved"));

        // It goes away by itself, and the game goes on under it.
        rig.Frame.StepSeconds(DataFolderNotice.Seconds + 1f);
        Assert.False(banner.IsShown);
        Assert.True(rig.Menu.IsOpened);
    }

    [Fact]
    public void ADiskThatFillsInPlayIsToldUntilASaveLandsAndTheLastGoodFileIsKept()
    {
        rig = new InterfaceRig();
        rig.StartToMenu();
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        string good = Path.Combine(Application.PersistentDataPath, "SaveData1.dat");
        // Kept so that the file can be compared byte for byte after the failed save.
        byte[] goodBytes = File.ReadAllBytes(good);
        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.False(banner.IsShown);

        // Stands in for the real write and returns whether it worked, the message and the kind of
        // failure. It stays in force until set back to null.
        SaveFileWriter.WriteOverride = _ => (false, "No space left on device", WriteFailure.DiskFull);
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        rig.Step();

        Assert.True(banner.IsShown);
        Assert.True(banner.IsWarning);
        Assert.Equal(DataFolderNotice.SaveDiskFullTerm, banner.Term);
        Assert.Equal(WriteFailure.DiskFull, rig.Save.WriteFailure);

        // It stays while the disk is full, and a passing notice gives way back to it.
        banner.Show("Notice/SaveWorksAgain", 1f);
        // Far longer than the passing notice's one second, and long enough to show that the
        // warning has no time limit of its own.
        rig.Frame.StepSeconds(30f);
        Assert.Equal(DataFolderNotice.SaveDiskFullTerm, banner.Term);
        Assert.Equal(goodBytes, File.ReadAllBytes(good));

        // Room again: the next save point writes, the warning comes down and the player is told.
        SaveFileWriter.WriteOverride = null;
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        rig.Step();

        Assert.Equal(DataFolderNotice.RecoveredTerm, banner.Term);
        Assert.False(banner.IsWarning);
        Assert.Equal(WriteFailure.None, rig.Save.WriteFailure);
        rig.Frame.StepSeconds(NoticeBanner.DefaultSeconds + 1f);
        Assert.False(banner.IsShown);
        // The new save goes under another name and the old file is then removed, so exactly one
        // save remains.
        Assert.False(File.Exists(good));
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, "SaveData*.dat"));
    }

    // A fresh folder has no save to keep: the warning must not promise one.
    [Theory]
    [InlineData(WriteFailure.DiskFull, DataFolderNotice.FirstSaveDiskFullTerm)]
    [InlineData(WriteFailure.NotAllowed, DataFolderNotice.FirstSaveNotAllowedTerm)]
    [InlineData(WriteFailure.Other, DataFolderNotice.FirstSaveOtherTerm)]
    public void AFirstSaveThatFailsPromisesNoKeptSave(WriteFailure failure, string term)
    {
        rig = new InterfaceRig();
        rig.StartToMenu();

        // Fails from the very first save, so no earlier file exists and the wording for a first
        // save must be chosen.
        SaveFileWriter.WriteOverride = _ => (false, "refused", failure);
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        rig.Step();

        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.Equal(term, banner.Term);
        Assert.DoesNotContain("kept", LocalizationManager.GetTranslation(term), StringComparison.Ordinal);
        // The term for the same failure with a save on the device does contain the word, which
        // shows that the check above looks for a word these warnings really use.
        Assert.Contains("kept", LocalizationManager.GetTranslation(DataFolderNotice.TermOf(failure, hasDeviceSave: true)!), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "SaveData*"));
    }

    // A folder where the save's temporary file goes: the data folder itself takes files, so saying
    // it cannot be written would send the player looking in the wrong place.
    [Fact]
    public void AFolderInTheWayOfTheSaveIsToldByItsNameAndTheSaveLandsOnceItIsGone()
    {
        rig = new InterfaceRig();
        rig.StartToMenu();
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        string folder = Application.PersistentDataPath;
        string good = Path.Combine(folder, "SaveData1.dat");
        byte[] goodBytes = File.ReadAllBytes(good);
        // This must be the very name the save writer uses for its temporary file, or the folder
        // would block nothing.
        string blocker = Path.Combine(folder, "partial-SaveData.tmp");
        Directory.CreateDirectory(blocker);

        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        rig.Step();

        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.Equal(DataFolderNotice.SaveNameTakenTerm, banner.Term);
        // The banner gets the folder and the bare name as separate arguments, while the log entry
        // carries the full path.
        Assert.Equal(new object?[] { folder, "partial-SaveData.tmp" }, banner.Arguments);
        Assert.Equal(WriteFailure.NameTaken, rig.Save.WriteFailure);
        Assert.Equal(goodBytes, File.ReadAllBytes(good));
        // The game leaves the obstacle alone; removing it is up to the player.
        Assert.True(Directory.Exists(blocker));
        Assert.Contains(rig.Frame.Entries, e => e.Type == LogType.Error && e.Message.Contains(blocker, StringComparison.Ordinal));

        // Delete without the recursive option works only on an empty folder, so this also shows
        // that nothing was written into it.
        Directory.Delete(blocker);
        rig.Save.SaveToLocal();
        rig.Save.FinishPendingWrites();
        rig.Step();

        Assert.Equal(DataFolderNotice.RecoveredTerm, banner.Term);
        Assert.Single(Directory.GetFiles(folder, "SaveData*.dat"));
    }

    /// <summary>
    /// The counterpart to the failures: with a usable folder, start-up must stay silent.
    /// </summary>
    [Fact]
    public void AWritableDataFolderShowsNothing()
    {
        rig = new InterfaceRig();

        rig.StartToMenu();

        Assert.False(NoticeBanner.Instance!.IsShown);
    }
}

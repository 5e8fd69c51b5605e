using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

public sealed class NoticeBannerTests : IDisposable
{
    private InterfaceRig? rig;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AnUnwritableDataFolderIsShownOnceWithTheFolderAndWhy()
    {
        rig = new InterfaceRig();
        string blocker = Path.Combine(rig.Frame.Folder, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        string folder = Path.Combine(blocker, "data");
        Application.PersistentDataPath = folder;

        rig.StartToMenu();

        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.True(banner.IsShown);
        Assert.Equal(DataFolderNotice.Term, banner.Term);
        Assert.True(banner.IsWarning);
        Assert.Equal(folder, banner.Arguments![0]);
        Assert.Equal(Application.DataFolderProblem, banner.Arguments[1]);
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
        byte[] goodBytes = File.ReadAllBytes(good);
        NoticeBanner banner = NoticeBanner.Instance!;
        Assert.False(banner.IsShown);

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
        Assert.False(File.Exists(good));
        Assert.Single(Directory.GetFiles(Application.PersistentDataPath, "SaveData*.dat"));
    }

    [Fact]
    public void AWritableDataFolderShowsNothing()
    {
        rig = new InterfaceRig();

        rig.StartToMenu();

        Assert.False(NoticeBanner.Instance!.IsShown);
    }
}

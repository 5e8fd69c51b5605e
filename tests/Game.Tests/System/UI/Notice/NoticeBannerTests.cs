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
    public void AWritableDataFolderShowsNothing()
    {
        rig = new InterfaceRig();

        rig.StartToMenu();

        Assert.False(NoticeBanner.Instance!.IsShown);
    }
}

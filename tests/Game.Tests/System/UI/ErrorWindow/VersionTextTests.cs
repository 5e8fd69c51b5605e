/*
 * Checks the version label in release mode, where it is the bare version, and in the other modes,
 * where module status and ping times appear, using a rig started with the preloader.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

public sealed class VersionTextTests : IDisposable
{
    private readonly InterfaceRig rig = new(withPreloader: true);

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ReleaseModeShowsOnlyTheVersionAndAModeChangeRedrawsAtOnce()
    {
        rig.Debug.ChangeDebugState(DebugManager.Mode.Release);
        rig.Step(2);

        Assert.Equal("v" + Application.Version, Text().Content);

        rig.Debug.ChangeDebugState(DebugManager.Mode.PublicTest);
        // No frame is stepped after the mode change, so the label must be redrawn within the call
        // itself.
        Assert.StartsWith(rig.Preloader!.ModulesStatusLine + " bing:", Text().Content);
    }

    [Fact]
    public void OtherwiseTheModulesAndPingTimesFollowTheStartUp()
    {
        rig.Debug.ChangeDebugState(DebugManager.Mode.Development);
        // Waits until at least one module has finished its load attempt, so the status line is
        // compared after loading has moved on.
        Assert.True(rig.StepUntil(() => rig.Preloader!.LoadAttemptCompletedMask != Preloader.ModuleId.None, 5f));

        string text = Text().Content;
        Assert.StartsWith(rig.Preloader!.ModulesStatusLine + " bing:", text);
        Assert.Matches(@" bing:\d+\.\d\d google:\d+\.\d\d$", text);
    }

    private Howlwood.Engine.UI.Text Text() => rig.Find<VersionText>("VersionText").versionText!;
}

/*
 * Checks the play button's mark across two consecutive runs: on after Init, off once play is
 * pressed, and on again in a new world.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideManagerMarkTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it before asking for another run.
    /// </summary>
    private static (HeadlessHost Host, GuideSystem Guide, GuideManager Manager) NewRun()
    {
        var host = new HeadlessHost();
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        GuideManager manager = new GameObject("GuideManager").AddComponent<GuideManager>();
        manager.Init();
        return (host, GuideSystem.Instance!, manager);
    }

    [Fact]
    public void ThePlayRingIsOnInEveryRunUntilPlayIsPressed()
    {
        (HeadlessHost host, GuideSystem guide, _) = NewRun();
        using (host)
        {
            // No frame has run yet, so the mark has to be set during setup.
            Assert.True((guide.ActiveMask & GuideElementId.PlayButton) != 0);

            Input.OnStartGamePressed();
            Assert.Equal(GuideElementId.None, guide.ActiveMask & GuideElementId.PlayButton);

            // Later steps of the run leave it off.
            host.Step(3);
            Assert.Equal(GuideElementId.None, guide.ActiveMask & GuideElementId.PlayButton);
        }

        (host, guide, _) = NewRun();
        using (host)
        {
            // The press went through the static Input class, so this shows that it does not carry
            // over into the next run.
            Assert.True((guide.ActiveMask & GuideElementId.PlayButton) != 0);
        }
    }
}

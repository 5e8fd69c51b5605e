/*
 * Checks the guide's rings and frames in the menu that the interface rig brings up. One test
 * compares each ring placed on a button with that button's world rectangle, the other follows a
 * frame's sides as its guide is switched on and off. Both call StartToMenu first, because the
 * marks are looked up in the live object tree.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Tests.Frame;

namespace Howlwood.Game.Tests.Guide;

public sealed class GuideMarkPlacementTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void EveryMarkOnAButtonSurroundsItAndSharesItsCentre()
    {
        rig.StartToMenu();
        var checkedIds = new List<GuideElementId>();
        foreach (RingGuide ring in GameObject.FindObjectsOfType<RingGuide>(true))
        {
            Button? button = ring.GameObject.GetComponentInParent<Button>(includeInactive: true);
            if (button == null)
            {
                // A ring outside a button has no rectangle to be compared with. The ids asserted
                // at the end keep the test from passing with nothing checked.
                continue;
            }

            Rect mark = RectTransform.Of(ring.GameObject).WorldRect;
            Rect target = RectTransform.Of(button.GameObject).WorldRect;
            string what = ring.id + " on " + button.GameObject.Name;
            // Centres may differ by less than one unit, while the edges compared next may
            // coincide: a mark exactly as large as its button passes.
            Assert.True(Vector2.Distance(mark.Center, target.Center) < 1f, what + " is off its button's centre");
            Assert.True(mark.XMin <= target.XMin && mark.XMax >= target.XMax && mark.YMin <= target.YMin && mark.YMax >= target.YMax, what + " does not surround its button");
            checkedIds.Add(ring.id);
        }

        Assert.Contains(GuideElementId.PlayButton, checkedIds);
        Assert.Contains(GuideElementId.SkinsButton, checkedIds);
        Assert.Contains(GuideElementId.MenuButton, checkedIds);
    }

    [Fact]
    public void AFrameShowsOnlyWhileTheGuideShowsIt()
    {
        rig.StartToMenu();
        RingGuide play = rig.Find<RectTransform>("MenuWindow/Panel/PlayButton/GuideFrame").GameObject.GetComponent<RingGuide>()!;
        GuideFrame frame = play.GameObject.GetComponent<GuideFrame>()!;

        play.SetActive(true);
        Assert.All(frame.sides, side => Assert.True(side.Enabled));

        play.SetActive(false);
        Assert.All(frame.sides, side => Assert.False(side.Enabled));
    }
}

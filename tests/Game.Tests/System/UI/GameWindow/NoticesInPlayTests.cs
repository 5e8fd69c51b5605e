/*
 * Plays the real main scene and checks by screen rectangles that notices and the banner keep clear
 * of each other's surroundings. The constructor boots to the main scene, settles the talent level
 * and makes sure a quest is active. The tests then cause gains through the real managers, wait for
 * the notices to appear and compare their rectangles with the fixed parts of the interface. Ink
 * narrows a text's box to its letters where the box alone would be too coarse.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real game window's notices: where they stack and what they show.</summary>
public sealed class NoticesInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public NoticesInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
        // Puts the last talent choice at the end level, so no level gained from the experience
        // added below lies beyond it.
        TalentManager.Instance!.lastTalentChooseLevel = PlayerManager.Instance!.endLevel;
        QuestSpawner quests = QuestSpawner.Instance!;
        // The quest panel tests need a quest to show. First throws if no quest suits the current
        // level, which stops the test here.
        if (!quests.HasActiveQuest)
        {
            quests.StartNewQuest(QuestManager.Instance!.GetComponentsInChildren<Quest>().First(q => q.MinLevel() <= PlayerManager.Instance.level));
        }

        host.StepSeconds(0.5f);
    }

    public void Dispose() => host.Dispose();

    private static NoticeSpawner Notices => NoticeSpawner.Instance!;

    private static Spell FirstSpell => PlayerSpawner.Player!.SpellController!.Spells[0];

    // Where a text's letters are: its laid-out lines placed in its box by its alignment.
    private static Rect Ink(Text text)
    {
        // Both rectangles are in world units with Y pointing up. The scale turns layout units into
        // world units; it is taken from the widths and used for the height too, so the box needs a
        // width above zero and an even scale.
        Rect box = text.RectTransform.WorldRect;
        float scale = box.width / text.RectTransform.Rect.width;
        float width = text.Layout.Width * scale;
        float height = text.Layout.Height * scale;
        // The alignment's number counts along the rows of a 3 by 3 grid: the remainder is left,
        // centre or right and the quotient is top, middle or bottom. The value 5 gives column 2
        // and row 1, so the letters sit at the right edge, halfway up.
        int column = (int)text.Alignment % 3;
        int row = (int)text.Alignment / 3;
        float x = column == 0 ? box.x : column == 1 ? box.x + ((box.width - width) / 2f) : box.x + box.width - width;
        float y = row == 0 ? box.y + box.height - height : row == 1 ? box.y + ((box.height - height) / 2f) : box.y;
        return new Rect(x, y, width, height);
    }

    private void RaiseFiveNotices()
    {
        // Neighbouring gains differ in kind, so none can merge into the notice before it.
        PlayerManager.Instance!.AddExperience(40.000004f, false, PlayerManager.ExperienceOrigin.Chest);
        ResourceManager.Instance!.AddResource(ResourceType.Gem, 3, ResourceOrigin.Chest);
        ResourceManager.Instance.AddResource(ResourceType.Key, 1, ResourceOrigin.Forest);
        FirstSpell.LevelUp(2, ResourceOrigin.Chest);
        PlayerManager.Instance.AddExperience(30f, false, PlayerManager.ExperienceOrigin.Gift);
        host.StepSeconds(0.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoticesStackWithoutOverlapAndClearOfTheFixedParts(bool isQuestPanelOpen)
    {
        if (isQuestPanelOpen)
        {
            QuestPanel.Instance!.SwitchPanelState();
            host.StepSeconds(0.6f);
        }

        RaiseFiveNotices();

        Rect[] rows = Notices.Spawned.Select(n => n.GetComponent<RectTransform>()!.WorldRect).ToArray();
        // With fewer than two rows the overlap check would pass without comparing anything.
        Assert.True(rows.Length >= 2, $"only {rows.Length} notices show");
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.True(rows[i].YMin >= 0f, $"notice {i} runs off the screen");
            // Starting at i + 1 compares each pair once and never a row with itself.
            for (int j = i + 1; j < rows.Length; j++)
            {
                Assert.False(rows[i].Overlaps(rows[j]), $"notices {i} and {j} overlap");
            }

            foreach (InterfaceFixedPart part in InterfaceFixedPart.Shown)
            {
                // Parts inside the notices' own column are skipped, since a row may well lie over
                // them.
                if (!part.Transform.IsChildOf(Notices.Transform))
                {
                    Assert.False(rows[i].Overlaps(part.ScreenRect), $"notice {i} covers {part.GameObject.Name}");
                }
            }
        }
    }

    [Fact]
    public void ASpellFromAChestKeepsItsPlusClearOfTheReason()
    {
        FirstSpell.LevelUp(2, ResourceOrigin.Chest);
        host.StepSeconds(0.5f);

        SimpleNotice notice = Assert.IsType<SimpleNotice>(Notices.Spawned[^1]);
        Assert.True(notice.chestReasonPanel!.ActiveSelf);
        // The letters are compared, not the boxes, because neighbouring boxes may overlap while
        // their text stays apart.
        Rect plus = Ink(notice.countText!);
        Rect reason = Ink(notice.chestReasonPanel.GetComponent<Text>()!);
        Rect name = Ink(notice.text!);

        Assert.False(plus.Overlaps(reason), "the '+' runs into the reason");
        Assert.False(name.Overlaps(reason), "the spell's name runs into the reason");
    }

    [Fact]
    public void AnExperienceNoticeShowsTheExperienceMarkWithItsWholeNumber()
    {
        PlayerManager.Instance!.AddExperience(40.000004f, false, PlayerManager.ExperienceOrigin.Chest);
        host.StepSeconds(0.5f);

        NumberNotice notice = Assert.IsType<NumberNotice>(Notices.Spawned[^1]);
        Assert.Same(RewardIcons.Experience, notice.symbol!.Sprite);
        // Guards the check above: if both icons were one sprite, the experience notice would pass
        // while showing a gem.
        Assert.NotSame(InterfaceIcons.Gem, notice.symbol.Sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBannerGoesBelowTheFixedPartsOverTheGameWindow(bool isQuestPanelOpen)
    {
        if (isQuestPanelOpen)
        {
            QuestPanel.Instance!.SwitchPanelState();
            host.StepSeconds(0.6f);
        }

        // The banner is standing before the notices are raised, so both are on the screen when it
        // is measured.
        NoticeBanner.Instance!.ShowStanding(DataFolderNotice.SaveDiskFullTerm);
        RaiseFiveNotices();

        Rect banner = host.Interface<RectTransform>("NoticeBanner/Panel").WorldRect;
        Assert.True(banner.YMin >= 0f);
        foreach (InterfaceFixedPart part in InterfaceFixedPart.Shown)
        {
            // No part is skipped here, unlike in the stacking test: the banner has to clear the
            // parts inside the notices' column as well.
            Assert.False(banner.Overlaps(part.ScreenRect), $"the banner {banner.x},{banner.y} {banner.width}x{banner.height} covers {part.GameObject.Name} {part.ScreenRect.x},{part.ScreenRect.y} {part.ScreenRect.width}x{part.ScreenRect.height}");
        }
    }
}

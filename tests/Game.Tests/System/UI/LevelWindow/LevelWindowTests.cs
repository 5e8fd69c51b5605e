/*
 * Drives the talent window that opens after a level-up, using an InterfaceRig that has started the
 * interface and entered play. The constructor swaps the rewarded advert hook for one that only
 * stores the callback, so an advert stays unanswered until a test calls that callback with true or
 * false. A typical test owes the player levels through LevelUp, steps frames until the window
 * opens, then presses a button or calls the window directly. Results are read from the window, the
 * talents' levels and whether the game window is open again.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

public sealed class LevelWindowTests : IDisposable
{
    private const string Panel = "LevelWindow/Panel/";

    private readonly InterfaceRig rig = new();
    /// <summary>
    /// Callbacks passed to the advert hook, in the order they were asked for. Its count tells how
    /// many adverts were requested, and invoking an entry plays the part of the advert ending.
    /// </summary>
    private readonly List<Action<bool>> adverts = new();

    public LevelWindowTests()
    {
        // Seeded before anything starts, so that draws made through GameRandom during start-up and
        // play begin from the same state in each test.
        GameRandom.Seed(5);
        rig.StartToMenu();
        Talents.showRewardedAd = answer => adverts.Add(answer);
        rig.Menu.Play();
        Assert.True(rig.StepUntil(() => rig.Game.IsOpened, 5f));
    }

    public void Dispose() => rig.Dispose();

    private static TalentManager Talents => TalentManager.Instance!;

    private static PlayerManager Player => PlayerManager.Instance!;

    private static LevelWindow Window => LevelWindow.Instance!;

    [Fact]
    public void ALevelUpOpensTheWindowAfterItsDelayWithTwoTalentsForTheNextLevel()
    {
        LevelUp(1);

        // The window must still be closed after 1.8 seconds and open within the next 0.5, which
        // pins the delay to between about 1.8 and 2.3 seconds.
        rig.Step(HeadlessHost.FramesIn(1.8f));
        Assert.False(Window.IsOpened);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 0.5f));

        Assert.True(Window.twoTalentsPanel!.ActiveSelf);
        Assert.False(Window.signelTalentPanel!.GameObject.ActiveSelf);
        // One level gained by a new player means the choice is for level 2, so the text names the
        // level being chosen for.
        Assert.Equal("2", Window.levelText!.Content);
        Assert.NotNull(Window.Talent1);
        Assert.NotNull(Window.Talent2);
        Assert.NotSame(Window.Talent1, Window.Talent2);
        Assert.Equal(TalentTexts.Name(Window.Talent1!), Window.talent1Panel!.titleText!.Content);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void EveryTalentsDescriptionShowsWholeOnItsCard(string language)
    {
        LocalizationManager.CurrentLanguage = language;
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        EntityViewActionPanel card = Window.talent1Panel!;
        Text description = card.descriptionText!;

        // One card is filled with each talent in turn by calling Setup directly, so the check
        // covers the whole list and not just the two talents that were drawn. The step gives the
        // text a frame to lay itself out before its layout is read.
        foreach (Talent talent in Talents.Talents)
        {
            card.Setup(talent.Quality, TalentTexts.Name(talent), TalentTexts.Description(talent, card.DescriptionLocParams), TalentTexts.Rarity(talent, talent.Quality), Howlwood.Game.Content.TalentIcons.For(talent), true);
            rig.Step();

            TextLayout layout = description.Layout;
            var shown = new System.Text.StringBuilder();
            for (int line = 0; line < layout.LineCount; line++)
            {
                shown.Append(layout.GetLineText(line));
            }

            // Spaces are dropped on both sides because a wrapped line may lose the space it broke
            // at. "deal more" and "damage" on two lines join to "dealmoredamage", the same as the
            // whole text without spaces, so a mismatch means that letters are missing.
            string whole = new string(layout.Characters).Replace(" ", string.Empty, StringComparison.Ordinal);
            Assert.True(whole == shown.ToString().Replace(" ", string.Empty, StringComparison.Ordinal), $"{talent.Name} shows only '{shown}' of '{new string(layout.Characters)}'");
        }

        LocalizationManager.CurrentLanguage = "English";
    }

    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    public void TheEnterBadgeCoversNoneOfTakeBothsText(string language)
    {
        LocalizationManager.CurrentLanguage = language;
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        rig.Step();
        Text label = rig.Find<Text>(Panel + "TwoTalents/TakeBothButton/Label");
        Rect badge = rig.Find<RectTransform>(Panel + "TwoTalents/TakeBothButton/Key").WorldRect;

        // The text is centred in its box: its ink spans the layout's width about the box's centre.
        Rect box = label.RectTransform.WorldRect;
        // The layout's width is in the label's own units and the badge is in world units, so this
        // ratio converts between them. A box 200 wide locally and 100 in the world gives 0.5; a
        // layout 120 wide then has a half width of 30, and the text ends at box.x + 50 + 30.
        float scale = box.width / label.RectTransform.Rect.width;
        float halfWidth = label.Layout.Width * scale / 2f;
        float textRight = box.x + (box.width / 2f) + halfWidth;

        Assert.True(textRight <= badge.x, $"'{label.Content}' ends at {textRight}, the badge starts at {badge.x}");
        LocalizationManager.CurrentLanguage = "English";
    }

    [Fact]
    public void SeveralOwedLevelsAreChosenOneAfterAnotherThenTheGameWindowReturns()
    {
        // Three owed levels are offered as 2, 3 and 4. The window stays open between choices and
        // gives way to the game window only when none is left.
        LevelUp(3);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        Assert.Equal("2", Window.levelText!.Content);

        Talent first = Window.Talent1!;
        int before = first.level;
        rig.Click(Panel + "TwoTalents/Talent1/TakeButton");
        Assert.Equal(before + 1, first.level);
        Assert.True(Window.IsOpened);
        Assert.Equal("3", Window.levelText!.Content);

        rig.Click(Panel + "TwoTalents/Talent2/TakeButton");
        Assert.Equal("4", Window.levelText!.Content);
        rig.Click(Panel + "TwoTalents/Talent1/TakeButton");

        Assert.True(rig.Game.IsOpened);
        Assert.False(Window.IsOpened);
        Assert.False(Talents.NeedToChooseTalent);
    }

    [Fact]
    public void TakeBothIsDimmedWithoutALoadedAdvertAndIgnoresTheClick()
    {
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));

        // An enabled canvas group is what dims the button here.
        Assert.True(Window.getAllButtonCanvasGroup!.Enabled);
        rig.Click(Panel + "TwoTalents/TakeBothButton");

        Assert.Empty(adverts);
        Assert.True(Window.IsOpened);
    }

    [Fact]
    public void WhileTheTakeBothAdvertIsPendingOtherPressesAreIgnoredAndTheAnswerIsTakenOnce()
    {
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        Talent first = Window.Talent1!;
        Talent second = Window.Talent2!;

        // Called directly, not clicked, because with this same set-up a click on the button asks
        // for no advert. The second call and the two single picks arrive while the first request
        // is unanswered and must change nothing.
        Window.GetBothTalents();
        Window.GetBothTalents();
        Window.GetTalent1();
        Window.GetTalent2();

        Assert.Single(adverts);
        Assert.Equal(0, first.level);
        // Still 1: the owed level is not used up until the advert is answered.
        Assert.Equal(1, Talents.LastTalentChooseLevel);
        Assert.True(Window.IsAdvertPending);

        // A true answer raises both talents by one and spends the single owed level, so play
        // resumes.
        adverts[0](true);

        Assert.Equal(1, first.level);
        Assert.Equal(1, second.level);
        Assert.True(rig.Game.IsOpened);
    }

    [Fact]
    public void AFailedTakeBothAdvertLeavesTheSameOffer()
    {
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        Talent first = Window.Talent1!;

        Window.GetBothTalents();
        adverts[0](false);

        Assert.True(Window.IsOpened);
        // The same object, so a failed advert does not draw a new pair that the player could fish
        // for.
        Assert.Same(first, Window.Talent1);
        Assert.Equal(0, first.level);
        Assert.False(Window.IsAdvertPending);
    }

    [Fact]
    public void WithOneOfferedTalentTheSingleButtonTakesIt()
    {
        // An offer whose first talent names none leaves only the second.
        Talents.overrideTalents.Add(new TalentManager.OverrideTalentCombination { level = 2, talent1 = "NoSuchTalent", talent2 = "Strength" });
        // One level-up leads to the offer for level 2, the level the override above is keyed to.
        LevelUp(1);
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
        Assert.False(Window.twoTalentsPanel!.ActiveSelf);
        Assert.True(Window.signelTalentPanel!.GameObject.ActiveInHierarchy);

        // The unknown name leaves the first slot null and the second filled, so the single panel's
        // button has to take Talent2.
        Assert.Null(Window.Talent1);
        Assert.Equal("Strength", Window.Talent2!.Name);
        rig.Click(Panel + "SingleTalent/TakeButton");

        Talent strength = Talents.Talents.First(t => t.Name == "Strength");
        Assert.Equal(1, strength.level);
        Assert.True(rig.Game.IsOpened);
    }

    [Fact]
    public void NoWindowOpensWhileAnotherWindowHoldsTheScreen()
    {
        LevelUp(1);
        // Opened before the level-up delay has run out. Three seconds is well past that delay, so
        // the window is being held back and is not merely late.
        HintsWindow.Instance!.Open();
        rig.Step(HeadlessHost.FramesIn(3f));

        Assert.False(Window.IsOpened);

        rig.Game.Open();
        // The owed level is kept while another window is open, and its offer comes once the game
        // window is back.
        Assert.True(rig.StepUntil(() => Window.IsOpened, 3f));
    }

    /// <summary>
    /// A half goes to the even neighbour: 2.5 shows 2 and 3.5 shows 4, where rounding halves up
    /// would show 3 for the first. 4.4 is no half and goes to the nearest whole, 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2")]
    [InlineData(3.5f, "4")]
    [InlineData(4.4f, "4")]
    public void ModifierValuesAreShownRoundedHalvesToEven(float value, string shown)
    {
        Talent talent = new GameObject("Probe").AddComponent<Talent>();
        talent.modifiers.Add(new Talent.Modifier("attackPower", value));
        var parameters = new LocalizationParams();

        TalentTexts.FillParameters(talent, parameters);

        Assert.True(parameters.TryGet("attackPower", out string text));
        Assert.Equal(shown, text);
    }

    /// <summary>
    /// Raises the player by the given number of levels, one at a time. Each pass adds just the
    /// experience still missing, read afresh because both the need and the amount held can change
    /// with the level.
    /// </summary>
    private static void LevelUp(int levels)
    {
        for (int i = 0; i < levels; i++)
        {
            Player.AddExperience(Player.LevelUpExperience - Player.curExperience, false, PlayerManager.ExperienceOrigin.Other);
        }
    }
}

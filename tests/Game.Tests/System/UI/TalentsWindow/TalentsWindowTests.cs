/*
 * Checks the talents window against the talent manager: the order of its rows, the texts and
 * placeholders in them, the reuse of rows between tabs and the scroll position kept for each tab.
 * Every test starts from the menu on a fresh rig, sets talent levels where it needs them, opens
 * the window by the menu button or by Open, and steps a frame before reading the rows.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Frame;

public sealed class TalentsWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public TalentsWindowTests()
    {
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    private static TalentsWindow Window => TalentsWindow.Instance!;

    private static TalentManager Talents => TalentManager.Instance!;

    /// <summary>
    /// First throws when no talent has the name, so a renamed talent fails the test at this lookup.
    /// </summary>
    private static Talent Named(string name) => Talents.Talents.First(t => t.Name == name);

    /// <summary>
    /// Window.Rows also holds rows that are switched off, so only active ones count as shown. The
    /// list keeps the window's order and is a snapshot: read it again after changing tabs.
    /// </summary>
    private static List<TalentRow> Shown => Window.Rows.Where(r => r.GameObject.ActiveSelf).ToList();

    [Fact]
    public void TheMenuOpensItOnTheSimpleTabWithTheLatestLevelledTalentsFirst()
    {
        // Agility is chosen last, so it must come out as the first row, ahead of Toughness.
        Talents.ChooseTalent(Named("Toughness"), null);
        Talents.ChooseTalent(Named("Agility"), null);

        rig.Click("MenuWindow/Panel/TalentsButton");
        rig.Step();

        Assert.True(Window.IsOpened);
        Assert.Equal(Quality.Simple, Window.CurTalentsQuality);
        List<TalentRow> rows = Shown;
        Assert.Equal(Talents.Talents.Count(t => t.Quality == Quality.Simple), rows.Count);
        Assert.Equal("Agility", rows[0].Shown!.Name);
        Assert.True(rig.Find<Howlwood.Engine.Core.Transform>("TalentsWindow/Panel/SimpleTab/Selected") is { GameObject.ActiveSelf: true });
    }

    [Fact]
    public void AnOwnedTalentShowsItsLevelAndTextsAndOneNotLearnedShowsPlaceholders()
    {
        Talent agility = Named("Agility");
        // Three cases side by side: Agility raised twice reads "2/2" and takes the positive colour
        // at its maximum, Strength raised once reads "1/3" in the simple colour, and untouched
        // Wisdom reads "0/1" with its name and icon hidden.
        agility.LevelUp(Talent.LevelUpCause.Other);
        agility.LevelUp(Talent.LevelUpCause.Other);
        Named("Strength").LevelUp(Talent.LevelUpCause.Other);
        Window.Open();
        rig.Step();

        TalentRow owned = Shown.First(r => r.Shown == agility);
        Assert.Equal("2/2", owned.levelText!.Content);
        Assert.Equal(owned.positiveFontMaterial, owned.levelText.Color);
        Assert.Equal("Attack speed +3%.", owned.descriptionText!.Content);
        Assert.True(owned.descriptionPanel!.ActiveSelf);
        Assert.False(owned.hiddenIconGO!.ActiveSelf);

        TalentRow below = Shown.First(r => r.Shown!.Name == "Strength");
        Assert.Equal("1/3", below.levelText!.Content);
        Assert.Equal(below.simpleFontMaterial, below.levelText.Color);

        TalentRow hidden = Shown.First(r => r.Shown!.Name == "Wisdom");
        Assert.Equal("0/1", hidden.levelText!.Content);
        Assert.False(hidden.descriptionPanel!.ActiveSelf);
        Assert.True(hidden.hiddenIconGO!.ActiveSelf);
        Assert.True(hidden.hiddenNameGO!.ActiveSelf);
    }

    [Fact]
    public void ATabWithFewerTalentsShowsOnlyThatManyRowsAndReusesTheRows()
    {
        Window.Open();
        rig.Step();
        // Counted with the first tab filled, hidden rows included; the same total after the switch
        // shows that the hero tab made no rows and dropped none.
        int made = Window.Rows.Count;

        rig.Click("TalentsWindow/Panel/HeroTab");

        Assert.Equal(Quality.Hero, Window.CurTalentsQuality);
        Assert.Equal(Talents.Talents.Count(t => t.Quality == Quality.Hero), Shown.Count);
        Assert.True(Shown.All(r => r.Shown!.Quality == Quality.Hero));
        Assert.Equal(made, Window.Rows.Count);
    }

    [Fact]
    public void EachTabGetsBackItsScrollPositionWhenTheWindowOpensAgain()
    {
        Window.Open();
        rig.Step();
        // Moves the first tab away from the 1 that an unvisited tab starts at, so finding 0 after
        // reopening can only be a restored value, while the rare tab still gives 1.
        Window.scrollRect!.VerticalNormalizedPosition = 0f;
        Window.Back();
        Assert.True(rig.Menu.IsOpened);

        Window.Open();
        rig.Step();

        Assert.Equal(0f, Window.scrollRect.VerticalNormalizedPosition, 3);
        rig.Click("TalentsWindow/Panel/RareTab");
        Assert.Equal(1f, Window.scrollRect.VerticalNormalizedPosition, 3);
    }
}

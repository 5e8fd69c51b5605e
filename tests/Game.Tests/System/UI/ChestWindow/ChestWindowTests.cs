/*
 * Checks what the chest window displays, with the rig started only as far as the menu. The tests
 * call the window directly with made-up rewards, the end-game talent or a plain open, then compare
 * the active panels and the label texts. Most expected texts are looked up by localization term,
 * so they follow the translations; the reward titles are spelled out.
 */
using Howlwood.Engine.Localization;

namespace Howlwood.Game.Tests.Frame;

public sealed class ChestWindowTests : IDisposable
{
    private readonly InterfaceRig rig = new();

    public ChestWindowTests()
    {
        rig.StartToMenu();
    }

    public void Dispose() => rig.Dispose();

    private static ChestWindow Window => ChestWindow.Instance!;

    /// <summary>
    /// An amount of 1 gives the bare name, and a larger one is added in brackets: 5 gems give "Gems
    /// (x 5)".
    /// </summary>
    [Theory]
    [InlineData(ChestRewardType.Gem, 1, "Gems")]
    [InlineData(ChestRewardType.Gem, 5, "Gems (x 5)")]
    [InlineData(ChestRewardType.Key, 2, "Keys (x 2)")]
    public void ARewardOfOneHasThePlainTitleAndMoreCarryTheAmount(ChestRewardType type, int amount, string title)
    {
        Assert.Equal(title, ChestWindow.RewardTitle(new ChestManager.Reward(Quality.Simple, type, amount, null)));
    }

    /// <summary>
    /// The term joins the type, a number that goes with the quality, and the quality itself:
    /// Experience with Hero gives Reward_Experience_5HeroDescription. Simple goes with 3 and Rare
    /// with 4.
    /// </summary>
    [Theory]
    [InlineData(Quality.Simple, ChestRewardType.Gem, "ChestWindow/Reward_Gem_3SimpleDescription")]
    [InlineData(Quality.Hero, ChestRewardType.Experience, "ChestWindow/Reward_Experience_5HeroDescription")]
    [InlineData(Quality.Rare, ChestRewardType.Scroll, "ChestWindow/Reward_Scroll_4RareDescription")]
    public void ALootShowsTheDescriptionOfItsTypeAndQualityAndHidesTheWayBack(Quality quality, ChestRewardType type, string term)
    {
        int shown = 0;
        // Subscribed before both calls, so the final count of 1 also shows that opening the window
        // does not raise the event.
        ChestWindow.ShowedLoot += (_, _) => shown++;
        Window.Open();

        Window.ShowLoot(new ChestManager.Reward(quality, type, 3, null), false);

        // Without this check a missing term could go unnoticed, because both sides of the next
        // comparison might come from the same failed lookup.
        Assert.True(LocalizationManager.HasTerm(term));
        Assert.Equal(LocalizationManager.GetTranslation(term), Window.lootViewActionPanel!.descriptionText!.Content);
        Assert.Equal(LocalizationManager.GetTranslation("ChestWindow/RewardQuality" + quality), Window.lootViewActionPanel.rarityText!.Content);
        Assert.True(Window.lootPanel!.ActiveSelf);
        Assert.False(Window.chestPanel!.ActiveSelf);
        Assert.False(Window.backButtonGO!.ActiveSelf);
        Assert.True(Window.chestRewardPanel!.ActiveSelf);
        Assert.Equal(1, shown);
    }

    [Fact]
    public void TheEndGameTalentIsShownAsTheVictoryReward()
    {
        // Called without opening the window first, so the method has to open it itself.
        ChestWindow.Instance!.ShowEndGameTalent();

        Assert.True(Window.IsOpened);
        Assert.True(Window.victoryRewardPanel!.ActiveSelf);
        Assert.False(Window.chestRewardPanel!.ActiveSelf);
        Assert.Equal(LocalizationManager.GetTranslation("Talents/Legend_1Name"), Window.lootViewActionPanel!.titleText!.Content);
        Assert.StartsWith(LocalizationManager.GetTranslation("ChestWindow/TalentQualityHero") + " (", Window.lootViewActionPanel.rarityText!.Content);
    }

    [Fact]
    public void OpeningShowsTheChoiceWithTheKeyButtonDimmedWithoutAKeyAndTheMagicButtonDimmedWithoutAnAdvert()
    {
        // The test provides neither a key nor an advert beforehand. The two buttons show this
        // differently: the key button by an enabled group, the magic button by not being
        // interactable.
        Window.Open();

        Assert.True(Window.chestPanel!.ActiveSelf);
        Assert.False(Window.lootPanel!.ActiveSelf);
        Assert.False(Window.moreRewardPanel!.ActiveSelf);
        Assert.True(Window.backButtonGO!.ActiveSelf);
        Assert.True(Window.openWithKeyButtonCG!.Enabled);
        Assert.False(Window.openWithMagicButton!.IsInteractable);
    }
}

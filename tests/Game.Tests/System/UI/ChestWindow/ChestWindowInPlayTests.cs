/*
 * Runs the chest window in the booted main scene, from the chest button to the claimed loot. The
 * constructor waits for chests and for a loaded rewarded advert, then cheats a key and a chest to
 * the player and swaps the window's advert call for one that stores the answer callback. A test
 * thus decides when, and how often, an advert answers. Where the path after a claim matters, the
 * test first fixes the chance of a second loot.
 */
using Howlwood.Engine.Input;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: the wolf stands at a chest and opens it through the chest window.</summary>
public sealed class ChestWindowInPlayTests : IDisposable
{
    private const string Panel = "ChestWindow/Panel/";

    private readonly HeadlessHost host = new();
    private readonly List<Action<bool>> adverts = new();

    public ChestWindowInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        // Either spawned objects or spawn data will do, and the patterns are simply false while
        // the instance is still null.
        Assert.True(host.StepUntil(() => ChestSpawner.Instance is { SpawnedObjects.Count: > 0 } || ChestSpawner.Instance is { SpawnDatas.Count: > 0 }, 20f));
        Assert.True(host.StepUntil(() => AdsController.Instance!.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool loaded) && loaded, 20f));
        CheatManager.Instance!.GetKeyAndChest();
        Assert.True(host.StepUntil(() => Chests.HasChestToOpen, 10f), "the wolf should stand at a chest");
        Window.showRewardedAd = answer => adverts.Add(answer);
    }

    public void Dispose() => host.Dispose();

    private static ChestWindow Window => ChestWindow.Instance!;

    private static PlayerChestController Chests => PlayerSpawner.Player!.ChestController!;

    private static int Keys => ResourceManager.Instance!.GetResourceCount(ResourceType.Key);

    [Fact]
    public void TheChestButtonOpensTheWindowAKeyOpensTheChestAndClaimingWithoutASecondLootLeavesIt()
    {
        // A chance of 0 rules out the second loot, so the claim goes straight back to the game.
        ChestManager.Instance!.repeatedLootChance = 0f;
        // Kept before the looting starts, because the last check needs this chest after the player
        // is done with it.
        Chest chest = Chests.ChestToOpen!;
        OpenChestButton.Instance!.OpenChest();
        Assert.True(Window.IsOpened);
        Assert.False(Window.openWithKeyButtonCG!.Enabled);
        // Read after the window has opened, so the difference of one comes from the click alone.
        int keys = Keys;

        host.Click(host.Interface<Howlwood.Engine.UI.RectTransform>(Panel + "ChestPanel/OpenWithKeyButton"));

        Assert.Equal(keys - 1, Keys);
        Assert.True(Window.lootPanel!.ActiveSelf);
        Assert.False(Window.backButtonGO!.ActiveSelf);
        host.Click(host.Interface<Howlwood.Engine.UI.RectTransform>(Panel + "LootPanel/ClaimButton"));

        Assert.True(GameWindow.Instance!.IsOpened);
        host.Step(2);
        Assert.Null(chest.SpawnData);
    }

    [Fact]
    public void WithoutAKeyTheKeyButtonIsDimmedAndOpeningWithAKeyDoesNothing()
    {
        // Spends the whole count, so no key is left however many the cheat gave.
        ResourceManager.Instance!.SpendResource(ResourceType.Key, Keys);
        OpenChestButton.Instance!.OpenChest();

        Assert.True(Window.openWithKeyButtonCG!.Enabled);
        Window.OpenChestWithKey();

        Assert.True(Window.chestPanel!.ActiveSelf);
        Assert.False(Window.lootPanel!.ActiveSelf);
    }

    [Fact]
    public void TheSecondLootIsOfferedAfterTheClaimAndItsAdvertHoldsBackAndEscapeUntilItAnswersOnce()
    {
        ChestManager.Instance!.repeatedLootChance = 100f;
        OpenChestButton.Instance!.OpenChest();
        Window.OpenChestWithKey();
        Assert.False(Window.moreRewardPanel!.ActiveSelf);

        Window.ClaimLoot();
        Assert.True(Window.moreRewardPanel.ActiveSelf);
        Assert.False(Window.lootPanel!.ActiveSelf);

        // Only the first of these calls may have an effect. The repeated press would ask for a
        // second advert, and the back, Escape and claim would leave the offer while its answer is
        // still outstanding.
        Window.LootAgain();
        Window.LootAgain();
        Window.Back();
        host.PressKey(Key.Escape);
        Window.ClaimLoot();

        Assert.Single(adverts);
        Assert.True(Window.IsOpened);
        Assert.True(Window.moreRewardPanel.ActiveSelf);
        Assert.Equal(1, Chests.CurChestLootCount);

        // The first answer takes the loot count from 1 to 2; the second must not make it 3.
        adverts[0](true);
        adverts[0](true);

        Assert.Equal(2, Chests.CurChestLootCount);
        Assert.True(Window.lootPanel.ActiveSelf);
        // This claim ends the looting although the chance is still 100, so a chest offers no third
        // loot.
        Window.ClaimLoot();
        Assert.True(GameWindow.Instance!.IsOpened);
    }

    [Fact]
    public void EscapeDuringTheLootEndsTheLootingAndReturnsToTheGame()
    {
        ChestManager.Instance!.repeatedLootChance = 0f;
        Chest chest = Chests.ChestToOpen!;
        OpenChestButton.Instance!.OpenChest();
        Window.OpenChestWithKey();
        Assert.True(Window.lootPanel!.ActiveSelf);

        host.PressKey(Key.Escape);

        // Escape has to end the looting and not merely hide the window: the count returns to 0 and
        // the chest loses its spawn data.
        Assert.True(GameWindow.Instance!.IsOpened);
        Assert.Equal(0, Chests.CurChestLootCount);
        host.Step(2);
        Assert.Null(chest.SpawnData);
    }

    [Fact]
    public void WhileTheMagicOpeningsAdvertPlaysBackIsIgnored()
    {
        OpenChestButton.Instance!.OpenChest();
        Assert.True(Window.openWithMagicButton!.IsInteractable);

        // The stored callback is not called in this test, so the advert is still pending when Back
        // is tried.
        Window.OpenChestWithMagic();
        Window.Back();

        Assert.True(Window.IsAdvertPending);
        Assert.True(Window.IsOpened);
        Assert.True(Window.chestPanel!.ActiveSelf);
    }
}

using Howlwood.Engine.Core;
using Howlwood.Engine.Input;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The real main scene: a chest without a key opens its window, and the advert the player chooses there answers the window keys.</summary>
public sealed class ChestAdvertKeysInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AdvertWindow advert;

    public ChestAdvertKeysInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        Assert.True(host.StepUntil(() => AdsController.Instance!.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool loaded) && loaded, 20f));
        CheatManager.Instance!.GetKeyAndChest();
        Assert.True(host.StepUntil(() => PlayerSpawner.Player!.ChestController!.HasChestToOpen, 10f), "the wolf should stand at a chest");
        ResourceManager.Instance!.SpendResource(ResourceType.Key, ResourceManager.Instance.GetResourceCount(ResourceType.Key));
        advert = GameObject.FindObjectOfType<AdvertWindow>(true)!;
    }

    public void Dispose() => host.Dispose();

    private static ChestWindow Chest => ChestWindow.Instance!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAKeyTheMainActionOpensTheChestWindowAndTheChosenAdvertAnswersEnterAndEscape(bool isWatched)
    {
        // E, the action slot's main key, at a chest: the window offers the choice, no advert starts.
        PlayerMainAction.Press();
        Assert.True(Chest.IsOpened);
        Assert.True(Chest.openWithKeyButtonCG!.Enabled);
        Assert.True(Chest.openWithMagicButton!.IsInteractable);
        host.Step();
        Assert.False(advert.IsShowing);

        host.PressKey(Key.Enter);
        Assert.True(advert.IsShowing);
        Assert.Equal("Esc", advert.skipButton!.Transform.Find("Key/Text")!.GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("Enter", advert.finishButton!.Transform.Find("Key/Text")!.GameObject.GetComponent<Text>()!.Content);

        // Enter waits for the countdown: the collect button is not there yet.
        host.PressKey(Key.Enter);
        Assert.True(advert.IsShowing);
        if (isWatched)
        {
            Assert.True(host.StepUntil(() => advert.finishButton.ActiveSelf, 30f));
            host.PressKey(Key.Enter);
        }
        else
        {
            host.PressKey(Key.Escape);
        }

        Assert.False(advert.IsShowing);
        host.Step();
        Assert.True(Chest.IsOpened);
        Assert.Equal(isWatched, Chest.lootPanel!.ActiveSelf);
        Assert.Equal(!isWatched, Chest.chestPanel!.ActiveSelf);
    }
}

/*
 * Drives the chest screen by switching panels: OnOpen shows the closed chest, ShowLoot swaps in
 * the reward, and ClaimLoot leads to the second-loot offer or out through Back. The player's chest
 * controller does the opening and reports to OnLootEnded, which shows a successful result. While
 * an advert is pending, the button handlers and Back return early. Opening and closing the window
 * both reset that pending state.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Opening a found chest with a key or for a rewarded advert, showing what it held, offering a
/// second loot for another advert, and presenting the end-game talent as the victory reward.
/// Every way out ends the looting and returns to the game window.
/// </summary>
public class ChestWindow : WindowSingleton<ChestWindow>, IBackOnEscape
{
    public CanvasGroup? openWithKeyButtonCG;
    public Quorvin.UI.Button? openWithMagicButton;
    public EntityViewActionPanel? lootViewActionPanel;
    public GameObject? chestRewardPanel;
    public GameObject? victoryRewardPanel;
    public GameObject? chestPanel;
    public GameObject? lootPanel;
    public GameObject? moreRewardPanel;
    public GameObject? backButtonGO;

    /// <summary>Shows the rewarded advert for a second loot; null means the game's advertising controller.</summary>
    public Action<Action<bool>>? showRewardedAd;

    private readonly RewardedAdvert secondLootAdvert = new();
    /// <summary>
    /// One delegate, made in the constructor and passed to the controller for key openings, advert
    /// openings and second loots alike.
    /// </summary>
    private readonly PlayerChestController.LootEndHandler onLootEnded;
    /// <summary>
    /// True from an advert opening until its result arrives, or until the window is opened or
    /// closed; the second loot has its own pending state in secondLootAdvert.
    /// </summary>
    private bool isOpeningPending;

    public ChestWindow() => onLootEnded = OnLootEnded;

    static ChestWindow()
    {
        // Drops the subscribers of the static event on a static state reset, since they would
        // otherwise outlive their run.
        StaticStateReset.Register(() => ShowedLoot = null);
    }

    /// <summary>A loot has been shown.</summary>
    public static event EventHandler? ShowedLoot;

    /// <summary>An opening or a second loot waits for its advert: presses, Back and Escape wait with it.</summary>
    public bool IsAdvertPending => isOpeningPending || secondLootAdvert.IsPending;

    private static int CurKeysCount => ResourceManager.InstanceOrNull?.GetResourceCount(ResourceType.Key) ?? 0;

    private static PlayerChestController? PlayerChestController => PlayerSpawner.Player?.ChestController;

    public void OpenChestWithKey()
    {
        PlayerChestController? chests = PlayerChestController;
        if (IsAdvertPending || chests == null || !chests.CanOpenChest(true))
        {
            return;
        }

        chests.OpenChest(true, onLootEnded);
    }

    public void OpenChestWithMagic()
    {
        PlayerChestController? chests = PlayerChestController;
        if (IsAdvertPending || chests == null || !chests.CanOpenChest(false))
        {
            return;
        }

        // Set before the call, because OnLootEnded clears it: if the result came back inside
        // OpenChest, setting it afterwards would leave the window stuck as pending.
        isOpeningPending = true;
        chests.OpenChest(false, onLootEnded);
    }

    public void LootAgain()
    {
        PlayerChestController? chests = PlayerChestController;
        if (IsAdvertPending || chests == null || !chests.CanLootAgain())
        {
            return;
        }

        // Uses the assigned advert delegate if there is one, otherwise the controller's.
        secondLootAdvert.TryRequest(showRewardedAd ?? RewardedAdvert.ShowThroughController, isWatched =>
        {
            // Checks again after the advert, as the window may have closed or the player's chest
            // state changed meanwhile. The controller is read afresh instead of reusing the one
            // from before the advert.
            if (isWatched && IsOpened && PlayerChestController is { } controller && controller.CanLootAgain())
            {
                controller.LootAgain(onLootEnded);
            }
        });
    }

    public void ClaimLoot()
    {
        if (IsAdvertPending)
        {
            return;
        }

        chestPanel?.SetActive(false);
        lootPanel?.SetActive(false);
        // While a second loot is possible the window stays open on the offer, and looting is not
        // ended yet; otherwise Back ends it.
        if (PlayerChestController is { } chests && chests.CanLootAgain())
        {
            moreRewardPanel?.SetActive(true);
            return;
        }

        moreRewardPanel?.SetActive(false);
        Back();
    }

    public void Back()
    {
        if (IsAdvertPending)
        {
            return;
        }

        // Ends the looting before the game window opens; with no player there is nothing to end,
        // but the way out still works.
        PlayerChestController?.EndLooting();
        GameWindow.Instance?.Open();
    }

    public void OnEscape() => Back();

    /// <summary>The end-game talent as the victory reward.</summary>
    public void ShowEndGameTalent()
    {
        Talent? talent = TalentManager.InstanceOrNull?.EndGameTalent;
        // Opens first, because OnOpen brings back the chest panel and hides the victory panel;
        // ShowLoot must set the panels after that.
        Open();
        ShowLoot(new ChestManager.Reward(Quality.Hero, ChestRewardType.TalentHero, 1, talent), true);
    }

    /// <summary>
    /// Fills the loot view from the reward. The back button is hidden here, so the player leaves
    /// through ClaimLoot; OnOpen shows it again.
    /// </summary>
    public void ShowLoot(ChestManager.Reward reward, bool isGameEndReward)
    {
        chestPanel?.SetActive(false);
        lootPanel?.SetActive(true);
        moreRewardPanel?.SetActive(false);
        backButtonGO?.SetActive(false);
        victoryRewardPanel?.SetActive(isGameEndReward);
        chestRewardPanel?.SetActive(!isGameEndReward);
        // Without a view there is nothing to fill, but listeners are still told that the loot was
        // shown.
        if (lootViewActionPanel == null)
        {
            ShowedLoot?.Invoke(this, EventArgs.Empty);
            return;
        }

        // Relies on enum order: the talent reward types must stay at TalentSimple or after it, and
        // other types before it.
        bool isTalent = reward.type >= ChestRewardType.TalentSimple;
        string title;
        string description;
        string rarity;
        Sprite? icon;
        // A talent type that carries no talent falls through to the generic texts and icon, though
        // Setup still receives isTalent as true.
        if (isTalent && reward.talent is { } talent)
        {
            title = TalentTexts.Name(talent);
            description = TalentTexts.Description(talent, lootViewActionPanel.DescriptionLocParams);
            rarity = TalentTexts.Rarity(talent, reward.quality);
            icon = TalentIcons.For(talent);
        }
        else
        {
            title = RewardTitle(reward);
            // The key joins the type, the quality's number plus 3, and the quality's name: a
            // quality numbered 1 puts 4 before its name. Renumbering or renaming the enum values
            // therefore changes which translation is looked up.
            description = LocalizationManager.GetTranslation(string.Format(CultureInfo.InvariantCulture, "ChestWindow/Reward_{0}_{1}{2}Description", reward.type, (int)reward.quality + 3, reward.quality));
            // A quality without a translation gives an empty rarity text.
            rarity = LocalizationManager.TryGetTranslation(string.Format(CultureInfo.InvariantCulture, "ChestWindow/RewardQuality{0}", reward.quality), out string word) ? word : string.Empty;
            icon = RewardIcon(reward);
        }

        lootViewActionPanel.Setup(reward.quality, title, description, rarity, icon, isTalent);
        ShowedLoot?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>"Gems" for one, "Gems (x 5)" for more.</summary>
    public static string RewardTitle(ChestManager.Reward reward)
    {
        string name = LocalizationManager.GetTranslation(string.Format(CultureInfo.InvariantCulture, "ChestWindow/Reward_{0}_1Name", reward.type));
        // The count appears from 2 upwards; an amount of 1 or less gives the bare name.
        return reward.amount >= 2 ? string.Format(CultureInfo.InvariantCulture, "{0} (x {1})", name, reward.amount) : name;
    }

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }

    protected override void OnOpen()
    {
        isOpeningPending = false;
        secondLootAdvert.Cancel();
        if (openWithKeyButtonCG != null)
        {
            // The group is enabled when there is no key: 0 keys gives true, 1 key gives false.
            openWithKeyButtonCG.Enabled = CurKeysCount <= 0;
        }

        chestPanel?.SetActive(true);
        lootPanel?.SetActive(false);
        moreRewardPanel?.SetActive(false);
        backButtonGO?.SetActive(true);
        chestRewardPanel?.SetActive(true);
        victoryRewardPanel?.SetActive(false);
        openWithMagicButton?.SetInteractable(RewardedAdvert.IsReady);
    }

    protected override void OnClose()
    {
        // Forgets pending requests, so that a closed window does not go on blocking presses when
        // it is next opened.
        isOpeningPending = false;
        secondLootAdvert.Cancel();
    }

    /// <summary>
    /// Looks for an entry matching both type and quality, where the first match wins, and falls
    /// back to the icon chosen by type alone when there is no match or no manager.
    /// </summary>
    private static Sprite? RewardIcon(ChestManager.Reward reward)
    {
        ChestManager? manager = ChestManager.InstanceOrNull;
        if (manager != null)
        {
            foreach (ChestManager.RewardIcon entry in manager.RewardTypeIcons)
            {
                if (entry.type == reward.type && entry.quality == reward.quality)
                {
                    return RewardIcons.Named(entry.icon);
                }
            }
        }

        return RewardIcons.For(reward.type);
    }

    private void OnLootEnded(bool isSuccess, ChestManager.Reward? reward, bool isSecondLootOffered)
    {
        // Cleared before the result is examined, so a failed opening also frees the buttons; the
        // panels then stay as they were and the player can press again.
        isOpeningPending = false;
        // A result that arrives after the window has closed is not shown.
        if (isSuccess && reward != null && IsOpened)
        {
            ShowLoot(reward, false);
        }
    }
}

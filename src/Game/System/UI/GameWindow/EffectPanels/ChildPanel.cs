/*
 * Shows one of three states: a growing child with its experience bar, a lock with the required
 * level, or the button for a new child. Events from the family, the wolf's level and its family
 * creator refresh the parts they affect, and Update rechecks whether the button may be pressed.
 * The first full refresh waits for the wolf to spawn if it is not there yet, since level and price
 * come from its family creator.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The family's next step: the growing child's progress, or the level and price of the next child
/// with the button that makes it (pressable only while the wolf is busy with nothing long).
/// </summary>
public class ChildPanel : Behaviour, IInitializableUI
{
    public Image? getChildIcon;
    public Image? growChildIcon;
    public GameObject? levelLockPanel;
    public Text? levelText;
    public Text? costText;
    public Quorvin.UI.Button? getChildButton;
    public GameObject? getChildCostPanel;
    public Text? getChildCostText;
    public Bar? childExpBar;

    /// <summary>
    /// True while OnPlayerSpawned is subscribed, so OnDestroy knows whether there is a handler left
    /// to remove.
    /// </summary>
    private bool isWaitingForPlayer;

    public static bool HasGrowingChild => FamilyManager.InstanceOrNull?.HasGrowingChild ?? false;

    private static PlayerFamilyCreator? Creator => PlayerSpawner.Player?.FamilyCreator;

    /// <summary>
    /// Without a spawned wolf the level and the price read as 0 and the level check below as false.
    /// </summary>
    private static int LevelForNewChild => Creator?.LevelForNewChild ?? 0;

    private static int CostForNewChild => Creator?.NewChildCost ?? 0;

    private static bool HasEnoughLevelForNewChild => Creator?.HasEnoughLevelForNewChild ?? false;

    public void OnInitializeUI()
    {
        Subscribe(() => FamilyManager.FamilyMemberAdded += OnFamilyChanged, () => FamilyManager.FamilyMemberAdded -= OnFamilyChanged);
        Subscribe(() => FamilyManager.FamilyMemberRemoved += OnFamilyChanged, () => FamilyManager.FamilyMemberRemoved -= OnFamilyChanged);
        Subscribe(() => FamilyManager.StageChanged += OnStageChanged, () => FamilyManager.StageChanged -= OnStageChanged);
        Subscribe(() => FamilyManager.ExperienceReceived += OnExperienceReceived, () => FamilyManager.ExperienceReceived -= OnExperienceReceived);
        Subscribe(() => PlayerManager.LevelChanged += OnLevelChanged, () => PlayerManager.LevelChanged -= OnLevelChanged);
        Subscribe(() => PlayerFamilyCreator.CanMakeChildUpdated += OnCanMakeChildUpdated, () => PlayerFamilyCreator.CanMakeChildUpdated -= OnCanMakeChildUpdated);
        if (PlayerSpawner.IsPlayerSpawned)
        {
            UpdateAll(true);
        }
        else
        {
            // The spawn handler is added directly and not through Subscribe because it serves
            // once; OnPlayerSpawned removes it, or OnDestroy if the wolf did not spawn in time.
            isWaitingForPlayer = true;
            PlayerSpawner.PlayerSpawned += OnPlayerSpawned;
        }
    }

    /// <summary>The get-child button's press.</summary>
    public void GetChild()
    {
        // While a child has to be released first, the press opens the window for that instead of
        // passing on the request to make one.
        if (Creator is { NeedToReleaseChild: true })
        {
            ExtraChildWindow.Instance?.Open();
            return;
        }

        Quorvin.Input.OnMakeChildPressed();
    }

    /// <summary>
    /// Polled every frame, because whether the wolf is free can change without any of the events
    /// this panel listens to.
    /// </summary>
    protected override void Update() => UpdateGetChildButtonInteractable();

    protected override void OnDestroy()
    {
        if (isWaitingForPlayer)
        {
            isWaitingForPlayer = false;
            PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        }
    }

    private void UpdateAll(bool instantly)
    {
        UpdateChildIcon();
        UpdateLockPanel();
        UpdateGetChildButton();
        UpdateChildExpBar(instantly);
    }

    private void UpdateChildIcon()
    {
        bool isGrowing = HasGrowingChild;
        getChildIcon?.GameObject.SetActive(!isGrowing);
        growChildIcon?.GameObject.SetActive(isGrowing);
    }

    private void UpdateLockPanel()
    {
        // The lock and the button are both hidden while a child grows; otherwise the level check
        // decides between them, so they are not shown together.
        bool isLocked = !HasGrowingChild && !HasEnoughLevelForNewChild;
        levelLockPanel?.SetActive(isLocked);
        if (!isLocked)
        {
            return;
        }

        if (levelText != null)
        {
            levelText.Content = LevelForNewChild.ToString(CultureInfo.InvariantCulture);
        }

        int cost = CostForNewChild;
        // A price of 0 hides the price text instead of showing a zero.
        costText?.GameObject.SetActive(cost > 0);
        if (costText != null && cost > 0)
        {
            costText.Content = cost.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void UpdateGetChildButton()
    {
        bool isShown = HasEnoughLevelForNewChild && !HasGrowingChild;
        getChildButton?.GameObject.SetActive(isShown);
        if (!isShown)
        {
            return;
        }

        int cost = CostForNewChild;
        getChildCostPanel?.SetActive(cost > 0);
        if (getChildCostText != null && cost > 0)
        {
            getChildCostText.Content = cost.ToString(CultureInfo.InvariantCulture);
        }

        // The check skips a hidden button, so it is repeated here right after the button is shown,
        // and the button does not keep an old state until the next frame.
        UpdateGetChildButtonInteractable();
    }

    private void UpdateGetChildButtonInteractable()
    {
        if (getChildButton == null || !getChildButton.GameObject.ActiveSelf)
        {
            return;
        }

        GuideManager? guide = GuideManager.InstanceOrNull;
        // Without a guide manager the wolf counts as free, leaving the decision to CanMakeChild.
        bool isFree = guide == null || guide.PlayerIsFree(GuideManager.Situation.LongTermMask, 0f);
        bool isInteractable = Creator != null && Creator.CanMakeChild() && isFree;
        // Compares first so that the button is touched when its state changes and not on every
        // frame.
        if (getChildButton.IsInteractable != isInteractable)
        {
            getChildButton.SetInteractable(isInteractable);
        }
    }

    private void UpdateChildExpBar(bool instantly)
    {
        if (childExpBar == null)
        {
            return;
        }

        bool isGrowing = HasGrowingChild;
        // Has to be read before SetActive below, which would overwrite the answer.
        bool wasActive = childExpBar.GameObject.ActiveSelf;
        childExpBar.GameObject.SetActive(isGrowing);
        if (!isGrowing)
        {
            return;
        }

        // The instance cannot be null here: HasGrowingChild is false without a family manager, and
        // that case has already returned.
        FamilyManager family = FamilyManager.InstanceOrNull!;
        // A bar that has just appeared jumps to its value, so it does not move there from what a
        // former child left in it. A bar already on show goes through SetValue.
        if (instantly || !wasActive)
        {
            childExpBar.SetValueInstantly(family.GrowingChildTotalExpGained, family.GrowingChildTotalExpNeeded);
        }
        else
        {
            childExpBar.SetValue(family.GrowingChildTotalExpGained, family.GrowingChildTotalExpNeeded);
        }
    }

    private void OnPlayerSpawned()
    {
        isWaitingForPlayer = false;
        PlayerSpawner.PlayerSpawned -= OnPlayerSpawned;
        UpdateAll(true);
    }

    private void OnFamilyChanged(object? sender, EventArgs e) => UpdateAll(false);

    private void OnStageChanged(FamilyManager.FamilyMemberData data) => UpdateAll(false);

    /// <summary>
    /// The event's amounts are not used; the bar reads the totals from the family manager again, so
    /// it cannot drift by adding up gains.
    /// </summary>
    private void OnExperienceReceived(FamilyManager.FamilyMemberData data, float experience, float percent) => UpdateChildExpBar(false);

    /// <summary>
    /// A level does not alter the icons or the experience bar, so just the lock and the button are
    /// refreshed.
    /// </summary>
    private void OnLevelChanged(object? sender, EventArgs e)
    {
        UpdateLockPanel();
        UpdateGetChildButton();
    }

    private void OnCanMakeChildUpdated(object? sender, EventArgs e) => UpdateGetChildButton();
}

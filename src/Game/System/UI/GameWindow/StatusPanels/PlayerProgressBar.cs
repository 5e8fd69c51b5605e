/*
 * Runs a strip with two bars of which one is shown: experience normally, action progress while any
 * bit of the action mask is set. Command and stun events from the bound player set and clear bits,
 * and AddActionId and RemoveActionId switch the bars when the mask leaves or returns to empty.
 * Each frame Step refreshes the action's progress, a pending level-up fill and the rested-bonus
 * marks. All instances share a static list, through which an active strip also steps the inactive
 * ones.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The strip that shows the wolf's experience toward the next level, with the rested bonus marked
/// on it, and turns into a coloured progress bar while the wolf eats, drinks, digs or is stunned.
/// A shown bar keeps every hidden one current, so a hidden bar never jumps when it shows again.
/// </summary>
public class PlayerProgressBar : PlayerStatusPanel
{
    /// <summary>
    /// Holds each strip from AfterInitialize until OnDestroy, whether it is shown or not.
    /// </summary>
    private static readonly List<PlayerProgressBar> allProgressBars = new();

    /// <summary>The order is the priority when several actions run at once.</summary>
    public readonly List<ActionSettings> actionsSettings = new();

    public Bar? progressBar;
    public Bar? experienceBar;
    public Image? progressBarFill;
    public Image? cheerfulStartMask;
    public Image? cheerfulEndMask;
    public Image? cheerfulFinishIcon;

    private ActionId curActionMask;
    /// <summary>
    /// 0 or 1: whether the experience bar still has to fill to the end before it shows the new
    /// level.
    /// </summary>
    private int levelUpsToShow;
    private PlayerInputHandler? inputHandler;
    private StunController? stunController;

    static PlayerProgressBar()
    {
        // Ties the list to the static state reset, so strips of an earlier run do not linger in
        // it.
        StaticStateReset.Register(allProgressBars.Clear);
    }

    /// <summary>
    /// Powers of two, so that simultaneous actions combine: eating while stunned is 1 + 4 = 5.
    /// </summary>
    [Flags]
    public enum ActionId
    {
        None = 0,
        Eat = 1,
        Drink = 2,
        Stun = 4,
        Dig = 8,
    }

    public static IReadOnlyList<PlayerProgressBar> AllProgressBars => allProgressBars;

    public ActionId CurActionMask => curActionMask;

    public int LevelUpsToShow => levelUpsToShow;

    /// <summary>
    /// Stun has no command here; its bit comes from the stun controller's events. Other commands
    /// map to None, which AddActionId ignores.
    /// </summary>
    public static ActionId ToActionId(PlayerCommandId command) => command switch
    {
        PlayerCommandId.Eat => ActionId.Eat,
        PlayerCommandId.Drink => ActionId.Drink,
        PlayerCommandId.Dig => ActionId.Dig,
        _ => ActionId.None,
    };

    public void AddActionId(ActionId id)
    {
        if (id == ActionId.None || (curActionMask & id) == id)
        {
            return;
        }

        // Must be tested before the bit is added, since only the first action switches the strip
        // over; later ones find progress already shown.
        if (curActionMask == ActionId.None && progressBar != null && !progressBar.GameObject.ActiveSelf)
        {
            ShowProgress(true);
        }

        curActionMask |= id;
    }

    public void RemoveActionId(ActionId id)
    {
        if ((curActionMask & id) == ActionId.None)
        {
            return;
        }

        // True when no other action remains. Removing Eat from 5 leaves 4, so the progress bar
        // stays up for the stun; removing Stun from 4 leaves 0 and brings experience back.
        bool wasWholeMask = (curActionMask & ~id) == ActionId.None;
        curActionMask &= ~id;
        if (wasWholeMask && progressBar != null)
        {
            ShowProgress(false);
        }
    }

    protected override void InitializePanel()
    {
        Subscribe(() => PlayerManager.GotExperience += OnGotExperience, () => PlayerManager.GotExperience -= OnGotExperience);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        Subscribe(() => RemoteSettingsLoader.Loaded += OnRemoteSettingsLoaded, () => RemoteSettingsLoader.Loaded -= OnRemoteSettingsLoaded);
    }

    protected override void AfterInitialize()
    {
        progressBar?.SetValueInstantly(0f, 1f);
        ShowProgress(false);
        UpdateExperienceBar(true);
        UpdateCheerfulBar();
        // A second initialisation must not list the strip twice, or it would be stepped twice per
        // frame while hidden.
        if (!allProgressBars.Contains(this))
        {
            allProgressBars.Add(this);
        }
    }

    protected override void BindPlayer(Player player)
    {
        // Both parts are remembered, because ReleasePlayer has to unsubscribe from these objects.
        inputHandler = player.InputHandler;
        if (inputHandler != null)
        {
            inputHandler.startCommandEvent += OnStartCommand;
            inputHandler.endCommandEvent += OnEndCommand;
        }

        stunController = player.StunController;
        if (stunController != null)
        {
            stunController.GotStunned += OnGotStunned;
            stunController.StunEnded += OnStunEnded;
        }
    }

    protected override void ReleasePlayer(Player player)
    {
        if (inputHandler != null)
        {
            inputHandler.startCommandEvent -= OnStartCommand;
            inputHandler.endCommandEvent -= OnEndCommand;
            inputHandler = null;
        }

        if (stunController != null)
        {
            stunController.GotStunned -= OnGotStunned;
            stunController.StunEnded -= OnStunEnded;
            stunController = null;
        }
    }

    protected override void OnPlayerSpawned(Player player) => UpdateExperienceBar(true);

    protected override void OnDestroy()
    {
        // The base releases the bound player's events; leaving the list then stops other strips
        // from stepping this one.
        base.OnDestroy();
        allProgressBars.Remove(this);
    }

    protected override void Update()
    {
        // An inactive strip does nothing itself and depends on an active one to step it in the
        // loop below.
        if (!GameObject.ActiveInHierarchy)
        {
            return;
        }

        Step();
        for (int i = 0; i < allProgressBars.Count; i++)
        {
            PlayerProgressBar other = allProgressBars[i];
            if (!ReferenceEquals(other, this) && !other.GameObject.ActiveInHierarchy)
            {
                other.Step();
                // Step only sets values; the hidden strip's bars are advanced explicitly here to
                // keep their animation going.
                other.progressBar?.AdvanceFrame();
                other.experienceBar?.AdvanceFrame();
            }
        }
    }

    private void Step()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            // With no wolf no end event can be counted on, so the whole mask is cleared and
            // experience shows again.
            RemoveActionId(curActionMask);
        }
        else
        {
            UpdateActionProgress(player);
        }

        UpdateLevelUp();
        UpdateCheerfulBar();
    }

    /// <summary>
    /// Only the first entry in list order whose bit is set gives the colour and value. If none
    /// matches, the bar is left as it was.
    /// </summary>
    private void UpdateActionProgress(Player player)
    {
        for (int i = 0; i < actionsSettings.Count; i++)
        {
            ActionSettings settings = actionsSettings[i];
            if ((curActionMask & settings.id) == ActionId.None)
            {
                continue;
            }

            if (progressBarFill != null)
            {
                progressBarFill.Color = settings.color;
            }

            // A stun is timed by its own timer, the other actions by the command in progress. A
            // missing source gives 0.
            float t = settings.id == ActionId.Stun
                ? player.StunController?.StunTimer.TimePassedNormalized ?? 0f
                : player.InputHandler?.CurCommand?.GetExecutedTimePart() ?? 0f;
            // With inverseTime a quarter of the time passed shows 0.75, so the bar drains.
            progressBar?.SetValueInstantly(settings.inverseTime ? 1f - t : t, 1f);
            return;
        }
    }

    /// <summary>
    /// Instantly cancels a pending level-up fill and jumps to the current experience. Otherwise a
    /// pending fill sends the bar to its full end first, and the real value waits for
    /// UpdateLevelUp.
    /// </summary>
    private void UpdateExperienceBar(bool instantly)
    {
        if (experienceBar == null)
        {
            return;
        }

        if (levelUpsToShow == 0 || instantly)
        {
            levelUpsToShow = 0;
            PlayerManager? manager = PlayerManager.InstanceOrNull;
            float experience = manager?.curExperience ?? 0f;
            // Without a manager the bar reads 0 of 1, which is empty without a zero maximum.
            float needed = manager?.LevelUpExperience ?? 1f;
            if (instantly)
            {
                experienceBar.SetValueInstantly(experience, needed);
            }
            else
            {
                experienceBar.SetValue(experience, needed);
            }
        }
        else
        {
            experienceBar.SetValue(experienceBar.MaxValue, experienceBar.MaxValue, true);
        }
    }

    // One fill to full however many levels the gain brought, then the new level's fill from empty.
    private void UpdateLevelUp()
    {
        // Waits until the animated fill has reached the end.
        if (experienceBar == null || levelUpsToShow <= 0 || !experienceBar.CurValuePart.NearlyEqual(1f))
        {
            return;
        }

        // The count must drop before the call below, which then sees 0 and animates to the new
        // level's experience from the emptied bar.
        levelUpsToShow--;
        experienceBar.SetValueInstantly(0f, 1f);
        UpdateExperienceBar(false);
    }

    /// <summary>
    /// Places the marks of the rested bonus on the experience bar: the start mask follows the
    /// experience target, while the end mask and icon follow the point where the pool would be
    /// spent.
    /// </summary>
    private void UpdateCheerfulBar()
    {
        if (experienceBar == null)
        {
            return;
        }

        PlayerManager? manager = PlayerManager.InstanceOrNull;
        float experience = manager?.curExperience ?? 0f;
        float afterPool = experience;
        float bonusPerc = manager?.experienceBonusPerc.CurValue ?? 0f;
        // Below 1 percent the bonus is ignored, which also avoids dividing by 0. A missing manager
        // gives 0, so manager is not null inside the block.
        if ((int)bonusPerc >= 1)
        {
            float pool = manager!.curCheerful;
            // At 50 percent a pool of 30 goes with 60 experience, since half of 60 is 30; from 100
            // experience the end is 100 + 30 + 60 = 190.
            afterPool = experience + pool + (pool / (bonusPerc / 100f));
        }

        float maximum = experienceBar.MaxValue;
        // Uses the bar's target, not its animated value, so the mask takes its final place at
        // once: 100 of 400 gives a fill of 0.75.
        float targetPart = maximum > 0f ? experienceBar.TargetValue / maximum : 1f;
        if (cheerfulStartMask != null)
        {
            cheerfulStartMask.FillAmount = 1f - targetPart;
        }

        // 190 of 400 gives 0.475; an end past the maximum is held at 1.
        float f = maximum > 0f ? Mathf.Clamp01(afterPool / maximum) : 1f;
        if (cheerfulEndMask != null)
        {
            cheerfulEndMask.FillAmount = f;
        }

        if (cheerfulFinishIcon != null)
        {
            RectTransform? icon = cheerfulFinishIcon.GameObject.GetComponent<RectTransform>();
            RectTransform? track = cheerfulStartMask?.GameObject.GetComponent<RectTransform>();
            if (icon != null && track != null)
            {
                // The same fraction of the start mask's width: 0.475 of 400 puts the icon at 190.
                // Its height is kept.
                icon.AnchoredPosition = new System.Numerics.Vector2(f * track.Rect.Size.X, icon.AnchoredPosition.Y);
            }

            // The icon goes once the end reaches or passes this level's maximum.
            bool isShown = afterPool < maximum;
            if (cheerfulFinishIcon.Enabled != isShown)
            {
                cheerfulFinishIcon.Enabled = isShown;
            }
        }
    }

    private void ShowProgress(bool isProgressShown)
    {
        progressBar?.GameObject.SetActive(isProgressShown);
        experienceBar?.GameObject.SetActive(!isProgressShown);
    }

    private void OnStartCommand(PlayerCommand command)
    {
        // A start event for a command that is not executing does not switch the strip.
        if (command.IsExecuting)
        {
            AddActionId(ToActionId(command.Id));
        }
    }

    private void OnEndCommand(PlayerCommand command)
    {
        ActionId id = ToActionId(command.Id);
        if (id != ActionId.None)
        {
            RemoveActionId(id);
        }
    }

    private void OnGotStunned(object? sender, StunController.StunEventArgs e) => AddActionId(ActionId.Stun);

    private void OnStunEnded(object? sender, EventArgs e) => RemoveActionId(ActionId.Stun);

    private void OnGotExperience(object? sender, PlayerManager.GotExperienceEventArgs e)
    {
        // However many levels arrive, one fill is pending: 0 + 3 becomes 1. A later gain without a
        // level-up keeps it pending.
        levelUpsToShow = Math.Clamp(levelUpsToShow + e.levelUps, 0, 1);
        UpdateExperienceBar(false);
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateExperienceBar(true);

    private void OnRemoteSettingsLoaded(object? sender, RemoteSettingsLoader.LoadedArgs e) => UpdateExperienceBar(true);

    /// <summary>How the bar shows one action: its colour and whether it empties instead of filling.</summary>
    public sealed class ActionSettings
    {
        /// <summary>
        /// An entry is picked when it shares a bit with the mask, but only an id of exactly Stun
        /// reads the stun timer.
        /// </summary>
        public ActionId id;
        public bool inverseTime;
        public Color color = Color.White;
    }
}

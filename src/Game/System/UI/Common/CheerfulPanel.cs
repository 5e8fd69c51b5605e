/*
 * Polls the rested buff each frame and switches the panel's parts to match: bonus, countdown or
 * cheer-up offer. The texts are fed through two parameter sets, attached once in OnInitializeUI
 * and rewritten by SetBonus and ShowTimeLeft. Separately, a level-change handler hides the whole
 * object at the maximum level.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Localization;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The rested bonus: while it is on, the bonus percentage; while it is off, the time to the next
/// full rest, or the cheer-up offer while its advert is ready. Texts change only when their numbers do.
/// </summary>
public sealed class CheerfulPanel : Behaviour, IInitializableUI
{
    public GameObject? cheerfulTextPanel;
    public GameObject? bonusTextPanel;
    public GameObject? cheerfulUpPanel;
    public GameObject? noBonusPanel;
    public GameObject? cheerfulIcon;
    public GameObject? cheerfulEndIcon;
    public LocalizedText? bonusText;
    public LocalizedText? noBonusText;

    /// <summary>Shows the rewarded advert; null means the game's advertising controller.</summary>
    public Action<Action<bool>>? showRewardedAd;

    private readonly LocalizationParams bonusLocParams = new();
    private readonly LocalizationParams noBonusLocParams = new();
    private readonly RewardedAdvert advert = new();
    /// <summary>
    /// The last countdown written, kept as whole seconds and as hours and minutes, so ShowTimeLeft
    /// can tell whether the text would differ.
    /// </summary>
    private int timeLeftToFullRestore;
    private int hoursLeftToFullRestore;
    private int minutesLeftToFullRestore;
    /// <summary>
    /// Asks Update to rewrite the percentage on the next frame with the buff on; it is raised again
    /// while the bonus text is hidden.
    /// </summary>
    private bool needToUpdateBonusExpLoc = true;

    public LocalizationParams BonusLocParams => bonusLocParams;

    public LocalizationParams NoBonusLocParams => noBonusLocParams;

    public bool IsAdvertPending => advert.IsPending;

    private static bool IsMaxPlayerLevel => PlayerManager.InstanceOrNull?.IsMaxLevel ?? false;

    /// <summary>
    /// The cast drops the fraction, so 12.9 shows as 12; with no player manager it is 0.
    /// </summary>
    private static int CheerfulExperienceBonusPerc => (int)(PlayerManager.InstanceOrNull?.experienceBonusPerc.CurValue ?? 0f);

    public void OnInitializeUI()
    {
        // The level subscription doubles as the mark that initialisation has run, so a repeated
        // call changes nothing.
        if (IsSubscribed(StopWatchingLevel))
        {
            return;
        }

        if (bonusText != null)
        {
            bonusText.Parameters = bonusLocParams;
        }

        if (noBonusText != null)
        {
            noBonusText.Parameters = noBonusLocParams;
        }

        if (IsMaxPlayerLevel)
        {
            GameObject.SetActive(false);
        }

        // Subscribes even when the object was just hidden, since OnPlayerLevelChanged is what can
        // show it again.
        Subscribe(() => PlayerManager.LevelChanged += OnPlayerLevelChanged, StopWatchingLevel);
    }

    /// <summary>The cheer-up button: a watched advert refills the rest at once; presses wait while it is asked for.</summary>
    public void ShowCheerfulAd()
        => advert.TryRequest(showRewardedAd ?? RewardedAdvert.ShowThroughController, isWatched =>
        {
            // An advert that was not watched to the end changes nothing here.
            if (isWatched)
            {
                Input.InvokeCheeredUp(this);
            }
        });

    protected override void OnEnable()
    {
        SetBonus();
    }

    protected override void Update()
    {
        CheerfulBuff? buff = CheerfulBuff.Instance;
        if (buff == null)
        {
            return;
        }

        bool isOn = buff.IsTurnedOn;
        // The offer needs both the buff off and a ready advert. It replaces cheerfulTextPanel,
        // while noBonusPanel depends on the buff alone.
        bool isOfferShown = !isOn && (AdManager.InstanceOrNull?.IsCheerUpAdReady ?? false);
        Show(cheerfulTextPanel, !isOfferShown);
        Show(bonusTextPanel, isOn);
        Show(cheerfulUpPanel, isOfferShown);
        Show(noBonusPanel, !isOn);
        Show(cheerfulIcon, isOn);
        Show(cheerfulEndIcon, !isOn);
        if (isOn)
        {
            if (needToUpdateBonusExpLoc)
            {
                SetBonus();
                needToUpdateBonusExpLoc = false;
            }
        }
        else
        {
            ShowTimeLeft(buff);
        }

        // Once the percentage is written the flag stays down while the bonus text is active. When
        // the buff ends, that text is hidden and the flag rises, so the next bonus period starts
        // with a fresh number. With no bonusTextPanel assigned it rises each time, and the number
        // is rewritten on each frame with the buff on.
        if (!needToUpdateBonusExpLoc)
        {
            needToUpdateBonusExpLoc = bonusTextPanel == null || !bonusTextPanel.ActiveSelf;
        }
    }

    private static void Show(GameObject? part, bool isShown)
    {
        // Touches the object only on a real change, as Update calls this every frame.
        if (part != null && part.ActiveSelf != isShown)
        {
            part.SetActive(isShown);
        }
    }

    private void ShowTimeLeft(CheerfulBuff buff)
    {
        int left = (int)buff.TimeLeftToFullRestore;
        // Filters in two steps: an unchanged second skips the conversion, and unchanged hours and
        // minutes skip the text. Going from 7325 to 7324 seconds is still 2 h 2 min, so only the
        // stored second changes; at 7319 it becomes 2 h 1 min and the parameters are set.
        if (left == timeLeftToFullRestore)
        {
            return;
        }

        timeLeftToFullRestore = left;
        TimeUtils.SecondsToHMS(left, out int hours, out int minutes, out _);
        if (hours == hoursLeftToFullRestore && minutes == minutesLeftToFullRestore)
        {
            return;
        }

        hoursLeftToFullRestore = hours;
        minutesLeftToFullRestore = minutes;
        noBonusLocParams.Set("var", hours);
        noBonusLocParams.Set("var1", minutes);
    }

    private void SetBonus() => bonusLocParams.Set("var", CheerfulExperienceBonusPerc);

    private void OnPlayerLevelChanged(object? sender, EventArgs e)
    {
        // Works in both directions: a level back below the maximum shows the panel again.
        bool isShown = !IsMaxPlayerLevel;
        if (GameObject.ActiveSelf != isShown)
        {
            GameObject.SetActive(isShown);
        }
    }

    private void StopWatchingLevel() => PlayerManager.LevelChanged -= OnPlayerLevelChanged;
}

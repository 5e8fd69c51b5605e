/*
 * Runs the talent offer from level-up to choice. A hook named PollerId calls Poll while the
 * window's object is inactive; once a choice is owed and the delay has run out, TakeOffer fills
 * talent1 and talent2 and the window opens. A button then leads to Choose, or to GetBothTalents by
 * way of an advert, and both end in ChooseAnother, which either refills the window for the next
 * owed level or returns to the game window. The two talent fields are the shared state: they must
 * be filled before Setup reads them, and OnClose clears them.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Offers the talent choice each player level earns: a short while after a level-up, while the game
/// window is open, two talents (or one), or both for a rewarded advert. Owed choices follow one
/// after another without closing.
/// </summary>
public class LevelWindow : WindowSingleton<LevelWindow>
{
    public const string PollerId = "LevelWindow_Update";

    public Text? levelText;
    public EntityViewActionPanel? signelTalentPanel;
    public EntityViewActionPanel? talent1Panel;
    public EntityViewActionPanel? talent2Panel;
    public GameObject? twoTalentsPanel;
    public CanvasGroup? getAllButtonCanvasGroup;

    private readonly RewardedAdvert advert = new();
    private Talent? talent1;
    private Talent? talent2;
    /// <summary>
    /// Starts expired, so a choice already owed when the game window first opens is offered without
    /// waiting; a level-up restarts it.
    /// </summary>
    private Timer levelUpWindowDelay = new(2f, Timer.StartState.Expired);

    public Talent? Talent1 => talent1;

    public Talent? Talent2 => talent2;

    public bool IsAdvertPending => advert.IsPending;

    private static TalentManager? Talents => TalentManager.InstanceOrNull;

    private static bool NeedToChooseTalent => Talents?.NeedToChooseTalent ?? false;

    /// <summary>
    /// The offer is made for the level after this one: with the fallback of 1, the first offer is
    /// for level 2.
    /// </summary>
    private static int LastTalentChooseLevel => Talents?.LastTalentChooseLevel ?? 1;

    /// <summary>The take-both button's press.</summary>
    public void GetBothTalents()
    {
        TalentManager? manager = Talents;
        if (manager == null || talent1 == null || talent2 == null)
        {
            return;
        }

        // Copied to locals because the answer arrives later, and OnClose or a new offer may have
        // changed the fields by then.
        Talent first = talent1;
        Talent second = talent2;
        advert.TryRequest(
            answer => manager.ChooseBothTalents(first, second, answer),
            isWatched =>
            {
                // An advert that was not watched leaves the same offer on screen, so the player
                // can still pick one talent.
                if (isWatched)
                {
                    ChooseAnother();
                }
            });
    }

    public void GetTalent1() => Choose(talent1, talent2);

    public void GetTalent2() => Choose(talent2, talent1);

    /// <summary>The single layout's button: takes whichever talent is offered.</summary>
    public void GetSingleTalent() => Choose(talent1 ?? talent2, talent1 == null ? null : talent2);

    protected override void OnWindowInitialize()
    {
        levelUpWindowDelay = new Timer(Talents?.LevelWindowDelay ?? 2f, Timer.StartState.Expired);
        PlayerManager.LevelUpOccurred += OnLevelUpOccurred;
        // A hook is used instead of Update because the polling has to run while this window's
        // object is inactive.
        Tweens.Hook(PollerId, OnPollerFrame);
    }

    protected override void OnWindowDestroy()
    {
        PlayerManager.LevelUpOccurred -= OnLevelUpOccurred;
        Tweens.Kill(PollerId);
    }

    protected override void OnOpen()
    {
        Setup();
        SaveManager? save = SaveManager.InstanceOrNull;
        if (save != null && save.IsTimeToCloudSave())
        {
            save.SaveToCloud(null, true);
        }
    }

    protected override void OnClose()
    {
        talent1 = null;
        talent2 = null;
        // Drops a request still pending, so its answer does not act on a window that has closed.
        advert.Cancel();
    }

    private void OnLevelUpOccurred(object? sender, PlayerManager.LevelUpEventArgs e)
    {
        if (NeedToChooseTalent)
        {
            // Each level-up with a choice owed starts the wait again, so several in quick
            // succession lead to one opening after the last of them.
            levelUpWindowDelay.Restart(Talents?.LevelWindowDelay ?? levelUpWindowDelay.Interval);
        }
    }

    private void OnPollerFrame(float unscaledDelta)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            Poll();
        }
    }

    /// <summary>The step while hidden: after the delay, with the game window open and a choice owed, the offer opens the window.</summary>
    private void Poll()
    {
        // Levels gained at a boss's surrender are offered once its flight has been seen.
        if (GameWindow.Instance is not { IsOpened: true } || !NeedToChooseTalent || EnemySpawner.IsBossDefeatShowing)
        {
            return;
        }

        // Ticked only past the checks above, so the delay stands still while another window is
        // open or a boss's defeat is showing.
        levelUpWindowDelay.Tick(Time.DeltaTime);
        // TakeOffer comes before Open because OnOpen calls Setup, which reads the talents. If it
        // finds none the window stays hidden, and the next frame tries again.
        if (!levelUpWindowDelay.Expired || !TakeOffer())
        {
            return;
        }

        Open();
    }

    private bool TakeOffer()
    {
        TalentManager? manager = Talents;
        if (manager == null)
        {
            return false;
        }

        (talent1, talent2) = manager.CombineTalents(LastTalentChooseLevel + 1);
        return talent1 != null || talent2 != null;
    }

    private void Choose(Talent? chosen, Talent? other)
    {
        TalentManager? manager = Talents;
        // A pending advert blocks the single choice, so one offer cannot be taken both ways.
        if (manager == null || chosen == null || advert.IsPending)
        {
            return;
        }

        manager.ChooseTalent(chosen, other);
        ChooseAnother();
    }

    private void ChooseAnother()
    {
        // The next offer replaces the old one in the open window, without passing through OnClose
        // and OnOpen; that is why Setup is called here directly.
        if (NeedToChooseTalent && TakeOffer())
        {
            Setup();
            return;
        }

        GameWindow.Instance?.Open();
    }

    private void Setup()
    {
        // One missing talent switches to the single panel, which shows whichever of the two is
        // present.
        bool isTwo = talent1 != null && talent2 != null;
        twoTalentsPanel?.SetActive(isTwo);
        signelTalentPanel?.GameObject.SetActive(!isTwo);
        if (levelText != null)
        {
            levelText.Content = string.Format(CultureInfo.InvariantCulture, "{0}", LastTalentChooseLevel + 1);
        }

        if (isTwo)
        {
            Fill(talent1Panel, talent1!);
            Fill(talent2Panel, talent2!);
        }
        else if ((talent1 ?? talent2) is { } single)
        {
            Fill(signelTalentPanel, single);
        }

        if (getAllButtonCanvasGroup != null)
        {
            getAllButtonCanvasGroup.Enabled = !RewardedAdvert.IsReady;
        }
    }

    private static void Fill(EntityViewActionPanel? panel, Talent talent)
    {
        if (panel == null)
        {
            return;
        }

        Quality quality = talent.Quality;
        string description = TalentTexts.Description(talent, panel.DescriptionLocParams);
        panel.Setup(quality, TalentTexts.Name(talent), description, TalentTexts.Rarity(talent, quality), TalentIcons.For(talent), true);
    }
}

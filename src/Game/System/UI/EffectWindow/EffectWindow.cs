/*
 * Explains one effect at a time: OpenBySpell, OpenByBuff and OpenByCompanion each open the window,
 * record the effect's id as shown and leave the widgets to Setup. Buff and companion events fill
 * two dictionaries of waiting guides, each entry with its own countdown. OpenGuideAfterDelay ticks
 * the countdowns and opens the window for one that has run out; Update calls it, or a tween hook
 * while the window's object is inactive. The set of shown ids decides both whether the title for
 * something new appears and whether an automatic opening is considered at all.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Explains one effect on the wolf: a spell, a buff or a companion. The player opens it from an
/// effect icon; it also opens by itself a moment after a buff turns on or a new kind of companion
/// joins for the first time in the saved game, counted while the game window is open.
/// </summary>
public class EffectWindow : WindowSingleton<EffectWindow>, IBackOnEscape
{
    public const string PollerId = "EffectWindow_Update";

    public const string NewSpellTitle = "EffectWindow/Title_NewSpell";
    public const string NewEffectTitle = "EffectWindow/Title_NewEffect";
    public const string NewCompanionTitle = "EffectWindow/Title_NewCompanion";
    public const string EffectsTable = "Effects/";

    public LocalizedText? windowTitleLoc;
    public LocalizedText? effectTitleLoc;
    public LocalizedText? descriptionLoc;
    public LocalizedText? upgradeLoc;
    public GameObject? upgradePanel;
    public EffectPanel? buffIcon;
    public EffectPanel? companionIcon;
    public EffectPanel? spellIcon;
    public GameObject? releaseButton;
    public GameObject? releaseButtonSpace;
    public GameObject? returnButton;
    public GameObject? resumeButton;

    /// <summary>
    /// Filled once in OnWindowInitialize. It holds the talent objects themselves, so the level is
    /// read afresh at each opening.
    /// </summary>
    private readonly Dictionary<SpellData, SpellTalent> spellToUpgradeTalent = new();
    /// <summary>
    /// The value is the countdown to the automatic opening, not the buff's own duration.
    /// </summary>
    private readonly Dictionary<PlayerBuff, Timer> delayedBuffGuides = new();
    /// <summary>
    /// Two timers meet here: the one inside the key is the companion's remaining time, the value is
    /// the countdown to the opening.
    /// </summary>
    private readonly Dictionary<CompanionGuide, Timer> delayedCompanionGuides = new();
    /// <summary>
    /// Scratch list for OnCompanionLeft, empty between calls.
    /// </summary>
    private readonly List<CompanionGuide> leftGuides = new();
    /// <summary>
    /// Stands in for the saved set while there is no GuideManager, so a first showing is still told
    /// from a repeat.
    /// </summary>
    private readonly HashSet<string> shownWithoutGuide = new();
    private Squad? companionSquad;

    static EffectWindow()
    {
        // Static events would otherwise keep their subscribers, and the objects behind them, after
        // the reset.
        StaticStateReset.Register(() =>
        {
            OpenedForSpell = null;
            OpenedForCompanion = null;
        });
    }

    public static event EventHandler<OpenedArgs>? OpenedForSpell;

    public static event EventHandler<OpenedArgs>? OpenedForCompanion;

    /// <summary>The companion shown; none unless a companion is explained now.</summary>
    public Squad? CompanionSquad => companionSquad;

    public int PendingBuffCount => delayedBuffGuides.Count;

    public int PendingCompanionCount => delayedCompanionGuides.Count;

    /// <summary>
    /// Callers add to the returned set directly, so it must be the live set and not a copy.
    /// </summary>
    private HashSet<string> ShownEffectInfos => GuideManager.InstanceOrNull?.shownEffectInfos ?? shownWithoutGuide;

    private static float EffectGuideDelay => GuideManager.InstanceOrNull?.EffectGuideDelay ?? 1f;

    private static bool IsGameSceneActive => SceneChanger.Exists && SceneChanger.Instance is { } changer && changer.CurActiveScene.Id == SceneId.Main;

    private static bool IsGameWindowActive => GameWindow.Instance is { IsOpened: true };

    private static UIManager? Tables => UIManager.InstanceOrNull;

    /// <summary>The return and resume buttons: back to the game.</summary>
    public void Back() => GameWindow.Instance?.Open();

    public void OnEscape() => Back();

    /// <summary>The release button: the companion shown leaves at once.</summary>
    public void ReleaseCompanion()
    {
        if (companionSquad != null && AllySpawner.Exists && AllySpawner.Instance is { } allies)
        {
            allies.ReleaseCompanion(companionSquad);
        }

        Back();
    }

    /// <summary>
    /// A spell is explained only through this call; nothing in this class queues one. Listeners are
    /// told last, when the widgets are already filled.
    /// </summary>
    public void OpenBySpell(Spell spell, bool isOpeningByPlayer)
    {
        Open();
        // Add returns true only if the id was not in the set, so one call both tests for the first
        // showing and records it.
        bool isFirstShowing = ShownEffectInfos.Add(spell.Id);
        // Level 0 covers both a spell without a talent and a talent not yet raised. Either way
        // Setup gets an empty term and no talent, which hides the upgrade panel; from level 1 on
        // the talent is known to be non-null.
        int talentLevel = spellToUpgradeTalent.TryGetValue(spell.SpellData, out SpellTalent? talent) ? talent.level : 0;
        spellIcon?.SetWorking(spell.IsEnabled);
        Setup(
            spell.Id,
            spellIcon,
            Tables?.GetSpellSprite(spell.Id),
            spell.Timer.TimeLeftNormalized,
            isFirstShowing ? NewSpellTitle : string.Empty,
            talentLevel > 0 ? TalentTexts.DescriptionTerm(talent!) : string.Empty,
            talentLevel > 0 ? talent : null,
            false,
            isOpeningByPlayer);
        GuideManager.InstanceOrNull?.OnEffectWindowOpenedForSpell(isOpeningByPlayer);
        OpenedForSpell?.Invoke(this, new OpenedArgs(isOpeningByPlayer));
    }

    public void OpenByBuff(PlayerBuff buff, bool isOpeningByPlayer)
    {
        Open();
        // Drops a waiting guide too when the player opens the buff by hand first, so it does not
        // open again by itself.
        delayedBuffGuides.Remove(buff);
        bool isFirstShowing = ShownEffectInfos.Add(buff.Name);
        Setup(
            buff.Name,
            buffIcon,
            Tables?.GetBuffSprite(buff.Name),
            buff.NormalizedBuffValue,
            isFirstShowing ? NewEffectTitle : string.Empty,
            string.Empty,
            null,
            false,
            isOpeningByPlayer);
    }

    public void OpenByCompanion(AllyScheme scheme, Squad squad, Timer timer, bool needReleaseButton, bool isOpeningByPlayer)
    {
        Open();
        // The key is rebuilt from the same scheme, squad and timer, and record equality finds the
        // waiting entry. Nothing happens if none waits.
        delayedCompanionGuides.Remove(new CompanionGuide(scheme, squad, timer));
        bool isFirstShowing = ShownEffectInfos.Add(scheme.Id);
        CompanionTalent? talent = TalentManager.InstanceOrNull?.CompanionTalentFor(scheme);
        int talentLevel = talent?.level ?? 0;
        // Needed by ReleaseCompanion; OnDisable clears it again.
        companionSquad = squad;
        if (companionIcon != null)
        {
            EffectPanel.Show(companionIcon.buffIcon, Tables?.GetAllyEffectSprite(scheme, false));
            EffectPanel.Show(companionIcon.improveBuffIcon, Tables?.GetAllyEffectSprite(scheme, true), talentLevel > 0);
        }

        Setup(
            scheme.Id,
            companionIcon,
            Tables?.GetAllySprite(scheme),
            timer.TimeLeftNormalized,
            isFirstShowing ? NewCompanionTitle : string.Empty,
            talentLevel > 0 ? TalentTexts.DescriptionTerm(talent!) : string.Empty,
            talentLevel > 0 ? talent : null,
            needReleaseButton,
            isOpeningByPlayer);
        GuideManager.InstanceOrNull?.OnEffectWindowOpenedForCompanion(isOpeningByPlayer);
        OpenedForCompanion?.Invoke(this, new OpenedArgs(isOpeningByPlayer));
    }

    /// <summary>Whether the buff waits for its automatic opening.</summary>
    public bool IsBuffPending(PlayerBuff buff) => delayedBuffGuides.ContainsKey(buff);

    protected override void OnWindowInitialize()
    {
        if (TalentManager.InstanceOrNull is { } talents)
        {
            IReadOnlyList<Talent> all = talents.Talents;
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i] is CompanionTalent companion)
                {
                    // The upgrade for a companion is looked up at each opening, among the talents of its kind.
                    companion.StartWatching();
                }
                else if (all[i] is SpellTalent spell && spell.SpellData is { } data)
                {
                    // If two talents name the same spell data, the later one in the list wins.
                    spellToUpgradeTalent[data] = spell;
                }
            }
        }

        PlayerBuff.StateChanged += OnPlayerBuffStateChanged;
        CheerfulBuff.CheerfulRestored += OnCheerfulRestored;
        AllySpawner.CompanionJoined += OnCompanionJoined;
        AllySpawner.CompanionLeft += OnCompanionLeft;
        // The hook keeps countdowns running while the window is hidden, which is when an automatic
        // opening is due. OnWindowDestroy ends it by the same id.
        Tweens.Hook(PollerId, OnPollerFrame);
    }

    protected override void OnWindowDestroy()
    {
        PlayerBuff.StateChanged -= OnPlayerBuffStateChanged;
        CheerfulBuff.CheerfulRestored -= OnCheerfulRestored;
        AllySpawner.CompanionJoined -= OnCompanionJoined;
        AllySpawner.CompanionLeft -= OnCompanionLeft;
        Tweens.Kill(PollerId);
    }

    protected override void OnDisable() => companionSquad = null;

    protected override void Update() => OpenGuideAfterDelay(Time.DeltaTime);

    /// <summary>
    /// Fills the widgets shared by the three kinds of effect. Empty terms mean "hide this part",
    /// and each widget may be missing.
    /// </summary>
    private void Setup(
        string effectId,
        EffectPanel? effectIcon,
        Sprite? iconSprite,
        float effectNormalizedValue,
        string windowTitleTerm,
        string upgradeTerm,
        Talent? upgradeTalent,
        bool needReleaseButton,
        bool isOpeningByPlayer)
    {
        // The panels are compared by reference with the chosen one, so at most one of the three
        // stays active.
        ShowOnly(buffIcon, effectIcon);
        ShowOnly(companionIcon, effectIcon);
        ShowOnly(spellIcon, effectIcon);
        if (effectIcon != null)
        {
            effectIcon.bar?.SetValueInstantly(effectNormalizedValue, 1f);
            EffectPanel.Show(effectIcon.icon, iconSprite);
        }

        if (windowTitleLoc != null)
        {
            windowTitleLoc.GameObject.SetActive(windowTitleTerm.Length > 0);
            if (windowTitleTerm.Length > 0)
            {
                windowTitleLoc.SetTerm(windowTitleTerm);
            }
        }

        // The id is part of the localization key: an id of "Howl" gives "Effects/Howl_1Name" and
        // "Effects/Howl_2Description". Renaming an id therefore needs new keys, and it also counts
        // as unseen in the set of shown ids.
        effectTitleLoc?.SetTerm(EffectsTable + effectId + "_1Name");
        descriptionLoc?.SetTerm(EffectsTable + effectId + "_2Description");

        upgradePanel?.SetActive(upgradeTerm.Length > 0);
        if (upgradeLoc != null && upgradeTalent != null)
        {
            // The parameters are created on first use and reused later; they are filled before the
            // term that uses them is set.
            TalentTexts.FillParameters(upgradeTalent, upgradeLoc.Parameters ??= new Engine.Localization.LocalizationParams());
            upgradeLoc.SetTerm(upgradeTerm);
        }

        bool isRelease = needReleaseButton && ReferenceEquals(effectIcon, companionIcon);
        releaseButton?.SetActive(isRelease);
        releaseButtonSpace?.SetActive(isRelease);
        // Exactly one of the two flags is true: return after the player's own opening, resume
        // after an automatic one.
        returnButton?.SetActive(isOpeningByPlayer);
        resumeButton?.SetActive(!isOpeningByPlayer);
    }

    private static void ShowOnly(EffectPanel? candidate, EffectPanel? shown)
    {
        if (candidate != null)
        {
            candidate.GameObject.SetActive(ReferenceEquals(candidate, shown));
        }
    }

    private void OnPollerFrame(float unscaledDelta)
    {
        // While the object is active, Update does the ticking; without this check a countdown
        // could advance twice in one frame. Time.DeltaTime is passed instead of the argument so
        // that both paths count by the same clock.
        if (!GameObject.ActiveInHierarchy)
        {
            OpenGuideAfterDelay(Time.DeltaTime);
        }
    }

    private void OnPlayerBuffStateChanged(object? sender, EventArgs e)
    {
        // CheerfulBuff is left out because OnCheerfulRestored handles it. A buff turning off also
        // raises this event and is ignored.
        if (sender is not PlayerBuff buff || buff is CheerfulBuff || !buff.IsTurnedOn)
        {
            return;
        }

        if (IsGameSceneActive && IsGameWindowActive && !IsOpened)
        {
            OpenByBuffIfNeeded(buff);
        }
    }

    private void OnCheerfulRestored(object? sender, EventArgs e)
    {
        // Scene and window are not checked here as for other buffs; a delayed guide still waits
        // for the game window in OpenGuideAfterDelay.
        if (CheerfulBuff.Instance is { } cheerful)
        {
            OpenByBuffIfNeeded(cheerful);
        }
    }

    /// <summary>
    /// Opens at once for a delay of zero or less, otherwise queues the buff. The id is recorded
    /// only when the window opens, so a queued buff still counts as new.
    /// </summary>
    private void OpenByBuffIfNeeded(PlayerBuff buff)
    {
        if (ShownEffectInfos.Contains(buff.Name))
        {
            return;
        }

        float delay = EffectGuideDelay;
        if (delay <= 0f)
        {
            OpenByBuff(buff, false);
        }
        else if (!delayedBuffGuides.ContainsKey(buff))
        {
            // Reached only if the buff is not yet waiting, so turning on again does not restart
            // the countdown.
            delayedBuffGuides[buff] = new Timer(delay, Timer.StartState.Full);
        }
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs e)
    {
        // A companion joining at such a moment is not queued, but its id stays unrecorded, so a
        // later one of its kind can still be explained.
        if (!IsGameSceneActive || !IsGameWindowActive || IsOpened)
        {
            return;
        }

        Squad squad = e.squad;
        List<NPC> alive = squad.AliveMembers;
        // The first living member gives the scheme for the whole squad.
        if (alive.Count == 0 || !alive[0] || alive[0].AllyScheme is not { } scheme || ShownEffectInfos.Contains(scheme.Id))
        {
            return;
        }

        // The squad's timer is required because the window's bar shows the companion's remaining
        // time.
        if (!AllySpawner.Exists || AllySpawner.Instance is not { } allies || !allies.CompanionSquadTimers.TryGetValue(squad, out Timer? timer))
        {
            return;
        }

        float delay = EffectGuideDelay;
        var key = new CompanionGuide(scheme, squad, timer);
        if (delay <= 0f)
        {
            OpenByCompanion(scheme, squad, timer, false, false);
        }
        else if (!delayedCompanionGuides.ContainsKey(key))
        {
            delayedCompanionGuides[key] = new Timer(delay, Timer.StartState.Full);
        }
    }

    // A companion that has left is not explained later as if it were still with the wolf.
    private void OnCompanionLeft(object? sender, CompanionLeftEventArgs e)
    {
        // Matching keys are gathered first and removed afterwards, so the dictionary is not
        // changed while it is enumerated.
        foreach (CompanionGuide key in delayedCompanionGuides.Keys)
        {
            if (ReferenceEquals(key.Squad, e.squad))
            {
                leftGuides.Add(key);
            }
        }

        for (int i = 0; i < leftGuides.Count; i++)
        {
            delayedCompanionGuides.Remove(leftGuides[i]);
        }

        leftGuides.Clear();
    }

    private void OpenGuideAfterDelay(float deltaTime)
    {
        // Countdowns stand still here rather than reset: with 0.4 of 1 second left, 0.4 is still
        // left when the game window returns.
        if (!IsGameWindowActive || EnemySpawner.IsBossDefeatShowing)
        {
            return;
        }

        foreach (KeyValuePair<PlayerBuff, Timer> entry in delayedBuffGuides)
        {
            entry.Value.Tick(deltaTime);
            if (entry.Value.Expired)
            {
                OpenByBuff(entry.Key, false);
                // Opening has just removed this entry from the dictionary being enumerated, so the
                // loop must end. It also limits a call to one window: entries not reached,
                // companions included, miss this tick and stay queued.
                return;
            }
        }

        foreach (KeyValuePair<CompanionGuide, Timer> entry in delayedCompanionGuides)
        {
            entry.Value.Tick(deltaTime);
            if (entry.Value.Expired)
            {
                CompanionGuide key = entry.Key;
                OpenByCompanion(key.Scheme, key.Squad, key.Timer, false, false);
                return;
            }
        }
    }

    public sealed class OpenedArgs : EventArgs
    {
        public readonly bool wasOpenedByPlayer;

        public OpenedArgs(bool wasOpenedByPlayer)
        {
            this.wasOpenedByPlayer = wasOpenedByPlayer;
        }
    }

    /// <summary>
    /// A record struct compares by its values, which lets a newly built key match a stored one in
    /// the dictionary.
    /// </summary>
    private readonly record struct CompanionGuide(AllyScheme Scheme, Squad Squad, Timer Timer);
}

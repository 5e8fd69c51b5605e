/*
 * Turns game events into updates of the guide's fingers, buttons and contexts. SubscribeToGame
 * hooks up the static events, handing each to Subscribe together with its removal; the quest panel
 * and the player's item picker raise events on their own instances, so separate methods bind and
 * release them. Handlers are thin: they record what happened in a field where a rule needs it,
 * then call the matching Update method, so the field has to be written before that call. A few
 * only raise a flag or schedule a hint, leaving the work for later.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The game events the guide listens to, and what each one re-judges.</summary>
public partial class GuideManager
{
    /// <summary>
    /// The picker that now carries the two handlers, or null. It is remembered apart from CurPlayer
    /// because, after a respawn, CurPlayer may already lead to another picker while the handlers
    /// still have to come off the old one.
    /// </summary>
    private ActorPicker? subscribedPicker;
    /// <summary>
    /// One method serves both picker events, but their delegate types differ, so each needs its own
    /// instance. They are made at the first binding and reused for later pickers and for removal.
    /// </summary>
    private ActorPicker.PickEventHandler? onPicked;
    private ActorPicker.DropEventHandler? onDropped;

    /// <summary>The effect window shows a spell's effect; only the player's own opening ends the spell finger.</summary>
    public void OnEffectWindowOpenedForSpell(bool wasOpenedByPlayer)
    {
        if (wasOpenedByPlayer)
        {
            // Raised before the update so that the finger is judged with this opening counted. An
            // opening not made by the player changes neither flag nor finger.
            wasSpellEffectWindowOpenedByPlayer = true;
            UpdateSpellEffectFinger();
        }
    }

    /// <summary>The effect window shows a companion's effect; only the player's own opening ends the companion finger.</summary>
    public void OnEffectWindowOpenedForCompanion(bool wasOpenedByPlayer)
    {
        if (wasOpenedByPlayer)
        {
            // Separate from the spell flag: looking at a spell's effect does not count as having
            // looked at a companion's.
            wasCompanionEffectWindowOpenedByPlayer = true;
            UpdateCompanionEffectFinger();
        }
    }

    /// <summary>
    /// In each entry the add and the remove must name the same event and handler. A mismatch would
    /// leave a handler on a static event, which outlives this manager and would go on calling it.
    /// </summary>
    private void SubscribeToGame()
    {
        Subscribe(() => PlayerManager.GotExperience += OnGotExperience, () => PlayerManager.GotExperience -= OnGotExperience);
        Subscribe(() => GuideSystem.ActiveIdsChanged += OnActiveIdsChanged, () => GuideSystem.ActiveIdsChanged -= OnActiveIdsChanged);
        Subscribe(() => Quest.Started += OnQuestStarted, () => Quest.Started -= OnQuestStarted);
        // The panel may come up before or after this point. If it is already there it is bound
        // now, since its announcement has passed; otherwise OnQuestPanelInitialized binds it.
        if (QuestPanel.IsSingletonInitialized)
        {
            SubscribeQuestPanel();
        }
        else
        {
            Subscribe(() => QuestPanel.Initialized += OnQuestPanelInitialized, () => QuestPanel.Initialized -= OnQuestPanelInitialized);
        }

        Subscribe(() => Spell.LevelChanged += OnSpellLevelChanged, () => Spell.LevelChanged -= OnSpellLevelChanged);
        Subscribe(() => PlayerSpawner.PlayerSpawned += OnPlayerSpawned, () => PlayerSpawner.PlayerSpawned -= OnPlayerSpawned);
        Subscribe(() => AllySpawner.CompanionJoined += OnCompanionJoined, () => AllySpawner.CompanionJoined -= OnCompanionJoined);
        Subscribe(() => SkinManager.SkinBrowsingStateChanged += OnSkinBrowsingChanged, () => SkinManager.SkinBrowsingStateChanged -= OnSkinBrowsingChanged);
        Subscribe(() => SkinManager.BrowsedSkinChanged += OnBrowsedSkinChanged, () => SkinManager.BrowsedSkinChanged -= OnBrowsedSkinChanged);
        Subscribe(() => SkinManager.SkinBought += OnSkinBought, () => SkinManager.SkinBought -= OnSkinBought);
        Subscribe(() => PlayerBuff.StateChanged += OnPlayerBuffStateChanged, () => PlayerBuff.StateChanged -= OnPlayerBuffStateChanged);
        Subscribe(() => Input.CheeredUp += OnCheeredUp, () => Input.CheeredUp -= OnCheeredUp);
        Subscribe(() => CheerfulBuff.CanCheerUpStateChanged += OnCanCheerUpChanged, () => CheerfulBuff.CanCheerUpStateChanged -= OnCanCheerUpChanged);
        Subscribe(() => Input.startGamePressedEvent += OnStartGamePressed, () => Input.startGamePressedEvent -= OnStartGamePressed);
        Subscribe(() => Input.toMainMenuPressedEvent += OnToMainMenuPressed, () => Input.toMainMenuPressedEvent -= OnToMainMenuPressed);
        Subscribe(() => ResourceManager.ResourceAdded += OnResourceAdded, () => ResourceManager.ResourceAdded -= OnResourceAdded);
        Subscribe(() => ResourceManager.ResourceSpent += OnResourceSpent, () => ResourceManager.ResourceSpent -= OnResourceSpent);
        Subscribe(() => PlayerManager.LevelChanged += OnLevelChanged, () => PlayerManager.LevelChanged -= OnLevelChanged);
        Subscribe(() => Window.Opened += OnWindowOpened, () => Window.Opened -= OnWindowOpened);
        Subscribe(() => Talent.Acquired += OnTalentAcquired, () => Talent.Acquired -= OnTalentAcquired);
        Subscribe(() => MenuWindow.AchievementsButtonPressed += OnAchievementsButtonPressed, () => MenuWindow.AchievementsButtonPressed -= OnAchievementsButtonPressed);
        // The two boss handlers do not open hints themselves. They queue them, and UpdateHints
        // opens one per step once the game window is showing.
        Subscribe(() => Squad.BossEscaped += OnBossEscaped, () => Squad.BossEscaped -= OnBossEscaped);
        Subscribe(() => EnemySpawner.BossDied += OnLastBossDied, () => EnemySpawner.BossDied -= OnLastBossDied);
        Subscribe(() => Quest.Skipped += OnQuestEnded, () => Quest.Skipped -= OnQuestEnded);
        Subscribe(() => Quest.Completed += OnQuestEnded, () => Quest.Completed -= OnQuestEnded);

        Subscribe(() => AllySpawner.AllySquadDataSpawned += OnAllyDataSpawned, () => AllySpawner.AllySquadDataSpawned -= OnAllyDataSpawned);
        Subscribe(() => AllySpawner.AllySquadDataUnspawned += OnAllyDataUnspawned, () => AllySpawner.AllySquadDataUnspawned -= OnAllyDataUnspawned);

        // A demand may be chosen after its record is announced; the gift rule rebuilds from scratch anyway.
        Subscribe(() => AllyDemandGenerator.DemandChanged += OnAllyDemandChanged, () => AllyDemandGenerator.DemandChanged -= OnAllyDemandChanged);
        Subscribe(() => FamilyMemberDemandsController.DemandChanged += OnChildDemandChanged, () => FamilyMemberDemandsController.DemandChanged -= OnChildDemandChanged);
        Subscribe(() => PlayerItemFinder.NearestItemChanged += OnNearestItemChanged, () => PlayerItemFinder.NearestItemChanged -= OnNearestItemChanged);
        Subscribe(() => PlayerGiftGiver.GivingGift += OnGiftChanged, () => PlayerGiftGiver.GivingGift -= OnGiftChanged);
        Subscribe(() => EnemySpawner.BossPhaseChanged += OnBossPhaseChanged, () => EnemySpawner.BossPhaseChanged -= OnBossPhaseChanged);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
    }

    private void SubscribeQuestPanel()
    {
        FoldingPanel? panel = QuestPanel.Instance?.FoldingPanel;
        // Binding the panel already held would add the handler twice, and one opening would then
        // count as two in OnQuestPanelStateChanged.
        if (panel == null || ReferenceEquals(panel, QuestFoldingPanel))
        {
            return;
        }

        // The old panel is released before the field is overwritten; afterwards there would be no
        // reference left to remove the handler through.
        UnsubscribeQuestPanel();
        questFoldingPanel = panel;
        panel.CurStateChanged += OnQuestPanelStateChanged;
    }

    private void UnsubscribeQuestPanel()
    {
        if (QuestFoldingPanel is { } panel)
        {
            panel.CurStateChanged -= OnQuestPanelStateChanged;
        }

        questFoldingPanel = null;
    }

    /// <summary>
    /// Moves the pick and drop handlers to the current player's picker. The same picker, or null
    /// both times, returns early; if the player has no picker, the old one is released and nothing
    /// takes its place.
    /// </summary>
    private void SubscribePlayer()
    {
        ActorPicker? picker = CurPlayer?.Picker;
        if (ReferenceEquals(picker, subscribedPicker))
        {
            return;
        }

        UnsubscribePlayer();
        if (picker != null)
        {
            onPicked ??= OnItemPickedOrDropped;
            onDropped ??= OnItemPickedOrDropped;
            picker.pickEvent += onPicked;
            picker.dropEvent += onDropped;
            subscribedPicker = picker;
        }
    }

    private void UnsubscribePlayer()
    {
        // Both cached handlers are filled before subscribedPicker is set, so a picker held here
        // implies handlers to remove.
        if (subscribedPicker != null)
        {
            subscribedPicker.pickEvent -= onPicked;
            subscribedPicker.dropEvent -= onDropped;
            subscribedPicker = null;
        }
    }

    private void OnGotExperience(object? sender, PlayerManager.GotExperienceEventArgs args) => RecordOccurrenceTime(Situation.ExpGained);

    /// <summary>
    /// Only marks the elements as stale, so several changes before the flag is read collapse into
    /// one.
    /// </summary>
    private void OnActiveIdsChanged(object? sender, EventArgs args) => needUpdateGuideElements = true;

    private void OnQuestPanelInitialized(object? sender, EventArgs args) => SubscribeQuestPanel();

    private void OnPlayerSpawned()
    {
        // Picks and drops are events of the picker instance, so a new player needs a new binding,
        // unlike the static events.
        SubscribePlayer();
        UpdateSpellEffectFinger();
        UpdateCompanionEffectFinger();
    }

    private void OnSpellLevelChanged(object? sender, Spell.LevelChangedArgs args) => UpdateSpellEffectFinger();

    // Judged at the next guide step, once the companion has settled in.
    private void OnCompanionJoined(object? sender, SquadEventArgs args) => companionFingerUpdateScheduled = true;

    private void OnSkinBrowsingChanged(object? sender, EventArgs args) => UpdateBuySkinFinger();

    private void OnBrowsedSkinChanged(object? sender, EventArgs args)
    {
        UpdateBuySkinFinger();
        UpdateNextSkinButton();
    }

    private void OnSkinBought(object? sender, EventArgs args)
    {
        UpdateBuySkinFinger();
        UpdateSkinsButton();
        UpdateNextSkinButton();
    }

    private void OnPlayerBuffStateChanged(object? sender, EventArgs args)
    {
        // The event is static and not tied to one kind of buff, so the sender's type selects the
        // one that matters; a null sender fails the test too.
        if (sender is CheerfulBuff)
        {
            UpdateCheerUpFinger();
        }
    }

    private void OnCheeredUp(object? sender, EventArgs args)
    {
        cheerUpWasPressed = true;
        UpdateCheerUpFinger();
    }

    private void OnCanCheerUpChanged(object? sender, EventArgs args) => UpdateCheerUpFinger();

    private void OnStartGamePressed()
    {
        wasPlayButtonPressed = true;
        UpdatePlayButton();
    }

    private void OnToMainMenuPressed()
    {
        // A press counts only while the guide is showing its menu button element. The mask is read
        // before UpdateMenuButton, so it is the one in force when the button was pressed.
        if ((GuideElement.ActiveMask & GuideElementId.MenuButton) != 0)
        {
            wasMenuButtonPressed = true;
        }

        UpdateMenuButton();
    }

    private void OnResourceAdded(object? sender, ResourceManager.ResourceAddedArgs args) => OnWealthChanged();

    private void OnResourceSpent(object? sender, ResourceManager.ResourceSpentArgs args) => OnWealthChanged();

    /// <summary>
    /// Shared by gaining resources, spending them and changing level.
    /// </summary>
    private void OnWealthChanged()
    {
        UpdateSkinsButton();
        UpdateNextSkinButton();
    }

    private void OnLevelChanged(object? sender, EventArgs args)
    {
        OnWealthChanged();
        UpdateAchievementsButton();
    }

    private void OnTalentAcquired(object? sender, EventArgs args) => UpdateTalentsButton();

    private void OnAchievementsButtonPressed(object? sender, EventArgs args)
    {
        wasAchievementsButtonPressed = true;
        UpdateAchievementsButton();
    }

    private void OnQuestStarted(Quest quest) => ApplyQuestMarks(quest);

    private void OnQuestEnded(Quest quest) => ClearContext(GuideContext.Quest);

    private void OnAllyDataSpawned(object? sender, AllySpawner.DataSpawnedEventArgs args) => OnAllyRecordsChanged();

    private void OnAllyDataUnspawned(object? sender, AllySpawner.DataUnspawnedEventArgs args) => OnAllyRecordsChanged();

    private void OnAllyDemandChanged(object? sender, AllyDemandGenerator.DemandChangedArgs args) => OnAllyRecordsChanged();

    /// <summary>
    /// A record appearing, leaving or changing its demand all lead here, and matter only during a
    /// quest.
    /// </summary>
    private void OnAllyRecordsChanged()
    {
        if (HasActiveQuest)
        {
            UpdateGiftQuestGuide();
        }
    }

    /// <summary>
    /// No quest check here, so the gift update can also run with no quest active.
    /// </summary>
    private void OnItemPickedOrDropped(Item item) => UpdateGiftQuestGuide();

    private void OnGiftChanged(object? sender, EventArgs args) => UpdateGiftQuestGuide();

    private void OnChildDemandChanged(object? sender, EventArgs args) => UpdateChildDemandGuide();

    private void OnNearestItemChanged(object? sender, EventArgs args)
    {
        // The nearest item feeds two rules: gifts only during a quest, a child's demand at any
        // time.
        if (HasActiveQuest)
        {
            UpdateGiftQuestGuide();
        }

        UpdateChildDemandGuide();
    }

    // The panel's openings count only with a quest on it; closing it does not bring the finger back.
    private void OnQuestPanelStateChanged(object? sender, EventArgs args)
    {
        if (QuestFoldingPanel is { CurState: FoldingPanel.State.Opened } && HasActiveQuest)
        {
            // Three openings with a quest active, the first two under the quest finger, add 3 to
            // the session count and 2 to the finger count. Both are raised before
            // UpdateQuestFinger judges them.
            questPanelOpenCountInSession++;
            if ((GuideElement.ActiveMask & GuideElementId.QuestFinger) != 0)
            {
                questPanelOpenWithFingerCurCount++;
            }

            UpdateQuestFinger();
        }

        // Runs on every state change, closing and questless openings included.
        UpdateSwipeFinger();
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs args)
    {
        // The result in args is not consulted, so this pass follows a failed load as well. Missing
        // times are filled in first, then the rules are judged again because a load can replace
        // the state they rest on. The gift and child demand guides are not refreshed here; they
        // follow their own events.
        AddMissingActiveTimes();
        UpdateBuySkinFinger();
        UpdateCheerUpFinger();
        UpdateSpellEffectFinger();
        UpdateCompanionEffectFinger();
        UpdateQuestFinger();
        UpdateSwipeFinger();
        UpdateJoystickFinger();
        UpdateSkinsButton();
        UpdateNextSkinButton();
        UpdateTalentsButton();
        UpdateMenuButton();
        UpdatePlayButton();
        UpdateAchievementsButton();
    }
}

/*
 * Keeps one quest active at a time and drives it from Update once the player is spawned and a
 * QuestManager exists. Update goes no further than the first-quest delay until TryInitializeSpawn
 * finds the world ready, swaps the waiting handlers for the run handlers and makes the first start
 * attempt. From then on the end of a quest normally leads to the pause timer, whose expiry calls
 * StartNewQuest, which picks through SelectQuest and starts through Begin. Use marks live here and
 * are shared with the categories, while use counts and the per-quest timers are kept in the
 * QuestManager.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Runs one quest at a time: waits for the world, starts a first quest after a delay, then after
/// every completion shows the result, pauses out of combat and starts the next one, first the
/// start quests in order, then quests drawn from the weighted categories.
/// </summary>
public class QuestSpawner : Singleton<QuestSpawner>
{
    private const float CheckQuestAvailabilityPeriod = 5f;

    private readonly Timer firstQuestDelayTimer = new(1f, Timer.StartState.Full);
    private readonly Timer showQuestCompleteTimer = new(1f, Timer.StartState.Full);
    private readonly Timer pauseBetweenQuestsTimer = new(1f, Timer.StartState.Full);
    /// <summary>
    /// Ticks only while a quest is active and keeps its remainder between quests: if one ends with
    /// 3 of the 5 seconds left, the next is first checked after 3 seconds.
    /// </summary>
    private readonly Timer checkQuestAvailabilityTimer = new(CheckQuestAvailabilityPeriod, Timer.StartState.Full);
    /// <summary>
    /// Categories not yet drawn in the current SelectQuest call; filled there or by ResetBlocks and
    /// emptied again before the result is returned.
    /// </summary>
    private readonly List<QuestCategory> tempCategories = new();
    private readonly List<Quest> expiredQuests = new();
    private Quest? activeQuest;
    private float timeSinceQuestLastProgress;

    static QuestSpawner()
    {
        // Static events outlive the spawner instance, so their subscribers have to be dropped
        // explicitly when static state is reset.
        StaticStateReset.Register(() =>
        {
            FirstSpawnCompleted = null;
            SkipTimerStarted = null;
            SkipTimerExpired = null;
            CompletedQuestInfoShowed = null;
        });
    }

    /// <summary>Raised once, right after the first start attempt.</summary>
    public static event EventHandler? FirstSpawnCompleted;

    /// <summary>Raised when a player's skip starts the skip cooldown.</summary>
    public static event EventHandler? SkipTimerStarted;

    /// <summary>
    /// Raised from Update on the tick that ends the cooldown; the cooldown does not tick before the
    /// initial spawn is completed.
    /// </summary>
    public static event EventHandler? SkipTimerExpired;

    /// <summary>Raised when the display of a completed quest ends and the pause before the next begins.</summary>
    public static event EventHandler? CompletedQuestInfoShowed;

    public Quest? ActiveQuest
    {
        get => activeQuest;
        private set
        {
            // Every assignment, null included, also restarts the timeout clock, so a new quest
            // never inherits idle time from the previous one.
            activeQuest = value;
            timeSinceQuestLastProgress = 0f;
        }
    }

    public bool InitialSpawnCompleted { get; private set; }

    /// <summary>The used mark of every quest, shared with the categories.</summary>
    public Dictionary<Quest, bool> QuestToUseState { get; } = new();

    /// <summary>The player's skip cooldown.</summary>
    public Timer SkipQuestTimer { get; } = new(1f, Timer.StartState.Full);

    public bool HasActiveQuest => ActiveQuest != null && ActiveQuest.IsInProgress;

    public bool IsShowingCompletedQuestInfo => !HasActiveQuest && !showQuestCompleteTimer.Expired;

    public bool IsPlayerInCombat => PlayerSpawner.Player?.DamageDealer?.IsInCombat ?? false;

    public bool IsFirstQuestBlockedByGuide => GuideManager.InstanceOrNull?.IsFirstQuestBlockedByGuide ?? false;

    /// <summary>Seconds since the active quest last progressed.</summary>
    public float TimeSinceQuestLastProgress => timeSinceQuestLastProgress;

    public float PauseTimeLeft => pauseBetweenQuestsTimer.TimeLeft;

    private static QuestManager? QuestManager => Manager<QuestManager>.InstanceOrNull;

    /// <summary>Skips the active quest; the player's skip and the drink quest's respawn skip pass true.</summary>
    public void SkipQuest(bool restartSkipTimer)
    {
        Quest? quest = ActiveQuest;
        QuestManager? manager = QuestManager;
        if (quest == null || manager == null)
        {
            return;
        }

        // The pause has to be restarted here, because Update starts the next quest as soon as this
        // timer is expired and the player is out of combat.
        pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
        if (restartSkipTimer)
        {
            SkipQuestTimer.Restart(manager.SkipQuestCooldown);
            manager.QuestToExcludeTimer[quest] = new Timer(manager.SkipQuestExclusionTime, Timer.StartState.Full);
            SkipTimerStarted?.Invoke(this, EventArgs.Empty);
        }

        // ActiveQuest is cleared only after the cancel, so a Skipped event raised inside that call
        // still matches it in OnQuestSkipped and is not logged as an error.
        quest.CancelQuest();
        ActiveQuest = null;
    }

    public void StartNewQuest()
    {
        QuestManager? manager = QuestManager;
        if (HasActiveQuest || manager == null)
        {
            return;
        }

        Quest? quest = SelectQuest();
        // Membership alone decides what counts as an attempt, so a start quest that was drawn from
        // a category is recorded too. Once the attempts reach the number of start quests,
        // SelectQuest goes straight to the categories.
        if (quest != null && manager.AttemptedStartQuests.Count < manager.StartQuests.Count && manager.StartQuests.Contains(quest))
        {
            manager.AttemptedStartQuests.Add(quest);
        }

        if (quest == null)
        {
            // Nothing can start now, so the search is repeated after another full pause; with the
            // timer left expired it would run on every frame.
            pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
            return;
        }

        Begin(quest);
    }

    /// <summary>Starts the given quest when it can start; otherwise nothing happens.</summary>
    public void StartNewQuest(Quest quest)
    {
        // Unlike the overload without a parameter, this does not look for a running quest and
        // touches neither use marks nor category counts. The caller must end the active quest
        // first, as OnFamilyMemberAdded does.
        if (quest.CanBeStarted())
        {
            Begin(quest);
        }
    }

    /// <summary>
    /// Picks the next quest and records the choice at once: the quest is marked as used and its
    /// category's count goes up, although nothing is started here. Calling it just to peek would
    /// therefore change later draws. Returns null without a manager or when no quest can start.
    /// </summary>
    public Quest? SelectQuest()
    {
        QuestManager? manager = QuestManager;
        if (manager == null)
        {
            return null;
        }

        // Start quests are tried in list order. When none of them can start, the search falls
        // through to the categories, and the start quests are looked at again next time.
        if (manager.AttemptedStartQuests.Count < manager.StartQuests.Count)
        {
            foreach (Quest startQuest in manager.StartQuests)
            {
                if (startQuest.CanBeStarted())
                {
                    QuestToUseState[startQuest] = true;
                    return startQuest;
                }
            }
        }

        tempCategories.Clear();
        foreach (QuestCategory category in manager.Categories)
        {
            // With a maximum of 2, a category passes at counts 0 and 1 and is blocked at 2. A
            // maximum of 0 keeps it out of every draw, even after a reset.
            if (UseCount(manager, category) < category.MaxCountToBlock)
            {
                tempCategories.Add(category);
            }
        }

        bool wasReset = false;
        if (tempCategories.Count == 0)
        {
            ResetBlocks(manager);
            wasReset = true;
        }

        Quest? found = null;
        QuestCategory? foundCategory = null;
        // Runs at most two passes: one over the unblocked categories and, if that finds nothing,
        // one more after all blocks are reset. wasReset ends the loop; without it, a moment when
        // no quest can start would loop forever.
        while (found == null)
        {
            while (tempCategories.Count > 0)
            {
                // Draws without replacement, weighted by priority. Removing the drawn category
                // guarantees that the inner loop ends, and the first entry stands in when the
                // weighted draw gives null.
                QuestCategory category = tempCategories.Random(candidate => candidate.Priority) ?? tempCategories[0];
                tempCategories.Remove(category);
                if (manager.ReuseQuest)
                {
                    // Clearing the marks before the draw lets a category offer a quest again
                    // before its other quests have been used.
                    category.ResetQuestsUseState();
                }

                found = category.SelectQuest();
                if (found != null)
                {
                    foundCategory = category;
                    break;
                }
            }

            if (found != null || wasReset)
            {
                break;
            }

            ResetBlocks(manager);
            wasReset = true;
        }

        tempCategories.Clear();
        if (found != null && foundCategory != null)
        {
            // The category only reads the marks while choosing, so the used mark must be set here,
            // or the same quest could be drawn again within its cycle.
            QuestToUseState[found] = true;
            manager.CategoryToUseCount[foundCategory] = UseCount(manager, foundCategory) + 1;
        }

        return found;
    }

    protected override void OnSingletonInitialize()
    {
        QuestManager? manager = QuestManager;
        if (manager == null)
        {
            return;
        }

        // Marks and categories must be filled before TryInitializeSpawn at the end of this method,
        // since that call may already select a quest.
        QuestToUseState.Clear();
        foreach (Quest quest in manager.Quests)
        {
            QuestToUseState[quest] = false;
        }

        foreach (QuestCategory category in manager.Categories)
        {
            category.Initialize();
        }

        firstQuestDelayTimer.Restart(manager.FirstQuestDelay);
        pauseBetweenQuestsTimer.Interval = manager.PauseBetweenQuests;
        pauseBetweenQuestsTimer.SetToZero();
        showQuestCompleteTimer.Interval = manager.ShowQuestCompleteTime;
        // Set to zero rather than restarted: a running display timer would make
        // IsShowingCompletedQuestInfo true before any quest was completed.
        showQuestCompleteTimer.SetToZero();

        Subscribe(WaitForInitializeSpawn, StopWaitingForInitializeSpawn);
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
        Input.skipQuestPressedEvent += OnSkipQuestPressed;
        Quest.ProgressUpdated += OnQuestProgressUpdated;
        TryInitializeSpawn();
    }

    protected override void OnSingletonDestroy()
    {
        // Removes only the handlers added directly in OnSingletonInitialize; the others were
        // handed to Subscribe together with their own detach method.
        FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;
        Input.skipQuestPressedEvent -= OnSkipQuestPressed;
        Quest.ProgressUpdated -= OnQuestProgressUpdated;
    }

    protected override void Update()
    {
        QuestManager? manager = QuestManager;
        if (manager == null || !PlayerSpawner.IsPlayerSpawned)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        if (!InitialSpawnCompleted)
        {
            if (!firstQuestDelayTimer.Expired)
            {
                firstQuestDelayTimer.Tick(deltaTime);
            }

            // Once the delay is over, the attempt is repeated on each frame, so conditions without
            // an event here, such as the end of combat or the guide's block, are noticed too.
            if (firstQuestDelayTimer.Expired)
            {
                TryInitializeSpawn();
            }

            if (!InitialSpawnCompleted)
            {
                return;
            }
        }

        if (!SkipQuestTimer.Expired)
        {
            SkipQuestTimer.Tick(deltaTime);
            if (SkipQuestTimer.Expired)
            {
                SkipTimerExpired?.Invoke(this, EventArgs.Empty);
            }
        }

        if (!HasActiveQuest && !showQuestCompleteTimer.Expired)
        {
            showQuestCompleteTimer.Tick(deltaTime);
            if (showQuestCompleteTimer.Expired)
            {
                // The pause begins only when the display ends. With 3 seconds of display and a 5
                // second pause, the next quest comes about 8 seconds after the completion, later
                // if the player fights during the pause.
                pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
                CompletedQuestInfoShowed?.Invoke(this, EventArgs.Empty);
            }
        }

        bool isInCombat = IsPlayerInCombat;
        // Combat freezes the pause but not the display above.
        if (!HasActiveQuest && !isInCombat && showQuestCompleteTimer.Expired)
        {
            pauseBetweenQuestsTimer.Tick(deltaTime);
            if (pauseBetweenQuestsTimer.Expired)
            {
                StartNewQuest();
            }
        }

        if (manager.PauseTimerFightReset && isInCombat)
        {
            // Restarting on every combat frame makes the full pause count from the end of the
            // fight instead of resuming where it stopped.
            pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
        }

        TickAndPrune(manager.QuestToExtraTimer, deltaTime);
        TickAndPrune(manager.QuestToExcludeTimer, deltaTime);

        if (HasActiveQuest)
        {
            checkQuestAvailabilityTimer.Tick(deltaTime);
            if (checkQuestAvailabilityTimer.Expired)
            {
                if (!ActiveQuest!.CanBeCompleted())
                {
                    CancelImpossibleQuest(manager);
                }

                checkQuestAvailabilityTimer.Restart(CheckQuestAvailabilityPeriod);
            }
        }

        // HasActiveQuest is read anew because the availability check above may just have cancelled
        // the quest.
        Quest? active = HasActiveQuest ? ActiveQuest : null;
        if (active != null)
        {
            timeSinceQuestLastProgress += deltaTime;
            // The limit is in minutes and the clock in seconds: a value of 2 means 120 seconds
            // without progress. A timeout passes false to SkipQuest, so it costs the player no
            // skip cooldown and adds no exclusion timer.
            if (active.HasTimeout && timeSinceQuestLastProgress >= active.TimeoutTimeMin * 60f)
            {
                manager.QuestToTimeoutResetTimer[active] = new Timer(active.TimeoutResetTimeMin * 60f, Timer.StartState.Full);
                SkipQuest(false);
            }
        }

        TickAndPrune(manager.QuestToTimeoutResetTimer, deltaTime);
    }

    private static int UseCount(QuestManager manager, QuestCategory category)
        => manager.CategoryToUseCount.TryGetValue(category, out int count) ? count : 0;

    /// <summary>
    /// Zeroes all use counts and refills tempCategories, so SelectQuest can go on drawing straight
    /// away.
    /// </summary>
    private void ResetBlocks(QuestManager manager)
    {
        tempCategories.Clear();
        foreach (QuestCategory category in manager.Categories)
        {
            manager.CategoryToUseCount[category] = 0;
            if (category.MaxCountToBlock > 0)
            {
                tempCategories.Add(category);
            }
        }
    }

    private void Begin(Quest quest)
    {
        // Set before StartQuest because a quest may progress or even complete while starting, and
        // the handlers compare it with ActiveQuest. A quest that is not in progress afterwards is
        // let go.
        ActiveQuest = quest;
        quest.StartQuest();
        if (!quest.IsInProgress)
        {
            ActiveQuest = null;
        }
    }

    /// <summary>
    /// Advances the timers and drops the expired ones. Keys are collected first so that the
    /// dictionary is not changed while it is enumerated; the shared list must be empty again on
    /// exit, or the next dictionary would lose entries.
    /// </summary>
    private void TickAndPrune(Dictionary<Quest, Timer> timers, float deltaTime)
    {
        if (timers.Count == 0)
        {
            return;
        }

        foreach (KeyValuePair<Quest, Timer> entry in timers)
        {
            entry.Value.Tick(deltaTime);
            if (entry.Value.Expired)
            {
                expiredQuests.Add(entry.Key);
            }
        }

        foreach (Quest quest in expiredQuests)
        {
            timers.Remove(quest);
        }

        expiredQuests.Clear();
    }

    /// <summary>
    /// Ends the quest with a normal pause but without the player's skip cooldown or an exclusion
    /// timer. Needs a non-null ActiveQuest.
    /// </summary>
    private void CancelImpossibleQuest(QuestManager manager)
    {
        Quest quest = ActiveQuest!;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Квест {0} отменён по причине невозможности его выполнения", quest.Name));
        quest.CancelQuest();
        ActiveQuest = null;
        pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
    }

    private void TryInitializeSpawn()
    {
        // Reached from several events as well as from Update, so every condition is checked again
        // on each call, and InitialSpawnCompleted keeps it from running twice.
        if (!firstQuestDelayTimer.Expired || InitialSpawnCompleted || !PlayerSpawner.IsPlayerSpawned || IsPlayerInCombat || IsFirstQuestBlockedByGuide)
        {
            return;
        }

        EnemySpawner? enemySpawner = EnemySpawner.Instance;
        // A missing enemy or food spawner does not hold up the first quest; only an existing one
        // that is still spawning does.
        if (enemySpawner != null && !enemySpawner.InitialSpawnCompleted)
        {
            return;
        }

        if (FoodSpawner.Exists && FoodSpawner.Instance is { IsInitializeSpawnCompleted: false })
        {
            return;
        }

        Unsubscribe(StopWaitingForInitializeSpawn);
        // The run handlers must be attached before the first start, otherwise a quest completed
        // during its own start would go unnoticed.
        Subscribe(AddRunHandlers, RemoveRunHandlers);
        StartNewQuest();
        InitialSpawnCompleted = true;
        FirstSpawnCompleted?.Invoke(this, EventArgs.Empty);
    }

    private void WaitForInitializeSpawn()
    {
        PlayerSpawner.PlayerSpawned += TryInitializeSpawn;
        EnemySpawner.initialSpawnEvent += TryInitializeSpawn;
        if (FoodSpawner.Instance is { } foodSpawner)
        {
            foodSpawner.InitializeSpawnCompleted += TryInitializeSpawn;
        }
    }

    private void StopWaitingForInitializeSpawn()
    {
        PlayerSpawner.PlayerSpawned -= TryInitializeSpawn;
        EnemySpawner.initialSpawnEvent -= TryInitializeSpawn;
        if (FoodSpawner.Exists && FoodSpawner.Instance is { } foodSpawner)
        {
            foodSpawner.InitializeSpawnCompleted -= TryInitializeSpawn;
        }
    }

    private void AddRunHandlers()
    {
        PlayerSpawner.PlayerRespawned += OnPlayerRespawned;
        Quest.Completed += OnQuestCompleted;
        Quest.Skipped += OnQuestSkipped;
    }

    private void RemoveRunHandlers()
    {
        PlayerSpawner.PlayerRespawned -= OnPlayerRespawned;
        Quest.Completed -= OnQuestCompleted;
        Quest.Skipped -= OnQuestSkipped;
    }


    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs args)
    {
        QuestManager? manager = QuestManager;
        if (manager == null || !manager.ForceTeachNewChild)
        {
            return;
        }

        if (HasActiveQuest)
        {
            SkipQuest(false);
        }

        foreach (Quest quest in manager.Quests)
        {
            if (quest is TeachQuest)
            {
                // The extra and exclusion timers are dropped so the teaching quest can come at
                // once; a timeout reset timer stays. Only the first TeachQuest in the list is
                // tried, and CanBeStarted may still refuse it.
                manager.QuestToExtraTimer.Remove(quest);
                manager.QuestToExcludeTimer.Remove(quest);
                StartNewQuest(quest);
                return;
            }
        }
    }

    private void OnSkipQuestPressed()
    {
        // The skip control is hidden during the cooldown, but a key press must not get past it either.
        if (!SkipQuestTimer.Expired)
        {
            return;
        }

        SkipQuest(true);
    }

    private void OnQuestProgressUpdated(Quest quest)
    {
        if (ActiveQuest != null)
        {
            timeSinceQuestLastProgress = 0f;
        }
    }

    private void OnPlayerRespawned()
    {
        QuestManager? manager = QuestManager;
        // Checks right after the respawn instead of waiting up to 5 seconds for the periodic
        // check.
        if (manager != null && HasActiveQuest && !ActiveQuest!.CanBeCompleted())
        {
            CancelImpossibleQuest(manager);
        }
    }

    private void OnQuestCompleted(Quest quest)
    {
        QuestManager? manager = QuestManager;
        if (manager == null)
        {
            return;
        }

        if (!ReferenceEquals(quest, ActiveQuest))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Quests: {0} completed while {1} is the active quest", quest.Name, ActiveQuest?.Name ?? "none"));
        }

        // Another quest still running keeps its place: the stray completion only bars its own quest.
        bool isOtherQuestRunning = ActiveQuest != null && !ReferenceEquals(quest, ActiveQuest) && ActiveQuest.IsInProgress;
        if (!isOtherQuestRunning)
        {
            ActiveQuest = null;
        }

        // X and Y are the bounds of a random cooldown in seconds: (60, 120) bars the quest for 60
        // to 120 seconds, while a vector of practically zero length sets no timer.
        if (quest.ExtraCooldown.LengthSquared() >= 1e-10f)
        {
            float interval = GameRandom.Range(quest.ExtraCooldown.X, quest.ExtraCooldown.Y);
            manager.QuestToExtraTimer[quest] = new Timer(interval, Timer.StartState.Full);
        }

        if (isOtherQuestRunning)
        {
            return;
        }

        if (manager.ShowQuestCompleteTime > 0f)
        {
            showQuestCompleteTimer.Restart(manager.ShowQuestCompleteTime);
        }
        else
        {
            // Without a display time, the display step in Update never runs, so the pause and the
            // event it would trigger are issued here.
            pauseBetweenQuestsTimer.Restart(manager.PauseBetweenQuests);
            CompletedQuestInfoShowed?.Invoke(this, EventArgs.Empty);
        }
    }

    private void OnQuestSkipped(Quest quest)
    {
        if (!ReferenceEquals(quest, ActiveQuest))
        {
            Log.Error("Попытка пропустить квест, который даже не запущен");
            // A stray skip must not displace a quest that is still running.
            if (ActiveQuest != null && ActiveQuest.IsInProgress)
            {
                return;
            }
        }

        ActiveQuest = null;
    }
}

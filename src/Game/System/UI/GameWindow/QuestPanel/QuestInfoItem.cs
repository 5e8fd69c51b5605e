/*
 * Passes the static quest events on to subclasses, filtered by IsTarget. OnInitializeUI lets the
 * subclass fetch its component, subscribes, and then catches up with a quest that is already
 * active. A start leads to OnQuestStart and then OnQuestUpdateProgress, but the catch-up calls
 * OnQuestStart alone, so a subclass must show its full first state there.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// One goal detail of the quest panel. It follows the quest of its goal panel; an item marked to
/// follow any quest (a counter shared by every quest), or one without a goal panel, follows
/// whichever quest runs.
/// </summary>
public abstract class QuestInfoItem : Behaviour, IInitializableUI
{
    public bool isForAnyQuest;

    private readonly QuestHandler onStarted;
    private readonly QuestHandler onProgress;
    private QuestGoalPanel? questGoalPanel;
    private bool isGoalPanelSearched;

    protected QuestInfoItem()
    {
        onStarted = OnStarted;
        onProgress = OnProgress;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The nearest goal panel among the ancestors' descendants, or null.</summary>
    public QuestGoalPanel? QuestGoalPanel
    {
        get
        {
            if (!isGoalPanelSearched)
            {
                // Set before the search so that a failed one is not repeated; the item then counts
                // as having no goal panel for good.
                isGoalPanelSearched = true;
                // Climbs from the parent and searches below each ancestor, so a panel in a sibling
                // branch is found too, and the closest ancestor with a match wins.
                for (Transform? up = Transform.Parent; up != null && questGoalPanel == null; up = up.Parent)
                {
                    questGoalPanel = up.GameObject.GetComponentInChildren<QuestGoalPanel>(true);
                }
            }

            return questGoalPanel;
        }
    }

    public void OnInitializeUI()
    {
        if (IsInitialized)
        {
            return;
        }

        // Must come before the catch-up below, which can call OnQuestStart at once and needs the
        // component fetched here.
        Initialize();
        IsInitialized = true;
        Quest.Started += onStarted;
        Quest.ProgressUpdated += onProgress;
        QuestSpawner.FirstSpawnCompleted += OnFirstSpawnCompleted;
        OnFirstSpawnCompleted(null, EventArgs.Empty);
    }

    protected abstract void Initialize();

    protected abstract void OnQuestStart(Quest quest);

    protected abstract void OnQuestUpdateProgress(Quest quest);

    /// <summary>
    /// The events are static and would keep a destroyed item reachable; a subclass that overrides
    /// this must call the base.
    /// </summary>
    protected override void OnDestroy()
    {
        if (!IsInitialized)
        {
            return;
        }

        Quest.Started -= onStarted;
        Quest.ProgressUpdated -= onProgress;
        QuestSpawner.FirstSpawnCompleted -= OnFirstSpawnCompleted;
    }

    private bool IsTarget(Quest quest) => isForAnyQuest || QuestGoalPanel is not { } panel || panel.questName == quest.Name;

    private void OnStarted(Quest quest)
    {
        if (IsTarget(quest))
        {
            OnQuestStart(quest);
            OnQuestUpdateProgress(quest);
        }
    }

    private void OnProgress(Quest quest)
    {
        if (IsTarget(quest))
        {
            OnQuestUpdateProgress(quest);
        }
    }

    private void OnFirstSpawnCompleted(object? sender, EventArgs e)
    {
        if (QuestSpawner.Exists && QuestSpawner.Instance?.ActiveQuest is { } active && IsTarget(active))
        {
            OnQuestStart(active);
        }
    }
}

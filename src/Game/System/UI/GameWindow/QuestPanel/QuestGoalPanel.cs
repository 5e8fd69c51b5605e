/*
 * Shows its GameObject only for the quest called questName, driven by the static quest events.
 * Initialization subscribes and then applies the quest that is already active, since its Started
 * event may have passed before. The Quest property is a separate, cached lookup that the showing
 * and hiding do not use.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The goal pictures of one quest: shown while that quest runs, hidden when it is done.</summary>
public class QuestGoalPanel : Behaviour, IInitializableUI
{
    public string questName = string.Empty;

    private readonly QuestHandler onStarted;
    private readonly QuestHandler onCompleted;
    private Quest? quest;

    public QuestGoalPanel()
    {
        onStarted = OnQuestStarted;
        onCompleted = OnQuestCompleted;
    }

    /// <summary>The quest of that name; looked up until found.</summary>
    public Quest? Quest
    {
        get
        {
            if (quest == null && QuestManager.InstanceOrNull is { } manager)
            {
                // An unknown name gives null, which is not kept as a result, so the next read
                // searches again; a found quest stays cached.
                quest = manager.NameToQuest.GetValueOrDefault(questName);
            }

            return quest;
        }
    }

    public void OnInitializeUI()
    {
        // A second call would otherwise attach the handlers twice.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        Subscribe(AddHandlers, RemoveHandlers);
        OnFirstSpawnCompleted(null, EventArgs.Empty);
    }

    private void AddHandlers()
    {
        Quest.Started += onStarted;
        Quest.Completed += onCompleted;
        QuestSpawner.FirstSpawnCompleted += OnFirstSpawnCompleted;
    }

    private void RemoveHandlers()
    {
        Quest.Started -= onStarted;
        Quest.Completed -= onCompleted;
        QuestSpawner.FirstSpawnCompleted -= OnFirstSpawnCompleted;
    }

    /// <summary>
    /// The start of a differently named quest hides the panel too, so it does not depend on a
    /// Completed event in between.
    /// </summary>
    private void OnQuestStarted(Quest started) => GameObject.SetActive(started.Name == questName);

    private void OnQuestCompleted(Quest completed) => GameObject.SetActive(false);

    private void OnFirstSpawnCompleted(object? sender, EventArgs e)
    {
        // With no active quest the panel keeps its current state.
        if (QuestSpawner.Exists && QuestSpawner.Instance?.ActiveQuest is { } active)
        {
            OnQuestStarted(active);
        }
    }
}

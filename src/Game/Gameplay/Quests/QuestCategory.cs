using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A group of quests drawn together: the quest spawner draws a category by its level-scaled
/// priority, then the category a quest that has not been used in this cycle.
/// </summary>
public class QuestCategory : Behaviour
{
    public FloatPBI priority = new(1f, 1f);

    /// <summary>After this many quests started from the category it is blocked until the spawner resets all blocks.</summary>
    public int maxCountToBlock = 1;

    /// <summary>The use count is restored at load.</summary>
    public bool saveCountToBlock = true;

    public readonly List<Quest> quests = new();

    private readonly List<Quest> tempQuests = new();

    public int MaxCountToBlock => maxCountToBlock;

    public bool SaveCountToBlock => saveCountToBlock;

    public float Priority => priority.GetValue(Manager<PlayerManager>.InstanceOrNull?.Level ?? 1, 1, false);

    /// <summary>The used marks shared with the spawner; null before it exists.</summary>
    private static Dictionary<Quest, bool>? QuestToUseState => QuestSpawner.Instance?.QuestToUseState;

    public void Initialize()
    {
        quests.Clear();
        GetComponentsInChildren(false, quests);
    }

    /// <summary>A random unused quest that can start, after a new cycle when every startable one is used; null when none can start.</summary>
    public Quest? SelectQuest()
    {
        Dictionary<Quest, bool>? useState = QuestToUseState;
        bool hasUnusedStartable = false;
        foreach (Quest quest in quests)
        {
            if (!IsUsed(useState, quest) && quest.CanBeStarted())
            {
                hasUnusedStartable = true;
                break;
            }
        }

        if (!hasUnusedStartable)
        {
            ResetQuestsUseState();
        }

        Quest? result = null;
        tempQuests.Clear();
        tempQuests.AddRange(quests);
        while (tempQuests.Count > 0)
        {
            int index = GameRandom.Range(0, tempQuests.Count);
            Quest candidate = tempQuests[index];
            tempQuests.RemoveAt(index);
            if (!IsUsed(useState, candidate) && candidate.CanBeStarted())
            {
                result = candidate;
                break;
            }
        }

        tempQuests.Clear();
        return result;
    }

    public void ResetQuestsUseState()
    {
        Dictionary<Quest, bool>? useState = QuestToUseState;
        if (useState == null)
        {
            return;
        }

        foreach (Quest quest in quests)
        {
            useState[quest] = false;
        }
    }

    private static bool IsUsed(Dictionary<Quest, bool>? useState, Quest quest)
        => useState != null && useState.TryGetValue(quest, out bool isUsed) && isUsed;
}

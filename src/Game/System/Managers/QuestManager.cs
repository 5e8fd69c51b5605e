/*
 * Keeps two forms of the same quest state: live tables keyed by quest and category objects, which
 * running code uses, and name-keyed fields, which go into the save. Initialisation collects the
 * quests and categories from the child objects, builds the name lookup and subscribes to the save
 * events. When a save starts, the live tables are copied into the name-keyed fields; when a load
 * ends, those names are resolved back to objects. Restoring therefore needs the collected lists to
 * be filled first. The remaining members are tuning values exposed through read-only properties.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The quests and categories under this object, the quest tuning, and the quest state kept
/// between runs: the start-quest attempts, the three bar tables and the category use counts.
/// </summary>
public class QuestManager : Manager<QuestManager>
{
    public float firstQuestDelay = 10f;
    public float pauseBetweenQuests = 3f;
    public float showQuestCompleteTime = 3f;
    public bool pauseTimerFightReset = true;
    public FloatPBI extraExperience = new(0f, 100f);
    public float experienceRounding = 10f;
    public int gemsRounding = 1;
    public float skipQuestCooldown = 300f;
    public float skipQuestExclusionTime = 300f;

    /// <summary>Completion bars and skip exclusions are restored at load (timeout bars always are).</summary>
    public bool saveQuestTimers = true;
    public bool reuseQuest;
    public bool forceTeachNewChild = true;
    public List<Quest> startQuests = new();

    /// <summary>Names of the quests tried at start, in order, duplicates kept.</summary>
    [Save]
    public List<string> attemptedStartQuestNames = new();

    /// <summary>
    /// Keyed by the name of the category's game object, so renaming that object detaches it from
    /// its saved count.
    /// </summary>
    [Save]
    public Dictionary<string, int> categoryNameToUseCount = new();

    /// <summary>Quest name to (time left, interval).</summary>
    [Save]
    public Dictionary<string, Tuple<float, float>> questNameToExcludeTimer = new();

    /// <summary>Quest name to (time left, interval).</summary>
    [Save]
    public Dictionary<string, Tuple<float, float>> questNameToExtraTimer = new();

    /// <summary>Quest name to (time left, interval).</summary>
    [Save]
    public Dictionary<string, Tuple<float, float>> questNameToTimeoutResetTimer = new();

    public float FirstQuestDelay => firstQuestDelay;

    public float PauseBetweenQuests => pauseBetweenQuests;

    public float ShowQuestCompleteTime => showQuestCompleteTime;

    public bool PauseTimerFightReset => pauseTimerFightReset;

    /// <summary>
    /// The value follows the player's level and is computed anew on each read; without a player
    /// manager, level 1 is used.
    /// </summary>
    public float ExtraExperience => extraExperience.GetValue(Manager<PlayerManager>.InstanceOrNull?.Level ?? 1, 1, false);

    public float ExperienceRounding => experienceRounding;

    public int GemsRounding => gemsRounding;

    public float SkipQuestCooldown => skipQuestCooldown;

    public float SkipQuestExclusionTime => skipQuestExclusionTime;

    public bool ReuseQuest => reuseQuest;

    public bool ForceTeachNewChild => forceTeachNewChild;

    public List<Quest> StartQuests => startQuests;

    public List<Quest> Quests { get; } = new();

    public Dictionary<string, Quest> NameToQuest { get; } = new();

    public List<QuestCategory> Categories { get; } = new();

    /// <summary>
    /// Live counterpart of attemptedStartQuestNames; a load clears and refills it, so additions
    /// made before the load ends are lost.
    /// </summary>
    public List<Quest> AttemptedStartQuests { get; } = new();

    public Dictionary<Quest, Timer> QuestToExtraTimer { get; } = new();

    public Dictionary<Quest, Timer> QuestToExcludeTimer { get; } = new();

    public Dictionary<Quest, Timer> QuestToTimeoutResetTimer { get; } = new();

    public Dictionary<QuestCategory, int> CategoryToUseCount { get; } = new();

    /// <summary>
    /// The getters read the fields when called, which matters because each save start assigns new
    /// collections to them. The names come from nameof, so renaming a field also changes the name
    /// registered here.
    /// </summary>
    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(attemptedStartQuestNames), () => attemptedStartQuestNames, value => attemptedStartQuestNames = value);
        members.Add(nameof(categoryNameToUseCount), () => categoryNameToUseCount, value => categoryNameToUseCount = value);
        members.Add(nameof(questNameToExcludeTimer), () => questNameToExcludeTimer, value => questNameToExcludeTimer = value);
        members.Add(nameof(questNameToExtraTimer), () => questNameToExtraTimer, value => questNameToExtraTimer = value);
        members.Add(nameof(questNameToTimeoutResetTimer), () => questNameToTimeoutResetTimer, value => questNameToTimeoutResetTimer = value);
    }

    protected override void OnManagerInitialize()
    {
        Quests.Clear();
        GetComponentsInChildren(false, Quests);
        NameToQuest.Clear();
        foreach (Quest quest in Quests)
        {
            // Names key the saved bars and every text: two quests of one name would share them.
            if (NameToQuest.ContainsKey(quest.Name))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Quests: the name {0} is used by more than one quest; the later one wins", quest.Name));
            }

            // The indexer replaces an earlier entry where Add would throw on a duplicate name.
            // Quests still holds both.
            NameToQuest[quest.Name] = quest;
        }

        Categories.Clear();
        GetComponentsInChildren(false, Categories);
        CategoryToUseCount.Clear();
        foreach (QuestCategory category in Categories)
        {
            // Every category starts with an entry of 0, so a category that the restore skips still
            // has a count.
            CategoryToUseCount[category] = 0;
        }

        SaveManager.SaveStarted += OnSaveStarted;
        SaveManager.LoadEnded += OnLoadEnded;
        // Covers a manager initialised after the data was loaded, which would otherwise wait for
        // the next LoadEnded. It must stay below the collecting steps, since the restore looks
        // names up in their results.
        if (SaveManager.InstanceOrNull is { IsDataLoaded: true })
        {
            RestoreSavedState();
        }
    }

    /// <summary>
    /// SaveManager's events are static and would keep a destroyed manager referenced and called, so
    /// both handlers are removed here.
    /// </summary>
    protected override void OnManagerDestroy()
    {
        SaveManager.SaveStarted -= OnSaveStarted;
        SaveManager.LoadEnded -= OnLoadEnded;
    }

    /// <summary>
    /// Writes time left first and interval second. A timer of 300 seconds with 120 left becomes
    /// (120, 300).
    /// </summary>
    private static Dictionary<string, Tuple<float, float>> ToSaved(Dictionary<Quest, Timer> timers)
    {
        var saved = new Dictionary<string, Tuple<float, float>>();
        foreach (KeyValuePair<Quest, Timer> entry in timers)
        {
            saved[entry.Key.Name] = Tuple.Create(entry.Value.TimeLeft, entry.Value.Interval);
        }

        return saved;
    }

    /// <summary>
    /// Rebuilds every saved field from the live tables, so anything written to those fields
    /// directly is overwritten here. All three timer tables are written whatever saveQuestTimers
    /// says; that flag only acts on restoring.
    /// </summary>
    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs args)
    {
        attemptedStartQuestNames = new List<string>(AttemptedStartQuests.Count);
        foreach (Quest quest in AttemptedStartQuests)
        {
            attemptedStartQuestNames.Add(quest.Name);
        }

        questNameToExtraTimer = ToSaved(QuestToExtraTimer);
        questNameToExcludeTimer = ToSaved(QuestToExcludeTimer);
        questNameToTimeoutResetTimer = ToSaved(QuestToTimeoutResetTimer);
        categoryNameToUseCount = new Dictionary<string, int>();
        foreach (KeyValuePair<QuestCategory, int> entry in CategoryToUseCount)
        {
            categoryNameToUseCount[entry.Key.GameObject.Name] = entry.Value;
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs args) => RestoreSavedState();

    private void RestoreSavedState()
    {
        AttemptedStartQuests.Clear();
        foreach (string name in attemptedStartQuestNames)
        {
            // A saved name that no longer matches a quest is dropped silently; the others keep
            // their order.
            if (NameToQuest.TryGetValue(name, out Quest? quest))
            {
                AttemptedStartQuests.Add(quest);
            }
        }

        // With the flag off, these two live tables are left as they are, not cleared.
        if (saveQuestTimers)
        {
            Restore(questNameToExtraTimer, QuestToExtraTimer);
            Restore(questNameToExcludeTimer, QuestToExcludeTimer);
        }

        Restore(questNameToTimeoutResetTimer, QuestToTimeoutResetTimer);
        foreach (KeyValuePair<string, int> entry in categoryNameToUseCount)
        {
            foreach (QuestCategory category in Categories)
            {
                // Counts are saved for all categories but come back only for those with
                // SaveCountToBlock; the others keep their present count. There is no break, so
                // categories sharing an object name all receive the value.
                if (category.SaveCountToBlock && category.GameObject.Name == entry.Key)
                {
                    CategoryToUseCount[category] = entry.Value;
                }
            }
        }
    }

    /// <summary>
    /// Replaces the whole live table, so timers started before the load are discarded. Entries with
    /// an unknown quest name or a null tuple are skipped.
    /// </summary>
    private void Restore(Dictionary<string, Tuple<float, float>> saved, Dictionary<Quest, Timer> timers)
    {
        timers.Clear();
        foreach (KeyValuePair<string, Tuple<float, float>> entry in saved)
        {
            Quest? quest = FirstQuestNamed(entry.Key);
            if (quest != null && entry.Value != null)
            {
                // The constructor takes the interval first, the reverse of the saved order: (120,
                // 300) becomes new Timer(300, 120).
                timers[quest] = new Timer(entry.Value.Item2, entry.Value.Item1);
            }
        }
    }

    /// <summary>
    /// Scans Quests in collected order and returns the first match, or null when no quest has the
    /// name.
    /// </summary>
    private Quest? FirstQuestNamed(string name)
    {
        foreach (Quest quest in Quests)
        {
            if (quest.Name == name)
            {
                return quest;
            }
        }

        return null;
    }
}

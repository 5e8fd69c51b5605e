namespace Howlwood.Game;

/// <summary>Quest bookkeeping kept between runs.</summary>
public class QuestManager : Manager<QuestManager>
{
    /// <summary>Names of the quests tried at start, in order, duplicates kept.</summary>
    [Save]
    public List<string> attemptedStartQuestNames = new();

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
    }

    protected override void OnManagerDestroy()
    {
    }
}

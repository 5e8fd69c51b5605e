using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The talents and their characteristics.</summary>
public class TalentManager : Manager<TalentManager>
{
    public ModChar attackSpeedByHealth = new(0f);

    [Save]
    public DateTime foresterLastUseTime;

    /// <summary>The player level of the last talent choice; a choice is owed below the player's level.</summary>
    [Save]
    public int lastTalentChooseLevel;

    [Save]
    public Dictionary<string, int> talentToLevel = new();

    [Save]
    private Dictionary<string, int> talentNameToLastLevelUpLevel = new();

    /// <summary>Offered talents not taken, per quality.</summary>
    [Save]
    public Dictionary<Quality, int> QualityToSkippedCount { get; set; } = new();

    /// <summary>The might the acquired talents add to the wolf's; none until talents give might.</summary>
    public float CurMightFromTalents => 0f;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(attackSpeedByHealth), attackSpeedByHealth),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add("_talentNameToLastLevelUpLevel", () => talentNameToLastLevelUpLevel, value => talentNameToLastLevelUpLevel = value);
        members.Add(nameof(foresterLastUseTime), () => foresterLastUseTime, value => foresterLastUseTime = value);
        members.Add(nameof(lastTalentChooseLevel), () => lastTalentChooseLevel, value => lastTalentChooseLevel = value);
        members.Add(nameof(talentToLevel), () => talentToLevel, value => talentToLevel = value);
        members.Add(nameof(QualityToSkippedCount), () => QualityToSkippedCount, value => QualityToSkippedCount = value);
    }

    /// <summary>Raises every talent to its priority level; nothing to raise before talents are configured.</summary>
    public void GetPriorityLevels()
    {
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}

namespace Howlwood.Game;

/// <summary>Achievement progress and the facts achievements count across runs.</summary>
public class AchievementManager : Manager<AchievementManager>
{
    [Save]
    public Dictionary<string, float> achievementIdToCurProgress = new();

    [Save]
    public HashSet<Quality> acquiredTalentQualities = new();

    [Save]
    public HashSet<string> defeatedEnemySchemeIds = new();

    [Save]
    public HashSet<ItemTypeId> giftedFoodTypes = new();

    [Save]
    public bool hasGivenGiftToResident;

    [Save]
    public bool hasSavedResidentFromSkirmish;

    [Save]
    public HashSet<string> joinedAllySchemeIds = new();

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(achievementIdToCurProgress), () => achievementIdToCurProgress, value => achievementIdToCurProgress = value);
        members.Add(nameof(acquiredTalentQualities), () => acquiredTalentQualities, value => acquiredTalentQualities = value);
        members.Add(nameof(defeatedEnemySchemeIds), () => defeatedEnemySchemeIds, value => defeatedEnemySchemeIds = value);
        members.Add(nameof(giftedFoodTypes), () => giftedFoodTypes, value => giftedFoodTypes = value);
        members.Add(nameof(hasGivenGiftToResident), () => hasGivenGiftToResident, value => hasGivenGiftToResident = value);
        members.Add(nameof(hasSavedResidentFromSkirmish), () => hasSavedResidentFromSkirmish, value => hasSavedResidentFromSkirmish = value);
        members.Add(nameof(joinedAllySchemeIds), () => joinedAllySchemeIds, value => joinedAllySchemeIds = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}

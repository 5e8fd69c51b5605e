using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Chest rewards and chest tuning.</summary>
public class ChestManager : Manager<ChestManager>
{
    public ModChar chestsVisibleThroughObstacles = new(0f);

    [Save]
    public HashSet<int> blockedSpawnPointsHashSet = new();

    /// <summary>Blocked chest spawn points, oldest first.</summary>
    [Save]
    public Queue<int> blockedSpawnPointsQueue = new();

    /// <summary>First loots so far; never decreases.</summary>
    [Save]
    public int chestOpenNumber;

    /// <summary>Experience for the first loot of a chest.</summary>
    public float chestOpenExp;

    [Save]
    public Dictionary<ChestRewardType, float> curRewardTypePriorities = new();

    /// <summary>Reward types given since the weights were last restored.</summary>
    [Save]
    public HashSet<ChestRewardType> receivedRewards = new();

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(chestsVisibleThroughObstacles), chestsVisibleThroughObstacles),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(blockedSpawnPointsHashSet), () => blockedSpawnPointsHashSet, value => blockedSpawnPointsHashSet = value);
        members.Add(nameof(blockedSpawnPointsQueue), () => blockedSpawnPointsQueue, value => blockedSpawnPointsQueue = value);
        members.Add(nameof(chestOpenNumber), () => chestOpenNumber, value => chestOpenNumber = value);
        members.Add(nameof(curRewardTypePriorities), () => curRewardTypePriorities, value => curRewardTypePriorities = value);
        members.Add(nameof(receivedRewards), () => receivedRewards, value => receivedRewards = value);
    }

    protected override void OnManagerInitialize()
    {
    }

    protected override void OnManagerDestroy()
    {
    }
}

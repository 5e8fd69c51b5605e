using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Opens the chest nearest the wolf within the chest manager's reach: one key pays for it, or else
/// a rewarded advertisement. Until the chest window exists the loot is told in a notice.
/// </summary>
public class PlayerChestController : Behaviour
{
    public const float LootNoticeSeconds = 5f;

    static PlayerChestController()
    {
        StaticStateReset.Register(() => ChestLooted = null);
    }

    /// <summary>Raised when a chest was looted, with how often it has been looted now.</summary>
    public static event EventHandler<ChestLootedArgs>? ChestLooted;

    /// <summary>The last loot's reward; none before the first.</summary>
    public ChestManager.Reward? LastReward { get; private set; }

    public bool CanOpenChest => FindNearestChest() != null;

    /// <summary>The term the notice tells a reward with.</summary>
    public static string LootTerm(ChestManager.Reward reward) => "ChestLoot/" + reward.type + "_" + reward.quality;

    /// <summary>The nearest spawned chest within reach.</summary>
    public Chest? FindNearestChest()
    {
        ChestSpawner? spawner = ChestSpawner.Exists ? ChestSpawner.Instance : null;
        if (spawner == null)
        {
            return null;
        }

        float range = ChestManager.InstanceOrNull?.InteractionRange ?? 5f;
        float best = range * range;
        Chest? nearest = null;
        Vector3 position = Transform.Position;
        foreach (Chest chest in spawner.SpawnedObjects)
        {
            float distance = Vector3.DistanceSquared(position, chest.Transform.Position);
            if (chest.SpawnData != null && distance <= best)
            {
                best = distance;
                nearest = chest;
            }
        }

        return nearest;
    }

    /// <summary>Opens the nearest chest with a key, or after a rewarded advertisement when the wolf has none.</summary>
    public void OpenNearestChest()
    {
        Chest? chest = FindNearestChest();
        ResourceManager? wallet = ResourceManager.InstanceOrNull;
        if (chest == null || wallet == null)
        {
            return;
        }

        if (wallet.ChechHasResources(ResourceType.Key, 1))
        {
            wallet.SpendResource(ResourceType.Key, 1);
            Loot(chest);
            return;
        }

        AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
        ads?.ShowAd(true, isWatched =>
        {
            if (isWatched && chest.SpawnData != null)
            {
                Loot(chest);
            }
        });
    }

    protected void RaiseChestLooted(int curChestLootCount) => ChestLooted?.Invoke(this, new ChestLootedArgs(curChestLootCount));

    private void Loot(Chest chest)
    {
        ChestManager? manager = ChestManager.Instance;
        if (manager == null)
        {
            return;
        }

        ChestManager.Reward reward = manager.LootChest(false, false);
        LastReward = reward;
        string talent = reward.talent?.Name ?? string.Empty;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Chest looted: {0} {1} x{2} {3}", reward.quality, reward.type, reward.amount, talent));
        NoticeBanner.Instance?.Show(LootTerm(reward), LootNoticeSeconds, reward.amount, talent);
        RaiseChestLooted(1);
        chest.OpenAndUnspawn();
    }

    public sealed class ChestLootedArgs : EventArgs
    {
        public readonly int curChestLootCount;

        public ChestLootedArgs(int curChestLootCount) => this.curChestLootCount = curChestLootCount;
    }
}

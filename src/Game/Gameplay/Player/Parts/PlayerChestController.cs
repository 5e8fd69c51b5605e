using System.Globalization;
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The chests within the wolf's reach and the opening of the nearest: one key pays for it, or else
/// a rewarded advertisement; a chest opened with a key may offer a second loot. The chest window
/// drives it through <see cref="OpenChest"/>, <see cref="LootAgain"/> and <see cref="EndLooting"/>.
/// </summary>
public class PlayerChestController : Behaviour
{
    public const float LootNoticeSeconds = 5f;

    // A list rather than a set: the first of two equally near chests must be the same every time.
    private readonly List<Chest> nearChests = new();
    private readonly Action<bool> onOpeningAdvertEnded;
    private LootEndHandler? pendingEndCallback;
    private (ChestManager.Reward? Reward, bool IsSecondLootOffered) firstLootResult;
    private int curChestLootCount;
    private bool isOpeningWithKey;

    static PlayerChestController()
    {
        StaticStateReset.Register(() =>
        {
            ChestLooted = null;
            NearChestsUpdated = null;
        });
    }

    public PlayerChestController() => onOpeningAdvertEnded = OnOpeningAdvertEnded;

    /// <summary>The end of an opening or a second loot: whether it looted, the reward, and whether a second loot is offered.</summary>
    public delegate void LootEndHandler(bool isSuccess, ChestManager.Reward? reward, bool isSecondLootOffered);

    /// <summary>Raised for every loot, first and second, with the loot count of the chest and the reward.</summary>
    public static event EventHandler<ChestLootedArgs>? ChestLooted;

    /// <summary>The set of chests within reach changed.</summary>
    public static event EventHandler? NearChestsUpdated;

    /// <summary>The chest that opens next: the nearest within reach.</summary>
    public Chest? ChestToOpen { get; private set; }

    public bool HasChestToOpen => ChestToOpen != null;

    /// <summary>The last loot's reward; none before the first.</summary>
    public ChestManager.Reward? LastReward { get; private set; }

    /// <summary>Loots taken from the chest being opened: 0 before the first.</summary>
    public int CurChestLootCount => curChestLootCount;

    public bool IsOpeningWithKey => isOpeningWithKey;

    public IReadOnlyList<Chest> NearChests => nearChests;

    public static bool HasKeys => ResourceManager.InstanceOrNull?.ChechHasResources(ResourceType.Key, 1) ?? false;

    /// <summary>A rewarded advertisement is loaded.</summary>
    public static bool IsAdReady
        => Ads is { } ads && ads.AdLoadStates.TryGetValue(AdPlacement.rewarded, out bool isLoaded) && isLoaded;

    private static AdsController? Ads => AdsController.Exists ? AdsController.Instance : null;

    private static float ChestInteractionRange => ChestManager.InstanceOrNull?.InteractionRange ?? 5f;

    private static float RepeatedLootChance => ChestManager.InstanceOrNull?.RepeatedLootChance ?? 50f;

    /// <summary>The term the notice tells a reward with.</summary>
    public static string LootTerm(ChestManager.Reward reward) => "ChestLoot/" + reward.type + "_" + reward.quality;

    /// <summary>A chest is selected and the way to pay for it is there: a key, or a loaded rewarded advertisement.</summary>
    public bool CanOpenChest(bool withKey) => HasChestToOpen && (withKey ? HasKeys : IsAdReady);

    /// <summary>Opens the selected chest; the callback hears once how it went.</summary>
    public void OpenChest(bool withKey, LootEndHandler endCallback)
    {
        if (!CanOpenChest(withKey))
        {
            endCallback(false, null, false);
            return;
        }

        isOpeningWithKey = withKey;
        if (withKey)
        {
            ResourceManager.InstanceOrNull?.SpendResource(ResourceType.Key, 1);
            ClaimReward(endCallback);
            return;
        }

        // One advertisement at a time: a second opening while it plays fails.
        if (pendingEndCallback != null)
        {
            endCallback(false, null, false);
            return;
        }

        pendingEndCallback = endCallback;
        Ads!.ShowAd(true, onOpeningAdvertEnded);
    }

    /// <summary>Only the first loot of a chest opened with a key can offer a second, and only while an advertisement is ready.</summary>
    public bool CanLootAgain() => curChestLootCount <= 1 && firstLootResult.IsSecondLootOffered && HasChestToOpen && IsAdReady;

    /// <summary>Takes the second loot; the caller has shown the advertisement for it.</summary>
    public void LootAgain(LootEndHandler endCallback) => ClaimReward(endCallback);

    /// <summary>The chest window was left: after at least one loot the chest opens and goes.</summary>
    public void EndLooting()
    {
        if (curChestLootCount == 0)
        {
            return;
        }

        firstLootResult = default;
        curChestLootCount = 0;
        Chest? chest = ChestToOpen;
        if (chest == null)
        {
            return;
        }

        if (chest.SpawnData != null)
        {
            chest.OpenAndUnspawn();
        }

        if (nearChests.Remove(chest))
        {
            SelectChestToOpen();
            NearChestsUpdated?.Invoke(this, EventArgs.Empty);
        }
    }

    /// <summary>
    /// The chest button's own opening while there is no chest window: with a key when the wolf has
    /// one, else through the advertisement; the reward is told in a notice and the chest goes.
    /// </summary>
    public void OpenNearestChest() => OpenChest(HasKeys, OnQuickLootEnded);

    protected void RaiseChestLooted(int count) => ChestLooted?.Invoke(this, new ChestLootedArgs(count, null));

    protected override void Update()
    {
        if (UpdateNearChests())
        {
            SelectChestToOpen();
            NearChestsUpdated?.Invoke(this, EventArgs.Empty);
        }
    }

    private bool UpdateNearChests()
    {
        ChestSpawner? spawner = ChestSpawner.Exists ? ChestSpawner.Instance : null;
        bool isChanged = false;
        Vector3 position = Transform.Position;
        float rangeSqr = ChestInteractionRange * ChestInteractionRange;
        for (int i = nearChests.Count - 1; i >= 0; i--)
        {
            Chest chest = nearChests[i];
            if (spawner == null || chest.SpawnData == null || Vector3.DistanceSquared(position, chest.Transform.Position) >= rangeSqr)
            {
                nearChests.RemoveAt(i);
                isChanged = true;
            }
        }

        if (spawner == null)
        {
            return isChanged;
        }

        foreach (Chest chest in spawner.SpawnedObjects)
        {
            if (chest.SpawnData != null && Vector3.DistanceSquared(position, chest.Transform.Position) < rangeSqr && !nearChests.Contains(chest))
            {
                nearChests.Add(chest);
                isChanged = true;
            }
        }

        return isChanged;
    }

    private void SelectChestToOpen()
    {
        Vector3 position = Transform.Position;
        Chest? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < nearChests.Count; i++)
        {
            float distance = Vector3.DistanceSquared(position, nearChests[i].Transform.Position);
            if (distance < best)
            {
                best = distance;
                nearest = nearChests[i];
            }
        }

        ChestToOpen = nearest;
    }

    private void OnOpeningAdvertEnded(bool isWatched)
    {
        LootEndHandler? callback = pendingEndCallback;
        pendingEndCallback = null;
        if (callback == null)
        {
            return;
        }

        // The chest may have gone while the advertisement played.
        if (isWatched && HasChestToOpen)
        {
            ClaimReward(callback);
        }
        else
        {
            callback(false, null, false);
        }
    }

    private void ClaimReward(LootEndHandler endCallback)
    {
        ChestManager? manager = ChestManager.InstanceOrNull;
        if (manager == null)
        {
            endCallback(false, null, false);
            return;
        }

        bool isRepeatedLoot = curChestLootCount > 0;
        bool previousRewardWasRare = firstLootResult.Reward is { quality: Quality.Rare };
        ChestManager.Reward reward = manager.LootChest(isRepeatedLoot, previousRewardWasRare);
        LastReward = reward;
        curChestLootCount++;
        bool isOffered = curChestLootCount == 1
            && isOpeningWithKey
            && GameRandom.Range(0f, 100f) < RepeatedLootChance
            && HasChestToOpen
            && IsAdReady;
        ChestLooted?.Invoke(this, new ChestLootedArgs(curChestLootCount, reward));
        if (curChestLootCount == 1)
        {
            firstLootResult = (reward, isOffered);
        }

        endCallback(true, reward, isOffered);
    }

    private void OnQuickLootEnded(bool isSuccess, ChestManager.Reward? reward, bool isSecondLootOffered)
    {
        if (!isSuccess || reward == null)
        {
            return;
        }

        string talent = reward.talent?.Name ?? string.Empty;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Chest looted: {0} {1} x{2} {3}", reward.quality, reward.type, reward.amount, talent));
        NoticeBanner.Instance?.Show(LootTerm(reward), LootNoticeSeconds, reward.amount, talent);
        EndLooting();
    }

    public sealed class ChestLootedArgs : EventArgs
    {
        public readonly int curChestLootCount;

        /// <summary>The loot's reward; none only from test doubles.</summary>
        public readonly ChestManager.Reward? reward;

        public ChestLootedArgs(int curChestLootCount, ChestManager.Reward? reward)
        {
            this.curChestLootCount = curChestLootCount;
            this.reward = reward;
        }
    }
}

/*
 * These tests place a chest controller on the wolf, let a spawner make chests at chosen points,
 * and check who may open a chest and what it pays. AddChests fills the spawner and controller
 * fields, so a test calls it before touching either of them. Opening runs through OpenChest or
 * LootAgain, which report to the Answer callback, while the static ChestLooted event fills a
 * second list. A chest opened that way leaves the world only after EndLooting and a further step.
 * Adverts pass through the shared AdvertisingService instance, which Dispose resets.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf's chest controller beside chests of the game's own loot table, with or without a loaded rewarded advert.</summary>
public sealed class PlayerChestControllerTests : IDisposable
{
    private readonly WorldObjectRig rig = new();
    private readonly List<(int Count, ChestManager.Reward? Reward)> looted = new();
    private readonly List<(bool Success, ChestManager.Reward? Reward, bool Offer)> answers = new();
    private ChestSpawner spawner = null!;
    private PlayerChestController controller = null!;

    public PlayerChestControllerTests()
    {
        // The event is static, so the handler can be attached before AddChests has created a
        // controller.
        PlayerChestController.ChestLooted += (_, a) => looted.Add((a.curChestLootCount, a.reward));
        // Half a second of advert keeps the countdown well inside the 5 second limits that the
        // waits below allow.
        AdvertisingService.Instance.AdvertSeconds = 0.5f;
    }

    private int Keys => rig.Game.Resources.AccumulatedResources[ResourceType.Key];

    public void Dispose()
    {
        AdvertisingService.ResetInstance();
        rig.Dispose();
    }

    [Fact]
    public void WithoutAKeyOrALoadedAdvertTheChestStaysShut()
    {
        AddChests(new Vector3(2f, 0f, 1f));
        Assert.True(controller.HasChestToOpen);
        Assert.False(controller.CanOpenChest(true));
        Assert.False(controller.CanOpenChest(false));

        // Both refusals answer inside the call, since no step runs between them and the answers
        // are read only once, at the end.
        controller.OpenChest(true, Answer);
        controller.OpenChest(false, Answer);
        // Ending a looting that never began must leave the unopened chest in place, which the
        // single spawned object below confirms.
        controller.EndLooting();
        rig.Step();

        Assert.Equal(new[] { (false, (ChestManager.Reward?)null, false), (false, null, false) }, answers);
        Assert.Empty(looted);
        Assert.Single(spawner.SpawnedObjects);
        Assert.True(controller.HasChestToOpen);
    }

    [Fact]
    public void AKeyOpensTheChestAtOnceAndEndingTheLootingRemovesIt()
    {
        // A zero chance rules out the offer of a second loot, so the result doesn't hang on a
        // random draw.
        rig.Chests.repeatedLootChance = 0f;
        AddChests(new Vector3(2f, 0f, 1f));
        // With two keys the check below can tell one key spent from the whole stock taken: 2 - 1 =
        // 1.
        rig.Game.Resources.AddResource(ResourceType.Key, 2, ResourceOrigin.Cheat);

        controller.OpenChest(true, Answer);

        (bool success, ChestManager.Reward? reward, bool offer) = Assert.Single(answers);
        Assert.True(success);
        Assert.False(offer);
        // The event carries loot number 1 and the same reward that the callback received, so both
        // listeners are told of one draw.
        Assert.Equal(new[] { (1, reward) }, looted);
        Assert.Equal(1, Keys);
        Assert.False(controller.CanLootAgain());

        // The chest window is still open: the chest stays until it is left.
        rig.Step();
        Assert.Single(spawner.SpawnedObjects);
        controller.EndLooting();
        rig.Step();

        Assert.Empty(spawner.SpawnedObjects);
        Assert.Empty(spawner.SpawnDatas);
        Assert.False(controller.HasChestToOpen);
        Assert.Equal(0, controller.CurChestLootCount);
    }

    /// <summary>
    /// The rows part the two conditions: a key with chance 100 gives an offer, a key with chance 0
    /// gives none, and an advert opening gives none even at chance 100.
    /// </summary>
    [Theory]
    [InlineData(true, 100f, true)]
    [InlineData(true, 0f, false)]
    [InlineData(false, 100f, false)]
    public void OnlyAChestOpenedWithAKeyOffersASecondLootAndOnlyWhileAnAdvertIsReady(bool withKey, float chance, bool isOffered)
    {
        rig.Chests.repeatedLootChance = chance;
        AddChests(new Vector3(2f, 0f, 1f));
        LoadAdverts();
        if (withKey)
        {
            rig.Game.Resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);
        }

        controller.OpenChest(withKey, Answer);
        // An opening without a key waits for its advert, so nothing is answered until the advert
        // has been finished.
        if (!withKey)
        {
            WatchAdvert();
        }

        // The key answers within the call and the advert some frames later; this one wait serves
        // both.
        Assert.True(rig.StepUntil(() => answers.Count > 0, 5f));

        (bool success, _, bool offer) = Assert.Single(answers);
        Assert.True(success);
        Assert.Equal(isOffered, offer);
        Assert.Equal(0, Keys);
        // When an offer is expected this waits until it can be taken; otherwise the second half of
        // the condition is true and the wait ends without needing one.
        Assert.True(rig.StepUntil(() => controller.CanLootAgain() || !isOffered, 5f));
        Assert.Equal(isOffered, controller.CanLootAgain());
        if (!isOffered)
        {
            return;
        }

        controller.LootAgain(Answer);

        // The loot count goes from 1 to 2 within LootAgain itself. The second answer succeeds but
        // carries no further offer, so one chest gives at most two loots here.
        Assert.Equal(new[] { 1, 2 }, looted.Select(l => l.Count));
        Assert.Equal((true, false), (answers[1].Success, answers[1].Offer));
        Assert.False(controller.CanLootAgain());
        controller.EndLooting();
        rig.Step();
        Assert.Empty(spawner.SpawnedObjects);
    }

    [Fact]
    public void TheSecondLootIsToldTheFirstWasRareAndThenGivesASimpleReward()
    {
        // The third chest gives rare gems; otherwise every draw would be rare.
        rig.Chests.repeatedLootChance = 100f;
        rig.Chests.chestOpenNumber = 3;
        // With weights 0, 100 and 0 a draw by weight can only be rare, so a simple second reward
        // must come from the rule about the first loot.
        rig.Chests.rewardQualityPriorities =
        [
            new ChestManager.ChestRewardQualityPriority(Quality.Simple, 0f),
            new ChestManager.ChestRewardQualityPriority(Quality.Rare, 100f),
            new ChestManager.ChestRewardQualityPriority(Quality.Hero, 0f),
        ];
        AddChests(new Vector3(2f, 0f, 1f));
        LoadAdverts();
        rig.Game.Resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);

        controller.OpenChest(true, Answer);
        Assert.True(controller.CanLootAgain());
        controller.LootAgain(Answer);

        Assert.Equal(new[] { Quality.Rare, Quality.Simple }, answers.Select(a => a.Reward!.quality));
    }

    /// <summary>
    /// CanLootAgain follows the advert's present state: it turns from true to false with no step
    /// between, although the chest is still open.
    /// </summary>
    [Fact]
    public void TheOfferedSecondLootLapsesWhenTheAdvertStopsBeingReady()
    {
        rig.Chests.repeatedLootChance = 100f;
        AddChests(new Vector3(2f, 0f, 1f));
        AdsController ads = LoadAdverts();
        rig.Game.Resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);
        controller.OpenChest(true, Answer);
        Assert.True(controller.CanLootAgain());

        // Showing another advert uses the loaded one up.
        ads.ShowAd(true, null);

        Assert.False(controller.CanLootAgain());
    }

    [Fact]
    public void TheNearerOfTwoChestsOpensFirstThenTheOther()
    {
        rig.Chests.repeatedLootChance = 0f;
        // The farther chest is listed first, so the order of adding can't explain why the one at 2
        // is chosen.
        AddChests(new Vector3(4f, 0f, 0f), new Vector3(2f, 0f, 0f));
        int updates = 0;
        // Subscribing after the chests were found leaves that first discovery out of the count, so
        // each removed chest adds exactly one: 1, then 2.
        PlayerChestController.NearChestsUpdated += (_, _) => updates++;
        Chest near = controller.ChestToOpen!;
        Assert.Equal(2f, near.Transform.Position.X, 0.01f);
        rig.Game.Resources.AddResource(ResourceType.Key, 2, ResourceOrigin.Cheat);

        controller.OpenChest(true, Answer);
        controller.EndLooting();
        rig.Step();

        Assert.NotNull(controller.ChestToOpen);
        Assert.NotSame(near, controller.ChestToOpen);
        Assert.Equal(4f, controller.ChestToOpen!.Transform.Position.X, 0.01f);
        Assert.Equal(1, updates);

        controller.OpenChest(true, Answer);
        controller.EndLooting();
        rig.Step();
        Assert.False(controller.HasChestToOpen);
        Assert.Equal(2, updates);
    }

    /// <summary>
    /// OpenNearestChest takes no callback and needs no EndLooting: after one step the loot is paid
    /// and the chest's record is gone.
    /// </summary>
    [Fact]
    public void TheChestButtonOpensWithAKeyAndTellsTheLootAtOnce()
    {
        AddChests(new Vector3(2f, 0f, 1f));
        controller.OpenNearestChest();
        Assert.Empty(looted);

        rig.Game.Resources.AddResource(ResourceType.Key, 1, ResourceOrigin.Cheat);
        controller.OpenNearestChest();
        rig.Step();

        Assert.Equal(new[] { 1 }, looted.Select(l => l.Count));
        Assert.Equal(0, Keys);
        Assert.Equal((Quality.Simple, ChestRewardType.Scroll), (controller.LastReward!.quality, controller.LastReward.type));
        Assert.Equal(1, rig.Game.Resources.AccumulatedResources[ResourceType.Scroll]);
        Assert.Empty(spawner.SpawnDatas);
        Assert.False(controller.HasChestToOpen);
    }

    private void Answer(bool success, ChestManager.Reward? reward, bool offer) => answers.Add((success, reward, offer));

    // The advert window's part: the advert is watched to the end of its countdown.
    private void WatchAdvert()
    {
        // The pattern also fails while Current is null, so the wait covers the frames before the
        // advert appears as well as its countdown.
        Assert.True(rig.StepUntil(() => AdvertisingService.Instance.Current is { IsCountdownOver: true }, 5f));
        Assert.True(AdvertisingService.Instance.Current!.Finish());
    }

    /// <summary>
    /// Call this before OpenChest when a second loot is wanted, because the offer depends on a
    /// ready advert. The component is returned so that a test can use the loaded advert up.
    /// </summary>
    private AdsController LoadAdverts()
    {
        AdsController ads = new GameObject("Ads").AddComponent<AdsController>();
        ads.Initialize();
        Assert.True(rig.StepUntil(() => PlayerChestController.IsAdReady, 5f));
        return ads;
    }

    /// <summary>
    /// The points are moved before the spawner exists, so its chests appear at the given positions.
    /// The 0.3 seconds give the spawner time to fill them and the controller time to notice, and
    /// the final count stops a test whose chests are missing.
    /// </summary>
    private void AddChests(params Vector3[] positions)
    {
        List<ChestSpawnPoint> points = rig.AddChestPoints(positions.Length);
        for (int i = 0; i < positions.Length; i++)
        {
            points[i].Transform.Position = positions[i];
        }

        spawner = rig.AddChestSpawner(s => s.minimum = 0);
        controller = rig.Wolf.GameObject.AddComponent<PlayerChestController>();
        rig.StepSeconds(0.3f);
        Assert.Equal(positions.Length, spawner.SpawnedObjects.Count);
    }
}

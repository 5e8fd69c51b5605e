/*
 * Exercises a ResourceSpawner in a headless world: the first fill of the forest, refills, drops
 * and their expiry, picks, and the rewards for kills. A test builds a ResourceRig, changes
 * managers or settings on it, then calls rig.Start, which yields the spawner and fills the forest
 * if the wolf exists. From there it moves the camera with LookAt and advances frames through the
 * host, because a resource's object comes and goes with the view while its record stays in
 * SpawnDatas. Hence the two sources of evidence: records for what the spawner keeps,
 * SpawnedObjects for what stands in the world.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class ResourceSpawnerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the host is fresh and ready
    /// before the test body builds its rig. ResourceRig.Dispose is empty, so disposing the host is
    /// the teardown here.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rig allows 2 to 6 keys. With 5 held, the limit loses 2 (half of 5, truncated) and
    /// becomes 4; with 20 held it loses 10 and becomes -4, which lays no keys in spite of the
    /// minimum of 2.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(5, 4)]
    [InlineData(20, 0)]
    public void TheFirstFillLaysEachTypeToItsLimitAndKeysHeldLowerTheKeyLimit(int keysHeld, int expectedKeys)
    {
        var rig = new ResourceRig();
        // The keys must be in the wallet before Start, since Start runs the first fill and the key
        // limit is taken from the number held.
        rig.Wallet.AddResource(ResourceType.Key, keysHeld, ResourceOrigin.Cheat);

        ResourceSpawner spawner = rig.Start();

        Assert.True(spawner.IsInitializeSpawnCompleted);
        Assert.Equal(8, spawner.GetForestCount(ResourceType.Scroll));
        Assert.Equal(expectedKeys, spawner.GetForestCount(ResourceType.Key));
        Assert.Equal(12, spawner.GetForestCount(ResourceType.Gem));
        // Record and point refer to each other. A point has one Owner, so two records laid on the
        // same point would fail here.
        Assert.All(spawner.SpawnDatas, r => Assert.Same(r, r.spawnPoint!.Owner));
        Assert.All(rig.Records(ResourceType.Scroll), r => Assert.NotNull(r.scrollData));
        Assert.All(rig.Records(ResourceType.Key), r => Assert.InRange(r.keyModelNumber, 0, 1));
        // A gem keeps -1 as its key model number, which sets it apart from the keys' 0 and 1.
        Assert.All(rig.Records(ResourceType.Gem), r => Assert.Equal(-1, r.keyModelNumber));

        // Far from the camera, nothing of it is in the world yet.
        Assert.Empty(spawner.SpawnedObjects);
    }

    [Fact]
    public void ATypeWithoutSettingsIsReportedAtStartAndItsDropsStillCome()
    {
        // The callback runs last in the rig's constructor, after the three default settings are
        // added, so removing one entry leaves the scrolls and gems in place.
        var rig = new ResourceRig(configure: s => s.resourceSpawnSettings.RemoveAll(e => e.type == ResourceType.Key));
        ResourceSpawner spawner = rig.Start();
        host.Step();

        Assert.Contains(host.Errors, e => e.Contains("Key", StringComparison.Ordinal));
        Assert.DoesNotContain(host.Errors, e => e.Contains("Gem", StringComparison.Ordinal) || e.Contains("Scroll", StringComparison.Ordinal));
        Assert.Equal(0, spawner.GetForestCount(ResourceType.Key));

        // The spot is in front of the rig's camera, and the object is expected at once, without a
        // step. A drop therefore needs no settings entry for its type, unlike the forest fill.
        spawner.DropResourcesInSector(new Dictionary<ResourceType, int> { [ResourceType.Key] = 1 }, new Vector3(0f, 0f, 3f), Vector3.Zero, ResourceOrigin.Heap);
        Assert.Single(spawner.SpawnedObjects, r => r.Type == ResourceType.Key);
    }

    [Fact]
    public void WithoutTheWolfTheForestWaitsForItsSpawn()
    {
        var rig = new ResourceRig(withPlayer: false);
        ResourceSpawner spawner = rig.Start();
        host.Step(3);
        Assert.False(spawner.IsInitializeSpawnCompleted);
        Assert.Empty(spawner.SpawnDatas);

        // No frame is stepped between this line and the asserts, so the fill has to happen in
        // response to the wolf's spawn and not in a later update.
        Tests.Combat.CombatRig.Player(Vector3.Zero);

        Assert.True(spawner.IsInitializeSpawnCompleted);
        Assert.Equal(12, spawner.GetForestCount(ResourceType.Gem));
    }

    /// <summary>
    /// Nine picks out of twelve gems would leave 3. The minimum is 6, so ending at 6 means that 3
    /// gems were laid anew, each on a point other than those just freed.
    /// </summary>
    [Fact]
    public void BelowTheMinimumTheSpawnerRefillsInOneFrameAndTheFreedPointsRest()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();

        // The wolf walks over to the gems and picks nine of the twelve.
        List<ResourceSpawner.ResourceSpawnData> gems = rig.Records(ResourceType.Gem);
        foreach (ResourceSpawner.ResourceSpawnData gem in gems.Take(9))
        {
            // A gem has an object only once its place is in view, so the camera goes there and
            // eight frames pass before SpawnedObject is read.
            rig.LookAt(gem.spawnPosition);
            host.Step(8);
            Resource resource = Assert.IsAssignableFrom<Resource>(gem.SpawnedObject);
            // With the wolf standing on the gem the flight started by Pick is short. Waiting for
            // Unspawned completes one pick before the next begins.
            rig.Player!.Transform.Position = gem.spawnPosition;
            resource.Pick(_ => { });
            host.StepUntil(() => resource.CurState == Resource.State.Unspawned, 5f);
        }

        rig.Player!.Transform.Position = Vector3.Zero;
        rig.LookAt(Vector3.Zero);
        host.Step();

        Assert.Equal(6, spawner.GetForestCount(ResourceType.Gem));
        Assert.True(spawner.RestingSpawnPoints.Count >= 9 - 6, "the points the picked gems freed rest before reuse");
        // The null check covers records that no longer hold a point after the pick.
        Assert.DoesNotContain(gems.Take(9).Select(g => g.spawnPoint), p => p != null && spawner.FreeSpawnPoints.Contains(p));
    }

    [Fact]
    public void ADropLandsOnTheGroundAndHoversThereOnceIdle()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();

        spawner.DropGems(3, new Vector3(2f, 0f, 2f), Vector3.Zero);
        List<Resource> drops = spawner.SpawnedObjects.Where(r => r.WasDropped).ToList();
        Assert.Equal(3, drops.Count);
        Assert.All(drops, d => Assert.Equal(Resource.State.Dropping, d.CurState));
        // No frame has passed since the throw, so this reads the starting height.
        Assert.All(drops, d => Assert.True(d.Transform.Position.Y > 1.5f, "a drop starts above the ground"));

        // Asserting the result of StepUntil makes a drop that never lands fail here, with a clear
        // message, and not as an odd height further down.
        Assert.True(host.StepUntil(() => drops.All(d => d.CurState == Resource.State.Idle), 6f), "every drop should land");
        Assert.All(drops, d => Assert.InRange(d.Transform.Position.Y, -0.05f, 0.1f));
        Assert.All(drops, d => Assert.True(d.SpawnObjectData!.dropEndTime > 0f));
        Assert.All(drops, d => Assert.Equal(ResourceOrigin.KilledEnemy, d.Origin));

        // The hover is measured on the Graphic, because the drop's own transform has to stay on
        // the ground. Over 150 frames the span from lowest to highest must reach 80 to 105 percent
        // of HoverHeight, which leaves slack for frames that miss the exact turning points.
        float low = float.MaxValue;
        float high = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            float y = drops[0].Graphic!.Transform.Position.Y;
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        Assert.InRange(high - low, Resource.HoverHeight * 0.8f, Resource.HoverHeight * 1.05f);
        Assert.InRange(drops[0].Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void DropsThrownTogetherAllComeToRestOnTheGround()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        var amounts = new Dictionary<ResourceType, int> { [ResourceType.Gem] = 6, [ResourceType.Key] = 2 };

        // Six gems and two keys leave one centre in the same call, so the eight drops start close
        // together. All of them must still reach Idle within 6 seconds and lie in the same narrow
        // height band.
        spawner.DropResourcesFromCenter(amounts, new Vector3(0f, 0f, 3f), ResourceOrigin.Heap, 0.1f, 0.3f, 1f, false);

        List<Resource> drops = spawner.SpawnedObjects.Where(r => r.WasDropped).ToList();
        Assert.Equal(8, drops.Count);
        Assert.True(host.StepUntil(() => drops.All(d => d.CurState == Resource.State.Idle), 6f), "every drop should land");
        Assert.All(drops, d => Assert.InRange(d.Transform.Position.Y, -0.05f, 0.1f));
    }

    /// <summary>
    /// Both rows go through the same timeline and differ only in isRewardForBoss: the ordinary key
    /// is gone once it is out of view, the boss key is still there when the camera returns.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ALandedDropExpiresOnlyOnceHiddenAndABossRewardNever(bool isRewardForBoss, int expectedLeft)
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        var reward = new Dictionary<ResourceType, int> { [ResourceType.Key] = 1 };
        spawner.DropResourcesFromCenter(reward, new Vector3(0f, 0f, 3f), ResourceOrigin.KilledEnemy, 1f, 2f, 1f, isRewardForBoss);
        Resource drop = spawner.SpawnedObjects.Single(r => r.WasDropped);
        Assert.True(host.StepUntil(() => drop.CurState == Resource.State.Idle, 6f));

        // Past its lifetime while in view, it stays.
        host.StepSeconds(125f);
        Assert.Equal(Resource.State.Idle, drop.CurState);
        // Forest keys share this list, so the wasDropped filter is what singles out the thrown
        // one.
        Assert.Single(rig.Records(ResourceType.Key), r => r.wasDropped);

        // This puts the camera 156 m behind the origin, so the key leaves the view with its
        // lifetime already over. One second is then enough for the spawner to remove it, or to
        // keep it if it is a boss reward.
        rig.LookAt(new Vector3(0f, 0f, -150f));
        host.StepSeconds(1f);
        Assert.Equal(expectedLeft, rig.Records(ResourceType.Key).Count(r => r.wasDropped));

        rig.LookAt(Vector3.Zero);
        host.StepSeconds(1f);
        Assert.Equal(expectedLeft, spawner.SpawnedObjects.Count(r => r.WasDropped));
    }

    [Fact]
    public void ADropThatLeavesTheViewInFlightIsKeptAndLiesOnTheGroundWhenSeenAgain()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        spawner.DropGems(1, new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 2f));
        Resource drop = spawner.SpawnedObjects.Single(r => r.WasDropped);
        host.Step(3);
        // Guards the setup: had the gem landed within these three frames, the test would no longer
        // cover a flight cut short.
        Assert.Equal(Resource.State.Dropping, drop.CurState);

        // The camera turns away while the gem is still in the air.
        rig.LookAt(new Vector3(0f, 0f, -150f));
        host.StepSeconds(1f);
        ResourceSpawner.ResourceSpawnData record = Assert.Single(rig.Records(ResourceType.Gem), r => r.wasDropped);
        Assert.False(record.IsObjectSpawned);
        // The object is gone, so the record alone decides where the gem reappears. Its position
        // must be on the ground and not at the height where the flight broke off.
        Assert.InRange(record.spawnPosition.Y, -0.05f, 0.1f);

        rig.LookAt(Vector3.Zero);
        host.StepSeconds(1f);
        Resource shown = spawner.SpawnedObjects.Single(r => r.WasDropped);
        Assert.Equal(Resource.State.Idle, shown.CurState);
        Assert.InRange(shown.Transform.Position.Y, -0.05f, 0.1f);
    }

    [Fact]
    public void AForestGemPickedFliesIntoTheWolfAndPaysTheForestAmountInOneGain()
    {
        var rig = new ResourceRig();
        rig.Wallet.forestGemAmount.StartValue = 3f;
        rig.Player!.GameObject.AddComponent<PlayerResourcePicker>();
        ResourceSpawner spawner = rig.Start();
        var gains = new List<(ResourceType, int, ResourceOrigin, bool)>();
        // The state is read inside the handler because it can change once the event is over. The
        // last tuple element thus proves that the gain is paid while the gem is still Picking.
        ResourceManager.ResourceAdded += (_, a) => gains.Add((a.type, a.amount, a.origin, a.resource != null && a.resource.CurState == Resource.State.Picking));
        ResourceSpawner.ResourceSpawnData gem = rig.Records(ResourceType.Gem)[0];

        rig.LookAt(gem.spawnPosition);
        rig.Player.Transform.Position = gem.spawnPosition + new Vector3(3f, 0f, 0f);
        Assert.True(host.StepUntil(() => gains.Count > 0, 5f), "a gem within reach should fly into the wolf");

        // Single also rules out three separate gains of 1, which would give the same wallet total.
        Assert.Equal((ResourceType.Gem, 3, ResourceOrigin.Forest, true), gains.Single());
        Assert.Equal(3, rig.Wallet.GetResourceCount(ResourceType.Gem));
        Assert.DoesNotContain(gem, spawner.SpawnDatas);
        // Going from 12 to 11 stays above the minimum of 6, so no immediate refill hides the loss.
        Assert.Equal(11, spawner.GetForestCount(ResourceType.Gem));
    }

    [Fact]
    public void AFlightToADeadWolfGivesNothingAndLosesTheResource()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        ResourceSpawner.ResourceSpawnData gem = rig.Records(ResourceType.Gem)[0];
        rig.LookAt(gem.spawnPosition);
        host.Step(5);
        Resource resource = gem.SpawnedObject!;
        // Eight metres of distance keep the resource in flight long enough for the wolf to die
        // before it arrives.
        rig.Player!.Transform.Position = gem.spawnPosition + new Vector3(8f, 0f, 0f);
        var picked = new List<Resource>();

        resource.Pick(picked.Add);
        // The repeated call comes during the flight and must leave the state at Picking.
        resource.Pick(picked.Add);
        Assert.Equal(Resource.State.Picking, resource.CurState);
        rig.Player.DamageTaker!.Die(false);
        host.Step(2);

        Assert.Empty(picked);
        Assert.Equal(Resource.State.Unspawned, resource.CurState);
        // The record goes although nobody was paid: a failed flight does not return the gem to the
        // forest.
        Assert.DoesNotContain(gem, spawner.SpawnDatas);
    }

    [Fact]
    public void AKillByTheWolfThrowsTheTableAndTheExtraGemsTowardIt()
    {
        var rig = new ResourceRig();
        rig.Players.luck.StartValue = 100f;
        // With luck at 100 and a chance of 100 on the entry, every kill yields its key, so the
        // counts below do not depend on a random draw.
        rig.Enemies._dropResources.Add(new DropResource(ResourceType.Key, 1, 100f));
        rig.Enemies.killsForExtraGem.StartValue = 2f;
        rig.Enemies.extraGemCount.StartValue = 3f;
        ResourceSpawner spawner = rig.Start();
        host.Step();
        NPC creature = KillableCreature(new Vector3(0f, 0f, 4f), EnemyRank.Simple);

        spawner.OnKill(rig.Player!.DamageDealer!, creature.DamageTaker!);
        // The second kill reaches killsForExtraGem = 2. Two kills therefore give 2 keys from the
        // table, but the 3 extra gems only once.
        spawner.OnKill(rig.Player.DamageDealer!, creature.DamageTaker!);

        List<ResourceSpawner.ResourceSpawnData> drops = spawner.SpawnDatas.Where(r => r.wasDropped).ToList();
        Assert.Equal(2, drops.Count(r => r.type == ResourceType.Key));
        Assert.Equal(3, drops.Count(r => r.type == ResourceType.Gem));
        Assert.All(drops, r => Assert.Equal(ResourceOrigin.KilledEnemy, r.resourceOrigin));
        Assert.All(drops, r => Assert.False(r.isRewardForBoss));
    }

    [Fact]
    public void TheCreaturesSchemeAndArchetypeAddTheirOwnDrops()
    {
        var rig = new ResourceRig();
        rig.Players.luck.StartValue = 100f;
        rig.Enemies.archetypesExtraGems.Add(new ArchetypeExtraGems { archetypeId = "Boar", extraGems = new(4f) });
        // The second entry for the same archetype shows which one counts: the 4 gems expected
        // below come from the first, not 9 from the second or 13 from both.
        rig.Enemies.archetypesExtraGems.Add(new ArchetypeExtraGems { archetypeId = "Boar", extraGems = new(9f) });
        ResourceSpawner spawner = rig.Start();
        host.Step();
        NPC creature = KillableCreature(new Vector3(0f, 0f, 4f), EnemyRank.Simple);
        var scheme = new EnemyScheme("Boar1", "Boar", EnemyRank.Simple) { Archetype = new FighterArchetype("Boar") };
        scheme.extraDropResources.Add(new DropResource(ResourceType.Scroll, 2, 100f));
        creature.Setup(creature.Squad, scheme, null);

        spawner.OnKill(rig.Player!.DamageDealer!, creature.DamageTaker!);

        List<ResourceSpawner.ResourceSpawnData> drops = spawner.SpawnDatas.Where(r => r.wasDropped).ToList();
        Assert.Equal(2, drops.Count(r => r.type == ResourceType.Scroll));
        Assert.Equal(4, drops.Count(r => r.type == ResourceType.Gem));
    }

    [Fact]
    public void ABossKillThrowsTheBossRewardAllAroundAndAKillByAStrangerThrowsNothing()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        NPC boss = KillableCreature(new Vector3(0f, 0f, 10f), EnemyRank.Boss);
        NPC stranger = KillableCreature(new Vector3(5f, 0f, 10f), EnemyRank.Simple);

        // The killer is another creature and not the wolf, so even a boss's death throws nothing.
        spawner.OnKill(stranger.DamageDealer!, boss.DamageTaker!);
        Assert.DoesNotContain(spawner.SpawnDatas, r => r.wasDropped);

        spawner.OnKill(rig.Player!.DamageDealer!, boss.DamageTaker!);
        List<ResourceSpawner.ResourceSpawnData> drops = spawner.SpawnDatas.Where(r => r.wasDropped).ToList();
        // 34 gems, 1 key and 3 scrolls are what BossReward.Calculate gives for boss 1 of 15 in
        // ResourceSpawnRulesTests.
        Assert.Equal(34, drops.Count(r => r.type == ResourceType.Gem));
        Assert.Equal(1, drops.Count(r => r.type == ResourceType.Key));
        Assert.Equal(3, drops.Count(r => r.type == ResourceType.Scroll));
        Assert.All(drops, r => Assert.True(r.isRewardForBoss));
    }

    [Fact]
    public void AnInjuredBossThrowsItsRewardRoundItsFirstLivingMemberAndNoBossThrowsNothing()
    {
        var rig = new ResourceRig();
        ResourceSpawner spawner = rig.Start();
        host.Step();
        spawner.OnBossInjured(null, EventArgs.Empty);
        Assert.DoesNotContain(spawner.SpawnDatas, r => r.wasDropped);

        NPC boss = KillableCreature(new Vector3(0f, 0f, 10f), EnemyRank.Boss);
        // Instance is available because KillableCreature has just made sure that an EnemySpawner
        // exists. Until the squad is set, an injury has no boss to throw a reward from.
        EnemySpawner.Instance!.SetBossSquad(boss.Squad);
        spawner.OnBossInjured(null, EventArgs.Empty);

        List<ResourceSpawner.ResourceSpawnData> drops = spawner.SpawnDatas.Where(r => r.wasDropped).ToList();
        Assert.Equal(34 + 1 + 3, drops.Count);
        Assert.All(drops, r => Assert.True(r.isRewardForBoss));
        // Drops start above the ground, so Y is flattened to the boss's own height of 0 and only
        // the horizontal distance is checked.
        Assert.All(drops, r => Assert.InRange(Vector3.Distance(r.GetPosition() with { Y = 0f }, boss.Transform.Position), 0f, 0.5f));
    }

    /// <summary>
    /// Creates the EnemySpawner singleton on first use only, so a test may call this repeatedly.
    /// Each creature gets a squad of its own, which lets a test name one as the boss squad without
    /// including the others.
    /// </summary>
    private static NPC KillableCreature(Vector3 position, EnemyRank rank)
    {
        if (!EnemySpawner.Exists)
        {
            Tests.Combat.CombatRig.Singleton<EnemySpawner>();
        }

        var squad = new Squad();
        return Tests.Combat.CombatRig.Creature("Creature", squad, position, true, rank);
    }
}

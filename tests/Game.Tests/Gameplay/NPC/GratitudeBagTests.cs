/*
 * Follows what happens after a hungry ally is rewarded: whether it joins, whether it sends a
 * gratitude bag, and when that bag pays out. The constructor views one ally from six units away so
 * that its squad is spawned, and the tests then set the manager's or wallet's tuning before they
 * call RewardPlayer. Later checks depend on simulated time, since the bag appears, hovers and
 * flies as the host steps. Results are read from the wallet, the spawner's list of bags, the
 * ally's state and static events. The last test instead checks which food the ally accepts.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public class GratitudeBagTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 8, withGiftGiver: true);
    private readonly SquadSpawnData record;
    private readonly Squad ally;

    public GratitudeBagTests()
    {
        // The order matters: the record exists from the start, but its squad is created after the
        // camera comes near and the host has stepped. Without those two steps SpawnedObject would
        // still be null.
        record = world.Allies.HungryAllySpawnDatas.First();
        world.LookFrom(AllyDemandGenerator.AllyPosition(record) + new Vector3(0f, 0f, -6f));
        world.Host.StepSeconds(0.5f);
        ally = record.SpawnedObject!;
    }

    public void Dispose() => world.Dispose();

    private static AllyManager Allies => AllyWorld.Manager;

    private static ResourceManager Wallet => ResourceManager.InstanceOrNull!;

    /// <summary>
    /// Single throws unless exactly one bag is out, so this can be read after a reward has sent a
    /// bag and before the bag pays out.
    /// </summary>
    private static GratitudeBagFlight Flight => GratitudeSpawner.Instance!.Spawned.Single().GetComponent<GratitudeBagFlight>()!;

    [Fact]
    public void AnAllyThatCannotJoinSendsABagThatGrowsHoversArcsToTheWolfAndPaysOut()
    {
        // A maximum of zero leaves no room for a companion, which forces the branch where the ally
        // gives thanks and leaves. It has to be set before RewardPlayer, which decides at once.
        Allies.companionsMaximum.StartValue = 0f;
        int gems = Wallet.GetResourceCount(ResourceType.Gem);
        int thanks = 0;
        bool? willJoin = null;
        // The event is static, so the handler compares the sender and counts this ally's payouts
        // alone.
        Squad.GratitudeTransfered += (sender, _) => thanks += ReferenceEquals(sender, ally) ? 1 : 0;
        Squad.AllyHelped += (_, args) => willJoin = args.willJoin;
        int released = 0;
        AllySpawner.AllySquadDataUnspawned += (_, args) => released += args.squadSpawnData == record ? 1 : 0;

        ally.RewardPlayer();

        Assert.False(willJoin);
        Assert.Equal(SquadState.Id.ExpressGratitudeState, ally.CurrentStateId);
        Assert.True(ally.IsTransferingGratitude);
        GameObject bag = GratitudeSpawner.Instance!.Spawned.Single();
        Assert.Equal(Vector3.Zero, bag.Transform.LocalScale);

        // It grows in over the appear time, above the ally's head.
        world.Host.StepSeconds(0.14f);
        // After 0.14 seconds the bag is still growing, so its scale must lie strictly between
        // nothing and full size. The next 0.2 seconds bring the total to 0.34, which is past the
        // appear time and into the hover.
        Assert.Equal(GratitudeBagFlight.Phase.Appear, Flight.CurPhase);
        Assert.InRange(bag.Transform.LocalScale.X, 0.2f, 0.95f);
        world.Host.StepSeconds(0.2f);
        Assert.Equal(GratitudeBagFlight.Phase.Hover, Flight.CurPhase);
        Assert.Equal(GratitudeSpawner.Instance.BagScale, bag.Transform.LocalScale);
        NPC giver = ally.SquadMembers[0];
        Assert.Equal(giver.Transform.Position.X, bag.Transform.Position.X, 3);
        Assert.True(bag.Transform.Position.Y > giver.Transform.Position.Y + giver.NavAgentScaledHeight);

        // Then it flies in an arc above the straight line to the wolf and shrinks near the end.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(GratitudeBagFlight.Phase.Flight, Flight.CurPhase);
        world.Host.StepSeconds(0.2f);
        Vector3 start = giver.Transform.Position + new Vector3(0f, giver.NavAgentScaledHeight, 0f);
        Vector3 wolf = world.Player.Transform.Position;
        // Height is left out, so this is the ground distance covered so far. Divided by the six
        // units between viewpoint and ally, it gives the fraction of the path: 3 units is 0.5, and
        // the bag must then be more than 0.3 above the line's midpoint.
        float along = Vector3.Distance(new Vector3(bag.Transform.Position.X, 0f, bag.Transform.Position.Z), new Vector3(start.X, 0f, start.Z));
        Assert.InRange(along, 0.5f, 5.5f);
        Assert.True(bag.Transform.Position.Y > float.Lerp(start.Y, wolf.Y, along / 6f) + 0.3f, "the bag arcs above the line");

        world.Host.StepSeconds(0.6f);
        Assert.Equal(1, thanks);
        Assert.False(ally.IsTransferingGratitude);
        Assert.Empty(GratitudeSpawner.Instance.Spawned);
        Assert.True(Wallet.GetResourceCount(ResourceType.Gem) >= gems + 3);

        // The thankful ally then leaves, and its record is released.
        world.Host.StepSeconds(0.5f);
        Assert.Equal(SquadState.Id.Unspawned, ally.CurrentStateId);
        Assert.Equal(1, released);
    }

    [Fact]
    public void ABagThatComesWithinTheArrivalDistanceEarlyPaysOutAtOnce()
    {
        Allies.companionsMaximum.StartValue = 0f;
        // The arrival distance of 7 exceeds the path of about 6 units, so the bag has arrived as
        // soon as its flight begins. The 0.9 seconds stepped below cover appearing, hovering and a
        // short margin.
        Wallet._transferEndDistance = 7f;
        int thanks = 0;
        Squad.GratitudeTransfered += (_, _) => thanks++;

        ally.RewardPlayer();
        world.Host.StepSeconds(0.3f + 0.5f + 0.1f);

        Assert.Equal(1, thanks);
        Assert.Empty(GratitudeSpawner.Instance!.Spawned);
    }

    [Fact]
    public void WithTheScalingStartAtTheEndTheBagKeepsItsFullSizeInFlight()
    {
        Allies.companionsMaximum.StartValue = 0f;
        // A value of 100 lies far outside the six-unit path. One second in, the bag is in flight
        // and must still have its full scale.
        Wallet._transferScalingStartDistance = 100f;
        ally.RewardPlayer();
        world.Host.StepSeconds(0.3f + 0.5f + 0.2f);

        Assert.Equal(GratitudeBagFlight.Phase.Flight, Flight.CurPhase);
        Assert.Equal(GratitudeSpawner.Instance!.BagScale, Flight.Transform.LocalScale);
    }

    [Fact]
    public void DropsThatAllFailStillFlyAndAnnounceAnEmptyPayout()
    {
        Allies.companionsMaximum.StartValue = 0f;
        Allies._gratitudeResources.Clear();
        // With a last argument of 0 the single drop yields nothing, yet the bag must still fly and
        // raise its event once, leaving the key count unchanged.
        Allies._gratitudeResources.Add(new DropResource(ResourceType.Key, 5, 0f));
        int keys = Wallet.GetResourceCount(ResourceType.Key);
        int thanks = 0;
        Squad.GratitudeTransfered += (_, _) => thanks++;

        ally.RewardPlayer();
        Assert.Single(GratitudeSpawner.Instance!.Spawned);
        world.Host.StepSeconds(2f);

        Assert.Equal(1, thanks);
        Assert.Equal(keys, Wallet.GetResourceCount(ResourceType.Key));
    }

    [Fact]
    public void AJoiningAllyWithoutBagOrApproachGetsNeitherAndTheCompanionRulesPickItsState()
    {
        Allies.approachWhenJoin = false;
        SquadState.Id before = ally.CurrentStateId;

        ally.RewardPlayer();

        Assert.True(ally.IsCompanion);
        Assert.Empty(GratitudeSpawner.Instance!.Spawned);
        Assert.False(ally.IsTransferingGratitude);
        // RewardPlayer itself leaves the state alone when there is no approach; the companion
        // rules choose a new one in the next step, so this check must come before it.
        Assert.Equal(before, ally.CurrentStateId);
        world.Host.Step();
        Assert.Contains(ally.CurrentStateId, new[] { SquadState.Id.FollowPlayer, SquadState.Id.WalkAroundPlayer });
    }

    [Fact]
    public void AJoiningAllySendsABagTooWhenJoinersGiveOne()
    {
        Allies.giftWhenJoin.StartValue = 1f;

        ally.RewardPlayer();

        Assert.True(ally.IsCompanion);
        Assert.Equal(SquadState.Id.ApproachPlayerOnJoin, ally.CurrentStateId);
        Assert.Single(GratitudeSpawner.Instance!.Spawned);
    }

    [Theory]
    [InlineData("disappearing")]
    [InlineData("dying")]
    [InlineData("wrong food")]
    public void AnAllyTakesOnlyItsFoodWhileItPatrolsWatchesOrFights(string why)
    {
        NPC member = ally.AliveMembers[0];
        ItemTypeId demand = world.Demands.GetDemand(record);
        Food food = Items.FoodRig.MakeFood(demand, Vector3.Zero);
        // Acceptance is proved first, so that the refusal at the end can come from nothing but the
        // change made in the switch.
        Assert.True(ally.CanReceiveGift(member, food));
        switch (why)
        {
            case "disappearing":
                ally.ChangeState(SquadState.Id.Disappear);
                break;
            case "dying":
                // Health is cut to 1 so that the 1000 damage is sure to exceed it.
                member.DamageTaker!.SetupCurHealth(1f);
                world.Player.DamageDealer!.DealDamage(member.DamageTaker, DamageTaker.DamageTypes.Physical, 1000f, DamageTaker.DamageCause.AttackedByOther);
                break;
            default:
                // Here the ally is untouched and the food alone changes, to one that another
                // demand asks for.
                food = Items.FoodRig.MakeFood(AllyWorld.Manager.Demands.First(d => d != demand), Vector3.Zero);
                break;
        }

        Assert.False(ally.CanReceiveGift(member, food));
    }
}

/*
 * These tests follow a gift of food from the wolf's mouth to a hungry ally. The constructor picks
 * a hungry ally's record, looks at it from 6 units away and steps until its squad has spawned.
 * Carry then gives the wolf a food, and the giver works out during the next steps whether a gift
 * is possible. GiveGift starts a flight that needs further steps to land, and only then does the
 * ally join.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Items;

namespace Howlwood.Game.Tests.Gameplay;

public class PlayerGiftGiverTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 8, withGiftGiver: true);
    private readonly SquadSpawnData record;
    private readonly Squad ally;

    public PlayerGiftGiverTests()
    {
        record = world.Allies.HungryAllySpawnDatas.First();
        Vector3 at = AllyDemandGenerator.AllyPosition(record);
        world.LookFrom(at + new Vector3(0f, 0f, -6f));
        world.Host.StepSeconds(0.5f);
        // The squad exists only after the half second of steps above; before that the record would
        // have no spawned object to read.
        ally = record.SpawnedObject!;
    }

    public void Dispose() => world.Dispose();

    private Player Wolf => world.Player;

    private PlayerGiftGiver Giver => world.Player.GiftGiver!;

    /// <summary>
    /// Read afresh on each use, because a delivered gift changes the demand to None. A test that
    /// needs the old value must take it before giving.
    /// </summary>
    private ItemTypeId Demand => world.Demands.GetDemand(record);

    /// <summary>
    /// The food is made half a unit beside the wolf, held first and then picked, so that both the
    /// holder and the picker know of it. The steps that update CanGiveGift are left to the caller.
    /// </summary>
    private Item Carry(ItemTypeId kind)
    {
        Food food = FoodRig.MakeFood(kind, Wolf.Transform.Position + new Vector3(0.5f, 0f, 0f));
        Assert.True(Wolf.Holder!.Hold(food));
        Wolf.Picker!.Pick(food);
        return food;
    }

    [Fact]
    public void CarryingTheDemandedFoodNearTheAllyLetsTheWolfGiveItAndAnnouncesThatOnce()
    {
        Assert.NotNull(ally);
        Assert.Equal(SquadState.Id.Patrol, ally.CurrentStateId);
        int changes = 0;
        // Subscribed before the food is carried, so the one change from unable to able is caught;
        // three steps must not repeat it.
        PlayerGiftGiver.GiftAbilityChanged += () => changes++;

        Carry(Demand);
        world.Host.Step(3);

        Assert.True(Giver.CanGiveGift);
        Assert.Equal(1, changes);
        Assert.Same(ally.AliveMembers[0], Giver.GiftReceiver);
    }

    [Fact]
    public void OtherFoodOrNoFoodGivesNothingAndPressingChangesNothing()
    {
        // A food that some ally may demand but this one doesn't, so the refusal comes from the
        // mismatch and not from an unknown kind.
        ItemTypeId other = AllyWorld.Manager.Demands.First(d => d != Demand);
        Item item = Carry(other);
        world.Host.Step(3);
        Assert.False(Giver.CanGiveGift);

        // The press must be harmless: the item stays picked, no transfer begins and the count
        // remains 0.
        Giver.GiveGift();

        Assert.Same(item, Wolf.Picker!.PickedItem);
        Assert.False(Giver.IsTransferingGift);
        Assert.Equal(0, PlayerGiftGiver.GiftsCount);
    }

    [Fact]
    public void TheGiftFliesToTheAllyThatJoinsAsTheFirstCompanionAndTheGiftIsCountedAfterTheEvent()
    {
        Item item = Carry(Demand);
        world.Host.Step(3);
        // One shared list keeps the order across three different events. The count is written
        // inside the last handler, so "gave 0" there and 1 afterwards show that it rises after the
        // event.
        var order = new List<string>();
        Squad.AllyHelped += (_, args) => order.Add("helped " + args.willJoin);
        AllySpawner.CompanionJoined += (_, _) => order.Add("joined");
        PlayerGiftGiver.GaveGift += (sender, args) => order.Add("gave " + PlayerGiftGiver.GiftsCount + (ReferenceEquals(sender, ally) ? " by the squad" : string.Empty));

        Giver.GiveGift();
        Assert.True(Giver.IsTransferingGift);
        Assert.Equal(Item.ItemState.Transfering, item.CurState);
        // The wolf's mouth is empty as soon as the flight starts, before any step.
        Assert.Null(Wolf.Picker!.PickedItem);
        world.Host.StepSeconds(1f);

        Assert.Equal(new[] { "helped True", "joined", "gave 0 by the squad" }, order);
        Assert.Equal(1, PlayerGiftGiver.GiftsCount);
        Assert.False(Giver.IsTransferingGift);
        Assert.True(ally.IsCompanion);
        Assert.Equal(ItemTypeId.None, world.Demands.GetDemand(record));
        // The record leaves the hungry list but stays among the allies, since the squad is now a
        // companion and no longer asks for food.
        Assert.DoesNotContain(record, world.Allies.HungryAllySpawnDatas);
        Assert.Contains(record, world.Allies.AllySpawnDatas);
        Assert.False(item.GameObject.ActiveSelf);
    }

    [Fact]
    public void AReceiverUnspawnedDuringTheFlightGetsNothing()
    {
        Item item = Carry(Demand);
        world.Host.Step(3);
        int gave = 0;
        PlayerGiftGiver.GaveGift += (_, _) => gave++;

        // The camera leaves with the gift in the air: the ally's squad goes back to the pool.
        Giver.GiveGift();
        world.LookFrom(new Vector3(-3000f, 0f, -3000f));
        // Unspawning the record directly makes sure the receiver is gone before the flight can
        // end.
        world.Spawner.UnspawnObject(record);
        world.Host.StepSeconds(1f);

        Assert.Equal(0, gave);
        Assert.Equal(0, PlayerGiftGiver.GiftsCount);
        // The food is spent although nobody received it, but the demand stays and the gift count
        // doesn't move.
        Assert.False(item.GameObject.ActiveSelf);
        Assert.False(Giver.IsTransferingGift);
        Assert.Equal(Demand, world.Demands.GetDemand(record));
    }

    [Fact]
    public void WalkingStraightAtTheAllyWithItsFoodHalvesTheSpeedNearItAndNotFarAway()
    {
        // Taken before any food is carried, so it is the full speed that the later values are
        // compared with.
        float free = Wolf.Movement!.MaxForwardMoveSpeed;
        Carry(Demand);
        Vector3 at = ally.AliveMembers[0].Transform.Position;
        world.LookFrom(at + new Vector3(0f, 0f, -2f));
        Wolf.Movement.Rotation = Quaternion.Identity;
        world.Host.Step();

        // Level with the wolf, so that it heads straight at the ally.
        at.Y = Wolf.Transform.Position.Y;
        ally.AliveMembers[0].Transform.Position = at;
        world.Host.Step();
        Assert.True(Giver.CanGiveGift);
        Assert.Equal(free * 0.5f, Wolf.Movement.MaxForwardMoveSpeed, 3);

        // Turned away, or beyond the far distance, the wolf keeps its pace.
        Wolf.Movement.Rotation = Quaternions.Euler(0f, 180f, 0f);
        world.Host.Step();
        Assert.Equal(free, Wolf.Movement.MaxForwardMoveSpeed, 3);
        Wolf.Movement.Rotation = Quaternion.Identity;
        world.LookFrom(at + new Vector3(0f, 0f, -9f));
        world.Host.Step(2);
        // At 9 units the gift is still possible while the speed is full, so the range for giving
        // reaches farther than the range for slowing.
        Assert.True(Giver.CanGiveGift);
        Assert.Equal(free, Wolf.Movement.MaxForwardMoveSpeed, 3);
    }
}

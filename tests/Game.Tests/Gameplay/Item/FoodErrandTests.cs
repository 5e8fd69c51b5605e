/*
 * Follows one mushroom from its spawn point through the states Picked, Dropped and Unspawned, with
 * a wolf built by hand from a holder, a picker and two marker objects. Order matters: the holder
 * reserves the piece before the picker takes it, and the receiver's reservation replaces the
 * wolf's before the flight begins. The flight's end callback releases and unspawns the piece,
 * after which its spawn point must be resting.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Items;

/// <summary>The wolf's errand with a mushroom: picked where it grew, carried into the pond, dropped to float, given away.</summary>
public class FoodErrandTests : IDisposable
{
    private readonly FoodRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AMushroomIsPickedCarriedIntoThePondFloatsWhenDroppedAndIsGiven()
    {
        FoodSpawnPoint point = FoodRig.AddPoint(new Vector3(280f, 0f, 300f), ItemTypeId.Mushroom);
        FoodRig.AddPoint(new Vector3(-300f, 0f, -300f), ItemTypeId.Mushroom);
        rig.LookFrom(new Vector3(276f, 3f, 300f));
        Player wolf = rig.AddWolf(new Vector3(278f, 0f, 300f));
        // Both markers are children of the wolf, so the places for carrying and dropping move with
        // it.
        var mouth = new GameObject("Mouth", wolf.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.6f, 0.5f);
        var lowest = new GameObject("LowestDrop", wolf.Transform);
        lowest.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        wolf._pickSlot = mouth.Transform;
        wolf._lowestDropPosition = lowest.Transform;
        Holder holder = wolf.GameObject.AddComponent<Holder>();
        wolf.Holder = holder;
        PlayerItemPicker picker = wolf.GameObject.AddComponent<PlayerItemPicker>();
        FoodSpawner spawner = FoodRig.AddSpawner(1, 1, 4, (ItemTypeId.Mushroom, 25f));
        rig.Host.Step(3);

        // There is one record for two points, and the rest of the test needs it on the point
        // beside the wolf; another seed or layout may put it on the far one.
        FoodSpawner.ItemSpawnData record = Assert.Single(spawner.SpawnDatas, r => r.spawnPoint == point);
        Item mushroom = record.SpawnedObject!;
        Assert.True(mushroom.CanBePicked(holder));
        Assert.True(holder.Hold(mushroom));
        picker.Pick(mushroom);
        Assert.Equal(Item.ItemState.Picked, mushroom.CurState);

        // Into the pond, swimming at its surface, and the mouth lets go.
        wolf.Transform.Position = FoodRig.PondCenter;
        rig.LookFrom(FoodRig.PondCenter + new Vector3(-4f, 3f, 0f));
        rig.Host.Step(5);
        // The mouth sits 0.6 up and 0.5 forward, about 0.78 from the wolf's origin, so 1.5 leaves
        // room while still proving that the piece came along.
        Assert.True(Vector3.Distance(mushroom.Transform.Position, FoodRig.PondCenter) < 1.5f);
        Assert.Same(mushroom, picker.Drop());
        Assert.Equal(Item.ItemState.Dropped, mushroom.CurState);
        Assert.True(mushroom.IsSwimming);
        rig.Host.Step(10);
        Assert.True(mushroom.SwimYOffset > 0f);

        // The gift: the wolf's reservation passes to the receiver, the flight ends at it.
        Holder receiver = new GameObject("Ally").AddComponent<Holder>();
        receiver.Transform.Position = FoodRig.PondCenter + new Vector3(8f, 0f, 0f);
        holder.Unhold(mushroom);
        receiver.Hold(mushroom);
        bool isDelivered = false;
        // The target is a function, so the receiver's position can be read during the flight and
        // not only at its start.
        mushroom.Transfer(() => receiver.Transform.Position, () =>
        {
            receiver.Unhold(mushroom);
            isDelivered = true;
            mushroom.Unspawn();
        });
        Assert.False(mushroom.IsSwimming);
        Assert.True(rig.Host.StepUntil(() => isDelivered, 5f));

        Assert.Equal(Item.ItemState.Unspawned, mushroom.CurState);
        Assert.Empty(receiver.HeldLocally);
        Assert.True(spawner.IsResting(point));
        // No offset from floating or flight may stay on the graphic.
        Assert.Equal(Vector3.Zero, mushroom.GraphicGO!.Transform.LocalPosition);
    }
}

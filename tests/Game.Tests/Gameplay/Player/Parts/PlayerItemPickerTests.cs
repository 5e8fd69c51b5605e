/*
 * Checks when the wolf may pick up or drop food, and that the buttons are told of each change. The
 * constructor builds a rig with the food parts, and its two handlers write the ability's value at
 * the moment of the event into one list. Tests put mushrooms in reach, step until they are
 * noticed, and pick through PickNearest, which presses the pick input as a player would.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf with its own finders, eater and picker on a floor, food put beside it.</summary>
public sealed class PlayerItemPickerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MovementRig rig;
    private readonly PlayerItemPicker picker;
    private readonly PlayerEater eater;
    private readonly List<string> told = new();

    public PlayerItemPickerTests()
    {
        rig = new MovementRig(host);
        MovementRigNeeds.AddFoodParts(rig);
        eater = rig.Player.Eater!;
        picker = rig.Player.Picker!;
        // The handler asks the picker again while the event is raised, so a wrong entry would mean
        // the event came before the state had changed.
        picker.updatePickAbilityEvent += () => told.Add("pick " + picker.CanPick());
        picker.updateDropAbilityEvent += () => told.Add("drop " + picker.CanDrop());
        rig.Place(Vector3.Zero);
        rig.Step(3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void PickingAndDroppingAreToldToTheButtonsAndTheDropLandsOnTheFloor()
    {
        Food food = FoodBeside.Mushroom(new Vector3(0f, 0f, 0.7f));
        rig.Step(2);
        Assert.True(picker.CanPick());
        Assert.False(picker.CanDrop());
        // The list isn't cleared after construction, so this also shows that settling on the floor
        // told the buttons nothing.
        Assert.Equal(new[] { "pick True" }, told);

        PickNearest();

        Assert.Same(food, picker.PickedItem);
        Assert.False(picker.CanPick());
        Assert.True(picker.CanDrop());
        Assert.Equal(new[] { "pick True", "pick False", "drop True" }, told);

        Assert.Same(food, picker.DropAndRelease());
        rig.Step(2);

        Assert.False(food.IsHeld);
        Assert.Equal(Item.ItemState.Dropped, food.CurState);
        Assert.Equal(0f, food.Transform.Position.Y, 0.05f);
        // It lies at the muzzle, within the wolf's reach: the wolf picks it again where it stands.
        Assert.Equal(new[] { "pick True", "pick False", "drop True", "pick True", "drop False" }, told);
        Assert.True(picker.CanPick());
    }

    [Fact]
    public void AWolfInTheAirNeitherPicksNorDropsButADeadOneLetsGo()
    {
        FoodBeside.Mushroom(new Vector3(0f, 0f, 0.7f));
        rig.Step(2);
        PickNearest();
        Food other = FoodBeside.Mushroom(new Vector3(0.3f, 0f, 0.7f));

        rig.Movement.Teleport(new Vector3(0f, 40f, 0f), Quaternion.Identity);
        rig.Step(4);
        // The wolf is falling, so the mushroom is set relative to where it is now. The sync and
        // the extra frame let the trigger find it there.
        other.Transform.Position = rig.Position + new Vector3(0.3f, 0f, 0.7f);
        Physics.SyncTransforms();
        rig.Step();
        Assert.False(rig.Movement.IsGrounded);
        Assert.True(rig.Player.ItemFinder!.IsNearItem(other));

        // Free food is in reach, so the refusals below come from being in the air and not from a
        // lack of food.
        Assert.True(rig.Player.ItemFinder.HasFreePickableItems);
        Assert.False(picker.CanPick());
        Assert.False(picker.CanDrop());

        rig.Player.DamageTaker!.ChangeState(DamageTaker.LifeState.Dead);
        // The wolf hasn't moved since the refusal above; the change to Dead alone allows the drop.
        Assert.True(picker.CanDrop());
    }

    [Fact]
    public void WhileTheWolfEatsItCannotPickAndTheButtonHearsBothEnds()
    {
        Food meal = FoodBeside.Mushroom(new Vector3(0f, 0f, 0.7f));
        // The second mushroom leaves something to pick during the meal. Without it CanPick would
        // be false for lack of food, and the test would prove nothing about eating.
        FoodBeside.Mushroom(new Vector3(0.4f, 0f, 0.7f));
        rig.Step(2);
        Assert.True(picker.CanPick());
        told.Clear();
        Assert.True(rig.Player.Holder!.Hold(meal));

        eater.Eat(meal, (_, _) => { });
        Assert.False(picker.CanPick());
        Assert.Equal(new[] { "pick False" }, told);

        eater.CancelEat();
        Assert.True(picker.CanPick());
        Assert.Equal(new[] { "pick False", "pick True" }, told);
    }

    [Fact]
    public void AWolfThatRespawnsCarryingFoodDropsItAndGivesUpItsReservation()
    {
        Food food = FoodBeside.Mushroom(new Vector3(0f, 0f, 0.7f));
        rig.Step(2);
        PickNearest();
        Assert.True(food.IsHeld);
        rig.Player.DamageTaker!.ChangeState(DamageTaker.LifeState.Dead);

        rig.Player.DamageTaker.Respawn();

        // Checked without stepping a frame, so by the time Respawn returns the food must be
        // dropped and its reservation given up.
        Assert.Null(picker.PickedItem);
        Assert.False(food.IsHeld);
        Assert.Equal(Item.ItemState.Dropped, food.CurState);
    }

    private void PickNearest()
    {
        Input.OnPick();
        // The press is only acted on in the next frame, so one step is needed before the item can
        // be checked.
        rig.Step();
        Assert.NotNull(picker.PickedItem);
    }
}

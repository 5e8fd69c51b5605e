/*
 * Checks how a bush with portions enters and leaves the wolf's near food as its portions,
 * reservations and active state change. The constructor builds the rig, takes both finders from it
 * and subscribes to three static events before the wolf is placed, and Bush then makes the source.
 * Putting a bush in the trigger needs frames to be noticed, while changes made on the bush itself
 * are expected to show at once.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Items;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf's food-source finder and food finder beside a bush of berries with portions.</summary>
public sealed class PlayerFoodSourceFinderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MovementRig rig;
    private readonly PlayerFoodSourceFinder sources;
    private readonly PlayerFoodFinder food;
    private readonly List<string> told = new();

    public PlayerFoodSourceFinderTests()
    {
        rig = new MovementRig(host);
        MovementRigNeeds.AddFoodParts(rig);
        sources = rig.Player.FoodSourceFinder!;
        food = rig.Player.FoodFinder!;
        PlayerFoodSourceFinder.updateNearFoodSourcesEvent += () => told.Add("sources");
        PlayerFoodFinder.NearFoodUpdated += () => told.Add("food");
        PlayerItemFinder.NearItemsUpdated += () => told.Add("items");
        rig.Place(Vector3.Zero);
        rig.Step(3);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnActiveBushInTheTriggerIsNearFoodUntilItsPortionsAreGone()
    {
        TestFoodSource bush = Bush(new Vector3(0f, 0f, 0.8f), 2, isActive: true);
        rig.Step(2);

        Assert.Equal(new[] { bush }, sources.NearFoodSources);
        Assert.True(food.HasAvailableFood);
        Assert.Same(bush, food.GetNearestFood(PlayerFoodFinder.availableFoodMask));
        Assert.True(food.CheckAvailableForFlock(bush));
        Assert.Contains("sources", told);
        Assert.Contains("items", told);

        // Both portions reserved by others: not free for the wolf, nor for the pack.
        Holder first = new GameObject("First").AddComponent<Holder>();
        Holder second = new GameObject("Second").AddComponent<Holder>();
        // Each hold takes one portion, so two holds on two portions leave none free although the
        // bush is still active and near.
        bush.Hold(first);
        bush.Hold(second);
        Assert.False(food.CheckFood(bush, PlayerFoodFinder.availableFoodMask));
        Assert.False(food.CheckAvailableForFlock(bush));
        bush.Unhold(second);

        told.Clear();
        // The amount falls from 2 to 1 while the first holder keeps its reservation, so 1 - 1
        // leaves nothing free. Only after that hold is released does the last portion go as well.
        bush.ChangeFoodAmount(-1);
        // Distinct and Order make the check independent of how often and in which order the three
        // events came.
        Assert.Equal(new[] { "food", "items", "sources" }, told.Distinct().Order());
        Assert.False(food.CheckFood(bush, PlayerFoodFinder.availableFoodMask));
        bush.Unhold(first);
        bush.ChangeFoodAmount(-1);
        Assert.False(food.HasAvailableFood);
    }

    [Fact]
    public void ABushTurnedOffInsideTheTriggerLeavesTheNearSourcesAndComesBackWhenOn()
    {
        TestFoodSource bush = Bush(new Vector3(0f, 0f, 0.8f), 3, isActive: false);
        rig.Step(2);
        Assert.False(sources.HasNearFoodSources);

        bush.ChangeActiveState(true);
        // No frame passes between the switch and the check, so the finder has to react to the
        // change itself for a bush already inside the trigger.
        Assert.True(sources.HasNearFoodSources);
        bush.ChangeActiveState(false);
        Assert.False(sources.HasNearFoodSources);

        // A source that left the trigger is not brought back by turning on.
        bush.ChangeActiveState(true);
        rig.Movement.Teleport(new Vector3(30f, 0f, 0f), Quaternion.Identity);
        // These frames let the trigger notice that the wolf is gone; only then does the switching
        // below test a source outside it.
        rig.Step(3);
        Assert.False(sources.HasNearFoodSources);
        bush.ChangeActiveState(false);
        bush.ChangeActiveState(true);
        Assert.False(sources.HasNearFoodSources);
    }

    private static TestFoodSource Bush(Vector3 position, int portions, bool isActive)
    {
        var go = new GameObject("Bush") { Layer = WorldLayers.Item };
        go.Transform.Position = position;
        SphereCollider trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        TestFoodSource bush = go.AddComponent<TestFoodSource>();
        // The piece the bush gives out lies far from the wolf, so it can't be counted as near food
        // itself.
        bush.Piece = FoodBeside.Mushroom(new Vector3(50f, 0f, 50f));
        bush.SetAmount(portions);
        // Switched on last, when the trigger, the piece and the amount are all set. The sync then
        // hands the new position to physics.
        bush.ChangeActiveState(isActive);
        Physics.SyncTransforms();
        return bush;
    }
}

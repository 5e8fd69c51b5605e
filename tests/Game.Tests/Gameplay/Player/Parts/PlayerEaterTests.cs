/*
 * Follows a meal from Eat to its callback and checks which food the finders offer to the wolf and
 * to its pack. Build makes a rig with a maximum health of 200, adds the food parts and fills the
 * fields the tests use, so it has to run before anything else. Food is then put beside the wolf
 * and a couple of frames are stepped, so that the finders notice it before the test asks about it.
 * Static eater events are written to one list, to which a test can add its own callback to check
 * the order.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf (maximum health 200) on a floor with food put beside it, eating through its own eater and finders.</summary>
public sealed class PlayerEaterTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = new();
    private MovementRig rig = null!;
    private PlayerEater eater = null!;
    private PlayerFoodFinder finder = null!;
    private PlayerItemFinder items = null!;

    public PlayerEaterTests()
    {
        PlayerEater.ateEvent += (_, _, _, wasCured) => events.Add("ate " + wasCured);
        // The event serves loose food and food sources alike, and a null food marks a source.
        PlayerEater.eating += (_, args) => events.Add(args.food != null ? "eating food" : "eating source");
        PlayerEater.eatingCanceled += (_, _) => events.Add("canceled");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The percent is taken of the maximum of 200, so 25 gives 50 and 100 becomes 150. A wolf
    /// already at 200 stays there and doesn't count as cured, -10 takes 20 and leaves 80, and 0
    /// changes nothing.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 150f, true)]
    [InlineData(25f, 200f, 200f, false)]
    [InlineData(-10f, 100f, 80f, false)]
    [InlineData(0f, 100f, 100f, false)]
    public void EatingChangesHealthByTheFoodsPercentOfTheMaximumThenCallsBack(float percent, float before, float after, bool wasCured)
    {
        Build();
        Food food = AddFood(new Vector3(0f, 0f, 0.7f), percent);
        rig.Step(2);
        // The blow's record is reused by the taker's next blow: its values are copied during the call.
        var taken = new List<(DamageTaker.DamageCause Cause, DamageTaker.DamageTypes Types)>();
        rig.Player.DamageTaker!.DamageTaken += (_, args) => taken.Add((args.damageCause, args.damageTypes));
        Assert.True(eater.CanEat);
        Assert.Same(food, finder.GetNearestFoodForPlayer());

        bool? success = null;
        eater.Eat(food, (isSuccess, _) =>
        {
            success = isSuccess;
            events.Add("callback");
        });
        Assert.True(eater.IsEating);

        // Completion follows on the frame after the progress is full; the wolf regenerates until then.
        Assert.True(host.StepUntil(() => eater.NormalizedEatTime >= 1f, 3.2f));
        // Full progress alone doesn't end the meal. This leaves one frame in which to set the
        // starting health, so that earlier regeneration can't blur the result.
        Assert.True(eater.IsEating);
        rig.Player.DamageTaker.SetupCurHealth(before);
        rig.Step();
        Assert.False(eater.IsEating);

        Assert.True(success);
        // The eater's own event comes before the caller's callback.
        Assert.Equal(new[] { "eating food", "ate " + wasCured, "callback" }, events);
        Assert.Equal(after, rig.Player.DamageTaker.CurHealth, 0.05f);
        Assert.True(food.IsEaten);
        Assert.Equal(Item.ItemState.Unspawned, food.CurState);
        // The eaten food has left the world and the finder, so nothing is left to eat.
        Assert.False(eater.CanEat);
        Assert.Null(finder.GetNearestFoodForPlayer());
        // Harmful food goes through the damage taker as exactly one blow. The types are flags, so
        // poison is tested as a bit and other bits may be set with it.
        if (percent < 0f)
        {
            (DamageTaker.DamageCause cause, DamageTaker.DamageTypes types) = Assert.Single(taken);
            Assert.Equal(DamageTaker.DamageCause.LoseHealth, cause);
            Assert.True((types & DamageTaker.DamageTypes.Poison) != 0);
        }
    }

    [Fact]
    public void CancellingWhileTurningToTheFoodLeavesItUneatenAndCallsBackWithFalse()
    {
        Build();
        // The food lies behind the wolf, so five frames are spent on the turn and the progress is
        // still zero when the meal is cancelled.
        Food food = AddFood(new Vector3(0f, 0f, -0.7f), 25f);
        rig.Step(2);
        // Null means the callback hasn't run. Assert.False fails on null, so the check below also
        // proves that CancelEat called back before returning.
        bool? success = null;
        eater.Eat(food, (isSuccess, _) => success = isSuccess);
        rig.Step(5);
        Assert.Equal(0f, eater.NormalizedEatTime);

        eater.CancelEat();

        Assert.False(success);
        Assert.False(eater.IsEating);
        Assert.Equal(new[] { "eating food", "canceled" }, events);
        Assert.False(food.IsEaten);
        Assert.Null(eater.FoodBeingEaten);
    }

    [Fact]
    public void TheAdvertIsAskedOnceAndOnlyPastHalfOfTheEating()
    {
        Build();
        var ads = new GameObject("Ads").AddComponent<CountingAdManager>();
        // The advert is asked for only through this manager, so it must exist with eatAd on before
        // the meal starts.
        ads.eatAd = true;
        Food food = AddFood(new Vector3(0f, 0f, 0.7f), 25f);
        rig.Step(2);
        eater.Eat(food, (_, _) => { });

        // Stopping at 0.49 checks the time just below half. The single request must then come
        // between there and the end of the meal.
        Assert.True(host.StepUntil(() => eater.NormalizedEatTime >= 0.49f, 3f));
        Assert.Equal(0, ads.Asked);
        Assert.True(host.StepUntil(() => !eater.IsEating, 3f));
        Assert.Equal(1, ads.Asked);
    }

    [Fact]
    public void FoodReservedByAnotherIsNotTheWolfsAndFoodItReservedItselfIsNotThePacks()
    {
        Build();
        // The offsets of 0.2 to either side put both pieces about 0.73 from the wolf, so distance
        // can't decide between them.
        Food near = AddFood(new Vector3(0.2f, 0f, 0.7f), 25f);
        Food other = AddFood(new Vector3(-0.2f, 0f, 0.7f), 25f);
        rig.Step(2);
        Assert.Equal(new Item[] { near, other }, items.NearItems);

        // Equal distances: the one that came first.
        Assert.Same(near, items.FindNearestPickableItem());
        Assert.True(finder.CheckAvailableForFlock(near));

        Holder stranger = new GameObject("Stranger").AddComponent<Holder>();
        Assert.True(stranger.Hold(near));
        // Another holder's reservation takes the food away from the wolf, and both finders move on
        // to the second piece.
        Assert.False(finder.CheckFood(near, PlayerFoodFinder.availableFoodMask));
        Assert.Same(other, finder.GetNearestFoodForPlayer());
        Assert.Same(other, items.FindNearestPickableItem());

        Assert.True(rig.Player.Holder!.Hold(other));
        // The wolf's own reservation doesn't hide the food from the wolf, only from the pack. With
        // one piece held by the stranger and one by the wolf, the pack has none left.
        Assert.True(finder.CheckFood(other, PlayerFoodFinder.availableFoodMask));
        Assert.False(finder.CheckAvailableForFlock(other));
        Assert.False(finder.HasAvailableFlockFood);
    }

    [Fact]
    public void FoodThatLeavesTheWorldInsideTheTriggerLeavesTheNearFoodAtOnce()
    {
        Build();
        Food food = AddFood(new Vector3(0f, 0f, 0.7f), 25f);
        rig.Step(2);
        Assert.True(eater.CanEat);

        food.Unspawn();

        // No frame is stepped after Unspawn, so the food is removed within that call and not by a
        // later trigger exit.
        Assert.Empty(items.NearItems);
        Assert.False(finder.HasAvailableFood);
        Assert.False(eater.CanEat);
    }

    [Fact]
    public void AnAnimationThatNeverEntersEatingHoldsTheMealOnlyBriefly()
    {
        Build();
        // With Idle as the only state, the eating state never comes. The meal must go on after the
        // wait limit and still succeed, within that limit plus the 3.2 seconds allowed for an
        // ordinary meal.
        var still = new AnimatorController("Still");
        still.BaseLayer.DefaultState = still.BaseLayer.AddState("Idle");
        Animator animator = rig.Player.GraphicGO!.AddComponent<Animator>();
        animator.Controller = still;
        rig.Player.AnimatorComponent = animator;
        Food food = AddFood(new Vector3(0f, 0f, 0.7f), 25f);
        rig.Step(2);
        bool? success = null;

        eater.Eat(food, (isSuccess, _) => success = isSuccess);

        Assert.True(host.StepUntil(() => !eater.IsEating, PlayerEater.AnimatorWaitLimit + 3.2f));
        Assert.True(success);
        Assert.True(food.IsEaten);
    }

    private void Build()
    {
        rig = new MovementRig(host, m => m.healthMaximum = new ModChar(200f));
        // The parts must be added before the finders and the eater are read from the player,
        // because the null-forgiving marks below would let a null through to the tests.
        MovementRigNeeds.AddFoodParts(rig);
        items = rig.Player.ItemFinder!;
        finder = rig.Player.FoodFinder!;
        eater = rig.Player.Eater!;
        rig.Place(Vector3.Zero);
        rig.Step(3);
        // Drops what was raised while the wolf settled, so the tests compare only their own
        // events.
        events.Clear();
    }

    /// <summary>
    /// Here health is a percent of the eater's maximum, not points, and may be negative for harmful
    /// food.
    /// </summary>
    private static Food AddFood(Vector3 position, float health) => FoodBeside.Mushroom(position, health);

    /// <summary>
    /// Counts the requests instead of showing an advert, so the test can tell one request from
    /// several.
    /// </summary>
    private sealed class CountingAdManager : AdManager
    {
        public int Asked { get; private set; }

        public override void ShowSkippableAd() => Asked++;
    }
}

/*
 * Runs family members through their eating, drinking and sleeping states in a headless world and
 * checks what each state reports and leaves behind. A test builds its own FamilyRig, settles it,
 * gives a command through the member or its state controller, then steps frames until a condition
 * holds or a time limit runs out. Meals report through OnEnd into the shared ends list, whose
 * count shows whether a report came and how often. The state object is read from CurState right
 * after the command, so a command has to change the state at once for these tests to work.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Items;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A member's side of the wolf's care: eating what it is given, drinking at a water point, sleeping at its place.</summary>
public sealed class FamilyCareTests : IDisposable
{
    /// <summary>
    /// Holds the meal reports in order of arrival. Assert.Single on it checks the values and also
    /// that the callback ran exactly once; xUnit makes a new instance for each test case, so it
    /// starts empty.
    /// </summary>
    private readonly List<(bool Eaten, IFood Food)> ends = new();
    private FamilyRig rig = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void AMealTakesTheEatingTimeAndTakesAPortionFromTheSource()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        TestFoodSource bush = Bush(spouse.Transform.Position + (spouse.Transform.Forward * 0.5f), 3);

        spouse.Eat(bush, OnEnd);
        FamilyMemberEatState eat = Assert.IsType<FamilyMemberEatState>(spouse.StateController!.CurState);
        Assert.True(rig.Host.StepUntil(() => eat.EatNormalizedTime > 0f, 3f));
        // The frame that first made the eating time positive is part of the meal, so the count
        // starts at one and not at zero.
        int frames = 1;
        // The cap of 200 keeps a meal that never completes from looping forever; the range check
        // below then fails.
        while (!eat.EatNormalizedTime.NearlyEqual(1f) && frames < 200)
        {
            rig.Host.Step();
            frames++;
        }

        // 1.5 s of eating: half the wolf's default eat time of 3 s, at 0.02 s a frame.
        Assert.InRange(frames, 74, 76);
        // A full eating time is not yet the end of the meal: the report is expected only in a
        // later frame, so the list must still be empty here.
        Assert.Empty(ends);
        Assert.True(rig.Host.StepUntil(() => ends.Count > 0, 2f));
        Assert.Equal((true, (IFood)bush), Assert.Single(ends));
        Assert.Equal(2, bush.CurFoodAmount);
        Assert.False(spouse.Holder!.CheckIsHeld(bush));
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController.CurStateId);
    }

    /// <summary>The spouse halfway through eating from a bush of three portions just before it.</summary>
    private (FamilyMember Spouse, TestFoodSource Bush, FamilyMemberEatState Eat) HalfwayThroughAMeal()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        TestFoodSource bush = Bush(spouse.Transform.Position + (spouse.Transform.Forward * 0.5f), 3);
        spouse.Eat(bush, OnEnd);
        FamilyMemberEatState eat = Assert.IsType<FamilyMemberEatState>(spouse.StateController!.CurState);
        // The limit has to cover whatever comes before the first bite as well as the 0.75 s that
        // half a 1.5 s meal takes.
        Assert.True(rig.Host.StepUntil(() => eat.EatNormalizedTime >= 0.5f, 4f));
        return (spouse, bush, eat);
    }

    [Fact]
    public void AFightStartingMidMealCountsTheFoodAsEaten()
    {
        (FamilyMember spouse, TestFoodSource bush, FamilyMemberEatState eat) = HalfwayThroughAMeal();

        rig.StartFight();
        Assert.True(rig.Host.StepUntil(() => ends.Count > 0, 2f));

        Assert.Equal((true, (IFood)bush), Assert.Single(ends));
        // The time jumps from about one half to exactly 1, which shows the meal was completed
        // early and not dropped. The portion is taken as after a full meal: three less one leaves
        // two.
        Assert.Equal(1f, eat.EatNormalizedTime);
        Assert.Equal(2, bush.CurFoodAmount);
    }

    [Fact]
    public void AnInjuryMidMealLeavesTheFoodAndReleasesIt()
    {
        (FamilyMember spouse, TestFoodSource bush, FamilyMemberEatState eat) = HalfwayThroughAMeal();

        // A member is only hurt in a fight; the hit comes before the fight's first frame could finish the meal.
        rig.StartFight();
        spouse.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 500f, null);

        // No frame is stepped between the hit and this check, so the report has to come from
        // within TakeDamage itself.
        Assert.Equal((false, (IFood)bush), Assert.Single(ends));
        Assert.Equal(3, bush.CurFoodAmount);
        Assert.False(spouse.Holder!.CheckIsHeld(bush));
        // DelayedHold is static and outlives the member and the rig, so an entry left here would
        // carry over into other tests.
        Assert.Empty(FamilyMemberEatState.DelayedHold);
        Assert.Equal(3, bush.HoldSlotsAvailable);
    }

    [Fact]
    public void FoodAMemberGoesForWithoutHoldingItIsNotOfferedToThePackAgain()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        PlayerFoodFinder finder = rig.Player!.GameObject.AddComponent<PlayerFoodFinder>();
        // With one portion a single holder uses up the bush. At 6 m away the member is still
        // walking during the five frames below, so it has not begun to eat.
        TestFoodSource bush = Bush(spouse.Transform.Position + new Vector3(6f, 0f, 0f), 1);
        TestFoodSource other = Bush(spouse.Transform.Position + new Vector3(-6f, 0f, 0f), 1);

        // The only portion is taken when the member is sent, and free again by its first step.
        Holder someone = new GameObject("Someone").AddComponent<Holder>();
        someone.Hold(bush);
        spouse.Eat(bush, OnEnd);
        someone.Unhold(bush);
        rig.Host.Step(5);

        Assert.Equal(FamilyMemberState.Id.Eat, spouse.StateController!.CurStateId);
        Assert.False(spouse.Holder!.CheckIsHeld(bush));
        // By its slots alone the bush looks free, since nobody holds it. The delayed hold marks it
        // as spoken for, and the finder has to respect that; the second bush, alike but unclaimed,
        // shows that the finder does not simply refuse everything.
        Assert.Equal(1, bush.HoldSlotsAvailable);
        Assert.True(FamilyMemberEatState.IsDelayedHold(bush));
        Assert.False(finder.CheckFood(bush, PlayerFoodFinder.FoodProperty.FreeForFlock));
        Assert.True(finder.CheckFood(other, PlayerFoodFinder.FoodProperty.FreeForFlock));
    }

    [Fact]
    public void TheSecondMemberAtOneSourceStopsFurtherOutByTheFirstOnesOverlap()
    {
        rig = new FamilyRig(configure: family => family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildEndStage }));
        rig.Settle();
        // Eating takes half of this value, so the spouse is busy for 10 s. The child gets at most
        // 6 s to arrive, which means the spouse is still at the bush when the child stops.
        rig.Players.eatTime.StartValue = 20f;
        FamilyMember spouse = rig.Spouse;
        FamilyMember child = rig.Spawner.SpawnedChildren[0];
        rig.Player!.Transform.Position = FamilyRig.WolfStart + new Vector3(0f, 0f, -12f);
        Vector3 at = FamilyRig.WolfStart + new Vector3(-6f, 0f, 0f);
        // The spouse starts on the bush itself and the child 10 m from it, so the spouse is surely
        // the first one there.
        spouse.NavMeshAgent!.Warp(at);
        child.NavMeshAgent!.Warp(FamilyRig.WolfStart + new Vector3(4f, 0f, 0f));
        TestFoodSource bush = Bush(at, 3);

        spouse.Eat(bush, OnEnd);
        child.Eat(bush, OnEnd);
        FamilyMemberEatState second = Assert.IsType<FamilyMemberEatState>(child.StateController!.CurState);
        Assert.True(rig.Host.StepUntil(() => second.EatNormalizedTime > 0f, 6f));

        float firstOverlap = FamilyMemberEatState.OverlapWith(spouse.Transform.Position, spouse.NavAgentScaledRadius, second.NearestPositionToFood);
        Assert.True(firstOverlap > 0.2f);
        // The second eater keeps its usual distance plus one and a half times the first one's
        // overlap. An overlap above 0.2 therefore adds more than 0.3 m, enough for the last check
        // to tell this distance from the usual one.
        float expected = child.NavAgentScaledRadius + (child.Scheme!.eatDistanceOffset) + (1.5f * firstOverlap);
        Assert.Equal(expected, second.EatingDistance, 3);
        Vector3 offset = second.NearestPositionToFood - child.Transform.Position;
        // Height is dropped, so the distance is measured along the ground.
        offset.Y = 0f;
        Assert.InRange(offset.Length(), expected - 0.3f, expected);
        Assert.True(offset.Length() > child.NavAgentScaledRadius + child.Scheme.eatDistanceOffset + 0.2f);
    }

    [Fact]
    public void AMemberSentToDrinkTenMetresAwayYieldsMostAtFirstAndLeastAtThePoint()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        NavMeshAgent agent = spouse.NavMeshAgent!;
        Vector3 water = spouse.Transform.Position + new Vector3(10f, 0f, 0f);
        var progress = new List<float>();

        spouse.StateController!.Drink(water, progress.Add);
        rig.Host.Step();
        Assert.Equal(10, agent.AvoidancePriority);

        var priorities = new List<int>();
        FamilyMemberDrinkState drink = Assert.IsType<FamilyMemberDrinkState>(spouse.StateController.CurState);
        Assert.True(rig.Host.StepUntil(
            () =>
            {
                // The condition also serves as the sampler: each time StepUntil evaluates it, the
                // current priority is noted, which gives the whole course of the walk in order.
                priorities.Add(agent.AvoidancePriority);
                return drink.DrinkNormalizedTime > 0f;
            },
            8f));

        Assert.Equal(50, agent.AvoidancePriority);
        for (int i = 1; i < priorities.Count; i++)
        {
            Assert.True(priorities[i] >= priorities[i - 1], $"priority fell from {priorities[i - 1]} to {priorities[i]}");
        }

        // A value strictly between the ends proves a gradual climb; a single jump from 10 to 50
        // would pass the check for falling values too.
        Assert.Contains(priorities, p => p > 10 && p < 50);
        Assert.True(rig.Host.StepUntil(() => progress.Count > 0, 5f));
        Assert.Equal(1f, Assert.Single(progress), 4);
        Assert.True(drink.IsDrinkEnded, "not ended");
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController.CurStateId);
        Assert.Equal(50, agent.AvoidancePriority);
    }

    [Theory]
    [InlineData(36f, 20f)]
    [InlineData(200f, 200f)]
    public void ADrinkPointNoPathReachesEndsTheDrinkAtOnceWithoutAReport(float x, float z)
    {
        // A square cut off by a strip no agent can cross: the point lies beyond it, or far off the mesh.
        rig = new FamilyRig();
        var sources = new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) };
        // The strip is centred on x = 30 and 4 m wide, so its near edge lies at x = 28, the
        // furthest the member may get in the last check. It has to be baked in before the drink
        // command, which looks for its path on this mesh.
        sources.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(30f, 0f, 20f), new Vector3(4f, 0f, 40f), 10f, NavMesh.NotWalkableArea));
        CreatureWorld.Bake(sources);
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        var progress = new List<float>();

        spouse.StateController!.Drink(new Vector3(x, 0f, z), progress.Add);
        FamilyMemberDrinkState drink = Assert.IsType<FamilyMemberDrinkState>(spouse.StateController.CurState);
        Assert.True(rig.Host.StepUntil(() => drink.IsDrinkEnded, 1f));

        Assert.Equal(0f, drink.DrinkNormalizedTime);
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, spouse.StateController.CurStateId);
        Assert.Empty(progress);
        Assert.InRange(spouse.Transform.Position.X, 0f, 28f);
    }

    /// <summary>
    /// Within 4 m the priority drops by 10 for each metre left: at 2 m it is 50 - 2 * 10 = 30.
    /// Further out it stays at 10, and an infinite distance must give the same and not upset the
    /// conversion to a whole number.
    /// </summary>
    [Theory]
    [InlineData(0f, 50)]
    [InlineData(2f, 30)]
    [InlineData(4f, 10)]
    [InlineData(10f, 10)]
    [InlineData(float.PositiveInfinity, 10)]
    public void TheDrinkPriorityRisesFromTenFourMetresOutToFiftyAtThePoint(float remaining, int expected)
        => Assert.Equal(expected, FamilyMemberDrinkState.AvoidancePriorityAt(remaining));

    [Fact]
    public void AMemberThatReachesItsPlaceLiesDownAndGetsUpWhenWoken()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        Vector3 place = FamilyRig.WolfStart + new Vector3(3f, 0f, 0f);

        controller.Sleep(place);
        FamilyMemberSleepState sleep = Assert.IsType<FamilyMemberSleepState>(controller.CurState);
        Assert.True(rig.Host.StepUntil(() => controller.IsAsleep, 6f));
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, place), 0f, 0.5f);
        Assert.True(spouse.AnimatorController!.IsInSleepCycle);

        controller.ExitSleep();
        // Waking is not immediate. The state first lets the member get up and then raises
        // TimeToExitState; the controller changes to Follow in the frame after that.
        Assert.True(rig.Host.StepUntil(() => sleep.TimeToExitState, 3f));
        Assert.False(sleep.IsAsleep);
        Assert.True(spouse.AnimatorController.IsOutOfSleep);
        rig.Host.Step();
        Assert.Equal(FamilyMemberState.Id.Follow, controller.CurStateId);
    }

    [Fact]
    public void AMemberThatCannotReachItsPlaceLiesDownWhereItIsAfterTheTimeout()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        controller.Sleep(FamilyRig.WolfStart + new Vector3(15f, 0f, 15f));
        // The place is about 21 m off, which at 0.1 m/s would take over 200 s, so only the timeout
        // can end the walk. The speed is set after the command, so that entering the state cannot
        // replace it.
        spouse.NavMeshAgent!.Speed = 0.1f;

        rig.Host.StepSeconds(9.9f);
        Assert.True(spouse.AnimatorController!.IsOutOfSleep);
        Vector3 lyingAt = spouse.Transform.Position;

        // Still up at 9.9 s and lying down by 10.2 s puts the timeout at about 10 s.
        Assert.True(rig.Host.StepUntil(() => !spouse.AnimatorController.IsOutOfSleep, 0.3f));
        Assert.True(rig.Host.StepUntil(() => controller.IsAsleep, 3f));
        // Creeping on at 0.1 m/s for the 3.3 s allowed would cover 0.33 m, so this limit notices a
        // member that lies down without stopping.
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, lyingAt), 0f, 0.1f);
    }

    [Fact]
    public void APlaceWithNoGroundNearLeavesTheMemberLyingWhereItStands()
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        Vector3 standing = spouse.Transform.Position;
        spouse.StateController!.Sleep(new Vector3(200f, 0f, 200f));

        // The limit of 4 s is well under the 10 s timeout, so the member must give up on the place
        // at once and not wait the timeout out.
        Assert.True(rig.Host.StepUntil(() => spouse.StateController.IsAsleep, 4f));
        Assert.InRange(Vector3.Distance(spouse.Transform.Position, standing), 0f, 0.5f);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(4.5f)]
    public void AMemberWokenBeforeItFellAsleepStillLeavesSleep(float wokenAfter)
    {
        // Woken on the way to its place, or while lying down (it lies down after 4 s of trying).
        rig = new FamilyRig(configure: _ => { });
        rig.Players.sleepTimeoutTime = 4f;
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        controller.Sleep(FamilyRig.WolfStart + new Vector3(15f, 0f, 15f));
        spouse.NavMeshAgent!.Speed = 0.1f;
        rig.Host.StepSeconds(wokenAfter);
        // Both cases depend on this: a member already asleep would only repeat the ordinary
        // waking.
        Assert.False(controller.IsAsleep);

        controller.ExitSleep();

        Assert.True(rig.Host.StepUntil(() => controller.CurStateId == FamilyMemberState.Id.Follow, 3f));
        Assert.True(spouse.AnimatorController!.IsOutOfSleep);
    }

    /// <summary>
    /// Makes a food source with the given number of portions. The object is moved before the
    /// component is added, so the component starts out in its final place.
    /// </summary>
    private static TestFoodSource Bush(Vector3 position, int portions)
    {
        var go = new GameObject("Bush");
        go.Transform.Position = position;
        TestFoodSource bush = go.AddComponent<TestFoodSource>();
        bush.SetAmount(portions);
        return bush;
    }

    private void OnEnd(bool eaten, IFood food) => ends.Add((eaten, food));
}

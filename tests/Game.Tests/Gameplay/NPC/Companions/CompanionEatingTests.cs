/*
 * Runs meals of a companion squad in a headless game and checks how each one ends. The constructor
 * makes a fox companion three metres from the wolf's start and steps two frames, so the squad is
 * already running when a test begins. A test hands a TestFood to Squad.Eat with OnEnd as the
 * callback, advances frames, then reads the recorded ends, the eat queue, the squad state and the
 * food's holds. Eat reserves the food at once, but the eat state is entered in a later frame, so
 * tests step before they look at CurrentState.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A companion handed food walks to it, stands back from other bodies, eats and says whether it did.</summary>
public sealed class CompanionEatingTests : IDisposable
{
    private readonly CompanionRig rig = new();
    private readonly AllyScheme fox = CompanionRig.Kind("Fox");
    /// <summary>
    /// Filled in the order the callbacks arrive, so tests compare the order of several meals as
    /// well as their outcome.
    /// </summary>
    private readonly List<(bool Eaten, string Food)> ends = new();
    private readonly Squad squad;

    public CompanionEatingTests()
    {
        squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(3f, 0f, 0f));
        rig.Host.Step(2);
    }

    public void Dispose() => rig.Dispose();

    private NPC Companion => CompanionRig.Leader(squad);

    /// <summary>
    /// Stores the food's text instead of the object. For a TestFood that is the name given to its
    /// constructor, so results compare as plain pairs.
    /// </summary>
    private void OnEnd(bool eaten, IFood food) => ends.Add((eaten, food.ToString()!));

    [Fact]
    public void HandedFoodIsReservedWalkedToAndEatenForTheEatingTimeThenTheCompanionStrollsAgain()
    {
        var food = new TestFood("berries", CompanionRig.WolfStart + new Vector3(8f, 0f, 6f));
        squad.Eat(food, OnEnd);
        Assert.True(food.IsHeldBy(Companion.Holder!));
        Assert.Equal(new IFood[] { food }, squad.GetEatQueue());
        Assert.Equal(food.Health, squad.GetQueuedFoodTotalHealth());

        rig.Host.Step();
        var eat = Assert.IsType<CompanionEatState>(squad.CurrentState);
        // A food stays in the queue while it is being eaten, not only while it waits.
        Assert.Equal(new IFood[] { food }, squad.GetEatQueue());
        // Progress above zero means the walk is over. The clock is read only here, so walking time
        // stays out of the eating time checked below.
        Assert.True(rig.Host.StepUntil(() => eat.EatNormalizedTime > 0f, 10f));
        float started = (float)Time.GameTime;
        float distance = Vector3.Distance(Companion.Transform.Position with { Y = 0f }, eat.NearestPositionToFood with { Y = 0f });
        Assert.InRange(distance, 0f, eat.EatDistance(Companion));

        Assert.True(rig.Host.StepUntil(() => ends.Count > 0, 10f));
        Assert.Equal((true, "berries"), ends[0]);
        Assert.InRange(Time.GameTime - started, rig.Creatures.EatTime - 0.1f, rig.Creatures.EatTime + 0.1f);
        Assert.False(food.IsHeldBy(Companion.Holder!));
        Assert.Empty(squad.GetEatQueue());
        rig.Host.Step(2);
        Assert.NotEqual(SquadState.Id.Eat, squad.CurrentStateId);
    }

    [Fact]
    public void FoodWithNoGroundWithinTwentyMetresEndsTheMealInItsFirstFrameUneaten()
    {
        var food = new TestFood("far", new Vector3(200f, 0f, 200f));
        squad.Eat(food, OnEnd);

        rig.Host.Step();

        // The state is entered and has ended within one step; the result and the released hold are
        // checked after a second.
        Assert.True(Assert.IsType<CompanionEatState>(squad.CurrentState).IsEatEnded);
        rig.Host.Step();
        Assert.Equal(new[] { (false, "far") }, ends);
        Assert.False(food.IsHeldBy(Companion.Holder!));
    }

    [Fact]
    public void FoodAnotherEaterTookFirstEndsTheMealUneaten()
    {
        var food = new TestFood("taken", CompanionRig.WolfStart + new Vector3(6f, 0f, 0f));
        // A TestFood has three hold slots, so three other holders leave none for the companion.
        for (int i = 0; i < 3; i++)
        {
            new GameObject("eater" + i).AddComponent<Holder>().Hold(food);
        }

        squad.Eat(food, OnEnd);
        Assert.True(rig.Host.StepUntil(() => ends.Count > 0, 2f));

        Assert.Equal(new[] { (false, "taken") }, ends);
    }

    [Fact]
    public void AMealNotDoneWithinThirtySecondsIsGivenUpUneaten()
    {
        // At 1000 seconds the meal cannot finish by itself, so only the timeout can end it within
        // the 40 seconds waited.
        rig.Players.eatTime.StartValue = 1000f;
        var food = new TestFood("slow", CompanionRig.WolfStart + new Vector3(5f, 0f, 0f));
        squad.Eat(food, OnEnd);
        rig.Host.Step();
        float started = (float)Time.GameTime;

        Assert.True(rig.Host.StepUntil(() => ends.Count > 0, 40f));

        Assert.Equal(new[] { (false, "slow") }, ends);
        Assert.InRange(Time.GameTime - started, CompanionEatState.timeout - 0.1f, CompanionEatState.timeout + 0.2f);
    }

    [Fact]
    public void FinishingAtOnceCountsTheRunningAndTheQueuedFoodsAsEaten()
    {
        var first = new TestFood("first", CompanionRig.WolfStart + new Vector3(9f, 0f, 0f));
        var second = new TestFood("second", CompanionRig.WolfStart + new Vector3(9f, 0f, 1f));
        squad.Eat(first, OnEnd);
        squad.Eat(second, OnEnd);
        rig.Host.Step();
        Assert.Equal(new IFood[] { first, second }, squad.GetEatQueue());

        squad.FinishEatingInstantly();
        // The waiting food is reported at once, the running one only in the frames that follow, so
        // the second food comes first in the list.
        Assert.Equal(new[] { (true, "second") }, ends);
        rig.Host.Step(2);

        Assert.Equal(new[] { (true, "second"), (true, "first") }, ends);
        Assert.Empty(squad.GetEatQueue());
        Assert.Empty(Companion.Holder!.HeldLocally);
    }

    [Fact]
    public void WithTheWolfStandingOnTheFoodTheCompanionEatsFromHalfAgainTheOverlapFurtherOff()
    {
        NavMeshObstacle obstacle = rig.Player.GameObject.AddComponent<NavMeshObstacle>();
        obstacle.Radius = 0.5f;
        rig.Player.NavMeshObstacle = obstacle;
        var food = new TestFood("under the wolf", CompanionRig.WolfStart);
        squad.Eat(food, OnEnd);
        rig.Host.Step();
        var eat = Assert.IsType<CompanionEatState>(squad.CurrentState);

        float alone = Companion.NavAgentScaledRadius + fox.eatDistanceOffset;
        // The food lies at the centre of the wolf's obstacle, so the overlap is its whole radius:
        // 1.5 * 0.5 = 0.75 is added to the companion's own reach.
        Assert.Equal((1.5f * 0.5f) + alone, eat.EatDistance(Companion), 1e-4f);
        Assert.True(rig.Host.StepUntil(() => eat.EatNormalizedTime > 0f, 10f));
        Assert.InRange(Vector3.Distance(Companion.Transform.Position with { Y = 0f }, CompanionRig.WolfStart with { Y = 0f }), alone, eat.EatDistance(Companion));
    }

    [Fact]
    public void FoodHandedToASquadThatIsNoCompanionIsNeitherReservedNorReported()
    {
        // Made with rig.Squad instead of rig.Companion, so Eat must ignore it: no queue entry, no
        // callback and all three slots still free.
        Squad stranger = rig.Squad(CompanionRig.Kind("Hare"), CompanionRig.WolfStart + new Vector3(-4f, 0f, 0f));
        var food = new TestFood("ignored", CompanionRig.WolfStart + new Vector3(-5f, 0f, 0f));

        stranger.Eat(food, OnEnd);
        stranger.FinishEatingInstantly();

        Assert.Empty(stranger.GetEatQueue());
        Assert.Empty(ends);
        Assert.Equal(3, food.HoldSlotsAvailable);
    }

    [Fact]
    public void ACompanionGoingBackToThePoolHandsEveryMealBackUneatenAndHoldsNone()
    {
        var first = new TestFood("first", CompanionRig.WolfStart + new Vector3(9f, 0f, 0f));
        var second = new TestFood("second", CompanionRig.WolfStart + new Vector3(9f, 0f, 1f));
        squad.Eat(first, OnEnd);
        squad.Eat(second, OnEnd);
        rig.Host.Step();

        squad.Unspawn();

        // Unspawning ends the running meal and the waiting one alike, in queue order, and reports
        // both as uneaten.
        Assert.Equal(new[] { (false, "first"), (false, "second") }, ends);
        Assert.Equal(3, first.HoldSlotsAvailable);
        Assert.Equal(3, second.HoldSlotsAvailable);
        Assert.Equal(0, squad.EatQueueCount);
    }
}

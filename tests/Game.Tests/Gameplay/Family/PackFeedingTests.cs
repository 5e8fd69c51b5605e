/*
 * Checks how the wolf's feeder picks an eater, shares out a food's health and refuses to feed, and
 * when a member may drink. Most tests go through Make, which builds the rig, settles it and puts a
 * LyingFoodFeeder on the wolf; Lay then sets the food which that feeder reports as the pack's.
 * From there a test changes health or state and calls the feeder. The pack's health figures are
 * read from the NPC manager.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf feeding and watering its pack: who gets the food, how the health is shared, when it is refused.</summary>
public sealed class PackFeedingTests : IDisposable
{
    private FamilyRig rig = null!;
    private LyingFoodFeeder feeder = null!;

    public void Dispose() => rig?.Dispose();

    [Fact]
    public void TheCubsDemandedFoodGoesToItEvenWithThePackAtFullHealthAndMeetsTheDemand()
    {
        FamilyMember cub = Make(FamilyMemberScheme.Id.ChildStartStage);
        // Make leaves the very first demand unused, and the cub then asks for a mushroom; the test
        // relies on this.
        Assert.Equal("Mushroom", cub.SaveData!.CurDemand);
        var started = new List<IEater>();
        PlayerFlockFeeder.FeedingStarted += (_, args) => started.Add(args.eater);
        Lay(ItemTypeId.Mushroom, FamilyRig.WolfStart + new Vector3(0f, 0f, 1f));
        float experience = cub.SaveData.experience;

        // Shows that the pack is at full health, so only the demand can be the reason for the
        // feeding allowed below.
        Assert.False(rig.Creatures.PlayerFlockCurHealth < rig.Creatures.PlayerFlockMaxHealth);
        Assert.True(feeder.NeedToFeedChild);
        Assert.True(feeder.CanFeedFlock);
        Assert.True(FeedFlockButton.NeedToFeedChild);
        feeder.FeedFlock();

        Assert.Same(cub, Assert.Single(started));
        Assert.Equal(FamilyMemberState.Id.Eat, cub.StateController!.CurStateId);
        Assert.False(cub.SaveData.HasDemand);
        // Compared to the nearest whole number: meeting the demand is worth about 100 experience.
        Assert.Equal(100f, cub.SaveData.experience - experience, 0);
        Assert.False(feeder.NeedToFeedChild);
    }

    [Fact]
    public void AFoodNoDemandClaimsGoesByThePriorityAndNeverToTheCubThatOnlyEatsWhatItDemands()
    {
        FamilyMember cub = Make(FamilyMemberScheme.Id.ChildStartStage);
        FamilyMember spouse = rig.Spouse;
        // At half health the spouse gives the pack a need for food, so feeding is allowed without
        // any demand.
        spouse.DamageTaker!.SetupCurHealth(50f);
        var started = new List<IEater>();
        PlayerFlockFeeder.FeedingStarted += (_, args) => started.Add(args.eater);
        // The berries lie right where the cub stands, so it is not distance that keeps the cub
        // from being chosen.
        Lay(ItemTypeId.Berries, cub.Transform.Position);

        Assert.False(feeder.NeedToFeedChild);
        Assert.True(feeder.CanFeedFlock);
        feeder.FeedFlock();

        Assert.Same(spouse, Assert.Single(started));
        Assert.Equal("Mushroom", cub.SaveData!.CurDemand);
    }

    [Fact]
    public void WithOnlyTheCubLeftAFoodItDoesNotDemandFindsNoEater()
    {
        Make(FamilyMemberScheme.Id.ChildStartStage);
        // With the spouse off the list only the cub is left, and it takes nothing but its demanded
        // food, so the choice has to be null.
        feeder.RemoveEater(rig.Spouse);
        int started = 0;
        PlayerFlockFeeder.FeedingStarted += (_, _) => started++;

        Assert.Null(feeder.ChooseEater(new TestFood("Berries", FamilyRig.WolfStart, id: ItemTypeId.Berries)));
        Assert.Equal(0, started);
    }

    [Fact]
    public void AFoodsHealthIsSharedByWhatEachMemberMisses()
    {
        Make(FamilyMemberScheme.Id.ChildEndStage);
        FamilyMember spouse = rig.Spouse;
        FamilyMember child = rig.Spawner.SpawnedChildren[0];
        // The spouse misses 30 points and the child 10. A 10-point food gives 10 × 2 members = 20
        // points, split 3 to 1: 15 for the spouse (0.85) and 5 for the child (0.95).
        spouse.DamageTaker!.CurHealthPart = 0.7f;
        child.DamageTaker!.CurHealthPart = 0.9f;

        feeder.SpreadHealth(new TestFood("Berries", FamilyRig.WolfStart, health: 10f));

        Assert.Equal(0.85f, spouse.HealthPart, 4);
        Assert.Equal(0.95f, child.HealthPart, 4);

        // A pack at full health gains nothing.
        spouse.DamageTaker.CurHealthPart = 1f;
        child.DamageTaker.CurHealthPart = 1f;
        feeder.SpreadHealth(new TestFood("Berries", FamilyRig.WolfStart, health: 10f));
        // Nothing is missing here, so the sum to share by is zero. The exact comparison would also
        // catch a NaN from dividing by it.
        Assert.Equal(1f, spouse.HealthPart);
    }

    [Fact]
    public void TheLowestHealthPriorityDrawsAmongThoseWithinATenthOfTheLowest()
    {
        Make(FamilyMemberScheme.Id.ChildEndStage, FamilyMemberScheme.Id.ChildEndStage);
        rig.Family.feedPriority = PlayerFlockFeeder.FeedingPriority.LowestHealthPart;
        FamilyMember[] members = [rig.Spouse, rig.Spawner.SpawnedChildren[0], rig.Spawner.SpawnedChildren[1]];
        // The lowest part is 0.4, so those up to 0.5 take part: 0.45 is in and 0.8 is out.
        members[0].DamageTaker!.CurHealthPart = 0.45f;
        members[1].DamageTaker!.CurHealthPart = 0.8f;
        members[2].DamageTaker!.CurHealthPart = 0.4f;
        var counts = new Dictionary<IEater, int>();
        var food = new TestFood("Berries", FamilyRig.WolfStart);

        for (int i = 0; i < 400; i++)
        {
            IEater chosen = feeder.ChooseEater(food)!;
            counts[chosen] = counts.GetValueOrDefault(chosen) + 1;
        }

        Assert.False(counts.ContainsKey(members[1]));
        // An even draw gives about 200 of 400 to each of the two. The range of 40 either way is
        // four standard deviations, wide enough for chance but not for a biased pick.
        Assert.InRange(counts[members[0]], 160, 240);
        Assert.InRange(counts[members[2]], 160, 240);
    }

    [Theory]
    [InlineData("swimming")]
    [InlineData("fighting")]
    [InlineData("full")]
    public void FeedingIsRefusedWhileTheWolfSwimsOrFightsOrWhenThePackNeedsNothing(string why)
    {
        Make();
        rig.Spouse.DamageTaker!.SetupCurHealth(50f);
        Lay(ItemTypeId.Berries, FamilyRig.WolfStart + new Vector3(0f, 0f, 1f));
        // Feeding has to be allowed first, so that the refusal below can come only from the case
        // set up in the switch.
        Assert.True(feeder.CanFeedFlock);

        switch (why)
        {
            case "swimming":
                Swimmer swimmer = rig.Player!.GameObject.AddComponent<Swimmer>();
                rig.Player.WaterFinder = swimmer;
                break;
            case "fighting":
                rig.StartFight();
                break;
            default:
                rig.Spouse.DamageTaker.SetupCurHealth(rig.Spouse.DamageTaker.MaxHealth);
                break;
        }

        int started = 0;
        PlayerFlockFeeder.FeedingStarted += (_, _) => started++;
        Assert.False(feeder.CanFeedFlock);
        // Feeding is called in spite of the refusal: the call itself must do nothing, not just the
        // flag say no.
        feeder.FeedFlock();
        Assert.Equal(0, started);
    }

    [Fact]
    public void FoodTheSpouseHasQueuedCountsTowardsThePacksHealth()
    {
        Make();
        FamilyMember spouse = rig.Spouse;
        spouse.DamageTaker!.SetupCurHealth(90f);
        // Laid 6 m from the wolf, so that the food is still queued and not eaten when the health
        // is read.
        Lay(ItemTypeId.Berries, FamilyRig.WolfStart + new Vector3(0f, 0f, 6f));
        Assert.True(feeder.FlockNeedsFood);

        feeder.FeedFlock();

        // Ten health points times two: the pack will be full once it has eaten.
        Assert.Equal(100f, rig.Creatures.PlayerFlockPotentialHealth, 3);
        // The spouse is still at 90, but 90 + 20 is held at its maximum of 100, so the queued food
        // already covers the need.
        Assert.False(feeder.FlockNeedsFood);
    }

    [Fact]
    public void PackHealthIsAHundredWithoutTheWolfAndLeavesOutMembersThatCannotBeHit()
    {
        rig = new FamilyRig(withPlayer: false);
        Assert.Equal(100f, rig.Creatures.PlayerFlockMaxHealth);
        Assert.Equal(100f, rig.Creatures.PlayerFlockCurHealth);
        Assert.Equal(100f, rig.Creatures.PlayerFlockPotentialHealth);

        // Disposed by hand because the field is about to be overwritten, and the class's Dispose
        // reaches only the last rig.
        rig.Dispose();
        rig = new FamilyRig(configure: family =>
        {
            family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.ChildStartStage });
            family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!.canBeTarget = false;
        });
        rig.Host.Step();
        rig.Spouse.DamageTaker!.SetupCurHealth(40f);
        // The cub has 100 health too, but as it cannot be a target the sum stays at the spouse's
        // 100 and not 200.
        Assert.Equal(100f, rig.Creatures.PlayerFlockMaxHealth);
        Assert.Equal(40f, rig.Creatures.PlayerFlockCurHealth);
    }

    [Theory]
    [InlineData(FamilyMemberState.Id.Follow, true)]
    [InlineData(FamilyMemberState.Id.Walk, true)]
    [InlineData(FamilyMemberState.Id.Combat, false)]
    [InlineData(FamilyMemberState.Id.Injured, false)]
    [InlineData(FamilyMemberState.Id.Eat, false)]
    [InlineData(FamilyMemberState.Id.Sleep, false)]
    [InlineData(FamilyMemberState.Id.Teleport, false)]
    [InlineData(FamilyMemberState.Id.LearnDig, false)]
    [InlineData(FamilyMemberState.Id.Drink, false)]
    public void OnlyAMemberThatFollowsOrStrollsGoesToDrink(FamilyMemberState.Id state, bool drinks)
    {
        rig = new FamilyRig();
        FamilyMember spouse = rig.Spouse;
        rig.Settle();
        FamilyMemberStateController controller = spouse.StateController!;
        // Switched off so that the controller does not leave the forced state by itself.
        controller.Enabled = false;
        Vector3 water = FamilyRig.WolfStart + new Vector3(5f, 0f, 0f);
        controller.ChangeState(state switch
        {
            FamilyMemberState.Id.Follow => new FamilyMemberFollowState(),
            FamilyMemberState.Id.Walk => new FamilyMemberWalkState(),
            FamilyMemberState.Id.Combat => new FamilyMemberCombatState(),
            FamilyMemberState.Id.Injured => new FamilyMemberInjuredState(),
            FamilyMemberState.Id.Eat => new FamilyMemberEatState(new TestFood("Berries", water), null),
            FamilyMemberState.Id.Sleep => new FamilyMemberSleepState(water),
            FamilyMemberState.Id.Teleport => new FamilyMemberTeleportState(),
            FamilyMemberState.Id.LearnDig => new FamilyMemberLearnDigState(),
            _ => new FamilyMemberDrinkState(water, null),
        });
        // The object is kept, not just its id. In the Drink row a newly started drink would have
        // the same id, and only the reference tells the two apart.
        FamilyMemberState before = controller.CurState!;
        int quenched = 0;
        spouse.ThirstController!.quenchThirstEvent += () => quenched++;

        Assert.Equal(drinks, spouse.ThirstController.CanDrink);
        spouse.ThirstController.Drink(water);

        if (drinks)
        {
            Assert.Equal(FamilyMemberState.Id.Drink, controller.CurStateId);
            Assert.True(spouse.ThirstController.IsDrinking);
            // The end of the drink is reported by hand, as the disabled controller will not bring
            // it about. It must raise the event exactly once.
            spouse.ThirstController.OnDrinkEnd(1f);
            Assert.Equal(1, quenched);
        }
        else
        {
            Assert.Same(before, controller.CurState);
        }
    }

    // The wolf's family of the spouse and cubs at the stages, and a feeder whose pack food is what the test lays.
    private FamilyMember Make(params FamilyMemberScheme.Id[] children)
    {
        rig = new FamilyRig(configure: family =>
        {
            family.wasVeryFirstDemandUsed = false;
            // Reached through the singleton because this runs inside the rig's constructor, before
            // the rig field is set.
            Manager<PlayerManager>.Instance!.level = 1;
            foreach (FamilyMemberScheme.Id id in children)
            {
                family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = id });
            }
        });
        // Regeneration is stopped, so the health that a test sets does not creep up while frames
        // run.
        rig.Creatures.playerFlockHealthRegen.StartValue = 0f;
        rig.Settle();
        feeder = rig.Player!.GameObject.AddComponent<LyingFoodFeeder>();
        // The feeder must be on the wolf before it is initialized and a frame is stepped; after
        // that it lists the members in spawn order.
        rig.Player.FlockFeeder = feeder;
        feeder.Initialize();
        rig.Host.Step();
        Assert.Equal(rig.Spawner.SpawnedFamily, feeder.Eaters);
        // The last member is the last child asked for, or the spouse when none was.
        return rig.Spawner.SpawnedFamily[^1];
    }

    private void Lay(ItemTypeId id, Vector3 position) => feeder.Food = new TestFood(id.ToString(), position, id: id);

    /// <summary>
    /// Replaces the search for food around the wolf with whatever the test lays down.
    /// </summary>
    private sealed class LyingFoodFeeder : PlayerFlockFeeder
    {
        public IFood? Food { get; set; }

        /// <summary>
        /// The food is offered only while all of its three hold slots are free, so a food that an
        /// eater has taken no longer counts as available.
        /// </summary>
        protected override IFood? PackFood => Food is { } food && food.HoldSlotsAvailable == 3 ? food : null;

        protected override bool HasPackFood => PackFood != null;
    }

    private sealed class Swimmer : PlayerWaterFinder
    {
        public override bool IsSwimming => true;
    }
}

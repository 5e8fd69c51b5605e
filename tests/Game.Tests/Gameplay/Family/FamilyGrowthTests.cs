/*
 * Checks the family manager's records without spawning members through a rig: experience and
 * stages, making and pricing children, demands, scale and repair after loading. The constructor
 * builds a manager with four schemes, two child conditions and a spouse record, and subscribes to
 * the manager's static events, which fill heard and received. Tests add records with Child and a
 * purse with Wallet, call the manager, then compare the records, events, gems and the host's
 * warnings. Dispose takes the handlers off again.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The family manager's records: growth through the stages, child making and its price, and a loaded family's repair.</summary>
public sealed class FamilyGrowthTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FamilyManager family;
    /// <summary>
    /// Stage, raised and added events share one list, so tests can check their order as well as
    /// their number.
    /// </summary>
    private readonly List<string> heard = new();
    private readonly List<(float Experience, float Percent)> received = new();
    /// <summary>
    /// The handlers are kept in fields because Dispose must remove the same delegates that were
    /// added; on static events they would otherwise go on hearing later tests.
    /// </summary>
    private readonly FamilyManager.FamilyMemberEventHandler onStage;
    private readonly FamilyManager.GotExperienceHandler onExperience;
    private readonly EventHandler<FamilyManager.ChildRaisedEventArgs> onRaised;
    private readonly EventHandler<FamilyManager.FamilyMemberAddedEventArgs> onAdded;

    public FamilyGrowthTests()
    {
        GameRandom.Seed(26);
        var root = new GameObject("Managers");
        family = new GameObject("FamilyManager", root.Transform).AddComponent<FamilyManager>();
        // Relies on the stage ids being consecutive. The scales come out as 0.5, 0.7 and 0.9 for
        // the three child stages and 1.1 for the spouse.
        for (FamilyMemberScheme.Id id = FamilyMemberScheme.Id.ChildStartStage; id <= FamilyMemberScheme.Id.Spouse; id++)
        {
            family.SetScheme(new FamilyMemberScheme { id = id, scale = 0.5f + (0.2f * (int)id) });
        }

        // The first row prices the first child at 100 gems from level 3, the second row the next
        // child at 300 from level 10.
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 3, cost = 100 });
        family.getChildConditions.Add(new PlayerFamilyCreator.GetChildCondition { level = 10, cost = 300 });
        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse });
        onStage = data => heard.Add("stage " + data.schemeId);
        onExperience = (_, experience, percent) => received.Add((experience, percent));
        onRaised = (_, _) => heard.Add("raised");
        onAdded = (_, args) => heard.Add("added " + args.familyMemberData.schemeId);
        FamilyManager.StageChanged += onStage;
        FamilyManager.ExperienceReceived += onExperience;
        FamilyManager.ChildRaised += onRaised;
        FamilyManager.FamilyMemberAdded += onAdded;
    }

    public void Dispose()
    {
        FamilyManager.StageChanged -= onStage;
        FamilyManager.ExperienceReceived -= onExperience;
        FamilyManager.ChildRaised -= onRaised;
        FamilyManager.FamilyMemberAdded -= onAdded;
        host.Dispose();
    }

    [Fact]
    public void ExperienceOverAStageEndCarriesIntoTheNextStageAndReportsThePercentOfBoth()
    {
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 900f);

        family.AddExperience(300f, child);

        // A stage takes 1000 here: 900 + 300 = 1200 completes it and leaves 200. The percent adds
        // each stage's share, 100 of 1000 and then 200 of 1000, which makes 10 + 20 = 30.
        Assert.Equal(FamilyMemberScheme.Id.ChildMidStage, child.schemeId);
        Assert.Equal(200f, child.experience, 3);
        Assert.Equal(new[] { "stage ChildMidStage" }, heard);
        (float experience, float percent) = Assert.Single(received);
        Assert.Equal(300f, experience);
        Assert.Equal(30f, percent, 3);
    }

    [Fact]
    public void ANewbornGivenMoreThanItsGrowthTakesBothStepsOnceAndDropsTheRest()
    {
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 0f);

        family.AddExperience(5000f, child);

        Assert.Equal(FamilyMemberScheme.Id.ChildEndStage, child.schemeId);
        Assert.Equal(0f, child.experience);
        Assert.Equal(new[] { "stage ChildMidStage", "stage ChildEndStage", "raised" }, heard);
        // Two full stages give 200 percent in a single report; the 3000 left over count for
        // nothing.
        Assert.Equal(200f, Assert.Single(received).Percent, 3);

        family.AddExperience(100f, child);
        // A grown child takes no more experience, so no second report arrives.
        Assert.Single(received);
    }

    [Fact]
    public void ExactlyTheStagesExperienceCompletesIt()
    {
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildMidStage, 0f);

        family.AddExperience(1000f, child);

        Assert.Equal(FamilyMemberScheme.Id.ChildEndStage, child.schemeId);
        Assert.Equal(100f, Assert.Single(received).Percent, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-50f)]
    public void AStageAskingForNoExperienceCompletesAtOnceAtAHundredPercent(float stageUpExperience)
    {
        // Zero or less would break a plain division by the stage's length, so such a stage must
        // count as a full 100 percent and use up nothing. All 400 then go to the next stage, 400
        // of 1000, for 140 in total.
        family.GetScheme(FamilyMemberScheme.Id.ChildStartStage)!.stageUpExperience = stageUpExperience;
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 0f);

        family.AddExperience(400f, child);

        Assert.Equal(FamilyMemberScheme.Id.ChildMidStage, child.schemeId);
        Assert.Equal(400f, child.experience, 3);
        float percent = Assert.Single(received).Percent;
        Assert.True(float.IsFinite(percent));
        Assert.Equal(140f, percent, 3);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-300f)]
    [InlineData(0f)]
    public void AnAmountThatIsNotAPositiveNumberIsIgnored(float amount)
    {
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 500f);

        family.AddExperience(amount, child);

        Assert.Equal(FamilyMemberScheme.Id.ChildStartStage, child.schemeId);
        Assert.Equal(500f, child.experience);
        // Ignoring means no event either: a NaN let into the record would spoil each later sum.
        Assert.Empty(received);
        Assert.Empty(heard);
    }

    [Fact]
    public void AtTheMaximumTheLastChildIsBornAgainAndTheFamilyPaysGemsInsteadOfCharging()
    {
        ResourceManager wallet = Wallet(0);
        FamilyManager.FamilyMemberData first = Child(FamilyMemberScheme.Id.ChildEndStage, 0f);
        FamilyManager.FamilyMemberData last = Child(FamilyMemberScheme.Id.ChildEndStage, 0f);
        FamilyManager.FamilyMemberData? staged = null;
        FamilyManager.FamilyMemberData? added = null;
        // Keeps only the first record staged, which must be the same object as the one announced
        // as added: the last child is reset in place and not replaced.
        FamilyManager.StageChanged += data => staged ??= data;
        FamilyManager.FamilyMemberAdded += (_, args) => added = args.familyMemberData;

        Assert.True(family.MakeChild(false));

        // The spouse and two children already fill the family, so the count stays at 3. The gems
        // go up from 0 to 150 and the stage event comes before the added event.
        Assert.Equal(3, family.familySaveData.Count);
        Assert.Equal(150, wallet.GetResourceCount(ResourceType.Gem));
        Assert.Equal(new[] { "stage ChildStartStage", "added ChildStartStage" }, heard);
        Assert.Same(last, staged);
        Assert.Same(last, added);
        Assert.Equal(FamilyMemberScheme.Id.ChildEndStage, first.schemeId);
    }

    [Fact]
    public void AtTheMaximumTheSpouseIsNeverTheRecordThatIsBornAgain()
    {
        Wallet(0);
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildEndStage, 0f);
        Child(FamilyMemberScheme.Id.ChildEndStage, 0f);

        // The spouse's record comes last, as a repaired or reordered family can hold it.
        FamilyManager.FamilyMemberData spouse = family.familySaveData[0];
        // The order is now child, child, spouse, so picking simply the last record would turn the
        // spouse into a newborn. The record before it, at ^2, is the one that must start again.
        family.familySaveData.RemoveAt(0);
        family.familySaveData.Add(spouse);

        family.MakeChild(false);

        Assert.Equal(FamilyMemberScheme.Id.Spouse, spouse.schemeId);
        Assert.Equal(FamilyMemberScheme.Id.ChildEndStage, child.schemeId);
        Assert.Equal(FamilyMemberScheme.Id.ChildStartStage, family.familySaveData[^2].schemeId);
        Assert.Single(family.familySaveData, r => r.schemeId == FamilyMemberScheme.Id.Spouse);
    }

    [Fact]
    public void WithoutChildConditionsNoChildIsMadeAndTheRefusalIsLogged()
    {
        family.getChildConditions.Clear();

        Assert.False(family.MakeChild(false));

        Assert.Single(family.familySaveData);
        Assert.Empty(heard);
        // With no rows to read, level and cost fall back to 0, but that zero doesn't mean a free
        // child: MakeChild has already refused.
        Assert.Equal(0, family.LevelForNewChild);
        Assert.Equal(0, family.NewChildCost);
        Assert.Contains(host.Warnings, m => m.Contains("no child conditions", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(99, false, 99)]
    [InlineData(100, true, 0)]
    public void APricedChildIsMadeOnlyWhenTheWalletCanPay(int gems, bool isMade, int gemsLeft)
    {
        // Children are free while this is on, so it must be off for the wallet to matter.
        family._autoChildMaking = false;
        ResourceManager wallet = Wallet(gems);

        Assert.Equal(isMade, family.MakeChild(false));

        // At 99 gems the refusal takes nothing; at 100 the price is met exactly and the purse is
        // emptied.
        Assert.Equal(gemsLeft, wallet.GetResourceCount(ResourceType.Gem));
        Assert.Equal(isMade ? 2 : 1, family.familySaveData.Count);
        Assert.Equal(!isMade, host.Warnings.Any(m => m.Contains("costs 100 gems", StringComparison.Ordinal)));
    }

    [Fact]
    public void PricesFollowTheChildConditions()
    {
        family._autoChildMaking = false;
        Assert.Equal(100, family.NewChildCost);
        Child(FamilyMemberScheme.Id.ChildEndStage, 0f);
        // The number of children picks the row: none gives 100, one gives 300.
        Assert.Equal(300, family.NewChildCost);
        Assert.Equal(10, family.LevelForNewChild);
        Child(FamilyMemberScheme.Id.ChildEndStage, 0f);
        Child(FamilyMemberScheme.Id.ChildEndStage, 0f);

        // More children than rows: the last row, and no price at the maximum.
        Assert.Equal(10, family.LevelForNewChild);
        Assert.Equal(0, family.NewChildCost);
        family._autoChildMaking = true;
        // Taking out the last two children leaves the spouse and one child, a family that cost 300
        // above. The zero now comes from automatic child making and not from a full family.
        family.familySaveData.RemoveRange(2, 2);
        Assert.Equal(0, family.NewChildCost);
    }

    [Theory]
    [InlineData(Gender.Male, Gender.Female)]
    [InlineData(Gender.Female, Gender.Male)]
    public void TheSecondChildHasTheOtherGender(Gender first, Gender expected)
    {
        // Only the existing child's gender is set. Testing both ways round shows that the
        // newcomer's follows from it and not from the seeded random draw.
        Child(FamilyMemberScheme.Id.ChildEndStage, 0f).gender = first;

        Assert.True(family.MakeChild(false));

        Assert.Equal(expected, family.familySaveData[^1].gender);
    }

    [Fact]
    public void AMinibossArchetypeDemandIsMarkedAndTheDemandBeforeItKept()
    {
        EnemyManager enemies = new GameObject("EnemyManager").AddComponent<EnemyManager>();
        var bear = new FighterArchetype("Bear");
        // Demands are plain names, so the mark depends on finding an archetype of that name with
        // the miniboss rank.
        enemies.ArchetypeToRank[bear] = EnemyRank.MiniBoss;
        enemies.ArchetypeToRank[new FighterArchetype("Hare")] = EnemyRank.Simple;
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 0f);

        child.CurDemand = "Bear";
        Assert.True(child.HasMinibossDemand);
        child.CurDemand = "Hare";
        Assert.False(child.HasMinibossDemand);
        Assert.Equal("Bear", child.PreviousDemand);
        // No archetype bears this name, so it can't be a miniboss demand, yet it still counts as a
        // demand.
        child.CurDemand = "Mushroom";
        Assert.False(child.HasMinibossDemand);
        Assert.True(child.HasDemand);
    }

    [Fact]
    public void AGrowingChildHalfwayThroughItsStageIsHalfwayBetweenTheTwoScales()
    {
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildStartStage, 500f);

        // Halfway is 500 of 1000, so the scale is 0.5 + 0.5 * (0.7 - 0.5) = 0.6. The spouse
        // doesn't grow and has its scheme's 1.1 unchanged.
        Assert.Equal(0.6f, child.ScaleMult, 4);
        Assert.Equal(1.1f, family.SpouseData!.ScaleMult, 4);
    }

    [Fact]
    public void ALoadedFamilyWithoutASpouseGetsOneAndUnusableExperienceStartsTheStageAgain()
    {
        // Sets up four faults at once: no spouse, experience that isn't a number, experience on a
        // child already grown, and a null record.
        family.familySaveData.Clear();
        FamilyManager.FamilyMemberData child = Child(FamilyMemberScheme.Id.ChildMidStage, float.NaN);
        FamilyManager.FamilyMemberData grown = Child(FamilyMemberScheme.Id.ChildEndStage, 30f);
        family.familySaveData.Add(null!);

        family.RepairFamily();

        // The null record is gone and the new spouse stands first, ahead of the two children,
        // which keep their stages' records. Four warnings match the four faults.
        Assert.Equal(3, family.familySaveData.Count);
        Assert.Equal(FamilyMemberScheme.Id.Spouse, family.familySaveData[0].schemeId);
        Assert.Equal(0f, child.experience);
        Assert.Equal(0f, grown.experience);
        Assert.Equal(4, host.Warnings.Count(m => m.Contains("family", StringComparison.Ordinal)));
    }

    [Fact]
    public void ASecondSpouseLeavesTheLoadedFamilyAndASoundFamilyIsLeftAlone()
    {
        // The first call runs on the sound family from the constructor and must stay silent, so
        // the one warning counted at the end belongs to the second spouse.
        family.RepairFamily();
        Assert.Empty(host.Warnings);

        family.familySaveData.Add(new FamilyManager.FamilyMemberData { schemeId = FamilyMemberScheme.Id.Spouse });
        family.RepairFamily();

        Assert.Single(family.familySaveData);
        Assert.Single(host.Warnings);
    }

    /// <summary>
    /// Puts the record straight into the saved list, past MakeChild, so no event is heard and no
    /// gems move. The caller gets the same object the list holds and can watch it change.
    /// </summary>
    private FamilyManager.FamilyMemberData Child(FamilyMemberScheme.Id stage, float experience)
    {
        var child = new FamilyManager.FamilyMemberData { schemeId = stage, experience = experience };
        family.familySaveData.Add(child);
        return child;
    }

    private ResourceManager Wallet(int gems)
    {
        ResourceManager wallet = new GameObject("ResourceManager", family.Transform.Parent).AddComponent<ResourceManager>();
        // An empty purse is left as created, so a test with 0 gems never asks for an addition of
        // nothing.
        if (gems > 0)
        {
            wallet.AddResource(ResourceType.Gem, gems, ResourceOrigin.Other);
        }

        return wallet;
    }
}

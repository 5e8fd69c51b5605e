/*
 * Tests how strong a fighter or squad is rated and how squads are composed to reach a wanted
 * might. Each test builds a setup, adjusts the population's lists, player level or chances, calls
 * Initialize, and then asks for a simple, boss or miniboss squad. The results are judged by total
 * might, member count, rank and reinforcement. Several tests pass ranges that no squad can meet,
 * to show that composition still ends with a usable squad.
 */
using System.Numerics;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public class MightAndCompositionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void MightOfOneFighterGrowsWithReinforcementAndASimpleSquadGainsItsSizeBonus()
    {
        var setup = new PopulationSetup(edit: data =>
        {
            data.Archetypes.Add(new FighterArchetype("Plain") { healthMax = 100f, attackPower = 5f, attackSpeed = 1f });
            data.Schemes.Add(new EnemyScheme("plain", "Plain", EnemyRank.Simple));
            data.Schemes.Add(new EnemyScheme("plain_guard", "Plain", EnemyRank.Convoy));
            data.Experiences.Add(new ArchetypeExperience("Plain", 1f));
            data.Priorities.Add(new ArchetypePriority("Plain", new FloatPBI(1f, 1f)));
            // Index 2 is the entry for squads of three, and 0.2 adds a fifth to their might.
            data.SquadSizes[2].mightMult = 0.2f;
        });
        EnemyPopulation population = setup.Population;
        population.Initialize();
        FighterArchetype plain = setup.Archetype("Plain");
        EnemyScheme simple = setup.Scheme("plain");

        // The plain fighter rates 10 unreinforced and 12.05 at level 1. Three simple ones give 30,
        // and the size bonus makes that 30 × 1.2 = 36. Swapping one for a convoy guard of the same
        // archetype drops the bonus and leaves 30, so the bonus needs a wholly simple squad.
        Assert.Equal(10f, population.GetMight(plain, 0), 4);
        Assert.Equal(12.05f, population.GetMight(plain, 1), 4);
        Assert.Equal(36f, population.GetMight([new(simple, 0), new(simple, 0), new(simple, 0)]), 4);
        Assert.Equal(30f, population.GetMight([new(simple, 0), new(setup.Scheme("plain_guard"), 0), new(simple, 0)]), 4);
        Assert.Equal(0f, population.GetMight(new List<CombinationEntry>()));
    }

    [Theory]
    [InlineData(1, 15f, 0)]
    [InlineData(10, 40f, 0)]
    [InlineData(25, 80f, 1)]
    [InlineData(40, 120f, 2)]
    public void SimpleSquadsEndInTheirRangeWhenTheCatalogueCanReachIt(int level, float might, int cubs)
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        // Level, might and cubs are set before Initialize, and the range is read after it.
        population.PlayerLevel = level;
        population.PlayerAndFamilyMight = might;
        population.AdultChildCount = cubs;
        population.FixedPBILevel = level;
        population.Initialize();
        Vector2 range = population.CurSimpleMightRange;

        int inRange = 0;
        // The loop variable just counts the passes. Each one composes a new squad, and both ends
        // of the range count as inside.
        for (int seed = 0; seed < 60; seed++)
        {
            List<CombinationEntry> squad = population.CombineSquad(range, false, false);
            Assert.NotEmpty(squad);
            float squadMight = population.GetMight(squad);
            inRange += squadMight >= range.X && squadMight <= range.Y ? 1 : 0;
        }

        // Ten misses in 60 are tolerated, since not each composed squad has to land in the range.
        Assert.True(inRange >= 50, $"{inRange} of 60 in {range}");
    }

    [Fact]
    public void AnUnreachableRangeStopsAtTheLargestSquadAndATinyOneAtASingleMember()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();

        // The first range lies far above what the open kinds can add up to, so growth has to stop
        // at the size limit. The second lies below a single member's might, but a squad still
        // needs one member.
        List<CombinationEntry> strong = population.CombineSquad(new Vector2(1e6f, 2e6f), false, false);
        List<CombinationEntry> weak = population.CombineSquad(new Vector2(0f, 0.01f), false, false);

        // Level 1 opens sizes 1 and 2 and no reinforcement: the squad ends at two of the strongest open kind.
        Assert.Equal(2, strong.Count);
        Assert.All(strong, e => Assert.Equal(0, e.Reinforce));
        Assert.Single(weak);
    }

    [Fact]
    public void WithoutReinforceLevelsCompositionEndsInsteadOfLooping()
    {
        var setup = new PopulationSetup(edit: data => data.ReinforceInfos.Clear());
        EnemyPopulation population = setup.Population;
        // The population's own list is emptied as well as the setup data, so no reinforcement
        // level is left to raise a member to. The million-might target keeps composition wanting
        // more strength, and it must still end.
        population.reinforceInfos.Clear();
        population.PlayerLevel = 40;
        population.Initialize();

        List<CombinationEntry> squad = population.CombineSquad(new Vector2(1e6f, 2e6f), false, false);

        Assert.NotEmpty(squad);
        Assert.All(squad, e => Assert.Equal(0, e.Reinforce));
    }

    [Fact]
    public void AConvoyGuardBelowItsOwnLimitIsReinforcedEvenWithNoSimpleReinforceLevels()
    {
        // The convoy's limit comes from the boss list; with no simple levels a bound taken from the
        // simple list left no candidate, and composition spun for ever.
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.reinforceInfos.Clear();
        // One allowed convoy size of 1 means the squad holds exactly one guard, which makes its
        // reinforcement easy to check.
        population.convoySizeInfos = [1];
        population.Initialize();

        // The call runs under a time limit, so an endless composition fails this test instead of
        // hanging the whole run.
        List<CombinationEntry> squad = RunWithin(() => population.CombineBossSquad(500f), TimeSpan.FromSeconds(20));

        Assert.Equal(EnemyRank.Boss, squad[0].Rank);
        CombinationEntry guard = Assert.Single(squad, e => e.Rank == EnemyRank.Convoy);
        Assert.Equal(population.GetReinforceLimit(false, false, true), guard.Reinforce);
        // A limit of zero would let the equality above pass without any reinforcement, so the
        // value must also be positive.
        Assert.True(guard.Reinforce > 0);
    }

    [Fact]
    public void BossSquadsMeetTheirTargetAndAStrongBossAloneGetsNoConvoy()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.Initialize();

        List<CombinationEntry> first = population.CombineBossSquad(population.BossSquadTargetMight);
        float might = population.GetMight(first);
        // The target is met within a margin, because members add might in whole steps.
        Assert.InRange(might, 45f, 55f);
        Assert.Contains(first, e => e.Rank == EnemyRank.Convoy);

        // A target of 10 is already met by the boss alone, so no convoy is added.
        List<CombinationEntry> alone = population.CombineBossSquad(10f);
        Assert.Equal(EnemyRank.Boss, Assert.Single(alone).Rank);
    }

    [Fact]
    public void MinibossSquadsCountTheMinibossTowardsTheSizeAndAStrongOneGetsNoEscort()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        population.PlayerLevel = 12;
        population.PlayerAndFamilyMight = 60f;
        population.Initialize();
        EnemyScheme bear = setup.Scheme("bear_old");

        List<CombinationEntry> squad = population.CombineMinibossSquad(population.CurMinibossMightRange, setup.Scheme("boar_tusker"));
        Assert.Equal(EnemyRank.MiniBoss, squad[0].Rank);
        // The count includes the miniboss at index 0, so its escort can number at most
        // SquadSizeMax minus one.
        Assert.True(squad.Count <= population.SquadSizeMax);

        // The range of 1 to 2 lies below the bear's own might, so it comes alone and without
        // reinforcement.
        List<CombinationEntry> alone = population.CombineMinibossSquad(new Vector2(1f, 2f), bear);
        Assert.Equal(0, Assert.Single(alone).Reinforce);
    }

    [Fact]
    public void WithSameSchemeEveryMemberOfAnArchetypeSharesTheFirstMembersScheme()
    {
        var setup = new PopulationSetup();
        EnemyPopulation population = setup.Population;
        // At 100 the same scheme is certain to be reused, so one mixed archetype in any of the 30
        // squads is a failure and not chance.
        population.sameSchemeChance = 100f;
        population.archetypeStrengthening = false;
        population.PlayerLevel = 20;
        population.FixedPBILevel = 20;
        population.PlayerAndFamilyMight = 200f;
        population.Initialize();

        for (int i = 0; i < 30; i++)
        {
            List<CombinationEntry> squad = population.CombineSquad(population.CurSimpleMightRange, false, false);
            // Members are grouped by archetype, and each group may contain one distinct scheme;
            // different archetypes may still differ.
            foreach (IGrouping<FighterArchetype?, CombinationEntry> kind in squad.GroupBy(e => e.Scheme.Archetype))
            {
                Assert.Single(kind.Select(e => e.Scheme).Distinct());
            }
        }
    }

    /// <summary>
    /// Runs the work on another thread and waits for it up to the limit. A timeout fails the
    /// assertion but does not stop the work, which runs on in the background. If the work throws,
    /// Wait passes the exception on inside an AggregateException.
    /// </summary>
    private static T RunWithin<T>(Func<T> work, TimeSpan limit)
    {
        Task<T> task = Task.Run(work);
        Assert.True(task.Wait(limit), "composition did not end");
        return task.Result;
    }
}

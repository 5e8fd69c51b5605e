/*
 * Builds spawn records straight from a population, without putting creatures into a world, and
 * checks what the records and the population answer about them. A test creates the setup,
 * initializes the population where records are needed, spawns a squad record into a habitat and
 * reads its rank, might or ownership. The convoy size is tested apart, from its threshold list and
 * the boss number alone.
 */
namespace Howlwood.Game.Tests.Gameplay;

public class SquadSpawnDataTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("boss_wolf,stranger_wolf_guard,stranger_wolf_guard", true, false, false, false)]
    [InlineData("stranger_wolf_guard,stranger_wolf_guard", false, true, false, false)]
    [InlineData("boar_tusker,hare", false, false, true, false)]
    [InlineData("hare,fox", false, false, false, true)]
    public void RankQueriesFollowTheCombination(string schemes, bool isBoss, bool isConvoy, bool isMiniboss, bool isSimple)
    {
        var setup = new PopulationSetup();
        setup.Population.Initialize();
        // The ids become unreinforced entries in the order given. Each row expects exactly one
        // rank to be true: a boss with two guards is a boss squad and not a convoy, and one tusker
        // beside a hare is enough for a miniboss squad.
        List<CombinationEntry> combination = schemes.Split(',').Select(id => new CombinationEntry(setup.Scheme(id), 0)).ToList();

        SquadSpawnData record = setup.Population.SpawnSquad(combination, setup.Habitats[0], false);

        Assert.Equal(isBoss, record.IsBossSquad);
        Assert.Equal(isConvoy, record.IsConvoySquad);
        Assert.Equal(isMiniboss, record.IsMinibossSquad);
        Assert.Equal(isSimple, record.IsSimple);
        // The boss counts as alive as soon as its record exists, before a squad is spawned from
        // it.
        Assert.Equal(isBoss, record.IsBossAlive);
    }

    [Fact]
    public void AnAllyRecordIsAsMightyAsItsKindUnreinforcedAndAnEnemyRecordAsItsCombination()
    {
        var setup = new PopulationSetup();
        setup.Population.Initialize();
        FighterArchetype fox = setup.Archetype("Fox");

        SquadSpawnData ally = setup.Population.SpawnSquad(new AllyScheme("fox_ally", "Fox"), setup.Habitats[0], false);
        List<CombinationEntry> combination = [new(setup.Scheme("fox"), 2), new(setup.Scheme("hare"), 0)];
        SquadSpawnData enemy = setup.Population.SpawnSquad(combination, setup.Habitats[1], false);

        Assert.Equal(setup.Creatures.GetMight(fox, 0), setup.Population.GetMight(ally), 0.001f);
        Assert.Equal(setup.Population.GetMight(combination), setup.Population.GetMight(enemy), 0.001f);
        // Without this difference the ally check above would prove nothing, since might at level 0
        // and at level 2 could be the same.
        Assert.True(setup.Creatures.GetMight(fox, 2) > setup.Creatures.GetMight(fox, 0));
    }

    [Fact]
    public void AnAllyRecordAnswersNoToEveryRankAndStaysOutOfTheCensus()
    {
        var setup = new PopulationSetup();
        setup.Population.Initialize();

        SquadSpawnData record = setup.Population.SpawnSquad(new AllyScheme(), setup.Habitats[0], false);

        Assert.True(record.isAlly);
        // The four answers are joined with "or", so a single true one fails the test.
        Assert.False(record.IsBossSquad || record.IsConvoySquad || record.IsMinibossSquad || record.IsSimple);
        Assert.Single(record.squadMembersData);
        Assert.Equal(0, setup.Population.SimpleEnemiesCount);
        // Staying out of the count does not free the ground: the ally record still owns its
        // habitat.
        Assert.Same(record, setup.Habitats[0].Owner);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(12, 3)]
    public void TheConvoyMayGrowWithTheBossNumber(int boss, int members)
    {
        var setup = new PopulationSetup();
        // Each entry is the boss number from which one more member may come. Boss 4 has reached
        // only the 1, giving 1 member; boss 5 has reached 1 and 5, giving 2; boss 12 has passed
        // all three, giving 3.
        setup.Population.convoySizeInfos = [1, 5, 10];
        setup.Population.CurBossNumber = boss;

        Assert.Equal(members, setup.Population.GetMaxConvoyCount());
    }
}

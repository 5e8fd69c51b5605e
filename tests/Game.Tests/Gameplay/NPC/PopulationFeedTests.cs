/*
 * Compares what the population has been told with the managers it is fed from, in worlds built by
 * AllyWorld: a small one for the might, and a larger one with enemy squads for the respawn count.
 */
namespace Howlwood.Game.Tests.Gameplay;

/// <summary>What the enemy spawner tells its population before each frame, read from the game's managers.</summary>
public sealed class PopulationFeedTests : IDisposable
{
    private AllyWorld? small;

    /// <summary>
    /// Built on first use, so the test that makes its own larger world does not build this one as
    /// well.
    /// </summary>
    private AllyWorld World => small ??= new AllyWorld(habitatCount: 4);

    public void Dispose() => small?.Dispose();

    [Fact]
    public void SquadsAreComposedAgainstTheWolfsAndItsFamilysMight()
    {
        AllyWorld world = World;
        PlayerManager player = PlayerManager.Instance!;
        FamilyManager family = FamilyManager.Instance!;
        // Set before the step, so that the frame's feed already sees the new level.
        player.Level = 12;
        world.Host.Step();

        float might = player.Might + family.Might;
        Assert.True(player.Might > 0f);
        Assert.Equal(might, world.Population.PlayerAndFamilyMight, 3);
        Assert.Equal(family.AdultChildCount, world.Population.AdultChildCount);
        Assert.True(world.Population.CurSimpleMightRange.Y > 0f);
    }

    [Fact]
    public void TheFirstFullRespawnCountsTheAlliesItMakesAsAlliesAndNotAsEnemySquads()
    {
        // Six hungry allies come in the same full respawn as the enemy squads.
        using var full = new AllyWorld(habitatCount: 16, enemySquads: 4);
        EnemyPopulation population = full.Population;

        int allies = full.Allies.AllyRecordsCount;
        // Enemy squads are what remains after taking out the allies and their skirmish opponents.
        int enemySquads = population.SpawnDatas.Count(r => !full.Allies.AllySpawnDatas.Contains(r) && !full.Allies.SkirmishEnemySpawnDatas.Contains(r));
        Assert.True(allies > 0);
        Assert.Equal(4, enemySquads);
        Assert.Equal(4, population.SimpleEnemySquadsCount);
    }
}

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>What the enemy spawner tells its population before each frame, read from the game's managers.</summary>
public sealed class PopulationFeedTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 4);

    public void Dispose() => world.Dispose();

    [Fact]
    public void SquadsAreComposedAgainstTheWolfsAndItsFamilysMight()
    {
        PlayerManager player = PlayerManager.Instance!;
        FamilyManager family = FamilyManager.Instance!;
        player.Level = 12;
        world.Host.Step();

        float might = player.Might + family.Might;
        Assert.True(player.Might > 0f);
        Assert.Equal(might, world.Population.PlayerAndFamilyMight, 3);
        Assert.Equal(family.AdultChildCount, world.Population.AdultChildCount);
        Assert.True(world.Population.CurSimpleMightRange.Y > 0f);
    }
}

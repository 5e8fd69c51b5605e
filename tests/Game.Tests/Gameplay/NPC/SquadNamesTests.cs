/*
 * Drives one world through stepped time and a moved viewpoint, and compares the names of a live
 * squad and its first creature with text built from the spawn record. A record is picked first,
 * the view is moved to it, and only after a short step is its spawned squad read. The view then
 * leaves and goes to a second record, whose own squad name must appear on the squad spawned for
 * it.
 */
using System.Globalization;
using System.Numerics;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Pooled squads and creatures carry names that say what they are while they are in the world.</summary>
public sealed class SquadNamesTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 12, enemySquads: 3);

    public void Dispose() => world.Dispose();

    [Fact]
    public void AnEnemySquadFromThePoolIsNamedByItsMightAndRanksAndItsCreaturesByKindAndMight()
    {
        world.Host.StepSeconds(16f);
        SquadSpawnData record = world.Population.SpawnDatas.First(r => !r.isAlly && r.combination.Count > 0);

        world.LookFrom(record.GetWorldPosition());
        world.Host.StepSeconds(0.3f);
        Squad squad = Assert.IsType<Squad>(record.SpawnedObject);

        int simple = record.combination.Count(entry => entry.Rank == EnemyRank.Simple);
        int minibosses = record.combination.Count(entry => entry.Rank == EnemyRank.MiniBoss);
        // The invariant culture fixes the decimal separator, so the expected text does not change
        // with the machine's locale.
        string might = world.Population.GetMight(record.combination).ToString(CultureInfo.InvariantCulture);
        // The boss count is a literal 0, so the record picked above must hold no boss.
        Assert.Equal($"Squad {might} (B: 0, MB: {minibosses}, S: {simple})", squad.Name);
        NPC member = squad.AliveMembers[0];
        Assert.Equal(member.EnemyScheme!.Id + " " + member.Might.ToString(CultureInfo.InvariantCulture), member.Name);

        // Back in the pool and out again for another record, the squad takes that record's name.
        world.LookFrom(new Vector3(-3000f, 0f, -3000f));
        world.Host.StepSeconds(3f);
        SquadSpawnData other = world.Population.SpawnDatas.First(r => !r.isAlly && r.combination.Count > 0 && !ReferenceEquals(r, record));
        world.LookFrom(other.GetWorldPosition());
        world.Host.StepSeconds(0.3f);
        Assert.Equal(other.squadName, Assert.IsType<Squad>(other.SpawnedObject).Name);
        Assert.StartsWith("Squad ", other.squadName, StringComparison.Ordinal);
    }
}

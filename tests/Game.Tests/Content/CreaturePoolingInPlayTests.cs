using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Content;

/// <summary>The real main scene: a squad streamed out and back in comes from the pools without allocating.</summary>
public sealed class CreaturePoolingInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CreaturePoolingInPlayTests()
    {
        GameRandom.Seed(5);
        host.BootToMenu();
        host.PlayToMainScene();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void ASquadRespawnedFromThePoolsAllocatesNothingAndComesBackWhole()
    {
        EnemySpawner spawner = EnemySpawner.Instance!;
        SquadSpawnData? record = null;
        Assert.True(host.StepUntil(() => (record = PlainSpawnedRecord(spawner)) != null, 30f), "a plain squad should spawn near the wolf");
        int members = record!.SpawnedObject!.AliveMembers.Count;

        // The first rounds grow what is grown once: the pools' lists, the handlers' snapshots.
        for (int i = 0; i < 3; i++)
        {
            Cycle(spawner, record);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            Cycle(spawner, record);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Squad squad = record.SpawnedObject!;

        Assert.Equal(0, allocated);
        Assert.Equal(members, squad.AliveMembers.Count);
        Assert.Equal(SquadState.Id.Patrol, squad.CurrentStateId);
        Assert.False(squad.IsVigilant);
        Assert.All(squad.AliveMembers, npc => Assert.Same(squad, npc.Squad));

        // And it lives on: a second of play with the respawned squad.
        host.StepSeconds(1f);
        Assert.True(record.IsObjectSpawned);
    }

    private static void Cycle(EnemySpawner spawner, SquadSpawnData record)
    {
        spawner.UnspawnObject(record);
        spawner.SpawnObject(record);
    }

    private static SquadSpawnData? PlainSpawnedRecord(EnemySpawner spawner)
    {
        foreach (Squad squad in spawner.SpawnedObjects)
        {
            if (squad.SquadSpawnData is { } record && !record.isSkirmish && !record.isSpawnedForSkirmish && !squad.IsCompanion && !squad.IsBoss
                && squad.AliveMembers.Count > 1 && squad.CurrentStateId == SquadState.Id.Patrol)
            {
                return record;
            }
        }

        return null;
    }
}

using System.Numerics;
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
        Assert.True(host.StepUntil(() => spawner.InitialSpawnCompleted, 30f));
        SquadSpawnData record = PlainRecord(spawner);

        // The wolf goes to the squad's place, so it streams in as it would in play.
        Vector3 home = record.squadMembersData[0].position;
        PlayerSpawner.Player!.Movement!.TeleportAndGround(home + new Vector3(12f, 2f, 0f), Quaternion.Identity);
        Assert.True(host.StepUntil(() => record.SpawnedObject is { CurrentStateId: SquadState.Id.Patrol }, 10f), "the squad should spawn beside the wolf");
        int members = record.SpawnedObject!.AliveMembers.Count;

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

    // A squad of plain creatures, two or more, in no skirmish.
    private static SquadSpawnData PlainRecord(EnemySpawner spawner)
    {
        foreach (SquadSpawnData record in spawner.SpawnDatas)
        {
            if (record.isSkirmish || record.isSpawnedForSkirmish || record.squadMembersData.Count < 2 || record.IsObjectSpawned)
            {
                continue;
            }

            bool isPlain = true;
            foreach (NPCSpawnData member in record.squadMembersData)
            {
                isPlain &= member.enemyScheme is { Rank: EnemyRank.Simple };
            }

            if (isPlain)
            {
                return record;
            }
        }

        throw new InvalidOperationException("no plain squad in the population");
    }
}

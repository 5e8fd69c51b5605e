using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>Where a hungry ally is taken to stand while its squad is in the world and its member records are stale.</summary>
public sealed class AllyWhereaboutsTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 8);

    public void Dispose() => world.Dispose();

    // The record's squad brought into the world by the camera; its records stay where they were.
    private Squad Spawn(SquadSpawnData record)
    {
        world.LookFrom(record.GetWorldPosition() + new Vector3(5f, 0f, 0f));
        world.Host.StepSeconds(0.3f);
        return Assert.IsType<Squad>(record.SpawnedObject);
    }

    [Fact]
    public void ASpawnedSquadShowsWhereItsLivingMemberStandsAndItsRecordOnceItLeaves()
    {
        SquadSpawnData record = world.Allies.HungryAllySpawnDatas.First();
        Squad squad = Spawn(record);
        Vector3 stored = record.squadMembersData[0].position;
        NPC member = squad.AliveMembers[0];
        member.Transform.Position = stored + new Vector3(12f, 0f, 7f);

        Assert.Equal(member.Transform.Position, record.GetWorldPosition());

        world.LookFrom(new Vector3(-3000f, 0f, -3000f));
        world.Host.StepSeconds(3f);
        Assert.Null(record.SpawnedObject);
        Assert.Equal(record.squadMembersData[0].position, record.GetWorldPosition());
    }

    [Fact]
    public void TheGiftQuestMeasuresAnAllyInTheWorldFromItsLivingMember()
    {
        SquadSpawnData walker = world.Allies.HungryAllySpawnDatas.First();
        SquadSpawnData other = world.Allies.HungryAllySpawnDatas.First(r => !ReferenceEquals(r.allyScheme, walker.allyScheme));
        Squad squad = Spawn(walker);

        // The wolf stands 30 m from the other ally's place; the walker's member has come up to it
        // from its habitat, hundreds of metres away where its record still puts it.
        Vector3 wolf = other.GetWorldPosition() + new Vector3(0f, 0f, 30f);
        world.Player.Transform.Position = wolf;
        squad.AliveMembers[0].Transform.Position = wolf + new Vector3(1f, 0f, 0f);
        Assert.True(Vector3.Distance(walker.squadMembersData[0].position, wolf) > 100f);

        GiftSpecificQuest quest = new GameObject("GiftToOne").AddComponent<GiftSpecificQuest>();
        quest.alliesToExclude = 0;
        quest.alliesToAnalyze = 1;
        quest.ChooseAlly();

        Assert.Same(walker.allyScheme, quest.ChosenAllyScheme);
    }
}

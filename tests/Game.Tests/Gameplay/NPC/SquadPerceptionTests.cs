using System.Numerics;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The squad's hearing and sight of the wolf, scaled by the wolf's visibility and off while hidden.</summary>
public class SquadPerceptionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // A hare at the origin looking along +z, heard within 12 m plus its radius of 0.5; the wolf is
    // dead, so hearing never turns into a fight.
    [Fact]
    public void AnEnemyWithItsBackTurnedDoesNotStartHearingUnlessVigilantThenHearsAllRound()
    {
        (SquadWorld world, Squad squad) = SpawnHare();
        world.Player.DamageTaker!.ChangeState(DamageTaker.LifeState.Dead);

        Assert.False(HearsAt(world, squad, new Vector3(0f, 0f, -8f)));
        Assert.True(HearsAt(world, squad, new Vector3(0f, 0f, 8f)));
        Assert.True(HearsAt(world, squad, new Vector3(0f, 0f, -8f)));
        Assert.False(HearsAt(world, squad, new Vector3(0f, 0f, -13f)));
        Assert.False(HearsAt(world, squad, new Vector3(0f, 0f, -8f)));

        // Vigilance hears all round within half the hearing distance, without the member's radius.
        squad.VigilanceTimer.Restart();
        Assert.False(HearsAt(world, squad, new Vector3(0f, 0f, -6.2f)));
        Assert.True(HearsAt(world, squad, new Vector3(0f, 0f, -5.8f)));
    }

    [Fact]
    public void HalfThePlayersVisibilityHalvesAnEnemysHearingAndSightButNotAnAllys()
    {
        (SquadWorld world, Squad squad) = SpawnHare();
        world.Player.DamageTaker!.ChangeState(DamageTaker.LifeState.Dead);
        world.Players.visibility = new ModChar(50f);

        Assert.Equal(6f, squad.StandardHearingDistance, 0.001f);
        Assert.Equal(6f, squad.HearingDistance, 0.001f);
        Assert.Equal(7.5f, squad.VisionDistance, 0.001f);
        Assert.Equal(55f, squad.CurVisionAngle, 0.001f);
        Assert.False(HearsAt(world, squad, new Vector3(0f, 0f, 8f)));
        Assert.False(squad.SeesPlayer);

        AllySpawner allies = CombatRig.Singleton<AllySpawner>();
        allies.AllySquads.Add(squad);
        Assert.Equal(12f, squad.StandardHearingDistance, 0.001f);
        Assert.Equal(15f, squad.VisionDistance, 0.001f);
        Assert.Equal(110f, squad.CurVisionAngle, 0.001f);
        Assert.True(HearsAt(world, squad, new Vector3(0f, 0f, 8f)));
        Assert.True(squad.SeesPlayer);
    }

    [Fact]
    public void ASquadSpawnedOutOfRangeStaysHiddenSensesNothingAndStillPatrols()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        SquadSpawnData record = world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        world.Player.Transform.Position = new Vector3(0f, 0f, 3f);
        world.PlaceCamera(new Vector3(0f, 0f, 500f));

        world.Spawner.SpawnObject(record);

        Squad squad = record.SpawnedObject!;
        Assert.False(squad.IsVisible);
        Assert.False(squad.HearsPlayer);
        Assert.False(squad.SeesPlayer);
        Assert.Equal(float.MaxValue, squad.SqrDistanceToPlayer);
        Assert.Equal(SquadState.Id.Patrol, squad.CurrentStateId);

        // Its vigilance does not run down while it is hidden.
        squad.VigilanceTimer.Restart();
        squad.UpdateHearing(1f);
        Assert.Equal(squad.VigilanceTimer.Interval, squad.VigilanceTimer.TimeLeft);
    }

    private (SquadWorld World, Squad Squad) SpawnHare()
    {
        var world = new SquadWorld([Vector3.Zero]);
        host.Step();
        world.Replace(world.Habitats[0], new CombinationEntry(world.Scheme("hare"), 0));
        world.PlaceCamera(new Vector3(0f, 20f, -30f));
        host.StepSeconds(0.3f);
        return (world, Assert.Single(world.Spawner.SpawnedSquads));
    }

    // One frame, so the hare hardly turns towards what it hears.
    private bool HearsAt(SquadWorld world, Squad squad, Vector3 position)
    {
        world.Player.Transform.Position = position;
        host.Step();
        return squad.HearsPlayer;
    }
}

/*
 * Moves a companion over navigation ground near the wolf and checks its place, its states and the
 * settings of its NavMeshAgent. A test places the squad with rig.Companion, then steps frames
 * beside a standing wolf or moves the wolf with rig.Walk. The wolf's motion decides between
 * strolling and following: Squad.CompanionWalkSpace is the family's maximum while it stands and
 * shrinks to almost nothing when it runs. The last test replaces the shared rig with one built on
 * its own ground.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>A companion walks up and greets, follows its cell, is put behind the wolf when left far behind, and strolls by a standing wolf.</summary>
public sealed class CompanionMovementTests : IDisposable
{
    private readonly CompanionRig rig = new();
    private readonly AllyScheme fox = CompanionRig.Kind("Fox");

    public void Dispose() => rig.Dispose();

    [Fact]
    public void ACompanionJoiningFarAwayEndsItsApproachAfterTheApproachTimeAndThenFollows()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(25f, 0f, 0f));
        var changes = new List<(SquadState.Id From, SquadState.Id To, float At)>();
        // The first entry is the change into the approach that the test makes itself, so the end
        // of the approach is entry 1.
        squad.changeStateEvent += (_, from, to) => changes.Add((from, to, (float)Time.GameTime));
        squad.ChangeState(SquadState.Id.ApproachPlayerOnJoin);
        float start = (float)Time.GameTime;

        // Stops 0.1 seconds short of the approach time, and the 0.2 seconds stepped later carry it
        // past the end, so the change must fall between the two.
        rig.Host.StepSeconds(rig.Allies.approachTime - 0.1f);
        Assert.Equal(SquadState.Id.ApproachPlayerOnJoin, squad.CurrentStateId);
        Assert.True(CompanionRig.Leader(squad).NavMeshAgent!.HasPath);
        // It began 25 metres away, so at most 24 shows that it has come closer, and at least 2
        // that it did not end the approach by arriving.
        Assert.InRange(Vector3.Distance(CompanionRig.Leader(squad).Transform.Position, CompanionRig.WolfStart), 2f, 24f);

        rig.Host.StepSeconds(0.2f);
        (SquadState.Id from, SquadState.Id to, float at) = changes[1];
        Assert.Equal((SquadState.Id.ApproachPlayerOnJoin, SquadState.Id.FollowPlayer), (from, to));
        Assert.InRange(at - start, rig.Allies.approachTime - 0.05f, rig.Allies.approachTime + 0.05f);
    }

    [Fact]
    public void ACompanionBesideTheWolfTurnsToFaceItWhileItGreets()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(1.2f, 0f, 0f));
        NPC companion = CompanionRig.Leader(squad);
        // The companion stands on the positive X side and is turned along positive X, straight
        // away from the wolf, so it has to make a half turn.
        companion.Transform.Rotation = Quaternions.LookRotation(Vector3.UnitX, Vector3.UnitY);
        squad.ChangeState(SquadState.Id.ApproachPlayerOnJoin);

        rig.Host.StepSeconds(1f);

        // The with applies to the companion's position alone and gives it the wolf's height, which
        // keeps the direction level.
        Vector3 toWolf = Vector3.Normalize(CompanionRig.WolfStart - companion.Transform.Position with { Y = CompanionRig.WolfStart.Y });
        Assert.InRange(VectorMath.Angle(companion.Transform.Forward with { Y = 0f }, toWolf with { Y = 0f }), 0f, 1f);
        Assert.True(companion.NavMeshAgent!.IsStopped);
    }

    [Fact]
    public void AFollowingCompanionStopsTwoRadiiShortOfItsCellWhileTheWolfStandsAndRunsThroughWhileItMoves()
    {
        // With no walk space there is no room to stroll, so the squad goes on following even when
        // the wolf stands.
        rig.Family.walkSpaceMaximum = 0f;
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(0f, 0f, -12f));
        NavMeshAgent agent = CompanionRig.Leader(squad).NavMeshAgent!;
        Assert.Equal(SquadState.Id.FollowPlayer, squad.CurrentStateId);

        rig.Walk(Vector3.UnitZ, 6f, 0.5f);
        Assert.Equal(SquadState.Id.FollowPlayer, squad.CurrentStateId);
        // Without braking or a stopping distance the agent does not slow down at a cell that keeps
        // moving ahead of it.
        Assert.False(agent.AutoBraking);
        Assert.Equal(0f, agent.StoppingDistance);

        rig.Stand();
        // The agent's settings change only when a frame runs after the wolf has stopped.
        rig.Host.Step();
        Assert.True(agent.AutoBraking);
        Assert.Equal(2f * CompanionRig.Leader(squad).NavAgentScaledRadius, agent.StoppingDistance, 1e-5f);
    }

    [Fact]
    public void ACompanionFollowsItsCellAlongBehindAWalkingWolf()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(-2f, 0f, -2f));
        NPC companion = CompanionRig.Leader(squad);

        rig.Walk(Vector3.UnitX, 5f, 4f);

        Assert.Equal(SquadState.Id.FollowPlayer, squad.CurrentStateId);
        // The cell moves with the wolf, so it is read after the walk. The companion may trail it
        // by up to 2.5 metres.
        Vector3 cell = rig.Grid.GetFollowPosition(companion.NavMeshAgent!);
        Assert.InRange(Vector3.Distance(companion.Transform.Position, cell), 0f, 2.5f);
        Assert.InRange(Vector3.Distance(companion.Transform.Position, rig.Player.Transform.Position), 0f, 4f);
    }

    [Fact]
    public void WithNoSpouseACompanionStrollsWithinTheFamilysWalkSpaceOfAStandingWolfAndTurnsWithTheCreaturesAcceleration()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(3f, 0f, 0f));
        NavMeshAgent agent = CompanionRig.Leader(squad).NavMeshAgent!;
        Assert.Equal(rig.Family.walkSpaceMaximum, Squad.CompanionWalkSpace);
        Assert.Equal(rig.Creatures.GetAcceleration(squad.Level), squad.CompanionAngularAcceleration);

        rig.Host.Step(2);
        Assert.Equal(SquadState.Id.WalkAroundPlayer, squad.CurrentStateId);

        // A running wolf leaves no room to stroll: the companion follows, turning as creatures do.
        rig.Walk(Vector3.UnitX, 8f, 1f);
        // The walk space is static and follows the wolf's motion, so the same property that gave
        // the full maximum above is now close to zero.
        Assert.InRange(Squad.CompanionWalkSpace, 0f, 0.2f);
        Assert.Equal(SquadState.Id.FollowPlayer, squad.CurrentStateId);
        Assert.Equal(rig.Creatures.GetAcceleration(squad.Level), agent.Acceleration);
    }

    [Fact]
    public void AStrollingCompanionGoesToPointsOfTheWalkSpaceAndRestsBetween()
    {
        Squad squad = rig.Companion(fox, CompanionRig.WolfStart + new Vector3(3f, 0f, 0f));
        NPC companion = CompanionRig.Leader(squad);
        NavMeshAgent agent = companion.NavMeshAgent!;
        var destinations = new List<Vector3>();
        rig.Host.Step(2);
        for (int i = 0; i < HeadlessHost.FramesIn(40f); i++)
        {
            rig.Host.Step();
            Assert.Equal(SquadState.Id.WalkAroundPlayer, squad.CurrentStateId);
            // While it rests the companion has no path. A destination counts as new only when it
            // is more than a centimetre from the last, so one walk is not recorded in every frame.
            if (agent.HasPath && (destinations.Count == 0 || Vector3.Distance(destinations[^1], agent.Destination) > 0.01f))
            {
                destinations.Add(agent.Destination);
            }
        }

        // Fewer than two destinations in 40 seconds would mean that it never sets out again, more
        // than eight that it hardly rests.
        Assert.InRange(destinations.Count, 2, 8);
        float least = CompanionWalkState.MinimumDistance(companion);
        // Distances are measured on the ground, with 0.6 metres of slack at both ends of the
        // allowed ring.
        Assert.All(destinations, point => Assert.InRange(Vector3.Distance(point with { Y = 0f }, CompanionRig.WolfStart), least - 0.6f, rig.Family.walkSpaceMaximum + 0.6f));
    }

    // Whether a wall cuts off the ground behind the wolf, and whether the companion is put there.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ACompanionFarFromItsCellIsPutBehindTheWolfOnlyWhereAWholePathLeadsToIt(bool isCutOff, bool isMoved)
    {
        // The shared rig has to go before another one is built. Dispose runs again after the test,
        // so CompanionRig must bear being disposed twice.
        rig.Dispose();
        var world = new NavMeshBuildSources { HeightField = new NavMeshHeightField((x, z) => 0f) };
        if (isCutOff)
        {
            // The strip lies between the companion at x 5 and the ground behind the wolf, so no
            // whole path joins them.
            world.AreaVolumes.Add(NavMeshAreaVolume.Box(new Vector3(26f, 0f, 30f), new Vector3(2f, 0f, 60f), 10f, NavMesh.NotWalkableArea));
        }

        using var cut = new CompanionRig(world);
        cut.Creatures.teleportDistance = 15f;
        cut.Player.Transform.Rotation = Quaternions.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Squad squad = cut.Companion(fox, new Vector3(5f, 0f, 30f));
        NPC companion = CompanionRig.Leader(squad);
        // Moves the wolf by next to nothing, which runs the following logic for a few frames but
        // is far too short for the companion to arrive on foot.
        cut.Walk(Vector3.UnitX, 0.001f, 0.04f);

        // The wolf faces along positive X, so behind it is towards negative X, by the teleport
        // offset.
        Vector3 behind = CompanionRig.WolfStart - (Vector3.UnitX * cut.Creatures.teleportBackOffset);
        Assert.Equal(isMoved, Vector3.Distance(companion.Transform.Position with { Y = 0f }, behind) < 1.5f);
    }
}

/*
 * Checks how FollowPositionDistributor turns grid cells into world positions and shares the cells
 * out among family members that follow the player. The constructor seeds GameRandom and sets up
 * the player manager and family spawner before a test creates its distributor and members. Error
 * messages are gathered from the log, since one test expects a refused cell to be reported there.
 * The Position and Weights helpers read the result back through owner ids and the public map.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Combat;

public class FollowPositionDistributorTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly List<string> errors = new();

    public FollowPositionDistributorTests()
    {
        GameRandom.Seed(31);
        Log.MessageReceived += OnMessage;
        CombatRig.Manager<PlayerManager>();
        CombatRig.Singleton<FamilySpawner>();
    }

    public void Dispose()
    {
        // The log event is static, so a handler left on it would keep this instance alive and go
        // on hearing later tests.
        Log.MessageReceived -= OnMessage;
        host.Dispose();
    }

    /// <summary>
    /// At yaw 90 the heading points along world +X, and cell (1, 3) lies on the player. One row
    /// further moves 0.8 along +X. Column 0 is three columns to the left, 3 * 0.8 = 2.4, and left
    /// of that heading is +Z.
    /// </summary>
    [Theory]
    [InlineData(2, 3, 0.8f, 0f)]
    [InlineData(0, 3, -0.8f, 0f)]
    [InlineData(1, 0, 0f, 2.4f)]
    [InlineData(1, 6, 0f, -2.4f)]
    [InlineData(1, 3, 0f, 0f)]
    public void CellsTurnWithThePlayersHeading(int row, int column, float offsetX, float offsetZ)
    {
        var playerPosition = new Vector3(10f, 0f, 5f);
        CombatRig.Player(playerPosition, yaw: 90f);
        FollowPositionDistributor distributor = CombatRig.Singleton<FollowPositionDistributor>();

        Vector3 world = distributor.CellToWorldPosition(new FollowPositionDistributor.CellPosition(row, column));

        Assert.Equal(playerPosition.X + offsetX, world.X, 4);
        Assert.Equal(playerPosition.Z + offsetZ, world.Z, 4);
        Assert.Equal(0f, world.Y, 4);
    }

    [Fact]
    public void FollowerWithoutACellFollowsItsOwnPositionAndNeverTouchesTheGrid()
    {
        FollowPositionDistributor distributor = new GameObject("Follow").AddComponent<FollowPositionDistributor>();
        // One row of three cells for four members leaves one member over. The size is set before
        // InitializeSingleton so that set-up already sees it.
        distributor.rows = 1;
        distributor.columns = 3;
        distributor.InitializeSingleton();
        FamilyMember a = Member("A", -0.8f);
        FamilyMember b = Member("B", 0f);
        FamilyMember c = Member("C", 0.8f);
        FamilyMember d = Member("D", 3f);

        Assert.Equal(new[] { "Попытка занятия уже занятой клетки" }, errors);
        Assert.True(distributor.TryGetOwnerId(d.NavMeshAgent!, out int unplaced));
        Assert.Equal(-1, distributor.GetOwnerPosition(unplaced).row);
        Assert.Equal(d.Transform.Position, distributor.GetFollowPosition(d.NavMeshAgent!));

        FamilySpawner.Instance!.RemoveSpawned(c);
        int moves = 0;
        distributor.updateMapEvent += () => moves++;
        distributor.Distribute();

        // B ends in column 2 and A in column 1, so column 0 is free, yet D is still not given it.
        // The whole pass raises the event once.
        Assert.Equal(1, moves);
        Assert.Equal(2, Position(distributor, b).column);
        Assert.Equal(1, Position(distributor, a).column);
        Assert.Equal(-1, distributor.GetOwnerPosition(unplaced).column);
        Assert.Equal(d.Transform.Position, distributor.GetFollowPosition(d.NavMeshAgent!));

        // D owns no cell, so removing it must leave the weights exactly as they were.
        float[] weights = Weights(distributor);
        FamilySpawner.Instance.RemoveSpawned(d);
        Assert.Equal(weights, Weights(distributor));
        Assert.Single(errors);
    }

    [Fact]
    public void NewFollowerStandsOnItsCellAtOnce()
    {
        FollowPositionDistributor distributor = CombatRig.Singleton<FollowPositionDistributor>();
        FamilyMember a = Member("A", 0.7f);

        Vector3 follow = distributor.GetFollowPosition(a.NavMeshAgent!);

        // It stands on its own cell at once, and that cell is the free one nearest to it.
        Vector3 own = distributor.CellToWorldPosition(Position(distributor, a));
        Assert.Equal(own.X, follow.X, 4);
        Assert.Equal(own.Z, follow.Z, 4);
        float ownDistance = (own - a.Transform.Position).LengthSquared();
        int owned = 0;
        foreach (FollowPositionDistributor.Cell cell in distributor.Map)
        {
            owned += cell.IsOwned ? 1 : 0;
        }

        // The member stands at x = 0.7 and cells are 0.8 apart, so the cell at 0.8 is 0.1 away,
        // which is 0.01 squared. The extra 1e-4 absorbs rounding.
        Assert.True(ownDistance <= 0.01f + 1e-4f, $"the follower at {a.Transform.Position} took a cell at {own}; owned {owned}; player {PlayerSpawner.Player?.Transform.Position}");
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type == LogType.Error)
        {
            errors.Add(message);
        }
    }

    private static FollowPositionDistributor.CellPosition Position(FollowPositionDistributor distributor, FamilyMember member)
    {
        // An unregistered member fails here, before its id could be used for a misleading
        // position.
        Assert.True(distributor.TryGetOwnerId(member.NavMeshAgent!, out int id));
        return distributor.GetOwnerPosition(id);
    }

    private static float[] Weights(FollowPositionDistributor distributor)
    {
        var weights = new List<float>();
        foreach (FollowPositionDistributor.Cell cell in distributor.Map)
        {
            weights.Add(cell.weight);
        }

        return weights.ToArray();
    }

    private static FamilyMember Member(string name, float x)
        => CombatRig.Member(name, CombatRig.Scheme(FamilyMemberScheme.Id.ChildEndStage), new Vector3(x, 0f, 0f));
}

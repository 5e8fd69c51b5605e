/*
 * Puts a bare squad, with no world or members, into a fixed state by number and reads whether it
 * is friendly.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game.Tests.Gameplay;

public class SquadTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, false)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    [InlineData(6, true)]
    [InlineData(12, true)]
    [InlineData(14, true)]
    public void AnEnemySquadIsFriendlyOnlyOnItsWayOut(int? stateId, bool expected)
    {
        var squad = new Squad();
        // Null leaves the squad without a state, which must read as not friendly instead of
        // failing.
        if (stateId != null)
        {
            squad.ChangeState(new FixedState((SquadState.Id)stateId.Value), SquadState.StateEnterArgs.Empty);
        }

        Assert.Equal(expected, squad.IsFriendly);
    }
}

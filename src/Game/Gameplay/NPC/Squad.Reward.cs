namespace Howlwood.Game;

/// <summary>A helped ally pays the wolf back.</summary>
public partial class Squad
{
    /// <summary>
    /// The ally thanks the wolf and leaves: it stands in its gratitude state until its thanks are
    /// over, then goes.
    /// </summary>
    public void RewardPlayer()
    {
        RaiseAllyHelped(this, false);
        ChangeState(new ExpressGratitudeState(), SquadState.StateEnterArgs.Empty);
    }
}

namespace Howlwood.Game;

/// <summary>Feeds the growing child; shown while it needs food, dimmed in combat.</summary>
public class FeedChildButton : FeedFlockButton
{
    public override bool NeedToBeEnabled() => CurrentPlayer != null && NeedToFeedChild;

    protected override bool CanPress => base.CanPress && !IsPlayerInCombat;
}

namespace Howlwood.Game;

/// <summary>A hurt member stands and waits for its health to come back.</summary>
public sealed class FamilyMemberInjuredState : FamilyMemberStandState
{
    public override Id GetId() => Id.Injured;
}

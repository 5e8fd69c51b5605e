namespace Howlwood.Game;

/// <summary>A young child watches the player dig.</summary>
public sealed class FamilyMemberLearnDigState : FamilyMemberStandState
{
    public override Id GetId() => Id.LearnDig;
}

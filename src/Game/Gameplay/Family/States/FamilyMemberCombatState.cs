namespace Howlwood.Game;

/// <summary>The member stands by in a fight; attacking its target comes with the family's combat behaviour.</summary>
public sealed class FamilyMemberCombatState : FamilyMemberStandState
{
    public override Id GetId() => Id.Combat;
}

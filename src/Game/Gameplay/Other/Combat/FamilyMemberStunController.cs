namespace Howlwood.Game;

/// <summary>A family member's stuns; its values are editor-set until the family supplies them.</summary>
public class FamilyMemberStunController : StunController
{
    /// <summary>Percent.</summary>
    public float stunChance;

    /// <summary>Seconds.</summary>
    public float stunDuration = 1f;

    private FamilyMember? familyMember;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    public override DamageDealer? DamageDealer => FamilyMember?.DamageDealer;

    public override DamageTaker? DamageTaker => FamilyMember?.DamageTaker;

    public override float StunChance => stunChance;

    public override float StunDuration => stunDuration;
}

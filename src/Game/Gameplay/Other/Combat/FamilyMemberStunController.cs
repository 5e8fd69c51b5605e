namespace Howlwood.Game;

/// <summary>A family member's stuns: its archetype's chance to stun with a hit, the creatures' stun time.</summary>
public class FamilyMemberStunController : StunController
{
    private FamilyMember? familyMember;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    public override DamageDealer? DamageDealer => FamilyMember?.DamageDealer;

    public override DamageTaker? DamageTaker => FamilyMember?.DamageTaker;

    public override float StunChance => FamilyMember?.Scheme?.StunChance ?? 0f;

    public override float StunDuration => Manager<NPCManager>.InstanceOrNull?.StunTime ?? 1f;
}

using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>A family member's attacking side; its values are editor-set until the family supplies them.</summary>
public class FamilyMemberDamageDealer : DamageDealer
{
    public float attackPower = 5f;

    /// <summary>Attacks per second.</summary>
    public float attackSpeed = 1f;

    public float critChancePercent;

    /// <summary>Percent of the damage a critical hit deals.</summary>
    public float critDamagePercent = 100f;

    public AnimatorTriggerSelector attackTriggers = new();

    private FamilyMember? familyMember;
    private bool isInCombat;

    /// <summary>The family member this dealer belongs to.</summary>
    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    public override bool IsInCombat => isInCombat;

    public override float AttackPower => attackPower;

    public override float AttackSpeed => attackSpeed;

    public override Animator? Animator => FamilyMember?.Animator;

    public override float CritDamageMod => critDamagePercent - 100f;

    public override bool IsStunned => FamilyMember?.StunController?.IsStunned ?? false;

    /// <summary>Kept by the family member's combat state.</summary>
    public void SetInCombat(bool value) => isInCombat = value;

    protected override void OnUpdate()
    {
    }

    protected override string GetAttackTrigger() => attackTriggers.GetPriorityTrigger() ?? string.Empty;

    protected override float CalculateCritChancePercent(DamageTaker target) => critChancePercent;
}

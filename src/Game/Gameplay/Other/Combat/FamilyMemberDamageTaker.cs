using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>A family member's receiving side: injured instead of killed. Its values are editor-set until the family supplies them.</summary>
public class FamilyMemberDamageTaker : DamageTaker
{
    public float maxHealth = 60f;
    public float curHealthPart = 1f;

    /// <summary>Health points at which the member is injured.</summary>
    public float injureHealth = 6f;

    public string takeDamageTrigger = "TakeDamage";
    public string dieTrigger = "Die";
    public string respawnTrigger = "Respawn";

    private FamilyMember? familyMember;

    /// <summary>The family member this taker belongs to.</summary>
    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    public override float MaxHealth
    {
        get => maxHealth;
        set => maxHealth = value;
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set => curHealthPart = value;
    }

    public override Animator? Animator => FamilyMember?.Animator;

    public override bool CanBeInjured => true;

    public override float InjureHealth => injureHealth;

    protected override void OnStart()
    {
    }

    protected override void Destroy()
    {
    }

    protected override string GetTakeDamageTrigger() => takeDamageTrigger;

    protected override string GetDieTrigger() => dieTrigger;

    protected override string GetRespawnTrigger() => respawnTrigger;

    protected override float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker)
        => UndyingLimit.Apply(this, damage);
}

/*
 * Lets a test set a fighter's attack values through public fields, which the overrides hand to the
 * DamageDealer base class. The defaults give no critical hits and no extra damage.
 */
using Howlwood.Engine.Animation;

namespace Howlwood.Game.Tests.Combat;

/// <summary>A dealer with plain values and the "Attack" trigger.</summary>
internal sealed class TestDealer : DamageDealer
{
    public float attackPower = 10f;
    public float attackSpeed = 1f;
    public float critChance;
    public float critDamage = 100f;
    public float extraDamage;
    public bool isInCombat = true;

    public override bool IsInCombat => isInCombat;

    public override float AttackPower => attackPower;

    public override float AttackSpeed => attackSpeed;

    public override Animator? Animator => GetComponent<Animator>();

    /// <summary>
    /// The field is a full percentage and the result only the part above 100: 100 gives 0, and 150
    /// would give 50.
    /// </summary>
    public override float CritDamageMod => critDamage - 100f;

    /// <summary>
    /// A dealer without a stun controller counts as not stunned.
    /// </summary>
    public override bool IsStunned => GetComponent<TestStunController>()?.IsStunned ?? false;

    protected override void OnUpdate()
    {
    }

    protected override string GetAttackTrigger() => "Attack";

    protected override float CalculateCritChancePercent(DamageTaker target) => critChance;

    protected override float CalculateExtraDamage(DamageTaker target, ref DamageTaker.DamageTypes damageTypes) => extraDamage;
}

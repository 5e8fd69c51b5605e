using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>A creature's attacking side; its values are editor-set until the creatures supply them.</summary>
public class NPCDamageDealer : DamageDealer
{
    public float attackPower = 5f;
    public float critChancePercent;

    /// <summary>Percent of the damage a critical hit deals.</summary>
    public float critDamagePercent = 100f;

    public AnimatorTriggerSelector attackTriggers = new();

    private NPC? npc;

    /// <summary>The creature this dealer belongs to.</summary>
    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    public override bool IsInCombat => Npc?.Squad?.IsInCombat ?? false;

    public override float AttackPower => attackPower;

    public override float AttackSpeed => Npc?.AttackSpeed ?? 1f;

    public override Animator? Animator => Npc?.Animator;

    public override float CritDamageMod => critDamagePercent - 100f;

    public override bool IsStunned => Npc?.StunController?.IsStunned ?? false;

    protected override void OnUpdate()
    {
    }

    protected override string GetAttackTrigger() => attackTriggers.GetPriorityTrigger() ?? string.Empty;

    protected override float CalculateCritChancePercent(DamageTaker target) => critChancePercent;
}

using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>
/// The wolf's attacking side. Its values are editor-set until the player character supplies them;
/// it keeps the creature the player has chosen to attack and the creatures inside its attack box.
/// </summary>
public class PlayerDamageDealer : DamageDealer
{
    public float attackPower = 10f;

    /// <summary>Attacks per second.</summary>
    public float attackSpeed = 1f;

    public float critChancePercent;

    /// <summary>Percent of the damage a critical hit deals.</summary>
    public float critDamagePercent = 150f;

    public AnimatorTriggerSelector attackTriggers = new();

    private readonly List<TargetInfo> attackBoxTargetInfos = new();
    private Player? player;
    private Animator? animator;
    private DamageTaker? priorityTarget;
    private bool isInCombat;

    static PlayerDamageDealer()
    {
        Quorvin.StaticStateReset.Register(() => PriorityTargetChanged = null);
    }

    /// <summary>Raised whenever the priority target changes.</summary>
    public static event EventHandler<TargetChangedArgs>? PriorityTargetChanged;

    public override bool IsInCombat => isInCombat;

    public override float AttackPower => attackPower;

    public override float AttackSpeed => attackSpeed;

    public override Animator? Animator => animator ? animator : animator = Owner?.GetComponentInChildren<Animator>(true);

    public override float CritDamageMod => critDamagePercent - 100f;

    public override bool IsStunned => Owner?.StunController?.IsStunned ?? false;

    public bool HasPriorityTarget => priorityTarget;

    /// <summary>The target an attack strikes; the priority target until the target choice keeps its own.</summary>
    public DamageTaker? AttackTarget => PriorityTarget;

    /// <summary>Whether the input handler may start attacks by itself; off until the target choice allows it.</summary>
    public virtual bool CanAutoAttack => false;

    /// <summary>The creature's taker the player has chosen to attack, or null.</summary>
    public DamageTaker? PriorityTarget => priorityTarget ? priorityTarget : null;

    /// <summary>The creatures now inside the player's attack box.</summary>
    public List<TargetInfo> AttackBoxTargetInfos => attackBoxTargetInfos;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    /// <summary>Kept by the player's combat logic every frame.</summary>
    public void SetInCombat(bool value) => isInCombat = value;

    public void SetPriorityTarget(DamageTaker? target)
    {
        DamageTaker? previous = PriorityTarget;
        if (previous == target)
        {
            return;
        }

        priorityTarget = target;
        PriorityTargetChanged?.Invoke(this, new TargetChangedArgs(previous, target));
    }

    /// <summary>The player is in combat and one of the creatures it tracks is a boss.</summary>
    public bool IsBossFight()
    {
        if (!isInCombat)
        {
            return false;
        }

        if (IsBoss(PriorityTarget))
        {
            return true;
        }

        for (int i = 0; i < attackBoxTargetInfos.Count; i++)
        {
            if (IsBoss(attackBoxTargetInfos[i].DamageTaker))
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnUpdate()
    {
    }

    protected override string GetAttackTrigger() => attackTriggers.GetPriorityTrigger() ?? string.Empty;

    protected override float CalculateCritChancePercent(DamageTaker target) => critChancePercent;

    private static bool IsBoss(DamageTaker? taker)
        => taker is NPCDamageTaker npcTaker && npcTaker && npcTaker.Npc != null && npcTaker.Npc.Rank == EnemyRank.Boss;

    /// <summary>A creature inside the attack box.</summary>
    public sealed class TargetInfo
    {
        public TargetInfo(DamageTaker damageTaker)
        {
            DamageTaker = damageTaker;
        }

        public DamageTaker DamageTaker { get; }
    }

    public sealed class TargetChangedArgs : EventArgs
    {
        public readonly DamageTaker? previousTarget;
        public readonly DamageTaker? newTarget;

        public TargetChangedArgs(DamageTaker? previousTarget, DamageTaker? newTarget)
        {
            this.previousTarget = previousTarget;
            this.newTarget = newTarget;
        }
    }
}

using Howlwood.Engine.Animation;

namespace Howlwood.Game;

/// <summary>
/// A family member's attacking side: it fights only while the player and an enemy squad do, hits
/// with its scheme's level-scaled numbers, and drains health from its hits when the pack has vampirism.
/// </summary>
public class FamilyMemberDamageDealer : DamageDealer, IInitializable
{
    public const string BattleStartTag = "OnBattleStart";
    public const string BattleEndTag = "OnBattleEnd";

    public AnimatorTriggerSelector attackTriggerSelector = new();

    private FamilyMember? familyMember;
    private bool prevIsInCombat;
    private PlayerDamageTaker? subscribedPlayerTaker;
    private FamilyMemberStateController? subscribedController;

    /// <summary>The family member this dealer belongs to.</summary>
    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    /// <summary>The player fights and some enemy squad fights.</summary>
    public override bool IsInCombat => (PlayerSpawner.Player?.DamageDealer?.IsInCombat ?? false) && Squad.IsAnyEnemySquadInCombat;

    public override float AttackPower => FamilyMember?.SaveData?.CurAttackPower ?? 0f;

    public override float AttackSpeed => FamilyMember?.Scheme?.AttackSpeed ?? 1f;

    public override Animator? Animator => FamilyMember?.Animator;

    /// <summary>A critical hit adds the creatures' crit damage above 100 percent.</summary>
    public override float CritDamageMod => (Manager<NPCManager>.InstanceOrNull?.CritDamage ?? 200f) - 100f;

    public override bool IsStunned => FamilyMember?.StunController?.IsStunned ?? false;

    public float AttackRange => Manager<FamilyManager>.InstanceOrNull?.AttackRange ?? 1f;

    /// <summary>Percent of each hit's damage the member heals by.</summary>
    public float Vampirism => Manager<NPCManager>.InstanceOrNull?.playerPackVampirism.CurValue ?? 0f;

    public DamageTaker.LifeState CurLifeState => FamilyMember?.DamageTaker?.CurLifeState ?? DamageTaker.LifeState.Alive;

    public VFXTarget? VfxTarget => FamilyMember?.VfxTarget;

    public void Initialize() => Subscribe(AddHandlers, RemoveHandlers);

    private void AddHandlers()
    {
        subscribedPlayerTaker = PlayerSpawner.Player?.DamageTaker;
        if (subscribedPlayerTaker != null)
        {
            subscribedPlayerTaker.changeLifeStateEvent += OnPlayerLifeStateChanged;
        }

        subscribedController = FamilyMember?.StateController;
        if (subscribedController != null)
        {
            subscribedController.changeStateEvent += OnChangeState;
        }

        FamilyManager.StageChanged += OnStageChanged;
        HitOccured += OnHitOccured;
    }

    private void RemoveHandlers()
    {
        if (subscribedPlayerTaker is not null)
        {
            subscribedPlayerTaker.changeLifeStateEvent -= OnPlayerLifeStateChanged;
        }

        if (subscribedController is not null)
        {
            subscribedController.changeStateEvent -= OnChangeState;
        }

        FamilyManager.StageChanged -= OnStageChanged;
        HitOccured -= OnHitOccured;
    }

    protected override void OnUpdate()
    {
        bool isInCombat = IsInCombat;
        if (isInCombat != prevIsInCombat && CurLifeState == DamageTaker.LifeState.Alive)
        {
            VfxTarget?.Play(isInCombat ? BattleStartTag : BattleEndTag);
        }

        prevIsInCombat = isInCombat;
    }

    protected override string GetAttackTrigger() => attackTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    /// <summary>The member's archetype's chance, whatever it hits.</summary>
    public float CritChancePercent => FamilyMember?.Scheme?.CritChance ?? 0f;

    /// <summary>Heals the member by the pack's vampirism share of a hit's damage.</summary>
    public void HealByVampirism(float damage)
    {
        float vampirism = Vampirism;
        if (vampirism > 0f)
        {
            FamilyMember?.DamageTaker?.Heal(damage * vampirism / 100f);
        }
    }

    protected override float CalculateCritChancePercent(DamageTaker target) => CritChancePercent;

    private void OnPlayerLifeStateChanged(DamageTaker taker, DamageTaker.LifeState lifeState)
    {
        if (lifeState == DamageTaker.LifeState.Alive)
        {
            CancelAttack();
        }
    }

    private void OnChangeState(FamilyMemberState.Id prevState, FamilyMemberState.Id nextState) => CancelDelayedHit();

    // The model, and with it the animator, changes when a child grows up.
    private void OnStageChanged(FamilyManager.FamilyMemberData data)
    {
        if (ReferenceEquals(FamilyMember?.SaveData, data) && data.schemeId == FamilyMemberScheme.Id.ChildEndStage)
        {
            CancelAttack();
        }
    }

    private void OnHitOccured(object? sender, HitEventArgs hit) => HealByVampirism(hit.damage);

}

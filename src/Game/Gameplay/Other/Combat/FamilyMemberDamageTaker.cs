using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// A family member's receiving side: hurt only down to its surrender health and never killed,
/// untouched while the player is down, healing over time, and back to full when the player respawns.
/// </summary>
public class FamilyMemberDamageTaker : DamageTaker, IInitializable
{
    public AnimatorTriggerSelector takeDamageTriggerSelector = new("TakeDamage");
    public AnimatorTriggerSelector dieTriggerSelector = new("Die");

    private float curHealthPart = 1f;
    private float curHealth = 100f;
    private FamilyMember? familyMember;

    /// <summary>The family member this taker belongs to.</summary>
    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponentInParent<FamilyMember>(true);

    /// <summary>The scheme's maximum at the player's level; writing is ignored.</summary>
    public override float MaxHealth
    {
        get => FamilyMember?.Scheme?.HealthMax ?? 100f;
        set
        {
        }
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set
        {
            curHealthPart = value;
            curHealth = MaxHealth * value;
        }
    }

    public override Animator? Animator => FamilyMember?.Animator;

    public override bool CanBeInjured
        => (FamilyMember?.DamageDealer?.IsInCombat ?? false)
            || PlayerSpawner.Player?.DamageTaker is { } player && (player.IsInjured || player.CurLifeState != LifeState.Alive);

    public override float InjureHealth => (Manager<FamilyManager>.InstanceOrNull?.SurrenderHealth ?? 5f) / 100f * MaxHealth;

    public bool CanTakeDamage => FamilyMember?.Scheme?.canBeTarget ?? true;

    public float HealthRegen => Manager<NPCManager>.InstanceOrNull?.playerFlockHealthRegen.CurValue ?? 1f;

    public float CombatHealthRegen => Manager<NPCManager>.InstanceOrNull?.playerFlockCombatHealthRegen.CurValue ?? 0f;

    public bool IsStunned => FamilyMember?.StunController?.IsStunned ?? false;

    /// <summary>The player is spawned and hurt or down.</summary>
    public bool IsPlayerInjuredOrDying
        => PlayerSpawner.Player?.DamageTaker is { } player && (player.IsInjured || player.CurLifeState != LifeState.Alive);

    public void Initialize() => Configure();

    /// <summary>A member always starts at full health.</summary>
    public void Configure() => SetupCurHealth(MaxHealth);

    protected override void OnStart()
    {
        Subscribe(AddHandlers, RemoveHandlers);

        Configure();
    }

    protected override void Destroy()
    {
        Unsubscribe(RemoveHandlers);
    }

    protected override string GetTakeDamageTrigger() => IsStunned ? string.Empty : takeDamageTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    protected override string GetDieTrigger() => dieTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    protected override string GetRespawnTrigger() => string.Empty;

    /// <summary>Nothing while the player is down; otherwise never below the surrender health (one point above it with the undying cheat).</summary>
    protected override float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker)
    {
        if (IsPlayerInjuredOrDying)
        {
            return 0f;
        }

        float health = CurHealth;
        float floor = InjureHealth + ((Manager<PlayerManager>.InstanceOrNull?.undying ?? false) ? 1f : 0f);
        float newHealth = Math.Clamp(health - damage, floor, MaxHealth);
        return MathF.Max(0f, health - newHealth);
    }

    protected override void Update()
    {
        base.Update();
        if (IsPlayerInjuredOrDying)
        {
            return;
        }

        float deltaTime = Time.DeltaTime;
        if (PlayerSpawner.Player?.DamageDealer?.IsInCombat ?? false)
        {
            if (!IsInjured)
            {
                Heal(CombatHealthRegen * deltaTime);
            }
        }
        else
        {
            Heal(HealthRegen * deltaTime);
        }
    }

    private void OnInjured(DamageTaker taker) => FamilyMember?.DamageDealer?.CancelDelayedHit();

    private void OnPlayerRespawned()
    {
        if (CurLifeState != LifeState.Alive)
        {
            Respawn();
        }

        SetupCurHealth(MaxHealth);
    }

    private void AddHandlers()
    {
        Injured += OnInjured;
        PlayerSpawner.PlayerRespawned += OnPlayerRespawned;
    }

    private void RemoveHandlers()
    {
        Injured -= OnInjured;
        PlayerSpawner.PlayerRespawned -= OnPlayerRespawned;
    }
}

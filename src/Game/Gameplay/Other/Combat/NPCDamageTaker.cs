using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A creature's receiving side. Ordinary creatures die; bosses and companions stop just below a
/// surrender threshold and say so once. No creature loses health while the wolf is down, and a
/// creature out of a fight slowly heals.
/// </summary>
public class NPCDamageTaker : DamageTaker
{
    private const float FloorBelowThreshold = 0.0001f;

    public AnimatorTriggerSelector takeDamageTriggerSelector = new("TakeDamage");
    public AnimatorTriggerSelector dieTriggerSelector = new("Die");

    public float _maxHealth = 100f;
    public float curHealthPart = 1f;

    /// <summary>Seconds a creature without a scheme stays dying after its death animation.</summary>
    public float deathTimeOffset;

    private static readonly Dictionary<Collider, DamageTaker> triggerToDamageTaker = new();

    private NPC? npc;
    private Collider? registeredTrigger;

    static NPCDamageTaker()
    {
        StaticStateReset.Register(() =>
        {
            triggerToDamageTaker.Clear();
            SurrenderHealthReached = null;
        });
    }

    /// <summary>A boss's or companion's health landed on its surrender floor.</summary>
    public static event EventHandler<SurrenderHealthReachedArgs>? SurrenderHealthReached;

    /// <summary>Every creature's taker by its trigger volume.</summary>
    public static IReadOnlyDictionary<Collider, DamageTaker> TriggerToDamageTaker => triggerToDamageTaker;

    /// <summary>The creature this taker belongs to.</summary>
    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    /// <summary>Setting it keeps the health part, so the points scale with the maximum.</summary>
    public override float MaxHealth
    {
        get => _maxHealth;
        set => _maxHealth = value;
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set => curHealthPart = value;
    }

    public override Animator? Animator => Npc?.Animator;

    public override bool CanBeInjured => false;

    public override float InjureHealth => 0f;

    /// <summary>Allies die at once; a boss stays in its death pose; other enemies as their scheme says.</summary>
    public override float DeathTimeOffset
    {
        get
        {
            NPC? creature = Npc;
            Squad? squad = creature?.Squad;
            if (squad != null && !squad.IsEnemy)
            {
                return base.DeathTimeOffset;
            }

            return squad is { IsBoss: true } ? float.MaxValue : creature?.EnemyScheme?.deathTimeOffset ?? deathTimeOffset;
        }
    }

    public bool IsBoss => Npc?.Squad is { IsBoss: true };

    public bool IsLastBoss => Npc?.Squad is { IsLastBoss: true };

    public bool IsCompanion => Npc?.Squad is { IsCompanion: true };

    /// <summary>The surrender threshold in percent of the maximum health.</summary>
    public float SurrenderHealthPerc
    {
        get
        {
            if (IsLastBoss)
            {
                return 0.01f;
            }

            if (IsCompanion && AllyManager.InstanceOrNull is { } allies)
            {
                Squad squad = Npc!.Squad!;
                AllyScheme? scheme = squad.AliveMembers.Count > 0 ? squad.AliveMembers[0].AllyScheme : null;
                if (scheme != null && allies.companionSurrenderHealthOverrides.TryGetValue(scheme, out float perc) && perc > 0f)
                {
                    return perc;
                }
            }

            return NPCManager.InstanceOrNull?.SurrenderHealth ?? 5f;
        }
    }

    public bool HasReachedSurrenderHealth => (IsBoss || IsCompanion) && CurHealthPerc <= SurrenderHealthPerc;

    /// <summary>Whether a blow may take health now.</summary>
    public bool CanTakeDamage
    {
        get
        {
            Squad? squad = Npc?.Squad;
            if (IsLastBoss && squad != null && squad.CurrentState is IBossDeathState { IsReadyToDie: true })
            {
                return true;
            }

            if (HasReachedSurrenderHealth)
            {
                return false;
            }

            return squad == null || squad.CurrentStateId is not (SquadState.Id.Disappear or SquadState.Id.BossPrepareEscape);
        }
    }

    /// <summary>Percent of the damage that a shield-bearing companion's armour keeps.</summary>
    public float Armor
    {
        get
        {
            AllyManager? allies = AllyManager.InstanceOrNull;
            AllyScheme? scheme = Npc?.AllyScheme;
            return allies != null && scheme != null && ReferenceEquals(scheme, allies.companionWithShieldScheme) ? allies.companionArmorByShield : 0f;
        }
    }

    /// <summary>Percent of the maximum health regained per second, in or out of combat.</summary>
    public float HealthRegen
    {
        get
        {
            NPCManager? tuning = NPCManager.InstanceOrNull;
            bool isCompanion = IsCompanion;
            if (IsInCombat)
            {
                return isCompanion ? tuning?.playerFlockCombatHealthRegen ?? 0f : 0f;
            }

            if (isCompanion)
            {
                return tuning?.playerFlockHealthRegen ?? 1f;
            }

            return IsBoss ? EnemyManager.InstanceOrNull?.bossHealthRegen ?? 2.5f : tuning?.HealthRegen ?? 1f;
        }
    }

    private bool IsInCombat => Npc?.DamageDealer is { IsInCombat: true };

    private bool CanRegenerate
    {
        get
        {
            Squad? squad = Npc?.Squad;
            // A staged skirmish keeps the health its record gave it while it is staged; once it has
            // turned into a real fight and that is over, its creatures heal like any other.
            if (!(CurHealth < MaxHealth) || squad is { IsInSkirmish: true })
            {
                return false;
            }

            if (IsInCombat && (IsInjured || !(CombatRegen > 0f)))
            {
                return false;
            }

            return !(IsLastBoss && squad?.CurrentStateId == SquadState.Id.BossDeath);
        }
    }

    private float CombatRegen => IsCompanion ? NPCManager.InstanceOrNull?.playerFlockCombatHealthRegen ?? 0f : 0f;

    /// <summary>Takes the creature's maximum health, keeping its part, and heals a living creature whose maximum grew.</summary>
    public void Configure()
    {
        NPC? creature = Npc;
        if (creature == null)
        {
            return;
        }

        float oldMax = MaxHealth;
        MaxHealth = creature.MaxHealth;
        if (CurLifeState == LifeState.Alive && oldMax > 0f && MaxHealth > oldMax)
        {
            float current = CurHealth;
            Heal((current / oldMax * MaxHealth) - current);
        }
    }

    protected override void OnStart()
    {
        registeredTrigger = Npc?.Trigger;
        if (registeredTrigger != null)
        {
            triggerToDamageTaker[registeredTrigger] = this;
        }

        changeLifeStateEvent += OnOwnLifeStateChanged;
    }

    protected override void Destroy()
    {
        if (registeredTrigger is not null && triggerToDamageTaker.TryGetValue(registeredTrigger, out DamageTaker? registered) && ReferenceEquals(registered, this))
        {
            triggerToDamageTaker.Remove(registeredTrigger);
        }

        registeredTrigger = null;
        changeLifeStateEvent -= OnOwnLifeStateChanged;
    }

    protected override void OnDisable() => Npc?.DamageDealer?.CancelAttack();

    protected override string GetTakeDamageTrigger()
        => Npc?.StunController is { IsStunned: true } ? string.Empty : takeDamageTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    protected override string GetDieTrigger() => dieTriggerSelector.GetPriorityTrigger() ?? string.Empty;

    protected override string GetRespawnTrigger() => string.Empty;

    protected override float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker)
    {
        if (!CanTakeDamage || IsPlayerDown())
        {
            return 0f;
        }

        float armoured = damage * (1f - Math.Clamp(Armor / 100f, 0f, 1f));
        bool isCompanion = IsCompanion;
        bool isBoss = IsBoss;
        if ((!isCompanion && !isBoss) || (IsLastBoss && HasReachedSurrenderHealth))
        {
            return armoured;
        }

        float max = MaxHealth;
        float floor = (SurrenderHealthPerc - FloorBelowThreshold) / 100f * max;
        float current = CurHealth;
        float next = Mathf.Clamp(current - armoured, floor, max);
        if (next.NearlyEqual(floor))
        {
            SurrenderHealthReached?.Invoke(this, new SurrenderHealthReachedArgs(Npc!, Npc!.Squad!));
        }

        return MathF.Abs(next - current);
    }

    protected override void Update()
    {
        base.Update();
        float deltaTime = Time.DeltaTime;
        if (deltaTime == 0f || CurLifeState != LifeState.Alive || !CanRegenerate)
        {
            return;
        }

        Heal(HealthRegen / 100f * MaxHealth * deltaTime);
    }

    private static bool IsPlayerDown()
        => PlayerSpawner.Player?.DamageTaker is { } wolf && (wolf.IsInjured || wolf.CurLifeState != LifeState.Alive);

    private void OnOwnLifeStateChanged(DamageTaker damageTaker, LifeState lifeState) => Npc?.DamageDealer?.CancelAttack();

    public sealed class SurrenderHealthReachedArgs : EventArgs
    {
        public readonly NPC npc;
        public readonly Squad squad;

        public SurrenderHealthReachedArgs(NPC npc, Squad squad)
        {
            this.npc = npc;
            this.squad = squad;
        }
    }
}

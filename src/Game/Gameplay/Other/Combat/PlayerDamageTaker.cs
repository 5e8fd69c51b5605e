/*
 * Blows pass through ApplyDamageAbsorption, which applies armour, then the pray threshold, then
 * the undying floor, and returns the damage left to take. An injury restarts lossFeedbackTimer;
 * Update ticks it while the wolf stays injured and asks for a second breath on expiry, and a
 * reported failure leads to Die. Update also regenerates health and trims any excess over the
 * maximum. Safe-zone state is refreshed separately, on FixedUpdate, teleport and respawn.
 * Initialize must run first, since it resolves the safe-zone layer and attaches the handlers.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wolf's receiving side. Blows stop at the injure floor, where the wolf lies lame; after the
/// loss-feedback delay a second breath is offered, and only when that fails does the wolf die.
/// Health and its maximum live in the player manager; armour, the pray spell's threshold and the
/// undying cheat soften blows; the wolf regenerates and drops what it carries when hit in a fight.
/// </summary>
public class PlayerDamageTaker : DamageTaker, IInitializable
{
    public float curHealthPart = 1f;

    public List<string> takeDamageTriggers = new() { "TakeDamage" };
    public List<string> dieTriggers = new() { "Die" };
    public List<string> respawnTriggers = new() { "Respawn" };
    public string lameDieTrigger = "LameDie";
    public string swimDieTrigger = "SwimDie";

    /// <summary>
    /// One slot is enough, because only whether anything overlaps matters, not how many colliders
    /// do.
    /// </summary>
    private readonly Collider?[] safeZoneBuffer = new Collider?[1];
    /// <summary>
    /// Starts expired, so no second breath is attempted before an injury restarts it.
    /// </summary>
    private Timer lossFeedbackTimer = new(2f, Timer.StartState.Expired);
    private Player? player;
    private int safeZoneLayer = -1;

    static PlayerDamageTaker()
    {
        StaticStateReset.Register(() =>
        {
            DamageAbsorbed = null;
            PrayActivated = null;
        });
    }

    /// <summary>Armour kept part of a blow.</summary>
    public static event global::System.EventHandler<DamageAbsorbedEventArgs>? DamageAbsorbed;

    /// <summary>The pray threshold held the health up.</summary>
    public static event global::System.EventHandler? PrayActivated;

    public override float MaxHealth
    {
        get => Manager?.healthMaximum ?? 100f;
        // Assignments are ignored: the maximum comes from the manager, and a value written here
        // would have nowhere to stay.
        set { }
    }

    public override float CurHealthPart
    {
        get => curHealthPart;
        set
        {
            curHealthPart = value;
            PlayerManager? manager = Manager;
            if (manager != null)
            {
                // The fraction is what this class reads back; the manager receives the absolute
                // amount. Setting 0.5 with a maximum of 200 stores 0.5 here and 100 there.
                manager.HealthCurrent = value * MaxHealth;
            }
        }
    }

    public override Animator? Animator => Owner?.AnimatorComponent;

    public override bool CanBeInjured => true;

    /// <summary>
    /// SurrenderHealth is a percentage of the maximum: the fallback of 1 with a maximum of 200 puts
    /// the injure floor at 2. RespawnHealth is worked out the same way.
    /// </summary>
    public override float InjureHealth => (Manager?.SurrenderHealth ?? 1f) / 100f * MaxHealth;

    public override float RespawnHealth => (Manager?.RespawnHealth ?? 75f) / 100f * MaxHealth;

    /// <summary>Percent of every blow that armour keeps.</summary>
    public float Armor => Manager?.armor ?? 0f;

    /// <summary>
    /// Percent of maximum health per second, as is CombatHealthRegen; Update picks between them by
    /// combat state.
    /// </summary>
    public float HealthRegen => Manager?.healthRegen ?? 0.5f;

    public float CombatHealthRegen => Manager?.combatHealthRegen ?? 0f;

    public bool IsInCombat => Owner?.DamageDealer is { IsInCombat: true };

    /// <summary>The pray spell can hold the health at its threshold.</summary>
    public bool CanPray
    {
        get
        {
            SpellManager? spells = SpellManager.InstanceOrNull;
            if (spells == null || !(spells.pray > 0f))
            {
                return false;
            }

            List<Spell>? owned = Owner?.SpellController?.Spells;
            if (owned == null)
            {
                return false;
            }

            for (int i = 0; i < owned.Count; i++)
            {
                // Owning the spell is not enough: a NatureSpiritsSpell at level 0 does not count.
                if (owned[i] is NatureSpiritsSpell && owned[i].CurLevel > 0)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public float PrayHealthThreshold => SpellManager.InstanceOrNull?.prayHealthThreshold ?? 0f;

    public float LossFeedbackTime => Manager?.LossFeedbackTimer ?? 2f;

    public bool HasDeathAnimation => Manager?.DeathAnimation ?? false;

    public bool DropItemInCombat => Manager?.DropItemInCombat ?? true;

    public bool IsStunned => Owner?.StunController is { IsStunned: true };

    public bool IsSwimming => Owner?.WaterFinder is { IsSwimming: true };

    public bool CanRegenerateHealth
        => !IsInjured && CurLifeState == LifeState.Alive && (!IsInCombat || CombatHealthRegen > 0f);

    public bool IsRegeneratingHealth => CanRegenerateHealth && CurHealth < MaxHealth;

    /// <summary>The wolf overlaps a safe-zone volume, where squads leave it alone.</summary>
    public bool IsInSafeZone { get; private set; }

    /// <summary>Counts from the injury to the second-breath attempt.</summary>
    public Timer LossFeedbackTimer => lossFeedbackTimer;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    public void Initialize()
    {
        // RemoveHandlers doubles as the key that shows the subscriptions exist, so this must name
        // the same method that is passed to Subscribe below.
        if (IsSubscribed(RemoveHandlers))
        {
            return;
        }

        // Must be resolved before the UpdateSafeZoneState call at the end, which reports no safe
        // zone while the layer is negative.
        safeZoneLayer = LayerMask.NameToLayer("SafeZone");
        Subscribe(AddHandlers, RemoveHandlers);

        // A jump to another place (a teleport, a respawn, a tap on the map) must not wait for the
        // next physics step: a squad deciding in between would read the old place.
        Subscribe(() => PlayerMovement.teleportEvent += UpdateSafeZoneState, () => PlayerMovement.teleportEvent -= UpdateSafeZoneState);
        Subscribe(() => respawnEvent += UpdateSafeZoneState, () => respawnEvent -= UpdateSafeZoneState);
        UpdateSafeZoneState();
    }

    /// <summary>Asks whether the wolf stands in a safe zone; after each physics step, teleport and respawn.</summary>
    public void UpdateSafeZoneState()
    {
        // Without this test the mask would be wrong rather than empty: C# uses only the low five
        // bits of an int shift count, so 1 << -1 sets bit 31 and would query another layer.
        if (safeZoneLayer < 0)
        {
            IsInSafeZone = false;
            return;
        }

        CharacterController? body = Owner?.CharacterController;
        float radius = 0.5f;
        if (body != null)
        {
            Vector3 scale = Transform.LossyScale;
            // The larger horizontal scale is used and height is ignored: a radius of 0.4 under
            // scale (1, 2, 1.5) becomes 0.6. Without a character controller the radius stays 0.5.
            radius = body.Radius * MathF.Max(scale.X, scale.Z);
        }

        Array.Clear(safeZoneBuffer);
        IsInSafeZone = Physics.OverlapSphereNonAlloc(Transform.Position, radius, safeZoneBuffer!, 1 << safeZoneLayer, QueryTriggerInteraction.Collide) > 0;
        // Drops the collider found, so the buffer does not hold on to it between queries.
        Array.Clear(safeZoneBuffer);
    }

    /// <summary>
    /// Rebuilt here to take its length from the manager, and still expired, so that starting up
    /// does not begin a countdown.
    /// </summary>
    protected override void OnStart() => lossFeedbackTimer = new Timer(LossFeedbackTime, Timer.StartState.Expired);

    // The ledger takes the handlers off.
    protected override void Destroy()
    {
    }

    private void AddHandlers()
    {
        Injured += OnInjured;
        PlayerSecondBreath.SecondBreathFailed += OnSecondBreathFailed;
    }

    private void RemoveHandlers()
    {
        Injured -= OnInjured;
        PlayerSecondBreath.SecondBreathFailed -= OnSecondBreathFailed;
    }

    /// <summary>
    /// A stunned wolf gets no hit-reaction trigger, leaving the stun's own animation undisturbed.
    /// </summary>
    protected override string GetTakeDamageTrigger() => IsStunned ? string.Empty : RandomEntry(takeDamageTriggers);

    protected override string GetDieTrigger()
    {
        // Swimming takes precedence over being injured, so a wolf that is both uses the swim
        // trigger.
        if (IsSwimming)
        {
            return swimDieTrigger;
        }

        if (IsInjured && !string.IsNullOrEmpty(lameDieTrigger))
        {
            return lameDieTrigger;
        }

        return RandomEntry(dieTriggers);
    }

    protected override string GetRespawnTrigger() => RandomEntry(respawnTriggers);

    protected override float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker)
    {
        float a = Armor / 100f;
        // Armour is capped at 100 percent and a negative value counts as none: 50 damage against
        // armour 30 leaves 35, against armour 150 leaves 0, and against armour -20 stays 50.
        float result = damage * (a < 0f ? 1f : 1f - MathF.Min(a, 1f));
        if (damage - result > 0f)
        {
            DamageAbsorbed?.Invoke(this, new DamageAbsorbedEventArgs(damage - result));
        }

        float health = CurHealth;
        float max = MaxHealth;
        // Tests the health the blow would leave, after armour. This branch returns before the
        // undying check, so pray wins when both apply.
        if (CanPray && (health - result) / max < PrayHealthThreshold / 100f)
        {
            PrayActivated?.Invoke(this, EventArgs.Empty);
            // Returns the damage that lands exactly on the threshold: at 40 of 100 health with a
            // threshold of 20, a blow of 30 is cut to 20. From 15 health the subtraction gives -5,
            // and the outer Max makes it 0, so the blow neither hurts nor heals.
            return MathF.Max(0f, health - Mathf.Clamp(health - result, PrayHealthThreshold / 100f * max, max));
        }

        PlayerManager? manager = Manager;
        if (manager != null && manager.undying && health - result < InjureHealth + 1f)
        {
            // The floor is one point above InjureHealth so that the injury is not reached: with a
            // floor of 1 + 1 and 10 health, a blow of 50 is cut to 8.
            return health - Mathf.Clamp(health - result, InjureHealth + 1f, max);
        }

        return result;
    }

    protected override void OnTakeDamage(DamageCause damageCause, float damage, DamageDealer? attacker, float healthDelta)
    {
        Player? owner = Owner;
        PlayerItemPicker? picker = owner?.Picker;
        // Carried items fall only to an attack by another during a fight; other causes, such as
        // the LoseHealth trimming in Update, leave them held.
        if (!IsInCombat || !DropItemInCombat || damageCause != DamageCause.AttackedByOther || picker == null || !picker.HasPickedItem)
        {
            return;
        }

        picker.DropAndRelease();
    }

    protected override void Update()
    {
        base.Update();
        float deltaTime = Time.DeltaTime;
        if (CurLifeState == LifeState.Alive)
        {
            if (CanRegenerateHealth)
            {
                float regen = IsInCombat ? CombatHealthRegen : HealthRegen;
                // Scaled by frame time: 0.5 percent of a 200 maximum is 1 health per second, or
                // 0.02 in a frame of 0.02 seconds.
                Heal(regen / 100f * MaxHealth * deltaTime);
            }

            float excess = CurHealth - MaxHealth;
            // The tolerance keeps rounding error from causing a tiny damage call frame after
            // frame.
            if (excess > 0f && !excess.NearlyEqual(0f))
            {
                TakeDamage(DamageCause.LoseHealth, DamageTypes.None, excess, null);
            }
        }

        // Checking for expiry before and after the tick makes the attempt happen once per
        // countdown. The timer stands still if the wolf stops being injured, and the next injury
        // restarts it at full length.
        if (IsInjured && !lossFeedbackTimer.Expired)
        {
            lossFeedbackTimer.Tick(deltaTime);
            if (lossFeedbackTimer.Expired)
            {
                Owner?.SecondBreath?.AttemptSecondBreath();
            }
        }
    }

    protected override void FixedUpdate() => UpdateSafeZoneState();

    private static string RandomEntry(List<string> triggers)
        => triggers.Count == 0 ? string.Empty : triggers[GameRandom.Range(0, triggers.Count)];

    private void OnInjured(DamageTaker damageTaker) => lossFeedbackTimer.Restart(LossFeedbackTime);

    private void OnSecondBreathFailed(object? sender, EventArgs args)
    {
        // The event is static, so a failure reported by another wolf's second breath is ignored.
        // The comparison is skipped when the sender is of another type or this wolf has no second
        // breath.
        if (sender is PlayerSecondBreath breath && Owner?.SecondBreath != null && !ReferenceEquals(breath, Owner.SecondBreath))
        {
            return;
        }

        // An injured wolf still counts as Alive, so it can die here, while a failure arriving once
        // death has begun does nothing.
        if (CurLifeState == LifeState.Alive)
        {
            Die(HasDeathAnimation);
        }
    }

    public sealed class DamageAbsorbedEventArgs : EventArgs
    {
        public readonly float damageAbsorbed;

        public DamageAbsorbedEventArgs(float damageAbsorbed)
        {
            this.damageAbsorbed = damageAbsorbed;
        }
    }
}

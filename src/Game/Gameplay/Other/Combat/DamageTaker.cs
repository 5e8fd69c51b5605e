using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The receiving side of an actor: health, the life state (Alive, Dying, Dead), injury instead of
/// death for actors that can be injured, and the death and respawn sequence with its triggers.
/// The derived takers store the health and supply the maximum, the floors, absorption and triggers.
/// </summary>
public abstract class DamageTaker : Behaviour
{
    /// <summary>The floor of an actor that cannot be injured.</summary>
    public const float minHealth = 0f;

    /// <summary>A blow does not interrupt the victim's own attack animation.</summary>
    public const bool allowTakeDamageAnimationOnAttack = false;

    private static readonly List<DamageTaker> instances = new();

    private readonly Timer deathTimer = new(0f, Timer.StartState.Expired);
    private readonly EventRecordPool<DamageTakenEventArgs> damageRecords = new();
    private readonly List<DamageDealer> hitWatchers = new();
    private bool prevIsInjured;
    private bool isWaitingDeathStart;
    private bool isWaitingDeathEnd;

    static DamageTaker()
    {
        StaticStateReset.Register(() =>
        {
            instances.Clear();
            spawnHandlers.Clear();
            unspawnHandlers.Clear();
        });
    }

    public delegate void EventHandler(DamageTaker damageTaker);

    /// <param name="healthDelta">New health minus old health, in points.</param>
    public delegate void ChangeHealthHandler(DamageTaker damageTaker, float healthDelta);

    public delegate void ChangeLifeStateHandler(DamageTaker damageTaker, LifeState lifeState);

    public static event EventHandler? spawnEvent
    {
        add => spawnHandlers.Add(value);
        remove => spawnHandlers.Remove(value);
    }

    public static event EventHandler? unspawnEvent
    {
        add => unspawnHandlers.Add(value);
        remove => unspawnHandlers.Remove(value);
    }

    public event ChangeHealthHandler? changeHealthEvent;

    public event ChangeHealthHandler? healEvent
    {
        add => healHandlers.Add(value);
        remove => healHandlers.Remove(value);
    }

    public event Action? respawnEvent
    {
        add => respawnHandlers.Add(value);
        remove => respawnHandlers.Remove(value);
    }

    // Every creature's health panel listens for the end of takers: handing panels out must not allocate.
    private static readonly HandlerList<EventHandler> spawnHandlers = new(16);
    private static readonly HandlerList<EventHandler> unspawnHandlers = new(64);

    // A creature's squad, its spawner and the panels listen while it lives: pooling must not allocate here.
    private readonly HandlerList<ChangeHealthHandler> healHandlers = new(2);
    private readonly HandlerList<Action> respawnHandlers = new(2);
    private readonly HandlerList<global::System.EventHandler> healthSetHandlers = new(2);
    // Sized for a creature's usual listeners (squad, spawner, graphic, stun, fight, panels), so a
    // first sight does not grow them.
    private readonly HandlerList<ChangeLifeStateHandler> lifeStateHandlers = new(8);
    private readonly HandlerList<EventHandler<DamageTakenEventArgs>> damageTakenHandlers = new(8);

    public event ChangeLifeStateHandler? changeLifeStateEvent
    {
        add => lifeStateHandlers.Add(value);
        remove => lifeStateHandlers.Remove(value);
    }

    // Every creature that fights listens to its targets' injury: pooling must not allocate here.
    private readonly HandlerList<EventHandler> injuredHandlers = new(4);

    public event EventHandler? Injured
    {
        add => injuredHandlers.Add(value);
        remove => injuredHandlers.Remove(value);
    }

    public event global::System.EventHandler? InjureRemoved;

    /// <summary>Its record is reused for the next blow: read it during the call only.</summary>
    public event EventHandler<DamageTakenEventArgs>? DamageTaken
    {
        add => damageTakenHandlers.Add(value);
        remove => damageTakenHandlers.Remove(value);
    }

    public event global::System.EventHandler? HealthSetuped
    {
        add => healthSetHandlers.Add(value);
        remove => healthSetHandlers.Remove(value);
    }

    public event global::System.EventHandler? DeathAnimationStarted;

    public event global::System.EventHandler? DeathAnimationEnded;

    public enum LifeState
    {
        Alive = 0,
        Dying = 1,
        Dead = 2,
    }

    public enum DamageCause
    {
        /// <summary>A blow of another actor, also a talent's or a squad's scripted kill.</summary>
        AttackedByOther = 0,

        /// <summary>Any other loss: spells, poison, excess health, creature configuration, cheats.</summary>
        LoseHealth = 1,
    }

    [Flags]
    public enum DamageTypes
    {
        None = 0,
        Physical = 1,
        Critical = 2,
        Lightning = 4,
        Fire = 8,
        Poison = 16,
        Stealth = 32,
        StealthCrit = 64,
    }

    /// <summary>Every started taker, in start order.</summary>
    public static IReadOnlyList<DamageTaker> Instances => instances;

    public LifeState CurLifeState { get; private set; } = LifeState.Alive;

    public float CurHealth
    {
        get => CurHealthPart * MaxHealth;
        set => CurHealthPart = value / MaxHealth;
    }

    public float CurHealthPerc => CurHealthPart * 100f;

    public bool IsInjured
        => CanBeInjured && CurLifeState == LifeState.Alive && (CurHealth <= InjureHealth || CurHealth.NearlyEqual(InjureHealth));

    public abstract float MaxHealth { get; set; }

    /// <summary>Health as a part of <see cref="MaxHealth"/>; 1 is full.</summary>
    public abstract float CurHealthPart { get; set; }

    public abstract Animator? Animator { get; }

    public abstract bool CanBeInjured { get; }

    /// <summary>The injury floor in points.</summary>
    public abstract float InjureHealth { get; }

    public virtual float RespawnHealth => MaxHealth;

    /// <summary>
    /// Seconds the actor stays Dying after its death animation: 0 makes it Dead at once, the largest
    /// float keeps it Dying until respawned or destroyed.
    /// </summary>
    public virtual float DeathTimeOffset => 0f;

    public void TakeDamage(DamageCause damageCause, DamageTypes damageTypes, float damage, DamageDealer? attacker)
    {
        if (damage.NearlyEqual(0f) || CurLifeState != LifeState.Alive)
        {
            return;
        }

        float absorbed = ApplyDamageAbsorption(damageCause, MathF.Abs(damage), attacker);
        float oldHealth = CurHealth;
        absorbed = Mathf.Clamp(absorbed, 0f, float.MaxValue);
        float floor = CanBeInjured ? InjureHealth : minHealth;
        float maxHealth = MaxHealth;
        // A blow never raises health, even for an actor that already sits below its floor.
        float newHealth = MathF.Min(oldHealth, MathF.Max(oldHealth - absorbed, floor));
        CurHealthPart = MathF.Min(newHealth, maxHealth) / maxHealth;

        float healthDelta = CurHealth - oldHealth;
        changeHealthEvent?.Invoke(this, healthDelta);
        if (damageTakenHandlers.Count > 0)
        {
            DamageTakenEventArgs record = damageRecords.Rent();
            record.Fill(attacker, this, absorbed, damageTypes, damageCause);
            damageTakenHandlers.Raise((this, record), static (handler, call) => handler(call.Item1, call.Item2));
            damageRecords.Return(record);
        }

        UpdateInjuredState();
        OnTakeDamage(damageCause, absorbed, attacker, healthDelta);
        if (CurHealth > 0f)
        {
            PlayTakeDamageAnimation(damageCause);
        }
        else
        {
            Die(true);
        }
    }

    public void Heal(float healthValue)
    {
        if (CurLifeState != LifeState.Alive || !(healthValue > 0f) || !(CurHealth < MaxHealth))
        {
            return;
        }

        float oldHealth = CurHealth;
        float maxHealth = MaxHealth;
        CurHealthPart = Mathf.Clamp(oldHealth + MathF.Abs(healthValue), 0f, maxHealth) / maxHealth;
        float healthDelta = CurHealth - oldHealth;
        changeHealthEvent?.Invoke(this, healthDelta);
        healHandlers.Raise((this, healthDelta), static (handler, heal) => handler(heal.Item1, heal.Item2));
        UpdateInjuredState();
    }

    /// <summary>Sets health directly when an actor is configured or loaded; neither kills nor injures by itself.</summary>
    public void SetupCurHealth(float curHealth)
    {
        float oldHealth = CurHealth;
        float maxHealth = MaxHealth;
        CurHealthPart = Mathf.Clamp(curHealth, 0f, maxHealth) / maxHealth;
        float healthDelta = CurHealth - oldHealth;
        if (healthDelta != 0f)
        {
            changeHealthEvent?.Invoke(this, healthDelta);
        }

        healthSetHandlers.Raise(this, static (handler, taker) => handler(taker, EventArgs.Empty));
    }

    public void Die(bool withAnimation)
    {
        if (VFXTarget.DamageTakerToVfxTarget.TryGetValue(this, out VFXTarget? vfxTarget) && vfxTarget)
        {
            vfxTarget.Play("OnDeath");
        }

        ChangeState(LifeState.Dying);
        if (!withAnimation)
        {
            ChangeState(LifeState.Dead);
            return;
        }

        string dieTrigger = GetDieTrigger();
        Animator? animator = Animator;
        if (string.IsNullOrEmpty(dieTrigger) || animator == null)
        {
            // No death animation to wait for.
            OnDieAnimationEnded(animator);
            return;
        }

        SubscribeDeathStart();
        animator.SetTrigger(dieTrigger);
        SubscribeDeathEnd();
    }

    public void Respawn()
    {
        // The old death animation may still be playing: its end must not kill the fresh actor.
        UnsubscribeDeathHandlers();
        deathTimer.SetToZero();

        ChangeState(LifeState.Alive);
        Heal(RespawnHealth);
        string respawnTrigger = GetRespawnTrigger();
        if (!string.IsNullOrEmpty(respawnTrigger) && Animator != null)
        {
            Animator.SetTrigger(respawnTrigger);
        }

        respawnHandlers.Raise(0, static (handler, _) => handler());
    }

    public virtual void ChangeState(LifeState newState)
    {
        if (newState == CurLifeState)
        {
            return;
        }

        CurLifeState = newState;
        lifeStateHandlers.Raise((this, newState), static (handler, call) => handler(call.Item1, call.Item2));

        // The dealers whose pending hits aim here; each one drops out of the list as it cancels.
        for (int i = hitWatchers.Count - 1; i >= 0; i--)
        {
            if (i < hitWatchers.Count)
            {
                hitWatchers[i].OnWatchedTargetLifeStateChanged(newState);
            }
        }
    }

    /// <summary>A dealer's pending hit aims at this taker until the dealer removes itself.</summary>
    internal void AddHitWatcher(DamageDealer dealer) => hitWatchers.Add(dealer);

    internal void RemoveHitWatcher(DamageDealer dealer) => hitWatchers.Remove(dealer);

    protected abstract void OnStart();

    /// <summary>Clean-up of the derived taker when the component is destroyed.</summary>
    protected abstract void Destroy();

    protected abstract string GetTakeDamageTrigger();

    protected abstract string GetDieTrigger();

    protected abstract string GetRespawnTrigger();

    /// <summary>The damage left after armour and other protections; may be 0.</summary>
    protected virtual float ApplyDamageAbsorption(DamageCause damageCause, float damage, DamageDealer? attacker) => damage;

    protected virtual void OnTakeDamage(DamageCause damageCause, float damage, DamageDealer? attacker, float healthDelta)
    {
    }

    /// <summary>Derived steps run the base first.</summary>
    protected override void Update()
    {
        UpdateInjuredState();
        if (CurLifeState == LifeState.Dying && !deathTimer.Expired)
        {
            deathTimer.Tick(Time.DeltaTime);
            if (deathTimer.Expired)
            {
                ChangeState(LifeState.Dead);
            }
        }
    }

    protected sealed override void Start()
    {
        instances.Add(this);
        OnStart();
        spawnHandlers.Raise(this, static (handler, taker) => handler(taker));
    }

    protected sealed override void OnDestroy()
    {
        UnsubscribeDeathHandlers();
        Destroy();
        if (instances.Remove(this))
        {
            unspawnHandlers.Raise(this, static (handler, taker) => handler(taker));
        }
    }

    // The reported state follows every change, wherever it is noticed first: a blow, a heal or the
    // frame step; so each injury is told once and a heal in the same frame still ends it.
    private void UpdateInjuredState()
    {
        bool isInjured = IsInjured;
        if (isInjured == prevIsInjured)
        {
            return;
        }

        prevIsInjured = isInjured;
        if (isInjured)
        {
            injuredHandlers.Raise(this, static (handler, injured) => handler(injured));
        }
        else
        {
            InjureRemoved?.Invoke(this, EventArgs.Empty);
        }
    }

    private void PlayTakeDamageAnimation(DamageCause damageCause)
    {
        Animator? animator = Animator;
        if (damageCause != DamageCause.AttackedByOther || animator == null || IsInjured)
        {
            return;
        }

        if (!allowTakeDamageAnimationOnAttack
            && (animator.IsPlaying(AnimationHashes.attack, AnimatorCheckObject.Tag)
                || animator.IsPlayingNext(AnimationHashes.attack, AnimatorCheckObject.Tag)))
        {
            return;
        }

        if (animator.IsPlaying(AnimationHashes.takeDamage, AnimatorCheckObject.Tag))
        {
            return;
        }

        string trigger = GetTakeDamageTrigger();
        if (!string.IsNullOrEmpty(trigger))
        {
            animator.SetTrigger(trigger);
        }
    }

    private void OnDieAnimationStarted(Animator animator)
    {
        if (animator != Animator)
        {
            return;
        }

        UnsubscribeDeathStart();
        DeathAnimationStarted?.Invoke(this, EventArgs.Empty);
    }

    private void OnDieAnimationEnded(Animator? animator)
    {
        if (animator != Animator)
        {
            return;
        }

        UnsubscribeDeathEnd();
        float offset = DeathTimeOffset;
        if (offset == 0f)
        {
            ChangeState(LifeState.Dead);
        }
        else if (offset != float.MaxValue)
        {
            deathTimer.Restart(offset);
        }

        DeathAnimationEnded?.Invoke(this, EventArgs.Empty);
    }

    private void SubscribeDeathStart()
    {
        if (!isWaitingDeathStart)
        {
            DieAnimController.DyingStarted += OnDieAnimationStarted;
            isWaitingDeathStart = true;
        }
    }

    private void SubscribeDeathEnd()
    {
        if (!isWaitingDeathEnd)
        {
            DieAnimController.DyingEnded += OnDieAnimationEnded;
            isWaitingDeathEnd = true;
        }
    }

    private void UnsubscribeDeathStart()
    {
        if (isWaitingDeathStart)
        {
            DieAnimController.DyingStarted -= OnDieAnimationStarted;
            isWaitingDeathStart = false;
        }
    }

    private void UnsubscribeDeathEnd()
    {
        if (isWaitingDeathEnd)
        {
            DieAnimController.DyingEnded -= OnDieAnimationEnded;
            isWaitingDeathEnd = false;
        }
    }

    private void UnsubscribeDeathHandlers()
    {
        UnsubscribeDeathStart();
        UnsubscribeDeathEnd();
    }

    /// <summary>
    /// One blow as the taker received it; the damage is after absorption and never negative.
    /// Reused for the taker's next blow: read it during the handler's call only (see <see cref="EventRecordPool{T}"/>).
    /// </summary>
    public sealed class DamageTakenEventArgs : EventArgs
    {
        public DamageDealer? damageDealer;
        public DamageTaker damageTaker = null!;
        public float damage;
        public DamageTypes damageTypes;
        public DamageCause damageCause;

        /// <summary>An empty record for the taker's pool.</summary>
        public DamageTakenEventArgs()
        {
        }

        public DamageTakenEventArgs(DamageDealer? damageDealer, DamageTaker damageTaker, float damage, DamageTypes damageTypes, DamageCause damageCause)
            => Fill(damageDealer, damageTaker, damage, damageTypes, damageCause);

        internal void Fill(DamageDealer? damageDealer, DamageTaker damageTaker, float damage, DamageTypes damageTypes, DamageCause damageCause)
        {
            this.damageDealer = damageDealer;
            this.damageTaker = damageTaker;
            this.damage = damage;
            this.damageTypes = damageTypes;
            this.damageCause = damageCause;
        }
    }
}

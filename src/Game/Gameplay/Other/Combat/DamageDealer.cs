using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The attacking side of an actor. One timed attack at a time: the damage is rolled when the attack
/// starts and kept pending until the attack animation's hit frame, where the target takes it. The
/// derived dealers supply power, speed, animator, critical values and trigger, and choose whom to attack.
/// </summary>
public abstract class DamageDealer : Behaviour
{
    private static readonly List<DamageDealer> instances = new();

    private readonly EventRecordPool<HitEventArgs> hitRecords = new();
    private float attackTimer;
    private Animator? animatorOnStartAttack;
    private Action? attackAnimationEndCallback;
    private Action? hitCallback;
    private DamageTaker? watchedTarget;
    private HitEventArgs? raisingHit;

    static DamageDealer()
    {
        StaticStateReset.Register(() =>
        {
            instances.Clear();
            Spawned = null;
            Unspawned = null;
            Killed = null;
        });
    }

    public delegate void AttackStartHandler(DamageDealer attacker, DamageTaker? target, bool willHit, HitEventArgs? delayedHitData);

    public delegate void KillHandler(DamageDealer killer, DamageTaker target);

    public static event EventHandler? Spawned;

    public static event EventHandler? Unspawned;

    /// <summary>A hit or <see cref="DealDamage"/> of a dealer took its target out of the Alive state.</summary>
    public static event KillHandler? Killed;

    public event AttackStartHandler? AttackStarted;

    public event Action? AttackEnded;

    /// <summary>At the hit moment, just before the damage is applied.</summary>
    public event EventHandler<HitEventArgs>? Hitting;

    /// <summary>At the hit moment, just after the damage was applied.</summary>
    // The creature's stun, sound and attack parts listen while it lives: pooling must not allocate here.
    private readonly HandlerList<EventHandler<HitEventArgs>> hitHandlers = new(4);

    public event EventHandler<HitEventArgs>? HitOccured
    {
        add => hitHandlers.Add(value);
        remove => hitHandlers.Remove(value);
    }

    public event EventHandler<HitEventArgs>? FakeHitOccured;

    public event EventHandler? DelayedHitCanceled;

    /// <summary>Every started dealer not yet destroyed, in start order.</summary>
    public static IReadOnlyList<DamageDealer> Instances => instances;

    public bool IsAttackAnimationPlaying { get; private set; }

    /// <summary>The last started attack had a target.</summary>
    public bool LastAttackHitTarget { get; private set; }

    /// <summary>The target of the last real attack started on a living target.</summary>
    public DamageTaker? LastAttackTarget { get; private set; }

    /// <summary>The last animation trigger an attack set.</summary>
    public string LastAttackTrigger { get; private set; } = string.Empty;

    /// <summary>The pending hit of the running attack; a reused record (see <see cref="EventRecordPool{T}"/>).</summary>
    public HitEventArgs? DelayedHitData { get; private set; }

    /// <summary>Seconds until the next attack may start.</summary>
    public float AttackTimer => attackTimer;

    public float DamagePerSecond => AttackPower * AttackSpeed;

    public bool IsAttackingWithHit => DelayedHitData != null;

    public abstract bool IsInCombat { get; }

    public abstract float AttackPower { get; }

    /// <summary>Attacks per second.</summary>
    public abstract float AttackSpeed { get; }

    /// <summary>The actor's current animator.</summary>
    public abstract Animator? Animator { get; }

    /// <summary>The critical bonus in percent.</summary>
    public abstract float CritDamageMod { get; }

    public abstract bool IsStunned { get; }

    public virtual bool CanAttack => attackTimer.NearlyEqual(0f) && !IsAttackAnimationPlaying;

    /// <summary>Starts a real attack if <see cref="CanAttack"/>; the damage lands at the animation's hit frame.</summary>
    public void Attack(DamageTaker? target, DamageTaker.DamageTypes damageTypes, Action? endCallback = null, Action? hitCallback = null)
    {
        if (!CanAttack)
        {
            return;
        }

        attackAnimationEndCallback = endCallback;
        this.hitCallback = hitCallback;
        animatorOnStartAttack = Animator;

        if (target != null && target.CurLifeState == DamageTaker.LifeState.Alive)
        {
            HitEventArgs record = RentHit(target);
            Watch(target);
            LastAttackTarget = target;

            bool isCritical = GameRandom.Range(0f, 100f) < CalculateCritChancePercent(target);
            DamageTaker.DamageTypes types = damageTypes;
            float damage = CalculateDamage(target, isCritical, ref types);
            if (isCritical)
            {
                damage = MathUtils.Modify(damage, CritDamageMod);
            }

            damage += CalculateExtraDamage(target, ref types);
            record.damage = damage;
            record.isCritical = isCritical;
            record.damageTypes = isCritical ? types | DamageTaker.DamageTypes.Critical : types;
            SetDelayedHit(record);
        }

        FinishStart(target);
    }

    /// <summary>A show attack that lands no damage; the record keeps no damage types.</summary>
    public void FakeAttack(DamageTaker? target, DamageTaker.DamageTypes damageTypes, Action? endCallback = null)
    {
        if (!CanAttack)
        {
            return;
        }

        attackAnimationEndCallback = endCallback;
        hitCallback = null;
        animatorOnStartAttack = Animator;

        HitEventArgs record = RentHit(target);
        record.isFakeAttack = true;
        SetDelayedHit(record);
        if (target != null && target.CurLifeState == DamageTaker.LifeState.Alive)
        {
            Watch(target);
        }

        FinishStart(target);
    }

    /// <summary>Applies damage at once, without animation and without hit events.</summary>
    public void DealDamage(DamageTaker target, DamageTaker.DamageTypes damageTypes, float damage, DamageTaker.DamageCause damageCause)
    {
        if (target == null || target.CurLifeState != DamageTaker.LifeState.Alive)
        {
            return;
        }

        target.TakeDamage(damageCause, damageTypes, damage, this);
        if (target.CurLifeState != DamageTaker.LifeState.Alive)
        {
            Killed?.Invoke(this, target);
        }
    }

    /// <summary>Drops the pending hit; the animation goes on.</summary>
    public void CancelDelayedHit()
    {
        if (DelayedHitData == null)
        {
            return;
        }

        OnCancelDelayedHit();
        Unwatch();
        SetDelayedHit(null);
        hitCallback = null;
        DelayedHitCanceled?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Drops the pending hit and ends a playing attack at once.</summary>
    public void CancelAttack()
    {
        CancelDelayedHit();
        if (IsAttackAnimationPlaying)
        {
            OnAttackEndAnimation(Animator);
        }
    }

    protected abstract void OnUpdate();

    /// <summary>The animation trigger of the next attack; empty for none.</summary>
    protected abstract string GetAttackTrigger();

    protected virtual float CalculateDamage(DamageTaker target, bool isCritical, ref DamageTaker.DamageTypes damageTypes) => AttackPower;

    /// <summary>Damage added after the critical bonus, which does not raise it.</summary>
    protected virtual float CalculateExtraDamage(DamageTaker target, ref DamageTaker.DamageTypes damageTypes) => 0f;

    /// <summary>0 to 100.</summary>
    protected abstract float CalculateCritChancePercent(DamageTaker target);

    protected virtual void OnCancelDelayedHit()
    {
    }

    protected sealed override void Update()
    {
        if (attackTimer > 0f && !IsStunned)
        {
            attackTimer = MathF.Max(0f, attackTimer - Time.DeltaTime);
        }

        if (IsAttackAnimationPlaying && Animator != animatorOnStartAttack)
        {
            // The model was exchanged during the attack.
            OnAttackEndAnimation(Animator);
        }

        OnUpdate();
    }

    protected override void Start()
    {
        if (!instances.Contains(this))
        {
            instances.Add(this);
            Spawned?.Invoke(this, EventArgs.Empty);
        }
    }

    protected override void OnDisable()
    {
        if (ApplicationQuittingChecker.IsQuitting)
        {
            return;
        }

        CancelDelayedHit();
        OnAttackEndAnimation(Animator);
    }

    /// <summary>Derived dealers extend it, running the base first.</summary>
    protected override void OnDestroy()
    {
        Unwatch();
        if (instances.Remove(this))
        {
            Unspawned?.Invoke(this, EventArgs.Empty);
        }
    }

    private void FinishStart(DamageTaker? target)
    {
        string trigger = GetAttackTrigger();
        if (!string.IsNullOrEmpty(trigger))
        {
            Animator? animator = Animator;
            if (animator != null)
            {
                animator.SetTrigger(trigger);
            }

            LastAttackTrigger = trigger;
        }

        bool willHit = target != null;
        LastAttackHitTarget = willHit;
        AttackStarted?.Invoke(this, target, willHit, DelayedHitData);
        attackTimer = 1f / AttackSpeed;
    }

    /// <summary>Told by the attack state of this dealer's own animator.</summary>
    internal void OnAttackAnimationStarted() => IsAttackAnimationPlaying = true;

    /// <summary>Told by the attack state of this dealer's own animator at its hit frame.</summary>
    internal void OnAttackHitFrame()
    {
        HitEventArgs? record = DelayedHitData;
        if (record == null || (record.target is not null && !record.target) || (!record.isFakeAttack && record.target is null))
        {
            CancelDelayedHit();
            return;
        }

        // The record stays out of the pool while its events run, even if a handler drops the hit.
        HitEventArgs? outerRaising = raisingHit;
        raisingHit = record;
        try
        {
            RaiseHit(record);
        }
        finally
        {
            raisingHit = outerRaising;
        }

        if (ReferenceEquals(DelayedHitData, record))
        {
            DelayedHitData = null;
        }

        ReturnHit(record);
    }

    private void RaiseHit(HitEventArgs record)
    {
        if (record.isFakeAttack)
        {
            FakeHitOccured?.Invoke(this, record);
            Unwatch();
            return;
        }

        DamageTaker target = record.target!;
        Unwatch();
        bool wasAlive = target.CurLifeState == DamageTaker.LifeState.Alive;
        Hitting?.Invoke(this, record);
        target.TakeDamage(DamageTaker.DamageCause.AttackedByOther, record.damageTypes, record.damage, this);
        hitHandlers.Raise((this, record), static (handler, hit) => handler(hit.Item1, hit.Item2));
        if (wasAlive && target.CurLifeState != DamageTaker.LifeState.Alive)
        {
            Killed?.Invoke(this, target);
        }

        Action? callback = hitCallback;
        hitCallback = null;
        callback?.Invoke();
    }

    /// <summary>Told by the attack state of this dealer's own animator when it is left.</summary>
    internal void OnAttackAnimationEnded() => OnAttackEndAnimation(Animator);

    private void OnAttackEndAnimation(Animator? animator)
    {
        if (animator != Animator)
        {
            return;
        }

        animatorOnStartAttack = null;
        Unwatch();
        SetDelayedHit(null);
        IsAttackAnimationPlaying = false;
        hitCallback = null;

        Action? endCallback = attackAnimationEndCallback;
        attackAnimationEndCallback = null;
        endCallback?.Invoke();
        AttackEnded?.Invoke();
    }

    /// <summary>Told by the taker this dealer's pending hit aims at, after its own life-state listeners.</summary>
    internal void OnWatchedTargetLifeStateChanged(DamageTaker.LifeState lifeState)
    {
        if (lifeState != DamageTaker.LifeState.Alive)
        {
            CancelDelayedHit();
        }
    }

    private HitEventArgs RentHit(DamageTaker? target)
    {
        HitEventArgs record = hitRecords.Rent();
        record.Fill(this, target);
        return record;
    }

    /// <summary>The pending hit; the one it replaces goes back to the pool unless its events are running.</summary>
    private void SetDelayedHit(HitEventArgs? record)
    {
        HitEventArgs? old = DelayedHitData;
        DelayedHitData = record;
        if (old != null && !ReferenceEquals(old, record))
        {
            ReturnHit(old);
        }
    }

    private void ReturnHit(HitEventArgs record)
    {
        if (!ReferenceEquals(record, DelayedHitData) && !ReferenceEquals(record, raisingHit))
        {
            hitRecords.Return(record);
        }
    }

    // The taker keeps a plain list of its watchers: a delegate per attack would allocate.
    private void Watch(DamageTaker target)
    {
        Unwatch();
        target.AddHitWatcher(this);
        watchedTarget = target;
    }

    private void Unwatch()
    {
        if (watchedTarget is not null)
        {
            watchedTarget.RemoveHitWatcher(this);
            watchedTarget = null;
        }
    }

    /// <summary>
    /// One pending or landed hit, shared by every event of the attack. Reused by the dealer for its
    /// later attacks: read it during the handler's call only (see <see cref="EventRecordPool{T}"/>).
    /// </summary>
    public sealed class HitEventArgs : EventArgs
    {
        public DamageDealer attacker = null!;

        /// <summary>Null for a fake attack without a target.</summary>
        public DamageTaker? target;

        public float damage;
        public bool isCritical;
        public DamageTaker.DamageTypes damageTypes;
        public bool isFakeAttack;

        /// <summary>An empty record for the dealer's pool.</summary>
        public HitEventArgs()
        {
        }

        public HitEventArgs(DamageDealer attacker, DamageTaker? target) => Fill(attacker, target);

        internal void Fill(DamageDealer attacker, DamageTaker? target)
        {
            this.attacker = attacker;
            this.target = target;
            damage = 0f;
            isCritical = false;
            damageTypes = DamageTaker.DamageTypes.None;
            isFakeAttack = false;
        }
    }
}

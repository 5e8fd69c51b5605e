using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Stunning and being stunned. As a stunner, each landed hit of the actor may stun the victim; as a
/// victim, it takes stuns (a longer one replaces a running one), holds them for a time and ends
/// them. The derived controllers name the actor's dealer and taker and supply chance, duration,
/// immunity and the received-time multiplier.
/// </summary>
public abstract class StunController : Behaviour, IInitializable
{
    private readonly EventHandler<DamageDealer.HitEventArgs> onHit;

    // A creature's panel listens while it shows: handing panels out and back must not allocate.
    private readonly HandlerList<EventHandler<StunEventArgs>> gotStunnedHandlers = new(4);
    private readonly HandlerList<EventHandler> stunEndedHandlers = new(4);
    private readonly DamageTaker.ChangeLifeStateHandler onChangeLifeState;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    protected StunController()
    {
        onHit = OnHit;
        onChangeLifeState = OnChangeLifeState;
    }

    private static readonly Dictionary<GameObject, StunController> goToStunController = new();

    private readonly Timer stunTimer = new(0f, Timer.StartState.Expired);
    private readonly EventRecordPool<StunEventArgs> stunRecords = new();
    private bool isInitialized;
    private bool isMiniStunActive;
    private DamageDealer? subscribedDealer;
    private DamageTaker? subscribedTaker;

    static StunController()
    {
        StaticStateReset.Register(() =>
        {
            goToStunController.Clear();
            Spawned = null;
            Unspawned = null;
        });
    }

    public static event EventHandler? Spawned;

    public static event EventHandler? Unspawned;

    /// <summary>Raised on the stunner, with the time as asked; the record is reused, so read it during the call only.</summary>
    public event EventHandler<StunEventArgs>? Stunned;

    /// <summary>Raised on the victim, with the time after its multiplier; the record is reused, so read it during the call only.</summary>
    public event EventHandler<StunEventArgs>? GotStunned
    {
        add => gotStunnedHandlers.Add(value);
        remove => gotStunnedHandlers.Remove(value);
    }

    public event EventHandler? StunEnded
    {
        add => stunEndedHandlers.Add(value);
        remove => stunEndedHandlers.Remove(value);
    }

    /// <summary>From an actor's object (the one holding its damage taker) to its stun controller.</summary>
    public static IReadOnlyDictionary<GameObject, StunController> GOToStunController => goToStunController;

    /// <summary>A stun, full or mini, runs.</summary>
    public bool IsStunned { get; private set; }

    public bool IsMiniStunned => isMiniStunActive;

    public Timer StunTimer => stunTimer;

    public bool IsInitialized => isInitialized;

    public bool CanReceiveStun
    {
        get
        {
            DamageTaker? taker = DamageTaker;
            return taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive && !HasImmunity;
        }
    }

    public abstract DamageDealer? DamageDealer { get; }

    public abstract DamageTaker? DamageTaker { get; }

    /// <summary>Percent, 0 to 100.</summary>
    public abstract float StunChance { get; }

    /// <summary>Seconds.</summary>
    public abstract float StunDuration { get; }

    public virtual bool HasImmunity => DamageTaker != null && DamageTaker.IsInjured;

    public virtual float ReceivedStunTimeMult => 1f;

    /// <summary>Once per controller, by the owning actor when it sets up its parts.</summary>
    public virtual void Initialize()
    {
        if (isInitialized)
        {
            return;
        }

        goToStunController[GameObject] = this;
        subscribedDealer = DamageDealer;
        if (subscribedDealer != null)
        {
            subscribedDealer.HitOccured += onHit;
        }

        subscribedTaker = DamageTaker;
        if (subscribedTaker != null)
        {
            subscribedTaker.changeLifeStateEvent += onChangeLifeState;
        }

        isInitialized = true;
        Spawned?.Invoke(this, EventArgs.Empty);
        OnInitialize();
    }

    /// <summary>Stuns another actor; a target without a stun controller is not stunned.</summary>
    public void Stun(DamageTaker target, bool isMiniStun, float time)
    {
        if (target == null || !goToStunController.TryGetValue(target.GameObject, out StunController? victim) || !victim)
        {
            return;
        }

        bool wasAlreadyStunned = victim.IsStunned || victim.isMiniStunActive;
        if (!victim.ReceiveStun(this, isMiniStun, time))
        {
            return;
        }

        if (Stunned != null)
        {
            StunEventArgs record = stunRecords.Rent();
            record.Fill(this, victim, isMiniStun, time, wasAlreadyStunned);
            Stunned(this, record);
            stunRecords.Return(record);
        }
    }

    /// <summary>Accepts or refuses a stun; only <see cref="Stun"/> calls it.</summary>
    public bool ReceiveStun(StunController sender, bool isMiniStun, float time)
    {
        float stunTime = ReceivedStunTimeMult * time;
        if (!CanReceiveStun)
        {
            return false;
        }

        // A shorter or equal stun never shortens or renews a running one.
        if (!(stunTimer.TimeLeft < stunTime))
        {
            return false;
        }

        DamageDealer?.CancelDelayedHit();
        stunTimer.Restart(stunTime);
        bool wasAlreadyStunned = IsStunned || isMiniStunActive;
        isMiniStunActive = isMiniStun;
        IsStunned = true;
        OnReceiveStun(sender, isMiniStun, stunTime);
        if (gotStunnedHandlers.Count > 0)
        {
            StunEventArgs record = stunRecords.Rent();
            record.Fill(sender, this, isMiniStun, stunTime, wasAlreadyStunned);
            gotStunnedHandlers.Raise((this, record), static (handler, stun) => handler(stun.Item1, stun.Item2));
            stunRecords.Return(record);
        }

        return true;
    }

    public void RemoveStun()
    {
        if (!IsStunned)
        {
            return;
        }

        IsStunned = false;
        isMiniStunActive = false;
        stunTimer.SetToZero();
        stunEndedHandlers.Raise(this, static (handler, ended) => handler(ended, EventArgs.Empty));
    }

    protected virtual void OnInitialize()
    {
    }

    protected virtual void OnReceiveStun(StunController sender, bool isMiniStun, float time)
    {
    }

    protected override void Update()
    {
        if (!IsStunned)
        {
            return;
        }

        if (!stunTimer.Expired)
        {
            stunTimer.Tick(Time.DeltaTime);
            if (stunTimer.Expired)
            {
                RemoveStun();
            }
        }

        if (IsStunned && HasImmunity)
        {
            RemoveStun();
        }
    }

    /// <summary>Derived controllers run the base and add their own clean-up.</summary>
    protected override void OnDestroy()
    {
        if (goToStunController.TryGetValue(GameObject, out StunController? registered) && ReferenceEquals(registered, this))
        {
            goToStunController.Remove(GameObject);
        }

        if (subscribedDealer is not null)
        {
            subscribedDealer.HitOccured -= onHit;
            subscribedDealer = null;
        }

        if (subscribedTaker is not null)
        {
            subscribedTaker.changeLifeStateEvent -= onChangeLifeState;
            subscribedTaker = null;
        }

        if (isInitialized)
        {
            Unspawned?.Invoke(this, EventArgs.Empty);
        }
    }

    private void OnHit(object? sender, DamageDealer.HitEventArgs hit)
    {
        // A killing blow never stuns.
        if (hit.target == null || hit.target.CurLifeState != DamageTaker.LifeState.Alive)
        {
            return;
        }

        if (GameRandom.Range(0f, 100f) < StunChance)
        {
            Stun(hit.target, false, StunDuration);
        }
    }

    private void OnChangeLifeState(DamageTaker damageTaker, DamageTaker.LifeState lifeState) => RemoveStun();

    /// <summary>One stun; reused for the next one: read it during the handler's call only (see <see cref="EventRecordPool{T}"/>).</summary>
    public sealed class StunEventArgs : EventArgs
    {
        /// <summary>The stunner.</summary>
        public StunController sender = null!;

        /// <summary>The victim.</summary>
        public StunController target = null!;

        public bool isMiniStun;

        /// <summary>As asked in Stunned; after the victim's multiplier in GotStunned.</summary>
        public float time;

        public bool wasAlreadyStunned;

        /// <summary>An empty record for the controller's pool.</summary>
        public StunEventArgs()
        {
        }

        public StunEventArgs(StunController sender, StunController target, bool isMiniStun, float time, bool wasAlreadyStunned)
            => Fill(sender, target, isMiniStun, time, wasAlreadyStunned);

        internal void Fill(StunController sender, StunController target, bool isMiniStun, float time, bool wasAlreadyStunned)
        {
            this.sender = sender;
            this.target = target;
            this.isMiniStun = isMiniStun;
            this.time = time;
            this.wasAlreadyStunned = wasAlreadyStunned;
        }
    }
}

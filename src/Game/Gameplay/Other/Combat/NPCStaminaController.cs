/*
 * Keeps a stamina value between zero and _maxStamina for one creature, driven by three inputs:
 * frame time in Update, the taker's damage event and the squad's state event. Initialize fills it
 * and subscribes to both events; Release unsubscribes from the very objects remembered then, so
 * the two calls must stay paired across pooling. Losses go through Fall and refills through
 * OnSquadStateChanged, and both raise changeStaminaEvent with the reason.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// A creature's breath in seconds: refilled from its health when its squad starts a fight or a
/// flight, spent while it runs in one, and knocked out of it by blows while it flees.
/// </summary>
public class NPCStaminaController : Behaviour, IInitializable, IReleasable
{
    private readonly EventHandler<DamageTaker.DamageTakenEventArgs> onDamageTaken;
    private readonly Squad.ChangeStateHandler onSquadStateChanged;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCStaminaController()
    {
        onDamageTaken = OnDamageTaken;
        onSquadStateChanged = OnSquadStateChanged;
    }

    public const float minStamina = 0f;

    public float _maxStamina = 5f;

    /// <summary>Percent: how strongly lost health drains stamina.</summary>
    public float _staminaHealthFallMod = 100f;

    private NPC? npc;
    private Squad? subscribedSquad;
    private DamageTaker? subscribedTaker;

    public delegate void ChangeStaminaHandler(ChangeStaminaSituation situation);

    /// <summary>Raised after every change.</summary>
    public event ChangeStaminaHandler? changeStaminaEvent;

    public enum ChangeStaminaSituation
    {
        FallWhenRunning = 0,
        FallWhenWasHitted = 1,
        Regeneration = 2,
    }

    public float CurStamina { get; private set; }

    public float MaxStamina => _maxStamina;

    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    /// <summary>At every spawn.</summary>
    public void Initialize()
    {
        // Dropping earlier subscriptions first keeps a repeated call from hooking the handlers
        // twice or leaving one on a former squad.
        Release();
        CurStamina = _maxStamina;
        subscribedTaker = Npc?.DamageTaker;
        if (subscribedTaker != null)
        {
            subscribedTaker.DamageTaken += onDamageTaken;
        }

        subscribedSquad = Npc?.Squad;
        if (subscribedSquad != null)
        {
            subscribedSquad.changeStateEvent += onSquadStateChanged;
        }
    }

    /// <summary>At every return to the pool.</summary>
    public void Release()
    {
        // The pattern compares the bare reference, which no overloaded equality can influence, so
        // the handler also comes off a taker that has already been destroyed.
        if (subscribedTaker is not null)
        {
            subscribedTaker.DamageTaken -= onDamageTaken;
            subscribedTaker = null;
        }

        if (subscribedSquad != null)
        {
            subscribedSquad.changeStateEvent -= onSquadStateChanged;
            subscribedSquad = null;
        }
    }

    protected override void Update()
    {
        float deltaTime = Time.DeltaTime;
        Squad? squad = Npc?.Squad;
        if (deltaTime == 0f || squad == null)
        {
            return;
        }

        SquadState.Id state = squad.CurrentStateId;
        // Escape drains even at a standstill, while Combat drains only when the agent has some
        // velocity.
        bool isRunning = state == SquadState.Id.Escape
            || (state == SquadState.Id.Combat && Npc!.NavMeshAgent is { } agent && agent.Velocity.LengthSquared() > 0f);
        if (isRunning)
        {
            // One unit goes per second, so the default 5 lasts five seconds of running.
            Fall(deltaTime, ChangeStaminaSituation.FallWhenRunning);
        }
    }

    protected override void OnDestroy() => Release();

    private static bool IsFightOrFlight(SquadState.Id state) => state is SquadState.Id.Combat or SquadState.Id.Escape;

    private void Fall(float amount, ChangeStaminaSituation situation)
    {
        // The floor holds at zero, yet the event is raised even if the value was already there.
        CurStamina = MathF.Max(minStamina, CurStamina - amount);
        changeStaminaEvent?.Invoke(situation);
    }

    private void OnSquadStateChanged(Squad squad, SquadState.Id prevState, SquadState.Id nextState)
    {
        // Going from Combat to Escape or back gives no refill, because the previous state already
        // counts.
        if (IsFightOrFlight(nextState) && !IsFightOrFlight(prevState))
        {
            // With 60% health and a maximum of 5 this sets 3; a missing taker counts as full
            // health.
            CurStamina = (Npc?.DamageTaker?.CurHealthPart ?? 1f) * _maxStamina;
            changeStaminaEvent?.Invoke(ChangeStaminaSituation.Regeneration);
        }
    }

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs args)
    {
        // The negated comparison also turns away a NaN maximum, which protects the division below.
        if (Npc?.Squad?.CurrentStateId != SquadState.Id.Escape || !(args.damageTaker.MaxHealth > 0f))
        {
            return;
        }

        float lostPerc = args.damage * 100f / args.damageTaker.MaxHealth;
        // A blow of 20 against 100 health is 20%, which at a modifier of 100 costs 1 of 5 stamina.
        Fall(_maxStamina * (lostPerc * _staminaHealthFallMod / 100f) / 100f, ChangeStaminaSituation.FallWhenWasHitted);
    }
}

namespace Howlwood.Game;

/// <summary>
/// A creature's stuns: its archetype's chance per hit, the creature tuning's duration, shorter stuns
/// for minibosses and none for bosses by default, and no stun at all while a boss escapes or dies.
/// It follows the squad the creature joins at each spawn and loses its stun when that squad stops fighting.
/// </summary>
public class NPCStunController : StunController, IReleasable
{
    private readonly Squad.ChangeStateHandler onSquadStateChanged;

    // Handlers made once: a method group converted at each subscription allocates a delegate.
    public NPCStunController()
    {
        onSquadStateChanged = OnSquadStateChanged;
    }

    private NPC? npc;
    private Squad? subscribedSquad;

    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    public override DamageDealer? DamageDealer => Npc?.DamageDealer;

    public override DamageTaker? DamageTaker => Npc?.DamageTaker;

    public override float StunChance => Npc?.Archetype?.StunChance ?? 0f;

    public override float StunDuration => NPCManager.InstanceOrNull?.StunTime ?? 1f;

    public override bool HasImmunity
        => base.HasImmunity || Npc?.Squad is { IsBoss: true, CurrentStateId: SquadState.Id.BossPrepareEscape or SquadState.Id.BossDeath };

    public override float ReceivedStunTimeMult
    {
        get
        {
            NPC? creature = Npc;
            if (creature == null || creature.Squad is not { IsEnemy: true })
            {
                return base.ReceivedStunTimeMult;
            }

            EnemyManager? enemies = EnemyManager.InstanceOrNull;
            return creature.Rank switch
            {
                EnemyRank.Boss => enemies?.bossReceivedStunMult ?? 0f,
                EnemyRank.MiniBoss => enemies?.minibossReceivedStunMult ?? 0.5f,
                _ => base.ReceivedStunTimeMult,
            };
        }
    }

    /// <summary>At every spawn: the base registers once, the squad is followed anew each time.</summary>
    public override void Initialize()
    {
        base.Initialize();
        Follow(Npc?.Squad);
    }

    /// <summary>At every return to the pool.</summary>
    public void Release()
    {
        Follow(null);
        RemoveStun();
    }

    protected override void OnReceiveStun(StunController sender, bool isMiniStun, float time)
    {
        // A stunned creature stops where it stands.
        Engine.Navigation.NavMeshAgent? agent = Npc?.NavMeshAgent;
        if (agent != null)
        {
            agent.Velocity = System.Numerics.Vector3.Zero;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Follow(null);
    }

    private void Follow(Squad? squad)
    {
        if (ReferenceEquals(squad, subscribedSquad))
        {
            return;
        }

        if (subscribedSquad != null)
        {
            subscribedSquad.changeStateEvent -= onSquadStateChanged;
        }

        subscribedSquad = squad;
        if (squad != null)
        {
            squad.changeStateEvent += onSquadStateChanged;
        }
    }

    private void OnSquadStateChanged(Squad squad, SquadState.Id prevState, SquadState.Id nextState)
    {
        if (prevState == SquadState.Id.Combat && nextState != SquadState.Id.Combat)
        {
            RemoveStun();
        }
    }
}

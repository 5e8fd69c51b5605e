namespace Howlwood.Game;

/// <summary>A creature's stuns; its values are editor-set until the creatures supply them.</summary>
public class NPCStunController : StunController
{
    /// <summary>Percent.</summary>
    public float stunChance;

    /// <summary>Seconds.</summary>
    public float stunDuration = 1f;

    /// <summary>How long the creature's rank lets a received stun last, as a factor.</summary>
    public float receivedStunTimeMult = 1f;

    private NPC? npc;

    public NPC? Npc => npc ? npc : npc = GetComponentInParent<NPC>(true);

    public override DamageDealer? DamageDealer => Npc?.DamageDealer;

    public override DamageTaker? DamageTaker => Npc?.DamageTaker;

    public override float StunChance => stunChance;

    public override float StunDuration => stunDuration;

    public override float ReceivedStunTimeMult => receivedStunTimeMult;

    protected override void OnReceiveStun(StunController sender, bool isMiniStun, float time)
    {
        // A stunned creature stops where it stands.
        Engine.Navigation.NavMeshAgent? agent = Npc?.NavMeshAgent;
        if (agent != null && agent.IsOnNavMesh)
        {
            agent.ResetPath();
        }
    }
}

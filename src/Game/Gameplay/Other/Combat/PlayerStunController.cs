using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// The wolf's stuns, every number from the player manager: stealth hits may always stun, critical
/// hits may add a mini-stun, a creature that stuns the wolf may be mini-stunned back, and a talent
/// may make the wolf immune.
/// </summary>
public class PlayerStunController : StunController
{
    private Player? player;
    private DamageDealer? critDealer;

    public override DamageDealer? DamageDealer => Owner?.DamageDealer;

    public override DamageTaker? DamageTaker => Owner?.DamageTaker;

    /// <summary>Percent per landed hit; 100 after a stealth hit while the stealth talent is on.</summary>
    public override float StunChance
    {
        get
        {
            PlayerManager? manager = Manager;
            if (Owner?.DamageDealer is { WasStealthHit: true } && (manager?.stealthAlwaysStun ?? 0f) > 0.5f)
            {
                return 100f;
            }

            return manager?.stunChance ?? 3f;
        }
    }

    public override float StunDuration => Manager?.stunDuration ?? 1f;

    public override bool HasImmunity => base.HasImmunity || (Manager?.StunImmunity ?? false);

    public float MiniStunDuration => Manager?.miniStunDuration ?? 0.2f;

    public float MiniStunOnCritChance => Manager?.miniStunOnCritChance ?? 0f;

    public float CounterMiniStunChance => Manager?.counterMiniStunChance ?? 0f;

    private Player? Owner => player ? player : player = GetComponentInParent<Player>(true);

    private static PlayerManager? Manager => PlayerManager.InstanceOrNull;

    protected override void OnInitialize()
    {
        critDealer = DamageDealer;
        if (critDealer != null)
        {
            critDealer.HitOccured += OnCritHit;
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (critDealer is not null)
        {
            critDealer.HitOccured -= OnCritHit;
            critDealer = null;
        }
    }

    protected override void OnReceiveStun(StunController sender, bool isMiniStun, float time)
    {
        DamageTaker? senderTaker = sender.DamageTaker;
        if (senderTaker != null && GameRandom.Range(0f, 100f) < CounterMiniStunChance)
        {
            Stun(senderTaker, true, MiniStunDuration);
        }
    }

    private void OnCritHit(object? sender, DamageDealer.HitEventArgs hit)
    {
        float chance = MiniStunOnCritChance;
        if (!(chance > 0f))
        {
            return;
        }

        if (GameRandom.Range(0f, 100f) < chance && hit.isCritical && hit.target != null
            && GOToStunController.TryGetValue(hit.attacker.GameObject, out StunController? stunner) && stunner)
        {
            stunner.Stun(hit.target, true, MiniStunDuration);
        }
    }
}

using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A critical blow on a stunned simple or convoy creature may kill it outright; the chance falls with the wolf's level.</summary>
public class KillByCritStunTalent : Talent
{
    /// <summary>Percent by the wolf's level: 50 at level 1 down to 30 at the end level.</summary>
    public FloatPBI chance = new(50f, 30f);
    public Prefab? vfxTemplate;

    private readonly PlayerHitListener listener;
    private bool instantKillDelayed;

    public KillByCritStunTalent()
    {
        listener = new PlayerHitListener(Attach, Detach);
    }

    public bool IsInstantKillDelayed => instantKillDelayed;

    public float CurChance => chance.GetValue(PlayerManager.InstanceOrNull?.Level ?? 1, 1, false);

    protected override void Start() => listener.Listen();

    protected override void OnDestroy() => listener.Release();

    private void Attach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted += OnAttackStarted;
        dealer.HitOccured += OnHit;
        dealer.DelayedHitCanceled += OnAttackDropped;
        dealer.AttackEnded += OnAttackEnded;
    }

    private void Detach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted -= OnAttackStarted;
        dealer.HitOccured -= OnHit;
        dealer.DelayedHitCanceled -= OnAttackDropped;
        dealer.AttackEnded -= OnAttackEnded;
    }

    internal void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
    {
        if (delayedHitData is not { isCritical: true } || target == null || level <= 0 || !InstantKillTalent.IsKillable(target, out _))
        {
            return;
        }

        if (StunController.GOToStunController.TryGetValue(target.GameObject, out StunController? stun) && (stun.IsStunned || stun.IsMiniStunned)
            && GameRandom.Range(0f, 100f) < CurChance)
        {
            instantKillDelayed = true;
        }
    }

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        if (!instantKillDelayed)
        {
            return;
        }

        instantKillDelayed = false;
        InstantKillTalent.Strike(e.target, e.attacker, vfxTemplate);
    }

    private void OnAttackDropped(object? sender, EventArgs e) => instantKillDelayed = false;

    internal void OnAttackEnded() => instantKillDelayed = false;
}

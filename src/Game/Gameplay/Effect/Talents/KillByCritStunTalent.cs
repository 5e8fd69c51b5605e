using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A critical blow on a stunned simple or convoy creature may kill it outright; the chance falls with the wolf's level.</summary>
public class KillByCritStunTalent : Talent
{
    /// <summary>Percent by the wolf's level: 50 at level 1 down to 30 at the end level.</summary>
    public FloatPBI chance = new(50f, 30f);
    public Prefab? vfxTemplate;

    private readonly DelayedKill kill;

    public KillByCritStunTalent()
    {
        kill = new DelayedKill(IsDue, e => InstantKillTalent.Strike(e.target, e.attacker, vfxTemplate));
    }

    public bool IsInstantKillDelayed => kill.IsDelayed;

    public float CurChance => chance.GetValue(PlayerManager.InstanceOrNull?.Level ?? 1, 1, false);

    protected override void Start() => kill.Listen();

    protected override void OnDestroy() => kill.Release();

    internal void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
        => kill.OnAttackStarted(attacker, target, willHit, delayedHitData);

    internal void OnHit(object? sender, DamageDealer.HitEventArgs e) => kill.OnHit(sender, e);

    internal void OnAttackEnded() => kill.Cancel();

    // A critical blow on a stunned killable creature, if the roll allows.
    private bool IsDue(DamageTaker? target, DamageDealer.HitEventArgs? delayedHitData)
    {
        if (delayedHitData is not { isCritical: true } || target == null || level <= 0 || !InstantKillTalent.IsKillable(target, out _))
        {
            return false;
        }

        return StunController.GOToStunController.TryGetValue(target.GameObject, out StunController? stun) && (stun.IsStunned || stun.IsMiniStunned)
            && GameRandom.Range(0f, 100f) < CurChance;
    }
}

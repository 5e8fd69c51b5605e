namespace Howlwood.Game;

/// <summary>
/// A kill decided when the wolf's attack starts and dealt when its blow lands; a cancelled or
/// ended attack drops it. The outright-kill talents share it, each with its own rule and strike.
/// </summary>
public sealed class DelayedKill
{
    private readonly PlayerHitListener listener;
    private readonly Func<DamageTaker?, DamageDealer.HitEventArgs?, bool> isDue;
    private readonly Action<DamageDealer.HitEventArgs> strike;

    /// <param name="isDue">Whether the starting attack on the target should kill it; its delayed hit, null for an instant one.</param>
    /// <param name="strike">Deals the kill when the blow lands.</param>
    public DelayedKill(Func<DamageTaker?, DamageDealer.HitEventArgs?, bool> isDue, Action<DamageDealer.HitEventArgs> strike)
    {
        this.isDue = isDue;
        this.strike = strike;
        listener = new PlayerHitListener(Attach, Detach);
    }

    public bool IsDelayed { get; private set; }

    public void Listen() => listener.Listen();

    public void Release() => listener.Release();

    public void OnAttackStarted(DamageDealer attacker, DamageTaker? target, bool willHit, DamageDealer.HitEventArgs? delayedHitData)
    {
        if (isDue(target, delayedHitData))
        {
            IsDelayed = true;
        }
    }

    public void OnHit(object? sender, DamageDealer.HitEventArgs e)
    {
        if (!IsDelayed)
        {
            return;
        }

        IsDelayed = false;
        strike(e);
    }

    public void Cancel() => IsDelayed = false;

    private void OnAttackDropped(object? sender, EventArgs e) => Cancel();

    private void Attach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted += OnAttackStarted;
        dealer.HitOccured += OnHit;
        dealer.DelayedHitCanceled += OnAttackDropped;
        dealer.AttackEnded += Cancel;
    }

    private void Detach(PlayerDamageDealer dealer)
    {
        dealer.AttackStarted -= OnAttackStarted;
        dealer.HitOccured -= OnHit;
        dealer.DelayedHitCanceled -= OnAttackDropped;
        dealer.AttackEnded -= Cancel;
    }
}

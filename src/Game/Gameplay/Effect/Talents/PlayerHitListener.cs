namespace Howlwood.Game;

/// <summary>Hooks a talent to the wolf's damage dealer, now or when the wolf spawns; <see cref="PlayerPartListener{T}.Release"/> drops it.</summary>
public sealed class PlayerHitListener : PlayerPartListener<PlayerDamageDealer>
{
    public PlayerHitListener(Action<PlayerDamageDealer> attach, Action<PlayerDamageDealer> detach)
        : base(player => player.DamageDealer, attach, detach)
    {
    }

    public PlayerDamageDealer? Dealer => Part;
}

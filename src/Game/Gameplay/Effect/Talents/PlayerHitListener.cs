using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Subscribes a talent to the wolf's damage dealer: at once when the wolf is already spawned,
/// otherwise when it spawns; <see cref="Release"/> drops every subscription.
/// </summary>
public sealed class PlayerHitListener
{
    private readonly Action<PlayerDamageDealer> attach;
    private readonly Action<PlayerDamageDealer> detach;
    private readonly Action onPlayerSpawned;
    private PlayerDamageDealer? attached;
    private bool isWaiting;

    public PlayerHitListener(Action<PlayerDamageDealer> attach, Action<PlayerDamageDealer> detach)
    {
        this.attach = attach;
        this.detach = detach;
        onPlayerSpawned = OnPlayerSpawned;
    }

    public PlayerDamageDealer? Dealer => attached;

    public void Listen()
    {
        if (PlayerSpawner.IsPlayerSpawned && PlayerSpawner.Player?.DamageDealer is { } dealer)
        {
            Attach(dealer);
            return;
        }

        if (!isWaiting)
        {
            isWaiting = true;
            PlayerSpawner.PlayerSpawned += onPlayerSpawned;
        }
    }

    public void Release()
    {
        if (isWaiting)
        {
            isWaiting = false;
            PlayerSpawner.PlayerSpawned -= onPlayerSpawned;
        }

        if (attached != null)
        {
            detach(attached);
            attached = null;
        }
    }

    private void OnPlayerSpawned()
    {
        isWaiting = false;
        PlayerSpawner.PlayerSpawned -= onPlayerSpawned;
        if (PlayerSpawner.Player?.DamageDealer is { } dealer)
        {
            Attach(dealer);
        }
    }

    private void Attach(PlayerDamageDealer dealer)
    {
        if (ReferenceEquals(attached, dealer))
        {
            return;
        }

        if (attached != null)
        {
            detach(attached);
        }

        attached = dealer;
        attach(dealer);
    }
}

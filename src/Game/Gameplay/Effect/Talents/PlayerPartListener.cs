using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Hooks an owner (a talent, an achievement) to one part of the wolf: at once when the wolf is
/// already spawned, otherwise when it spawns; <see cref="Release"/> drops every subscription.
/// </summary>
public class PlayerPartListener<T> where T : class
{
    private readonly Func<Player, T?> partOf;
    private readonly Action<T> attach;
    private readonly Action<T> detach;
    private readonly Action onPlayerSpawned;
    private T? attached;
    private bool isWaiting;

    public PlayerPartListener(Func<Player, T?> partOf, Action<T> attach, Action<T> detach)
    {
        this.partOf = partOf;
        this.attach = attach;
        this.detach = detach;
        onPlayerSpawned = OnPlayerSpawned;
    }

    /// <summary>The part hooked now; null before the wolf spawns and after the release.</summary>
    public T? Part => attached;

    public void Listen()
    {
        if (PlayerSpawner.IsPlayerSpawned && PlayerSpawner.Player is { } player && partOf(player) is { } part)
        {
            Attach(part);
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
        if (PlayerSpawner.Player is { } player && partOf(player) is { } part)
        {
            Attach(part);
        }
    }

    private void Attach(T part)
    {
        if (ReferenceEquals(attached, part))
        {
            return;
        }

        if (attached != null)
        {
            detach(attached);
        }

        attached = part;
        attach(part);
    }
}

using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The base of the game window's panels that follow the wolf: they come up with the interface,
/// before the wolf exists, and take the wolf when it is spawned (at once when it already is).
/// A new wolf replaces the old one, whose events are left first; everything is left on destroy.
/// </summary>
public abstract class PlayerStatusPanel : Behaviour, IInitializableUI
{
    private Player? boundPlayer;

    /// <summary>The wolf whose events the panel follows; null before the first spawn and once it is gone.</summary>
    protected Player? BoundPlayer => boundPlayer ? boundPlayer : null;

    public void OnInitializeUI()
    {
        InitializePanel();
        Subscribe(() => PlayerSpawner.PlayerSpawned += HandlePlayerSpawned, () => PlayerSpawner.PlayerSpawned -= HandlePlayerSpawned);
        if (PlayerSpawner.IsPlayerSpawned)
        {
            HandlePlayerSpawned();
        }

        AfterInitialize();
    }

    /// <summary>Looks up the panel's parts and subscribes to what does not depend on the wolf.</summary>
    protected abstract void InitializePanel();

    /// <summary>Runs last in the initialisation, after the wolf (if any) was taken.</summary>
    protected virtual void AfterInitialize()
    {
    }

    /// <summary>Subscribes to the events of the wolf's parts.</summary>
    protected virtual void BindPlayer(Player player)
    {
    }

    /// <summary>Leaves the events <see cref="BindPlayer"/> subscribed to.</summary>
    protected virtual void ReleasePlayer(Player player)
    {
    }

    /// <summary>Every spawn of the wolf, after it was bound.</summary>
    protected virtual void OnPlayerSpawned(Player player)
    {
    }

    protected override void OnDestroy()
    {
        if (boundPlayer is not null)
        {
            ReleasePlayer(boundPlayer);
            boundPlayer = null;
        }
    }

    private void HandlePlayerSpawned()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return;
        }

        if (!ReferenceEquals(player, boundPlayer))
        {
            if (boundPlayer is not null)
            {
                ReleasePlayer(boundPlayer);
            }

            boundPlayer = player;
            BindPlayer(player);
        }

        OnPlayerSpawned(player);
    }
}

using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Stuns the wolf lands on a target already stunned.</summary>
public class StunStunnedAchievement : Achievement
{
    private StunController? subscribed;

    protected override void OnInitializeAchievement()
    {
        if (PlayerSpawner.IsPlayerSpawned)
        {
            SubscribeToPlayer();
        }
        else
        {
            PlayerSpawner.PlayerSpawned += SubscribeToPlayer;
        }
    }

    protected override void OnDestroyAchievement()
    {
        PlayerSpawner.PlayerSpawned -= SubscribeToPlayer;
        if (subscribed != null)
        {
            subscribed.Stunned -= OnStunned;
            subscribed = null;
        }
    }

    private void SubscribeToPlayer()
    {
        PlayerSpawner.PlayerSpawned -= SubscribeToPlayer;
        StunController? stun = PlayerSpawner.Player?.StunController;
        if (stun != null && subscribed == null)
        {
            stun.Stunned += OnStunned;
            subscribed = stun;
        }
    }

    private void OnStunned(object? sender, StunController.StunEventArgs args)
    {
        if (args.wasAlreadyStunned)
        {
            CurProgress += 1f;
        }
    }
}

/*
 * Adds one when the player's StunController reports a stun on a target that wasAlreadyStunned.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Stuns the wolf lands on a target already stunned.</summary>
public class StunStunnedAchievement : Achievement
{
    private readonly PlayerPartListener<StunController> listener;

    public StunStunnedAchievement()
    {
        // The listener gets three functions: one finds the controller on a player, one attaches
        // OnStunned and one detaches it. Listen and Release bracket the listening.
        listener = new PlayerPartListener<StunController>(player => player.StunController, stun => stun.Stunned += OnStunned, stun => stun.Stunned -= OnStunned);
    }

    protected override void OnInitializeAchievement() => listener.Listen();

    protected override void OnDestroyAchievement() => listener.Release();

    private void OnStunned(object? sender, StunController.StunEventArgs args)
    {
        if (args.wasAlreadyStunned)
        {
            CurProgress += 1f;
        }
    }
}

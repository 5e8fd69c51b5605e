/*
 * Passes the jump on to the movement and completes in the same call, whether or not the wolf has a
 * movement, so Update has nothing to follow.
 */
namespace Howlwood.Game;

public sealed class PlayerJumpCommand : PlayerCommand
{
    public PlayerJumpCommand(Player player)
        : base(player)
    {
    }

    public override PlayerCommandId Id => PlayerCommandId.Jump;

    public override PlayerCommandId CancelMask => PlayerCommandId.Jump | PlayerCommandId.Eat | PlayerCommandId.Drink | PlayerCommandId.Dig;

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        Player.Movement?.Jump();
        CompleteExecution();
    }
}

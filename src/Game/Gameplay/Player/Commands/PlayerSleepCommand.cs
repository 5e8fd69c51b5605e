/*
 * Puts the wolf to sleep and keeps executing until the sleep controller calls back on waking; when
 * sleep is refused it completes at once.
 */
namespace Howlwood.Game;

public sealed class PlayerSleepCommand : PlayerCommand
{
    private readonly Action onWoken;

    public PlayerSleepCommand(Player player)
        : base(player)
    {
        onWoken = OnWoken;
    }

    public override PlayerCommandId Id => PlayerCommandId.Sleep;

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerSleepController? sleep = Player.SleepController;
        if (sleep == null || !sleep.CanSleep(this))
        {
            CompleteExecution();
            return;
        }

        // Zeroes the movement input first, so the wolf does not go to sleep with its last steering
        // still applied.
        Player.Movement?.ApplyMovement(0f, 0f);
        sleep.Sleep(onWoken);
    }

    private void OnWoken()
    {
        if (IsExecuting)
        {
            CompleteExecution();
        }
    }
}

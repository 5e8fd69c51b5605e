/*
 * Starts the digger and keeps executing until the digger calls back or the command is cancelled;
 * without a digger it completes at once.
 */
namespace Howlwood.Game;

public sealed class PlayerDigCommand : PlayerCommand
{
    private readonly Action onDug;

    public PlayerDigCommand(Player player)
        : base(player)
    {
        onDug = OnDug;
    }

    public override PlayerCommandId Id => PlayerCommandId.Dig;

    public override float GetExecutedTimePart() => Player.Digger?.NormalizedDigProgress ?? 0f;

    public override void Cancel()
    {
        // The base call clears IsExecuting first, so a callback raised by CancelDig finds the
        // command ended and does not complete it again.
        base.Cancel();
        Player.Digger?.CancelDig();
    }

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerDigger? digger = Player.Digger;
        if (digger == null)
        {
            CompleteExecution();
            return;
        }

        // The digger calls back at once when there is nothing to dig.
        digger.Dig(onDug);
    }

    private void OnDug()
    {
        if (IsExecuting)
        {
            CompleteExecution();
        }
    }
}

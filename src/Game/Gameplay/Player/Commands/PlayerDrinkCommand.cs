/*
 * Starts the drinker and keeps executing until it calls back or the command is cancelled; when
 * drinking is not possible it completes at once.
 */
namespace Howlwood.Game;

public sealed class PlayerDrinkCommand : PlayerCommand
{
    private readonly Action onDrunk;

    public PlayerDrinkCommand(Player player)
        : base(player)
    {
        onDrunk = OnDrunk;
    }

    public override PlayerCommandId Id => PlayerCommandId.Drink;

    public override float GetExecutedTimePart() => Player.Drinker?.NormalizedDrinkTime ?? 0f;

    public override void Cancel()
    {
        // Ends the command before the drinker is stopped, so a callback raised by CancelDrink does
        // not run the end a second time.
        base.Cancel();
        Player.Drinker?.CancelDrink();
    }

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerDrinker? drinker = Player.Drinker;
        if (drinker == null || !drinker.CanDrink)
        {
            CompleteExecution();
            return;
        }

        drinker.Drink(onDrunk);
    }

    private void OnDrunk()
    {
        if (IsExecuting)
        {
            CompleteExecution();
        }
    }
}

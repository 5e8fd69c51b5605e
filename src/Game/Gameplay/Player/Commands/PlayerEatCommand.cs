/*
 * Eats the carried food or, failing that, the nearest food the holder can take hold of. The food
 * field remembers what has to be let go, and completion, cancel and the eater's callback all
 * release it through ReleaseFood.
 */
namespace Howlwood.Game;

public sealed class PlayerEatCommand : PlayerCommand
{
    private readonly Action<bool, IFood?> onEaten;
    private IFood? food;

    public PlayerEatCommand(Player player)
        : base(player)
    {
        onEaten = OnEaten;
    }

    public override PlayerCommandId Id => PlayerCommandId.Eat;

    public override float GetExecutedTimePart() => Player.Eater?.NormalizedEatTime ?? 0f;

    public override void Cancel()
    {
        base.Cancel();
        Player.Eater?.CancelEat();
    }

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerEater? eater = Player.Eater;
        if (eater == null || !eater.CanEat)
        {
            CompleteExecution();
            return;
        }

        PlayerItemPicker? picker = Player.Picker;
        // Read before the drop, which lets go of the item. A carried item that is no food is
        // dropped too, and the search below runs instead.
        IFood? carried = picker?.PickedItem as IFood;
        picker?.Drop();
        food = carried;
        if (food == null)
        {
            food = Player.FoodFinder?.GetNearestFoodForPlayer();
            if (food == null || Player.Holder == null || !Player.Holder.Hold(food))
            {
                // Cleared before completing, so the release there leaves alone a food that was
                // never held.
                food = null;
                CompleteExecution();
                return;
            }
        }

        eater.Eat(food, onEaten);
    }

    private void OnEaten(bool isSuccess, IFood? eaten)
    {
        ReleaseFood();
        if (IsExecuting)
        {
            CompleteExecution();
        }
    }

    protected override void OnEndExecution() => ReleaseFood();

    private void ReleaseFood()
    {
        Holder? holder = Player.Holder;
        if (food != null && holder != null && holder.CheckIsHeld(food))
        {
            holder.Unhold(food);
        }

        // Makes a second release harmless: OnEaten releases, then completion does so again.
        food = null;
    }
}

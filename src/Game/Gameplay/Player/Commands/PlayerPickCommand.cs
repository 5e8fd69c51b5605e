/*
 * Picks up the nearest pickable item and completes inside Execute, whether or not anything was
 * picked.
 */
namespace Howlwood.Game;

public sealed class PlayerPickCommand : PlayerCommand
{
    public PlayerPickCommand(Player player)
        : base(player)
    {
    }

    public override PlayerCommandId Id => PlayerCommandId.Pick;

    public override PlayerCommandId CancelMask => PlayerCommandId.Drink;

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerItemPicker? picker = Player.Picker;
        Holder? holder = Player.Holder;
        if (picker != null && holder != null && picker.CanPick())
        {
            Item? item = Player.ItemFinder?.GetNearestPickableItem();
            // The holder must take the item first; if it refuses, the picker is not told and
            // nothing counts as picked.
            if (item != null && holder.Hold(item))
            {
                picker.Pick(item);
            }
        }

        CompleteExecution();
    }
}

/*
 * Drops the carried item if the picker allows it and completes inside Execute either way, so
 * IsExecuting is false again on return and Update has nothing to do.
 */
namespace Howlwood.Game;

public sealed class PlayerDropCommand : PlayerCommand
{
    public PlayerDropCommand(Player player)
        : base(player)
    {
    }

    public override PlayerCommandId Id => PlayerCommandId.Drop;

    public override PlayerCommandId CancelMask => PlayerCommandId.Eat;

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerItemPicker? picker = Player.Picker;
        if (picker != null && picker.CanDrop())
        {
            picker.DropAndRelease();
        }

        CompleteExecution();
    }
}

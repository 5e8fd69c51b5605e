namespace Howlwood.Game;

/// <summary>Gives the carried gift; the gift button goes to the gift giver directly, so the handler makes none.</summary>
public sealed class PlayerGiveGiftCommand : PlayerCommand
{
    public PlayerGiveGiftCommand(Player player)
        : base(player)
    {
    }

    public override PlayerCommandId Id => PlayerCommandId.GiveGift;

    public override void Update(float deltaTime)
    {
    }

    protected override void OnExecute()
    {
        PlayerGiftGiver? giver = Player.GiftGiver;
        if (giver != null && giver.CanGiveGift)
        {
            giver.GiveGift();
        }

        CompleteExecution();
    }
}

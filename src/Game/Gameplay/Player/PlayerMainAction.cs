using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The action slot's main button: it presses whichever action the wolf can do now (give the
/// carried gift, eat, drink, dig, open a chest, pick up, feed the pack), through the same hub event as its button.
/// </summary>
public static class PlayerMainAction
{
    public static void Press()
    {
        Player? player = PlayerSpawner.Player;
        if (player == null)
        {
            return;
        }

        if (player.GiftGiver is { CanGiveGift: true })
        {
            Input.OnGiveGift();
        }
        else if (player.Eater is { CanEat: true })
        {
            Input.OnEat();
        }
        else if (player.Drinker is { CanDrink: true })
        {
            Input.OnDrink();
        }
        else if (player.Digger is { CanDig: true })
        {
            Input.OnDig();
        }
        else if (player.ChestController is { HasChestToOpen: true } chests)
        {
            // The chest window offers the key and the advert, and the player chooses there; no
            // advert starts unasked. Without the window only a key opens the chest.
            if (OpenChestButton.Instance is { } button)
            {
                button.OpenChest();
            }
            else if (PlayerChestController.HasKeys)
            {
                chests.OpenNearestChest();
            }
        }
        else if (player.Picker is { } picker && picker.CanPick() && player.ItemFinder?.GetNearestPickableItem() != null)
        {
            Input.OnPick();
        }
        else if (player.FlockFeeder is { CanFeedFlock: true })
        {
            Input.OnFeedFlock();
        }
    }
}

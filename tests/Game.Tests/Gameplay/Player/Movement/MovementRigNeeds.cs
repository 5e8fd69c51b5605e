namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The parts of the wolf that find and eat food, added to a movement rig's wolf and initialised as the spawner does.</summary>
internal static class MovementRigNeeds
{
    public static void AddFoodParts(MovementRig rig)
    {
        Player player = rig.Player;
        player.ItemFinder = player.GameObject.AddComponent<PlayerItemFinder>();
        player.FoodSourceFinder = player.GameObject.AddComponent<PlayerFoodSourceFinder>();
        player.FoodFinder = player.GameObject.AddComponent<PlayerFoodFinder>();
        player.Eater = player.GameObject.AddComponent<PlayerEater>();
        player.ItemFinder.Initialize();
        player.FoodSourceFinder.Initialize();
        player.FoodFinder.Initialize();
        player.Eater.Initialize();
        player.Picker?.Initialize();
    }
}

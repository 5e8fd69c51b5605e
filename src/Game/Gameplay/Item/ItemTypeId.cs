namespace Howlwood.Game;

/// <summary>Food kinds; a single kind is stored in saves by value. A new kind is one bit here and one entry of FoodCatalogue.Kinds.</summary>
[Flags]
public enum ItemTypeId
{
    None = 0,
    Flower = 4,
    Berries = 8,
    Mushroom = 16,
    InedibleMushroom = 32,
    PlantsMask = Flower | Berries,
    AllHealthyFoodMask = Flower | Berries | Mushroom,
    AllSpawnableFoodMask = Flower | Berries | Mushroom | InedibleMushroom,
    AllMask = 255,
}

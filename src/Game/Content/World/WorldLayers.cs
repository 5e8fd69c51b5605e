using Howlwood.Engine.Physics;

namespace Howlwood.Game.Content;

/// <summary>The physics layers the world's objects live on, and their names.</summary>
public static class WorldLayers
{
    public const int Default = 0;

    public const int IgnoreRaycast = Physics.IgnoreRaycastLayerIndex;

    /// <summary>Water volumes.</summary>
    public const int Water = 4;

    /// <summary>The terrain's collider and chunks.</summary>
    public const int Terrain = 8;

    /// <summary>Trigger volumes where the wolf is left in peace.</summary>
    public const int SafeZone = 9;

    /// <summary>Food and other pickups lying about; solid ground tests never meet them.</summary>
    public const int Item = 10;

    /// <summary>The wolf's controller and trigger, apart from the ground its probes look for.</summary>
    public const int Player = 11;

    public static int WaterMask => 1 << Water;

    /// <summary>What an animal stands on and bumps into: the terrain and the solid props.</summary>
    public static int GroundMask => (1 << Terrain) | (1 << Default);

    /// <summary>Gives the layers their names (safe to call again).</summary>
    public static void EnsureNames()
    {
        LayerMask.SetLayerName(Water, "Water");
        LayerMask.SetLayerName(Terrain, "Terrain");
        LayerMask.SetLayerName(SafeZone, "SafeZone");
        LayerMask.SetLayerName(Item, FoodSpawner.ItemLayer);
        LayerMask.SetLayerName(Player, "Player");
    }
}

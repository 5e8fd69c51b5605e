using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A place food grows: a piece stands within the marker's radius (half its largest world scale),
/// or exactly on the marker when the marker has no size.
/// </summary>
public class FoodSpawnPoint : OwnableObject<FoodSpawner.ItemSpawnData, FoodSpawnPoint>
{
    public ItemTypeId _itemIdMask = ItemTypeId.AllMask;

    /// <summary>How far the nearest water is, in metres, as the world measured it when it placed the point; infinite when unknown.</summary>
    public float shoreDistance = float.PositiveInfinity;

    /// <summary>The kinds this point accepts.</summary>
    public ItemTypeId ItemIdMask => _itemIdMask;

    public float ShoreDistance => shoreDistance;

    public override Vector3 Position => Transform.Position;

    public float Radius
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) / 2f;
        }
    }

    public bool Accepts(ItemTypeId kind) => (_itemIdMask & kind) != 0;
}

using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A place for one heap at a time; its world scale gives the room around it the heap may stand in.</summary>
public class HeapSpawnPoint : OwnableObject<HeapSpawner.HeapSpawnData, HeapSpawnPoint>
{
    /// <summary>The kinds of heap the point accepts.</summary>
    public HeapType _type = HeapType.Sand | HeapType.Ground | HeapType.Stick | HeapType.Stone;

    public HeapType AllowedHeapsMask => _type;

    public override Vector3 Position => Transform.Position;

    /// <summary>Half the largest axis of the point's world scale.</summary>
    public float Radius
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) * 0.5f;
        }
    }
}

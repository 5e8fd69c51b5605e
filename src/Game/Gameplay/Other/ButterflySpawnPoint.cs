using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>A place butterflies gather at; half the largest axis of its scale is the radius they settle within.</summary>
public class ButterflySpawnPoint : OwnableObject<ButterflySpawner.ButterflySpawnData, ButterflySpawnPoint>
{
    public override Vector3 Position => Transform.Position;

    public float Radius
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            return MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) * 0.5f;
        }
    }
}

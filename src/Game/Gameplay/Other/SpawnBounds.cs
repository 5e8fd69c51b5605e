using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The box the spawners spread their points over: centred on the marker, its size the marker's world scale.</summary>
public class SpawnBounds : Singleton<SpawnBounds>
{
    public Bounds Box => MarkerBox(Transform);

    /// <summary>A marker's box: centre its position, size its world scale.</summary>
    public static Bounds MarkerBox(Transform marker)
    {
        Vector3 scale = marker.LossyScale;
        return new Bounds(marker.Position, new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}

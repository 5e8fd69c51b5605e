using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>The player's own water state, read by anything that treats the player as a swimmer.</summary>
public class PlayerWaterFinder : Behaviour, ISwimmer
{
    /// <summary>The player is inside a water volume; kept by the player's movement.</summary>
    public bool IsInWater { get; set; }

    /// <summary>The player swims; kept by the player's movement.</summary>
    public bool IsSwimming { get; set; }

    public float WaterSurfaceY { get; set; }

    public float DepthPerc { get; set; }

    public Vector3 Position => Transform.Position;
}

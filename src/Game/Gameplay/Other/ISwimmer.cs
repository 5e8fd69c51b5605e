using System.Numerics;

namespace Howlwood.Game;

/// <summary>Anything that can swim, as the swim effect reads it.</summary>
public interface ISwimmer
{
    /// <summary>World height of the water surface.</summary>
    float WaterSurfaceY { get; }

    /// <summary>0 to 100.</summary>
    float DepthPerc { get; }

    bool IsSwimming { get; }

    /// <summary>The swimmer's body position.</summary>
    Vector3 Position { get; }

    /// <summary>Walking on the surface (the player's water walking); only the player can.</summary>
    bool IsWalkingOnWater => false;
}

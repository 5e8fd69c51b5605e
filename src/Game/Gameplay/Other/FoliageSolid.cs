using System.Numerics;

namespace Howlwood.Game;

/// <summary>
/// One piece of foliage for the camera: an upright cone (a conifer's tiers) standing on
/// <see cref="Base"/> and narrowing to a point <see cref="Height"/> above it, or an upright
/// spheroid (a broadleaf crown, a bush) filling the same height with <see cref="Radius"/> across.
/// </summary>
public readonly struct FoliageSolid
{
    public FoliageSolid(Vector3 bottom, float radius, float height, bool isCone)
    {
        Base = bottom;
        Radius = radius;
        Height = height;
        IsCone = isCone;
    }

    /// <summary>The centre of the solid's underside.</summary>
    public Vector3 Base { get; }

    public float Radius { get; }

    public float Height { get; }

    public bool IsCone { get; }
}

using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>The centre line of a river or stream: points with the surface height as y, and the half width at each.</summary>
public sealed class WaterChannelData
{
    public WaterChannelData(string name, WaterBodyKind kind, Vector3[] points, float[] halfWidths, float depth)
    {
        Name = name;
        Kind = kind;
        Points = points;
        HalfWidths = halfWidths;
        Depth = depth;
    }

    public string Name { get; }

    public WaterBodyKind Kind { get; }

    /// <summary>Centre line from source to mouth; y is the water surface there.</summary>
    public Vector3[] Points { get; }

    public float[] HalfWidths { get; }

    /// <summary>Depth in the middle of the bed.</summary>
    public float Depth { get; }
}

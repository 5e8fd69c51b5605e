using System.Numerics;

namespace Howlwood.Game.Content;

/// <summary>A river or stream while the world is shaped: a centre line with surface height and half width at each point.</summary>
internal sealed class ChannelShape
{
    public ChannelShape(string name, WaterBodyKind kind, Vector2[] points, float[] surfaces, float[] halfWidths, float depth)
    {
        Name = name;
        Kind = kind;
        Points = points;
        Surfaces = surfaces;
        HalfWidths = halfWidths;
        Depth = depth;
    }

    public string Name { get; }

    public WaterBodyKind Kind { get; }

    public Vector2[] Points { get; }

    public float[] Surfaces { get; }

    public float[] HalfWidths { get; }

    public float Depth { get; }

    /// <summary>How far beyond the water the banks are shaped.</summary>
    public float BankReach => Kind == WaterBodyKind.River ? 26f : 12f;
}

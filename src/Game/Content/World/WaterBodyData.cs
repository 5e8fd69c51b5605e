using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// One body of water: a lake, a swamp or a stretch of a river or stream. Its outline (x, z) bounds
/// the water; its volume is an upright box, turned about y, whose top is the surface.
/// </summary>
public sealed class WaterBodyData
{
    private readonly Vector2 outlineMin;
    private readonly Vector2 outlineMax;

    public WaterBodyData(string name, WaterBodyKind kind, float surfaceHeight, float bedHeight, Vector2[] outline, Vector2 boxCenter, Vector2 boxSize, float boxYawDegrees)
    {
        Name = name;
        Kind = kind;
        SurfaceHeight = surfaceHeight;
        BedHeight = bedHeight;
        Outline = outline;
        BoxCenter = boxCenter;
        BoxSize = boxSize;
        BoxYawDegrees = boxYawDegrees;
        outlineMin = new Vector2(float.PositiveInfinity);
        outlineMax = new Vector2(float.NegativeInfinity);
        for (int i = 0; i < outline.Length; i++)
        {
            outlineMin = Vector2.Min(outlineMin, outline[i]);
            outlineMax = Vector2.Max(outlineMax, outline[i]);
        }
    }

    public string Name { get; }

    public WaterBodyKind Kind { get; }

    public bool IsSwamp => Kind == WaterBodyKind.Swamp;

    /// <summary>World height of the still surface.</summary>
    public float SurfaceHeight { get; }

    /// <summary>The lowest point of the bed.</summary>
    public float BedHeight { get; }

    public float MaxDepth => SurfaceHeight - BedHeight;

    /// <summary>The shore line on the ground plane (x, z), in order.</summary>
    public Vector2[] Outline { get; }

    /// <summary>Centre of the volume box on the ground plane (x, z).</summary>
    public Vector2 BoxCenter { get; }

    /// <summary>Sides of the volume box along its own x and z.</summary>
    public Vector2 BoxSize { get; }

    public float BoxYawDegrees { get; }

    /// <summary>The box around the outline, from the bed up to the surface.</summary>
    public Bounds Bounds => Bounds.FromMinMax(
        new Vector3(outlineMin.X, BedHeight, outlineMin.Y),
        new Vector3(outlineMax.X, SurfaceHeight, outlineMax.Y));

    /// <summary>Whether (x, z) lies inside the outline.</summary>
    public bool Contains(float x, float z)
    {
        if (x < outlineMin.X || x > outlineMax.X || z < outlineMin.Y || z > outlineMax.Y)
        {
            return false;
        }

        bool isInside = false;
        Vector2[] p = Outline;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            if ((p[i].Y > z) != (p[j].Y > z)
                && x < ((p[j].X - p[i].X) * (z - p[i].Y) / (p[j].Y - p[i].Y)) + p[i].X)
            {
                isInside = !isInside;
            }
        }

        return isInside;
    }
}

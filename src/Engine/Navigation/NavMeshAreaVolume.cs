using System.Numerics;

namespace Howlwood.Engine.Navigation;

/// <summary>
/// A region of the ground with its own area, such as a lake: cells inside the footprint whose
/// ground lies below <see cref="SurfaceHeight"/> take <see cref="Area"/> and the surface lowered
/// by <see cref="SurfaceOffset"/> as their height, or are not walkable where the water is deeper
/// than <see cref="MaxDepth"/>. A volume of the "Not Walkable" area blocks its whole footprint.
/// Footprint points use x and z; their y is ignored.
/// </summary>
public sealed class NavMeshAreaVolume
{
    private NavMeshAreaVolume(NavMeshAreaShape shape, Vector3 center, Vector3 size, float yawDegrees, Vector3[] points, float surfaceHeight, int area)
    {
        Shape = shape;
        Center = center;
        Size = size;
        YawDegrees = yawDegrees;
        Points = points;
        SurfaceHeight = surfaceHeight;
        Area = area;
    }

    public NavMeshAreaShape Shape { get; }

    /// <summary>Centre of a circle or box.</summary>
    public Vector3 Center { get; }

    /// <summary>For a circle X is the diameter; for a box X and Z are its sides.</summary>
    public Vector3 Size { get; }

    public float YawDegrees { get; }

    /// <summary>Outline of a polygon, in order, either winding.</summary>
    public Vector3[] Points { get; }

    public float SurfaceHeight { get; set; }

    public int Area { get; set; }

    /// <summary>How far below the surface the walkable height of covered cells lies.</summary>
    public float SurfaceOffset { get; set; } = 0.5f;

    /// <summary>Cells deeper than this (surface minus ground) are not walkable.</summary>
    public float MaxDepth { get; set; } = float.PositiveInfinity;

    public static NavMeshAreaVolume Circle(Vector3 center, float radius, float surfaceHeight, int area)
        => new(NavMeshAreaShape.Circle, center, new Vector3(radius * 2f, 0f, radius * 2f), 0f, Array.Empty<Vector3>(), surfaceHeight, area);

    public static NavMeshAreaVolume Box(Vector3 center, Vector3 size, float surfaceHeight, int area, float yawDegrees = 0f)
        => new(NavMeshAreaShape.Box, center, size, yawDegrees, Array.Empty<Vector3>(), surfaceHeight, area);

    public static NavMeshAreaVolume Polygon(Vector3[] points, float surfaceHeight, int area)
    {
        Vector3 min = new(float.PositiveInfinity);
        Vector3 max = new(float.NegativeInfinity);
        for (int i = 0; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        Vector3 center = points.Length > 0 ? (min + max) * 0.5f : Vector3.Zero;
        Vector3 size = points.Length > 0 ? max - min : Vector3.Zero;
        return new NavMeshAreaVolume(NavMeshAreaShape.Polygon, center, size, 0f, (Vector3[])points.Clone(), surfaceHeight, area);
    }

    /// <summary>The axis-aligned rectangle on xz around the footprint.</summary>
    internal void GetBounds(out float minX, out float minZ, out float maxX, out float maxZ)
    {
        float hx = Size.X * 0.5f;
        float hz = Size.Z * 0.5f;
        if (Shape == NavMeshAreaShape.Box)
        {
            float radians = YawDegrees * (MathF.PI / 180f);
            float c = MathF.Abs(MathF.Cos(radians));
            float s = MathF.Abs(MathF.Sin(radians));
            (hx, hz) = ((c * hx) + (s * hz), (s * hx) + (c * hz));
        }

        minX = Center.X - hx;
        maxX = Center.X + hx;
        minZ = Center.Z - hz;
        maxZ = Center.Z + hz;
    }

    internal bool Contains(float x, float z)
    {
        switch (Shape)
        {
            case NavMeshAreaShape.Circle:
            {
                float dx = x - Center.X;
                float dz = z - Center.Z;
                float r = Size.X * 0.5f;
                return (dx * dx) + (dz * dz) <= r * r;
            }

            case NavMeshAreaShape.Box:
            {
                float radians = YawDegrees * (MathF.PI / 180f);
                float c = MathF.Cos(radians);
                float s = MathF.Sin(radians);
                float dx = x - Center.X;
                float dz = z - Center.Z;
                float lx = (dx * c) - (dz * s);
                float lz = (dx * s) + (dz * c);
                return MathF.Abs(lx) <= Size.X * 0.5f && MathF.Abs(lz) <= Size.Z * 0.5f;
            }

            default:
            {
                // Even-odd rule.
                bool inside = false;
                Vector3[] p = Points;
                for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
                {
                    if ((p[i].Z > z) != (p[j].Z > z)
                        && x < ((p[j].X - p[i].X) * (z - p[i].Z) / (p[j].Z - p[i].Z)) + p[i].X)
                    {
                        inside = !inside;
                    }
                }

                return inside;
            }
        }
    }
}

using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Collects convex low-poly solids into one faceted mesh with a flat colour per face. Every
/// triangle is wound so that cross(b - a, c - a) points away from its solid's inside.
/// </summary>
internal sealed class LowPolyShapeBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Color> colors = new();
    private readonly List<Vector3> ring = new();

    /// <summary>An ellipsoid with its poles on the local z axis, turned by <paramref name="rotation"/>.</summary>
    public LowPolyShapeBuilder Ellipsoid(Vector3 center, Vector3 radii, int segments, int rings, ShapePaint paint, Quaternion rotation)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        ring.Clear();
        for (int r = 0; r <= rings; r++)
        {
            float theta = MathF.PI * r / rings;
            float z = MathF.Cos(theta);
            float s = MathF.Sin(theta);
            for (int k = 0; k < segments; k++)
            {
                // Alternate rings are offset half a step so the facets read as a gem, not a grid.
                float phi = MathF.Tau * (k + ((r & 1) * 0.5f)) / segments;
                var local = new Vector3(MathF.Cos(phi) * s * radii.X, MathF.Sin(phi) * s * radii.Y, z * radii.Z);
                ring.Add(center + Vector3.Transform(local, rotation));
            }
        }

        for (int r = 0; r < rings; r++)
        {
            for (int k = 0; k < segments; k++)
            {
                int a = (r * segments) + k;
                int b = (r * segments) + ((k + 1) % segments);
                int c = ((r + 1) * segments) + k;
                int d = ((r + 1) * segments) + ((k + 1) % segments);
                Triangle(ring[a], ring[b], ring[c], center, paint);
                Triangle(ring[b], ring[d], ring[c], center, paint);
            }
        }

        return this;
    }

    public LowPolyShapeBuilder Ellipsoid(Vector3 center, Vector3 radii, int segments, int rings, ShapePaint paint)
        => Ellipsoid(center, radii, segments, rings, paint, Quaternion.Identity);

    /// <summary>
    /// A closed tapered prism from <paramref name="from"/> to <paramref name="to"/>. Radii are (sideways, across):
    /// x is always the local x direction; y is the direction perpendicular to the axis and x.
    /// </summary>
    public LowPolyShapeBuilder Frustum(Vector3 from, Vector3 to, Vector2 fromRadii, Vector2 toRadii, int sides, ShapePaint paint, float phase = 0f)
    {
        sides = Math.Max(3, sides);
        Vector3 axis = VectorMath.SafeNormalize(to - from);
        if (axis == Vector3.Zero)
        {
            return this;
        }

        Vector3 u = Vector3.UnitX - (axis * Vector3.Dot(axis, Vector3.UnitX));
        if (u.LengthSquared() < 1e-6f)
        {
            u = Vector3.UnitZ - (axis * Vector3.Dot(axis, Vector3.UnitZ));
        }

        u = Vector3.Normalize(u);
        Vector3 w = Vector3.Cross(axis, u);
        Vector3 inside = (from + to) * 0.5f;
        ring.Clear();
        for (int end = 0; end < 2; end++)
        {
            Vector3 origin = end == 0 ? from : to;
            Vector2 radii = end == 0 ? fromRadii : toRadii;
            for (int k = 0; k < sides; k++)
            {
                float phi = (MathF.Tau * k / sides) + phase;
                ring.Add(origin + (u * (MathF.Cos(phi) * radii.X)) + (w * (MathF.Sin(phi) * radii.Y)));
            }
        }

        for (int k = 0; k < sides; k++)
        {
            int next = (k + 1) % sides;
            Triangle(ring[k], ring[next], ring[sides + k], inside, paint);
            Triangle(ring[next], ring[sides + next], ring[sides + k], inside, paint);
            Triangle(from, ring[k], ring[next], inside, paint);
            Triangle(to, ring[sides + next], ring[sides + k], inside, paint);
        }

        return this;
    }

    public Mesh ToMesh(string name)
    {
        int count = vertices.Count;
        var triangles = new int[count];
        for (int i = 0; i < count; i++)
        {
            triangles[i] = i;
        }

        return new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles,
        };
    }

    private void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 inside, ShapePaint paint)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        float area = normal.Length();
        if (area < 1e-9f)
        {
            return;
        }

        normal /= area;
        Vector3 centroid = (a + b + c) / 3f;
        if (Vector3.Dot(normal, centroid - inside) < 0f)
        {
            (b, c) = (c, b);
            normal = -normal;
        }

        Color color = paint.ColorOf(normal, centroid);
        vertices.Add(a);
        vertices.Add(b);
        vertices.Add(c);
        for (int i = 0; i < 3; i++)
        {
            normals.Add(normal);
            colors.Add(color);
        }
    }
}

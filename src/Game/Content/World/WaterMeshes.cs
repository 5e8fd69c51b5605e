/*
 * Builds the meshes that draw water and keeps no state between calls. BuildLake lays scaled copies
 * of the outline around one centre vertex, while BuildChannel walks the centre line and lays a row
 * of three vertices across it at each kept point. Both send their triangles through AddUp, which
 * settles the winding, and end in Finish, which packs the arrays. BuildChannel learns where lakes
 * lie from its callback, so the lakes must be known before it runs.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Flat, see-through water surfaces: lakes as rings from the deep middle out past the shore line,
/// channels as strips along their centre line. Vertex colours carry the depth tint, paler and
/// clearer towards the shore.
/// </summary>
public static class WaterMeshes
{
    private static readonly Color Deep = new(0.10f, 0.30f, 0.42f, 0.84f);
    private static readonly Color Middle = new(0.16f, 0.40f, 0.48f, 0.74f);
    private static readonly Color ShoreTint = new(0.40f, 0.60f, 0.56f, 0.42f);
    /// <summary>
    /// Alpha 0 lets the outermost lake ring fade to nothing instead of ending in a hard rim.
    /// </summary>
    private static readonly Color Edge = new(0.52f, 0.68f, 0.62f, 0.0f);
    private static readonly Color SwampDeep = new(0.22f, 0.27f, 0.15f, 0.88f);
    private static readonly Color SwampShore = new(0.36f, 0.40f, 0.24f, 0.55f);

    /// <summary>Ring scales of the outline, from the middle out past the shore, with their tints.</summary>
    private static readonly float[] RingScales = { 0f, 0.55f, 0.86f, 1f, 1.08f };

    /// <summary>A lake's surface in its own space: the object sits at (0, surface, 0); x and z are world offsets.</summary>
    public static Mesh BuildLake(WaterBodyData water, Vector2 center)
    {
        Vector2[] outline = water.Outline;
        int n = outline.Length;
        int rings = RingScales.Length;
        // Scale 0 would put a whole ring on one spot, so it is a single vertex and the other rings
        // hold n each: 4 rings of 24 points give 1 + 96 = 97 vertices.
        var vertices = new Vector3[1 + ((rings - 1) * n)];
        var colors = new Color[vertices.Length];
        vertices[0] = Vector3.Zero;
        colors[0] = water.IsSwamp ? SwampDeep : Deep;
        for (int r = 1; r < rings; r++)
        {
            Color tint = RingTint(r, water.IsSwamp);
            for (int k = 0; k < n; k++)
            {
                // Scaling is about the given centre, which must be the object's own (x, z), or the
                // surface is drawn beside its shore.
                Vector2 offset = (outline[k] - center) * RingScales[r];
                int index = 1 + ((r - 1) * n) + k;
                vertices[index] = new Vector3(offset.X, 0f, offset.Y);
                colors[index] = tint;
            }
        }

        var triangles = new List<int>(n * 3 * ((rings - 1) * 2));
        for (int k = 0; k < n; k++)
        {
            // The innermost ring closes as a fan round vertex 0; the modulo joins the last point
            // back to the first.
            AddUp(triangles, vertices, 0, 1 + k, 1 + ((k + 1) % n));
        }

        for (int r = 1; r + 1 < rings; r++)
        {
            // Ring r starts at 1 + (r - 1) * n, so the same k on two neighbouring rings lies on
            // one ray from the centre and each pair of steps makes a quad.
            int inner = 1 + ((r - 1) * n);
            int outer = inner + n;
            for (int k = 0; k < n; k++)
            {
                int k1 = (k + 1) % n;
                AddUp(triangles, vertices, inner + k, outer + k, outer + k1);
                AddUp(triangles, vertices, inner + k, outer + k1, inner + k1);
            }
        }

        return Finish(water.Name, vertices, colors, triangles);
    }

    private static Color RingTint(int ring, bool isSwamp)
    {
        if (isSwamp)
        {
            // A swamp stays murky through rings 1 and 2, pales at the shore (ring 3) and keeps
            // that colour at alpha 0 beyond it, so only the opacity changes there.
            return ring < 3 ? SwampDeep : ring == 3 ? SwampShore : SwampShore.WithAlpha(0f);
        }

        return ring switch
        {
            1 => Deep,
            2 => Middle,
            3 => ShoreTint,
            _ => Edge,
        };
    }

    /// <summary>A channel's surface in world space (the object sits at the origin), sloping with its surface heights.</summary>
    public static Mesh BuildChannel(WaterChannelData channel, Func<float, float, bool> isInsideLake)
    {
        Vector3[] p = channel.Points;
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        int rows = 0;
        for (int i = 0; i < p.Length; i++)
        {
            // Inside a lake the lake's own surface takes over; the strip fades out there.
            bool isWet = isInsideLake(p[i].X, p[i].Z);
            bool isNextWet = i + 1 < p.Length && isInsideLake(p[i + 1].X, p[i + 1].Z);
            bool isPreviousWet = i > 0 && isInsideLake(p[i - 1].X, p[i - 1].Z);
            // A point is dropped only when it and its neighbours are wet, a missing neighbour
            // counting as wet. With dry, wet, wet, wet, dry only the middle one goes; the wet
            // points beside dry ones stay as transparent rows for the strip to fade into.
            if (isWet && (i == 0 || isPreviousWet) && (i == p.Length - 1 || isNextWet))
            {
                if (rows > 0)
                {
                    // Forgetting the rows starts a new strip after the gap; otherwise a quad would
                    // bridge the lake from the last kept row.
                    rows = 0;
                }

                continue;
            }

            Vector3 before = p[Math.Max(0, i - 1)];
            Vector3 after = p[Math.Min(p.Length - 1, i + 1)];
            Vector3 along = after - before;
            // The slope is removed so that the row across the channel is level and its width is
            // measured on the ground plane.
            along.Y = 0f;
            along = VectorMath.SafeNormalize(along);
            var side = new Vector3(-along.Z, 0f, along.X);
            // The extra 0.3 matches the margin WaterPlanner.MakeStretch gives its outlines, so
            // change both together.
            float half = channel.HalfWidths[i] + 0.3f;
            float fade = isWet ? 0f : 1f;
            int start = vertices.Count;
            vertices.Add(p[i] + (side * half));
            vertices.Add(p[i]);
            vertices.Add(p[i] - (side * half));
            Color middle = channel.Kind == WaterBodyKind.Stream ? Middle : Deep;
            colors.Add(ShoreTint.WithAlpha(ShoreTint.a * fade));
            colors.Add(middle.WithAlpha(middle.a * fade));
            colors.Add(ShoreTint.WithAlpha(ShoreTint.a * fade));
            if (rows > 0)
            {
                // Rows are always three vertices, so the previous one starts three back; s picks
                // the half on either side of the centre line.
                int previous = start - 3;
                for (int s = 0; s < 2; s++)
                {
                    AddUp(triangles, vertices, previous + s, previous + s + 1, start + s + 1);
                    AddUp(triangles, vertices, previous + s, start + s + 1, start + s);
                }
            }

            rows++;
        }

        return Finish(channel.Name, vertices.ToArray(), colors.ToArray(), triangles);
    }

    /// <summary>Adds a triangle wound to face up.</summary>
    private static void AddUp(List<int> triangles, IReadOnlyList<Vector3> vertices, int a, int b, int c)
    {
        // Callers may pass corners in either order. For a = (0,0,0), b = (1,0,0), c = (0,0,1) the
        // cross product has y = -1, so b and c are swapped.
        Vector3 normal = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
        if (normal.Y < 0f)
        {
            (b, c) = (c, b);
        }

        triangles.Add(a);
        triangles.Add(b);
        triangles.Add(c);
    }

    private static Mesh Finish(string name, Vector3[] vertices, Color[] colors, List<int> triangles)
    {
        var normals = new Vector3[vertices.Length];
        // Sloping channels get straight-up normals too, so they are shaded as if flat.
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh(name + "_Surface")
        {
            Vertices = vertices,
            Normals = normals,
            Colors = colors,
            Triangles = triangles.ToArray(),
        };
    }
}

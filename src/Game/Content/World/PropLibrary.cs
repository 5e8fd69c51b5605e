/*
 * Builds the meshes of each prop kind and variant once, in the constructor, at three levels of
 * detail, and afterwards only looks them up. The full shapes are put together from tapered tubes,
 * lumpy balls and single triangles; their builders are kept for merging as well as turned into
 * meshes. The simpler builders return null where a kind has no cheaper form, and the constructor
 * then reuses the next fuller mesh, so each level has an entry. Simpler shapes repeat heights,
 * palette picks and seeds of the full ones, so a change to one usually has to be carried to the
 * others.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The shared low-poly meshes of every prop kind and variant, vertex-coloured and faceted, and
/// the one white material they are drawn with, so that equal props are drawn instanced.
/// </summary>
public sealed class PropLibrary
{
    private static readonly Color Bark = new(0.36f, 0.25f, 0.17f);
    private static readonly Color DarkBark = new(0.27f, 0.20f, 0.15f);
    private static readonly Color DeadWood = new(0.45f, 0.40f, 0.35f);
    private static readonly Color Heartwood = new(0.70f, 0.56f, 0.38f);
    private static readonly Color Stone = new(0.52f, 0.51f, 0.49f);
    private static readonly Color DarkStone = new(0.40f, 0.39f, 0.38f);
    private static readonly Color Moss = new(0.32f, 0.42f, 0.22f);

    /// <summary>
    /// Picked by variant modulo the length, in the full and the simpler conifers alike, so adding
    /// or reordering colours recolours existing variants at all distances together.
    /// </summary>
    private static readonly Color[] Needles =
    {
        new(0.16f, 0.35f, 0.20f),
        new(0.21f, 0.41f, 0.19f),
        new(0.13f, 0.29f, 0.23f),
        new(0.19f, 0.37f, 0.27f),
    };

    private static readonly Color[] Leaves =
    {
        new(0.33f, 0.52f, 0.20f),
        new(0.42f, 0.56f, 0.22f),
        new(0.27f, 0.45f, 0.18f),
    };

    private static readonly Color[] BushLeaves =
    {
        new(0.24f, 0.42f, 0.18f),
        new(0.30f, 0.47f, 0.20f),
        new(0.20f, 0.36f, 0.19f),
    };

    /// <summary>
    /// Picked by blade number plus variant, so the five blades of one tuft run through all four
    /// colours and the fifth repeats the first.
    /// </summary>
    private static readonly Color[] Blades =
    {
        new(0.36f, 0.56f, 0.21f),
        new(0.43f, 0.60f, 0.24f),
        new(0.30f, 0.50f, 0.19f),
        new(0.50f, 0.58f, 0.27f),
    };

    private static readonly Color[] Petals =
    {
        new(0.95f, 0.82f, 0.25f),
        new(0.86f, 0.80f, 0.95f),
    };

    private readonly Dictionary<(PropKind, int), Mesh> meshes = new();
    private readonly Dictionary<(PropKind, int), Mesh> farMeshes = new();
    private readonly Dictionary<(PropKind, int), Mesh> distantMeshes = new();
    private readonly Dictionary<(PropKind, int), FacetMeshBuilder> shapes = new();
    /// <summary>
    /// Lets a caller that holds only a full mesh reach its far one. Keys are compared by reference,
    /// so the mesh instance itself must be passed.
    /// </summary>
    private readonly Dictionary<Mesh, Mesh> farOfNear = new(ReferenceEqualityComparer.Instance);

    public PropLibrary()
    {
        Material = new Material("Props", Color.White);
        // A separate material from the plain one, because the see-through flag belongs to the
        // material and rocks, logs and grass must not carry it.
        FoliageMaterial = new Material("Foliage", Color.White) { IsSeeThrough = true };
        foreach (PropKind kind in Enum.GetValues<PropKind>())
        {
            for (int v = 0; v < PropShapes.VariantCount(kind); v++)
            {
                FacetMeshBuilder shape = BuildShape(kind, v);
                shapes[(kind, v)] = shape;
                meshes[(kind, v)] = shape.ToMesh(kind + "_" + v);
                // Order matters from here on: the far entry may fall back to the full mesh stored
                // just above, and the distant entry to the far one. A log therefore uses one mesh
                // at all three levels, and a dead tree shares its far mesh with the distant level.
                farMeshes[(kind, v)] = BuildFarShape(kind, v)?.ToMesh(kind + "_" + v + "_Far") ?? meshes[(kind, v)];
                distantMeshes[(kind, v)] = BuildDistantShape(kind, v)?.ToMesh(kind + "_" + v + "_Distant") ?? farMeshes[(kind, v)];
                farOfNear[meshes[(kind, v)]] = farMeshes[(kind, v)];
            }
        }
    }

    /// <summary>The white material every prop is drawn with; the colours live in the meshes.</summary>
    public Material Material { get; }

    /// <summary>The same white for trees and bushes, which the player's camera sees through where they stand before the wolf.</summary>
    public Material FoliageMaterial { get; }

    /// <summary>The material a kind is drawn with in the world.</summary>
    public Material MaterialOf(PropKind kind) => kind is PropKind.Conifer or PropKind.Broadleaf or PropKind.DeadTree or PropKind.Bush ? FoliageMaterial : Material;

    /// <summary>
    /// An out-of-range variant is clamped, not refused: with four variants, 9 gives the last and -1
    /// the first. The other lookups by kind and variant do the same.
    /// </summary>
    public Mesh Get(PropKind kind, int variant) => meshes[(kind, Math.Clamp(variant, 0, PropShapes.VariantCount(kind) - 1))];

    /// <summary>A variant's far mesh: the same silhouette and colours with a fraction of the triangles.</summary>
    public Mesh GetFar(PropKind kind, int variant) => farMeshes[(kind, Math.Clamp(variant, 0, PropShapes.VariantCount(kind) - 1))];

    /// <summary>The far mesh of a full one of this library; any other mesh is its own.</summary>
    public Mesh FarOf(Mesh near) => farOfNear.TryGetValue(near, out Mesh? far) ? far : near;

    /// <summary>A variant's distant mesh: the silhouette in a handful of triangles, for trees deep in the fog.</summary>
    public Mesh GetDistant(PropKind kind, int variant) => distantMeshes[(kind, Math.Clamp(variant, 0, PropShapes.VariantCount(kind) - 1))];

    /// <summary>The triangles of a variant, for merging many small props into one mesh.</summary>
    internal FacetMeshBuilder Shape(PropKind kind, int variant) => shapes[(kind, Math.Clamp(variant, 0, PropShapes.VariantCount(kind) - 1))];

    /// <summary>
    /// The last arm takes grass and also any kind without an arm of its own, so a new kind would
    /// come out as a tuft until it is given one here.
    /// </summary>
    private static FacetMeshBuilder BuildShape(PropKind kind, int variant) => kind switch
    {
        PropKind.Conifer => Conifer(variant),
        PropKind.Broadleaf => Broadleaf(variant),
        PropKind.DeadTree => DeadTree(variant),
        PropKind.Rock => Rock(variant),
        PropKind.Log => Log(variant),
        PropKind.Bush => Bush(variant),
        _ => GrassTuft(variant),
    };

    /// <summary>
    /// Null means that the kind has no far form and the full mesh serves instead. Trunks drop from
    /// six sides to three, and clusters of lumps or tiers become a single body.
    /// </summary>
    private static FacetMeshBuilder? BuildFarShape(PropKind kind, int variant)
    {
        var b = new FacetMeshBuilder(24);
        switch (kind)
        {
            case PropKind.Conifer:
            {
                Frustum(b, Vector3.Zero, new Vector3(0f, 1.5f, 0f), 0.24f, 0.15f, 3, Bark, 100 + variant, false);
                ConiferCone(b, variant, 5, true);
                return b;
            }

            case PropKind.Broadleaf:
            {
                Frustum(b, Vector3.Zero, new Vector3(0f, 2.5f, 0f), 0.3f, 0.2f, 3, Bark, 200 + variant, false);
                Color leaves = Leaves[variant % Leaves.Length];
                // One ball spanning the three of the full crown: in x it covers -2.0 to 2.2, where
                // those reach from about -1.8 to 2.05 before lumpiness. The seed is that of the
                // full crown's first ball.
                Blob(b, new Vector3(0.1f, 3.35f, -0.05f), new Vector3(2.1f, 1.55f, 2.0f), 0.12f, false, leaves, FacetMeshBuilder.Shade(leaves, 1.22f), 200 + variant + 2);
                return b;
            }

            case PropKind.DeadTree:
                // The branches are left out; only the trunk remains, at the same height as in
                // DeadTree so that the top does not jump when the meshes are swapped.
                Frustum(b, Vector3.Zero, new Vector3(0f, variant == 0 ? 4.2f : 3.4f, 0f), 0.22f, 0.07f, 3, DeadWood, 300 + variant, false);
                return b;

            case PropKind.Bush:
            {
                // One lump round the two or three of the full bush.
                Color leaves = BushLeaves[variant % BushLeaves.Length];
                Blob(b, new Vector3(0.05f, 0.4f, 0f), new Vector3(0.95f, 0.57f, 0.85f), 0.18f, false, leaves, FacetMeshBuilder.Shade(leaves, 1.2f), 600 + variant + 5, -0.35f);
                return b;
            }

            case PropKind.Rock:
            {
                Color top = variant % 2 == 0 ? Color.Lerp(Stone, Moss, 0.55f) : FacetMeshBuilder.Shade(Stone, 1.1f);
                // Same seed and radii as the full rock, only unsplit. Blob numbers the twelve
                // icosahedron corners before any midpoints, so those corners get the same lumps in
                // both and the outline holds, with 20 triangles in place of 80.
                Blob(b, Vector3.Zero, new Vector3(0.5f), 0.22f, false, variant == 3 ? DarkStone : Stone, top, 400 + (variant * 17), -0.32f);
                return b;
            }

            default:
                return null;
        }
    }

    /// <summary>
    /// Only the two leafy trees have a distant form; null sends the rest to their far mesh. A
    /// conifer comes to 7 triangles here and a broadleaf to 11.
    /// </summary>
    private static FacetMeshBuilder? BuildDistantShape(PropKind kind, int variant)
    {
        var b = new FacetMeshBuilder(12);
        switch (kind)
        {
            case PropKind.Conifer:
            {
                // A top radius of 0 makes the trunk a spike, halving its triangles to three. The
                // point ends at 1.5, inside the cone that starts at 1.0, so it does not show.
                Frustum(b, Vector3.Zero, new Vector3(0f, 1.5f, 0f), 0.24f, 0f, 3, Bark, 100 + variant, false);
                ConiferCone(b, variant, 4, false);
                return b;
            }

            case PropKind.Broadleaf:
            {
                Frustum(b, Vector3.Zero, new Vector3(0f, 2.6f, 0f), 0.3f, 0f, 3, Bark, 200 + variant, false);
                Color leaves = Leaves[variant % Leaves.Length];
                Octahedron(b, new Vector3(0.1f, 3.35f, -0.05f), new Vector3(2.1f, 1.55f, 2.0f), leaves, FacetMeshBuilder.Shade(leaves, 1.22f));
                return b;
            }

            default:
                return null;
        }
    }

    /// <summary>The one cone that stands in for a conifer's tiers in its simpler meshes.</summary>
    private static void ConiferCone(FacetMeshBuilder b, int variant, int segments, bool isCapped)
    {
        float radius = 1.55f + (0.12f * variant);
        int tiers = variant % 2 == 0 ? 4 : 3;
        // Repeats the tier arithmetic of Conifer to end at the same tip: four tiers give 1.0 + 3 *
        // 0.9 + 1.9 = 5.6, three give 1.0 + 2 * 1.2 + 1.9 = 5.3. Change both together.
        float top = 1.0f + ((tiers - 1) * (3.6f / tiers)) + 1.9f;
        // The radius is cut to 0.85 of the lowest tier's, since one straight cone would otherwise
        // fill the notches between the tiers.
        Frustum(b, new Vector3(0f, 1.0f, 0f), new Vector3(0f, top, 0f), radius * 0.85f, 0f, segments, Needles[variant % Needles.Length], 100 + variant, isCapped);
    }

    /// <summary>Eight faces round a centre, turned half a quarter so no face looks straight along an axis; the upper four in the top colour.</summary>
    private static void Octahedron(FacetMeshBuilder b, Vector3 center, Vector3 radii, Color color, Color top)
    {
        var up = center + new Vector3(0f, radii.Y, 0f);
        var down = center - new Vector3(0f, radii.Y, 0f);
        for (int s = 0; s < 4; s++)
        {
            // The half step puts the ring's corners at 45, 135, 225 and 315 degrees, so they reach
            // about 0.71 of the x and z radii.
            float a0 = (MathF.Tau * (s + 0.5f)) / 4f;
            float a1 = (MathF.Tau * (s + 1.5f)) / 4f;
            var p0 = center + new Vector3(MathF.Cos(a0) * radii.X, 0f, MathF.Sin(a0) * radii.Z);
            var p1 = center + new Vector3(MathF.Cos(a1) * radii.X, 0f, MathF.Sin(a1) * radii.Z);
            Vector3 outward = ((p0 + p1) * 0.5f) - center;
            b.TriangleFacing(p0, p1, up, outward + new Vector3(0f, radii.Y, 0f), Vary(top, 211, s, 0.09f));
            // Face numbers 4 to 7 keep the lower faces' shades apart from the upper ones', which
            // use 0 to 3. The seed is fixed, so the pattern is the same for each variant.
            b.TriangleFacing(p0, p1, down, outward - new Vector3(0f, radii.Y, 0f), Vary(color, 211, s + 4, 0.09f));
        }
    }

    /// <summary>
    /// Scales the brightness by a factor hashed from seed and face, so the same pair gives the same
    /// shade on each build. With amount 0.08, a hash of 0 gives 0.92, 0.5 leaves the colour as it
    /// is and 1 gives 1.08.
    /// </summary>
    internal static Color Vary(Color color, int seed, int face, float amount) => FacetMeshBuilder.Shade(color, 1f - amount + (2f * amount * FacetMeshBuilder.Hash(seed, face)));

    /// <summary>The side of a frustum between two rings (apex when a radius is 0), with an optional cap underneath.</summary>
    internal static void Frustum(FacetMeshBuilder b, Vector3 bottom, Vector3 top, float r0, float r1, int segments, Color color, int seed, bool isCapped)
    {
        // The two ends must differ, since a zero-length axis cannot be normalised.
        Vector3 axis = Vector3.Normalize(top - bottom);
        // The helper axis must not be parallel to the tube, or the cross product would be zero and
        // the ring directions not numbers. Upright tubes therefore use X, the others Y.
        Vector3 u = Vector3.Normalize(Vector3.Cross(MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY, axis));
        Vector3 w = Vector3.Cross(axis, u);
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments;
            float a1 = MathF.Tau * (s + 1) / segments;
            Vector3 d0 = (u * MathF.Cos(a0)) + (w * MathF.Sin(a0));
            Vector3 d1 = (u * MathF.Cos(a1)) + (w * MathF.Sin(a1));
            Vector3 b0 = bottom + (d0 * r0);
            Vector3 b1 = bottom + (d1 * r0);
            Vector3 t0 = top + (d0 * r1);
            Vector3 t1 = top + (d1 * r1);
            Vector3 outward = d0 + d1;
            Color face = Vary(color, seed, s, 0.08f);
            // Each side is a quad of two triangles. A radius of 0 draws its ring together to one
            // point and leaves one of the two without area, so that one is skipped: a cone costs
            // one triangle per side.
            if (r0 > 0f)
            {
                b.TriangleFacing(b0, b1, t1, outward, face);
            }

            if (r1 > 0f)
            {
                b.TriangleFacing(b0, t1, t0, outward, face);
            }

            // Only the bottom end can be closed. The cap is a fan round the bottom centre,
            // darkened to 0.7 so that the underside reads as shade.
            if (isCapped && r0 > 0f)
            {
                b.TriangleFacing(bottom, b0, b1, -axis, FacetMeshBuilder.Shade(face, 0.7f));
            }
        }
    }

    private static readonly Vector3[] IcoVertices = BuildIcoVertices();

    /// <summary>
    /// Twenty triangles, three indices each, into IcoVertices. The order of both arrays is tied
    /// together, and Blob also hashes its lumps by vertex index and its shades by face position, so
    /// reordering either changes the props.
    /// </summary>
    private static readonly int[] IcoFaces =
    {
        0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
        1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
        3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
        4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
    };

    private static Vector3[] BuildIcoVertices()
    {
        // The golden ratio, which makes all the edges of the solid equally long.
        float t = (1f + MathF.Sqrt(5f)) * 0.5f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        for (int i = 0; i < v.Length; i++)
        {
            // Brought to length 1, so that the radii given to Blob are true sizes.
            v[i] = Vector3.Normalize(v[i]);
        }

        return v;
    }

    /// <summary>A lumpy ball: an icosahedron (split once when fine) with its points pushed in and out.</summary>
    internal static void Blob(FacetMeshBuilder b, Vector3 center, Vector3 radii, float lumpiness, bool isFine, Color color, Color top, int seed, float flattenBelow = float.NegativeInfinity)
    {
        // Copies, because splitting appends midpoints and the static arrays are shared by all
        // balls.
        var points = new List<Vector3>(IcoVertices);
        var faces = new List<int>(IcoFaces);
        if (isFine)
        {
            var midpoints = new Dictionary<(int, int), int>();
            var split = new List<int>(faces.Count * 4);
            for (int f = 0; f < faces.Count; f += 3)
            {
                int a = faces[f];
                int c = faces[f + 1];
                int d = faces[f + 2];
                int ab = Midpoint(a, c);
                int bc = Midpoint(c, d);
                int ca = Midpoint(d, a);
                // Three corner triangles and the middle one replace each face: 20 become 80, and
                // the 12 points grow to 42 with one midpoint for each of the 30 edges.
                split.AddRange(new[] { a, ab, ca, c, bc, ab, d, ca, bc, ab, bc, ca });
            }

            faces = split;

            // Finds or adds the point halfway along an edge. The key is sorted, so the two faces
            // that share the edge get the same index whichever way they run along it. With a point
            // each, the two would be lumped differently and the surface would tear open.
            int Midpoint(int i, int j)
            {
                (int, int) key = i < j ? (i, j) : (j, i);
                if (!midpoints.TryGetValue(key, out int index))
                {
                    index = points.Count;
                    // The halfway point lies inside the sphere, so it is pushed back out to length
                    // 1.
                    points.Add(Vector3.Normalize(points[i] + points[j]));
                    midpoints[key] = index;
                }

                return index;
            }
        }

        var shaped = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            // Moves a point along its own direction by up to the lumpiness either way: 0.22 gives
            // factors from 0.78 at hash 0 to 1.22 at hash 1.
            float lump = 1f + (lumpiness * (FacetMeshBuilder.Hash(seed, i) - 0.5f) * 2f);
            Vector3 p = points[i] * lump * radii;
            // The limit is a height relative to the centre, in final units and not as a share of
            // the radius. It flattens the base; the default of negative infinity leaves the ball
            // round.
            p.Y = MathF.Max(p.Y, flattenBelow);
            shaped[i] = center + p;
        }

        for (int f = 0; f < faces.Count; f += 3)
        {
            Vector3 a = shaped[faces[f]];
            Vector3 c = shaped[faces[f + 1]];
            Vector3 d = shaped[faces[f + 2]];
            Vector3 centroid = (a + c + d) / 3f;
            Vector3 outward = centroid - center;
            // Height part of the direction from the centre to the facet: 1 straight above, 0
            // level, -1 below. It decides how far the facet's colour moves towards the top colour.
            float up = Vector3.Normalize(outward).Y;
            Color face = Color.Lerp(color, top, WorldLayout.Smooth(0.35f, 0.85f, up));
            b.TriangleFacing(a, c, d, outward, Vary(face, seed + 7, f, 0.09f));
        }
    }

    private static FacetMeshBuilder Conifer(int variant)
    {
        var b = new FacetMeshBuilder(80);
        int seed = 100 + variant;
        Frustum(b, Vector3.Zero, new Vector3(0f, 1.5f, 0f), 0.24f, 0.15f, 6, Bark, seed, false);
        int tiers = variant % 2 == 0 ? 4 : 3;
        float radius = 1.55f + (0.12f * variant);
        Color needles = Needles[variant % Needles.Length];
        for (int t = 0; t < tiers; t++)
        {
            // Four tiers start at 1.0, 1.9, 2.8 and 3.7. Each is 1.9 high, so it overlaps the next
            // by 1.0 and no trunk shows between them.
            float baseY = 1.0f + (t * (3.6f / tiers));
            // Shrinks upwards: with four tiers the top one has 1 - 3 * 0.62 / 4 = 0.535 of the
            // lowest radius.
            float r = radius * (1f - (t * 0.62f / tiers));
            Color tier = Color.Lerp(needles, FacetMeshBuilder.Shade(needles, 1.25f), t / (float)tiers);
            Frustum(b, new Vector3(0f, baseY, 0f), new Vector3(0f, baseY + 1.9f, 0f), r, 0f, 7, tier, seed + (t * 13), true);
        }

        return b;
    }

    private static FacetMeshBuilder Broadleaf(int variant)
    {
        var b = new FacetMeshBuilder(90);
        int seed = 200 + variant;
        Frustum(b, Vector3.Zero, new Vector3(0.05f * variant, 2.5f, 0f), 0.3f, 0.2f, 6, Bark, seed, false);
        // A side branch that ends inside the second ball of the crown, so its open end is hidden.
        Frustum(b, new Vector3(0f, 1.9f, 0f), new Vector3(0.8f, 2.9f, 0.2f), 0.12f, 0.07f, 5, Bark, seed + 1, false);
        Color leaves = Leaves[variant % Leaves.Length];
        Color light = FacetMeshBuilder.Shade(leaves, 1.22f);
        Blob(b, new Vector3(0f, 3.5f, 0f), new Vector3(1.7f, 1.35f, 1.7f), 0.18f, false, leaves, light, seed + 2);
        Blob(b, new Vector3(0.9f, 3.0f, 0.4f), new Vector3(1.15f, 0.95f, 1.15f), 0.2f, false, leaves, light, seed + 3);
        Blob(b, new Vector3(-0.7f, 3.1f, -0.55f), new Vector3(1.1f, 0.95f, 1.1f), 0.2f, false, leaves, light, seed + 4);
        return b;
    }

    private static FacetMeshBuilder DeadTree(int variant)
    {
        var b = new FacetMeshBuilder(60);
        int seed = 300 + variant;
        float height = variant == 0 ? 4.2f : 3.4f;
        Frustum(b, Vector3.Zero, new Vector3(0f, height, 0f), 0.22f, 0.07f, 6, DeadWood, seed, false);
        for (int k = 0; k < 4; k++)
        {
            // Steps of 1.9 radians, about 109 degrees, spread the four branches round the trunk.
            // The variant turns the whole set.
            float angle = (k * 1.9f) + variant;
            // Branches leave the trunk at 1.6, 2.15, 2.7 and 3.25; the last is just below the top
            // of the shorter trunk at 3.4, which limits how far these can be raised.
            float y = 1.6f + (k * 0.55f);
            var from = new Vector3(0f, y, 0f);
            var to = from + new Vector3(MathF.Cos(angle) * 1.1f, 0.7f, MathF.Sin(angle) * 1.1f);
            Frustum(b, from, to, 0.08f, 0.03f, 4, DarkBark, seed + k, false);
        }

        return b;
    }

    private static FacetMeshBuilder Rock(int variant)
    {
        var b = new FacetMeshBuilder(80);
        int seed = 400 + (variant * 17);
        Color top = variant % 2 == 0 ? Color.Lerp(Stone, Moss, 0.55f) : FacetMeshBuilder.Shade(Stone, 1.1f);
        // Centred on the origin, unlike the plants, which stand on it. The base is cut flat at
        // -0.32.
        Blob(b, Vector3.Zero, new Vector3(0.5f), 0.22f, true, variant == 3 ? DarkStone : Stone, top, seed, -0.32f);
        return b;
    }

    private static FacetMeshBuilder Log(int variant)
    {
        var b = new FacetMeshBuilder(30);
        int seed = 500 + variant;
        float half = PropShapes.LogLength * 0.5f;
        var back = new Vector3(0f, 0f, -half);
        var front = new Vector3(0f, 0f, half);
        // Lies along z with its middle at the origin; variant 0 narrows to 0.85 at the front. It
        // is left uncapped because both ends are closed below.
        Frustum(b, back, front, PropShapes.LogRadius, PropShapes.LogRadius * (variant == 0 ? 0.85f : 1f), 7, variant == 0 ? Bark : DeadWood, seed, false);

        // End faces show the pale wood.
        for (int s = 0; s < 7; s++)
        {
            float a0 = MathF.Tau * s / 7f;
            float a1 = MathF.Tau * (s + 1) / 7f;
            // For a tube along z, Frustum's ring directions come out as x and y, so these points
            // fall exactly on its rim. That holds only while both use seven segments, the same
            // radii and this axis.
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            float rb = PropShapes.LogRadius;
            float rf = PropShapes.LogRadius * (variant == 0 ? 0.85f : 1f);
            b.TriangleFacing(back, back + (d0 * rb), back + (d1 * rb), -Vector3.UnitZ, Heartwood);
            b.TriangleFacing(front, front + (d0 * rf), front + (d1 * rf), Vector3.UnitZ, Heartwood);
        }

        return b;
    }

    private static FacetMeshBuilder Bush(int variant)
    {
        var b = new FacetMeshBuilder(60);
        int seed = 600 + variant;
        Color leaves = BushLeaves[variant % BushLeaves.Length];
        Color light = FacetMeshBuilder.Shade(leaves, 1.2f);
        // The flat base sits at 0.42 - 0.35 = 0.07, and those of the other lumps at 0.05 and 0.02,
        // all just above the ground.
        Blob(b, new Vector3(0f, 0.42f, 0f), new Vector3(0.75f, 0.55f, 0.7f), 0.22f, false, leaves, light, seed, -0.35f);
        Blob(b, new Vector3(0.45f, 0.35f, 0.25f), new Vector3(0.5f, 0.42f, 0.5f), 0.22f, false, leaves, light, seed + 1, -0.3f);
        if (variant != 1)
        {
            Blob(b, new Vector3(-0.4f, 0.32f, -0.3f), new Vector3(0.48f, 0.4f, 0.45f), 0.22f, false, leaves, light, seed + 2, -0.3f);
        }

        return b;
    }

    private static FacetMeshBuilder GrassTuft(int variant)
    {
        var b = new FacetMeshBuilder(24);
        int seed = 700 + variant;
        // The last two variants carry flowers. Being consecutive numbers, they take different
        // petal colours from the pair.
        bool isFlower = variant >= PropShapes.GrassVariants - 2;
        int blades = 5;
        for (int k = 0; k < blades; k++)
        {
            float angle = (MathF.Tau * k / blades) + (variant * 0.7f);
            var lean = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            var side = new Vector3(-lean.Z, 0f, lean.X);
            float height = 0.38f + (0.25f * FacetMeshBuilder.Hash(seed, k));
            Vector3 root = lean * 0.06f;
            Vector3 tip = root + (lean * 0.22f) + new Vector3(0f, height, 0f);
            Vector3 left = root - (side * 0.05f);
            Vector3 right = root + (side * 0.05f);
            Color blade = Blades[(k + variant) % Blades.Length];

            // Both sides, since a blade is seen from either.
            b.TriangleFacing(left, right, tip, lean, blade);
            // The same three corners in the opposite order, facing back and slightly darker so
            // that the two sides can be told apart.
            b.TriangleFacing(left, tip, right, -lean, FacetMeshBuilder.Shade(blade, 0.85f));
            // Blades 0, 2 and 4 get a head: two triangles that form a small diamond just above the
            // tip, facing up only.
            if (isFlower && k % 2 == 0)
            {
                Color petal = Petals[variant % Petals.Length];
                Vector3 head = tip + new Vector3(0f, 0.04f, 0f);
                b.TriangleFacing(head + (side * 0.06f), head - (side * 0.06f), head + (lean * 0.07f), Vector3.UnitY, petal);
                b.TriangleFacing(head + (side * 0.06f), head - (lean * 0.07f), head - (side * 0.06f), Vector3.UnitY, petal);
            }
        }

        return b;
    }
}

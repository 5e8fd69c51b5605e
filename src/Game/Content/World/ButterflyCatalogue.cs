using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// The butterfly spawner over the meadow markers and its swarm templates: a few kinds of the
/// meadows' own colours (orange with dark tips, cabbage white, a small blue, pale yellow), each wing
/// a flat fore- and hindwing shaded from the body out, drawn and lit alike from both sides.
/// </summary>
public static class ButterflyCatalogue
{
    /// <summary>Side of a butterfly marker: swarms settle within half of it.</summary>
    public const float PointSize = 18f;

    public static ButterflySpawner Build()
    {
        ButterflySpawner spawner = new GameObject("ButterflySpawner").AddComponent<ButterflySpawner>();
        spawner.spawnSurfaceLayerMask = 1 << WorldLayers.Terrain;
        spawner.spawnSurfaceTags = [WorldTags.Terrain];
        spawner.templatePriorities = CreateTemplates();
        return spawner;
    }

    public static List<ButterflySpawner.TemplatePriority> CreateTemplates()
    {
        var material = new Material("Butterflies", Color.White) { Emission = new Color(0.22f, 0.22f, 0.22f) };
        return
        [
            new(Swarm("Butterflies_Orange", Wing("Orange", new Color(0.93f, 0.52f, 0.14f), new Color(0.2f, 0.12f, 0.08f)), material, 4, 11), 3f),
            new(Swarm("Butterflies_White", Wing("White", new Color(0.95f, 0.95f, 0.9f), new Color(0.35f, 0.35f, 0.35f)), material, 5, 23), 3f),
            new(Swarm("Butterflies_Blue", Wing("Blue", new Color(0.38f, 0.55f, 0.95f), new Color(0.15f, 0.2f, 0.45f)), material, 3, 37), 2f),
            new(Swarm("Butterflies_Yellow", Wing("Yellow", new Color(0.98f, 0.9f, 0.45f), new Color(0.6f, 0.5f, 0.2f)), material, 4, 53), 2f),
        ];
    }

    private static Prefab Swarm(string name, Mesh wing, Material material, int count, int seed) => new(name, root =>
    {
        MeshRenderer renderer = root.AddComponent<MeshRenderer>();
        renderer.Mesh = wing;
        renderer.SharedMaterial = material;
        renderer.CastsShadows = false;
        root.AddComponent(new ButterflySwarm { count = count, seed = seed, scale = 2.8f });
    });

    /// <summary>A right wing along +x from the body on the z axis, 0.1 m long, coloured from the body to the tips.</summary>
    public static Mesh Wing(string name, Color colour, Color edge)
    {
        // Fore- and hindwing as one fan around the wing root, clockwise from above as the engine's fronts are.
        Vector3[] outline =
        [
            new(0f, 0f, 0.012f), new(0.035f, 0f, 0.05f), new(0.075f, 0f, 0.058f), new(0.1f, 0f, 0.04f), new(0.092f, 0f, 0.008f),
            new(0.06f, 0f, -0.004f), new(0.07f, 0f, -0.03f), new(0.05f, 0f, -0.058f), new(0.02f, 0f, -0.055f), new(0f, 0f, -0.02f),
        ];
        var body = Color.Lerp(edge, colour, 0.5f);
        var vertices = new List<Vector3> { Vector3.Zero };
        var colours = new List<Color> { body };
        for (int i = 0; i < outline.Length; i++)
        {
            vertices.Add(outline[i]);
            float reach = outline[i].Length() / 0.1f;
            colours.Add(reach > 0.85f ? edge : Color.Lerp(colour, edge, reach * 0.3f));
        }

        int ring = outline.Length;
        var triangles = new List<int>();
        for (int i = 1; i < ring; i++)
        {
            triangles.AddRange([0, i, i + 1]);
        }

        // The underside: the same fan again, turned the other way.
        int under = vertices.Count;
        for (int i = 0; i <= ring; i++)
        {
            vertices.Add(vertices[i]);
            colours.Add(Color.Lerp(colours[i], edge, 0.1f));
        }

        for (int i = 1; i < ring; i++)
        {
            triangles.AddRange([under, under + i + 1, under + i]);
        }

        // Both sides take the light from above: a wing is thin enough to glow through.
        var normals = new Vector3[vertices.Count];
        Array.Fill(normals, Vector3.UnitY);

        var mesh = new Mesh("ButterflyWing_" + name)
        {
            Vertices = vertices.ToArray(),
            Normals = normals,
            Colors = colours.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}

/*
 * Collects parts through chained Add calls into shared vertex, colour and triangle lists, then
 * ToMesh turns them into one faceted mesh. The lists are not cleared, so use a new builder for
 * each model.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>Gathers coloured primitive parts into one faceted low-poly mesh, so a piece of food draws with one renderer.</summary>
internal sealed class FoodModelBuilder
{
    private readonly List<Vector3> vertices = new();
    private readonly List<Color> colors = new();
    private readonly List<int> triangles = new();

    public FoodModelBuilder Add(Mesh part, Vector3 position, Vector3 scale, Quaternion rotation, Color color)
    {
        // The order matters: scaling comes first, along the part's own axes, then turning, then
        // moving, so the position is not itself scaled or turned.
        Matrix4x4 matrix = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        int start = vertices.Count;
        Vector3[] source = part.Vertices;
        for (int i = 0; i < source.Length; i++)
        {
            vertices.Add(Vector3.Transform(source[i], matrix));
            colors.Add(color);
        }

        int[] tris = part.Triangles;
        for (int i = 0; i < tris.Length; i++)
        {
            // Each part's indices count from its own 0. If 40 vertices are already gathered, its
            // index 2 becomes 42.
            triangles.Add(start + tris[i]);
        }

        return this;
    }

    public FoodModelBuilder Add(Mesh part, Vector3 position, Vector3 scale, Color color) => Add(part, position, scale, Quaternion.Identity, color);

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = vertices.ToArray(),
            Colors = colors.ToArray(),
            Triangles = triangles.ToArray(),
        };
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        Mesh faceted = MeshBuilder.Facet(mesh);
        faceted.Name = name;
        faceted.RecalculateBounds();
        return faceted;
    }
}

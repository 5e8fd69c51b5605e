/*
 * Merges the enabled mesh parts under a creature's model into one new Mesh, which DeadBodyPool
 * hands to a corpse placed at the model's position and rotation. Bake poses the model, counts
 * vertices and indices to size the arrays, then copies each part in model space. The static
 * renderers list is scratch, filled and emptied within one Bake, so calls must not overlap.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Captures a creature's model, as posed now, into one static mesh in the model's own frame (its scale baked in).</summary>
public static class DeadBodyMesh
{
    private static readonly List<MeshRenderer> renderers = new();

    static DeadBodyMesh()
    {
        StaticStateReset.Register(renderers.Clear);
    }

    /// <summary>The model's visible parts merged into a new mesh; the frame is the model root's position and rotation.</summary>
    public static Mesh Bake(GameObject model)
    {
        model.GetComponent<IModelPoser>()?.PoseNow();
        Transform root = model.Transform;
        // Only rotation and position are inverted, so the root's scale stays in the vertices: a
        // root scaled by 2 gives a mesh twice the size.
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(root.Rotation) * Matrix4x4.CreateTranslation(root.Position), out Matrix4x4 toBody);

        model.GetComponentsInChildren(false, renderers);
        int vertexCount = 0;
        int indexCount = 0;
        // This pass and the copying pass must skip the same renderers, or the arrays get the wrong
        // length.
        for (int i = 0; i < renderers.Count; i++)
        {
            Mesh? part = renderers[i].Mesh;
            if (part != null && renderers[i].Enabled)
            {
                vertexCount += part.VertexCount;
                indexCount += part.Triangles.Length;
            }
        }

        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var colors = new Color[vertexCount];
        var triangles = new int[indexCount];
        int v = 0;
        int t = 0;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer renderer = renderers[i];
            Mesh? part = renderer.Mesh;
            if (part == null || !renderer.Enabled)
            {
                continue;
            }

            Matrix4x4 toModel = renderer.Transform.LocalToWorldMatrix * toBody;
            Vector3[] from = part.Vertices;
            bool hasNormals = part.Normals.Length == from.Length;
            bool hasColors = part.Colors.Length == from.Length;
            for (int k = 0; k < from.Length; k++)
            {
                vertices[v + k] = Vector3.Transform(from[k], toModel);
                // Zero marks a vertex whose part has no matching normals; the check after the loop
                // looks for it.
                normals[v + k] = hasNormals ? VectorMath.SafeNormalize(Vector3.TransformNormal(part.Normals[k], toModel)) : Vector3.Zero;
                colors[v + k] = hasColors ? part.Colors[k] : Color.White;
            }

            int[] indices = part.Triangles;
            for (int k = 0; k < indices.Length; k++)
            {
                // Indices are relative to their own part: after a part of 100 vertices, index 3
                // becomes 103.
                triangles[t + k] = indices[k] + v;
            }

            v += from.Length;
            t += indices.Length;
        }

        renderers.Clear();
        // A single zero normal drops the normals of the whole mesh, as the parts share one array.
        bool isAnyWithoutNormals = false;
        for (int i = 0; i < normals.Length && !isAnyWithoutNormals; i++)
        {
            isAnyWithoutNormals = normals[i] == Vector3.Zero;
        }

        return new Mesh(model.Name + " (Dead body)")
        {
            Vertices = vertices,
            Normals = isAnyWithoutNormals ? Array.Empty<Vector3>() : normals,
            Colors = colors,
            Triangles = triangles,
        };
    }
}

using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Desktop;

/// <summary>
/// A faceted mesh (every face with corners of its own, one colour a face) laid out for flat
/// shading: corners at one place become one vertex, and each face gets a corner of its own that
/// carries its normal and colour, the one GL takes flat values from (a copy where its corners are
/// all taken by other faces). About one vertex a face instead of three.
/// </summary>
internal sealed class FacetedLayout
{
    /// <summary>
    /// Where, in a face of the game's winding, the corner with the face's values sits: the upload
    /// swaps the last two corners for GL's winding, which makes it GL's last, its provoking vertex.
    /// </summary>
    public const int FaceCorner = 1;

    private FacetedLayout(Vector3[] vertices, Vector3[] normals, Color[] colors, int[] triangles)
    {
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        Triangles = triangles;
    }

    public Vector3[] Vertices { get; }

    /// <summary>One per vertex: a face's normal on its face corner, up elsewhere (never read).</summary>
    public Vector3[] Normals { get; }

    /// <summary>One per vertex, or empty when the mesh had none.</summary>
    public Color[] Colors { get; }

    public int[] Triangles { get; }

    /// <summary>Whether every face has corners of its own, all of one colour (or the mesh has no colours).</summary>
    public static bool Fits(int vertexCount, Color[] colors, int[] triangles)
    {
        if (vertexCount == 0 || triangles.Length != vertexCount)
        {
            return false;
        }

        var isUsed = new bool[vertexCount];
        bool hasColors = colors.Length == vertexCount;
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i];
            int b = triangles[i + 1];
            int c = triangles[i + 2];
            if (isUsed[a] || isUsed[b] || isUsed[c] || a == b || b == c || a == c)
            {
                return false;
            }

            isUsed[a] = isUsed[b] = isUsed[c] = true;
            if (hasColors && (colors[a] != colors[b] || colors[a] != colors[c]))
            {
                return false;
            }
        }

        return true;
    }

    /// <param name="colors">One per vertex, or empty.</param>
    public static FacetedLayout Of(Vector3[] vertices, Color[] colors, int[] triangles)
    {
        bool hasColors = colors.Length == vertices.Length;
        var byPosition = new Dictionary<Vector3, int>(vertices.Length / 2);
        var positions = new List<Vector3>(vertices.Length / 2);
        var welded = new int[triangles.Length];
        for (int i = 0; i < triangles.Length; i++)
        {
            Vector3 p = vertices[triangles[i]];
            if (!byPosition.TryGetValue(p, out int index))
            {
                index = positions.Count;
                byPosition.Add(p, index);
                positions.Add(p);
            }

            welded[i] = index;
        }

        var isTaken = new List<bool>(positions.Count + (triangles.Length / 6));
        for (int i = 0; i < positions.Count; i++)
        {
            isTaken.Add(false);
        }

        var normals = new List<Vector3>(isTaken.Capacity);
        var faceColors = new List<Color>(hasColors ? isTaken.Capacity : 0);
        for (int i = 0; i < positions.Count; i++)
        {
            normals.Add(Vector3.UnitY);
            if (hasColors)
            {
                faceColors.Add(default);
            }
        }

        var laidOut = new int[triangles.Length];
        for (int i = 0; i + 2 < triangles.Length; i += 3)
        {
            int pick = -1;
            for (int k = 0; k < 3 && pick < 0; k++)
            {
                if (!isTaken[welded[i + k]])
                {
                    pick = k;
                }
            }

            int faceVertex;
            if (pick >= 0)
            {
                faceVertex = welded[i + pick];
            }
            else
            {
                // Every corner already speaks for another face: this face gets a copy of one.
                pick = 0;
                faceVertex = positions.Count;
                positions.Add(positions[welded[i]]);
                isTaken.Add(false);
                normals.Add(Vector3.UnitY);
                if (hasColors)
                {
                    faceColors.Add(default);
                }
            }

            Vector3 a = vertices[triangles[i]];
            Vector3 n = VectorMath.SafeNormalize(Vector3.Cross(vertices[triangles[i + 1]] - a, vertices[triangles[i + 2]] - a));
            isTaken[faceVertex] = true;
            normals[faceVertex] = n == Vector3.Zero ? Vector3.UnitY : n;
            if (hasColors)
            {
                faceColors[faceVertex] = colors[triangles[i]];
            }

            // Turned, not mirrored, so the winding stays: the face's corner lands on FaceCorner.
            for (int k = 0; k < 3; k++)
            {
                int from = (pick - FaceCorner + k + 3) % 3;
                laidOut[i + k] = from == pick ? faceVertex : welded[i + from];
            }
        }

        return new FacetedLayout(positions.ToArray(), normals.ToArray(), hasColors ? faceColors.ToArray() : Array.Empty<Color>(), laidOut);
    }
}

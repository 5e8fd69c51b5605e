using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// Debug shapes in the world, for developers' tools. A shape is recorded only while a drawer has
/// switched recording on; the drawer reads the shapes of a frame and clears them, so a game that
/// draws none pays nothing.
/// </summary>
public static class Gizmos
{
    private static readonly List<GizmoCube> cubes = new();

    static Gizmos()
    {
        Runtime.AddResetHandler(Reset);
    }

    /// <summary>Whether shapes are recorded; off until a drawer wants them.</summary>
    public static bool IsRecording { get; set; }

    /// <summary>The transform every shape is drawn through; shapes' own positions are inside it.</summary>
    public static Matrix4x4 Matrix { get; set; } = Matrix4x4.Identity;

    public static Color Color { get; set; } = Color.White;

    /// <summary>The cubes recorded since the last <see cref="Clear"/>.</summary>
    public static IReadOnlyList<GizmoCube> Cubes => cubes;

    public static void DrawCube(Vector3 center, Vector3 size) => Record(center, size, false);

    public static void DrawWireCube(Vector3 center, Vector3 size) => Record(center, size, true);

    /// <summary>Forgets the recorded shapes; the drawer calls it after each frame it drew.</summary>
    public static void Clear() => cubes.Clear();

    private static void Record(Vector3 center, Vector3 size, bool isWire)
    {
        if (IsRecording)
        {
            cubes.Add(new GizmoCube(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(center) * Matrix, Color, isWire));
        }
    }

    private static void Reset()
    {
        cubes.Clear();
        IsRecording = false;
        Matrix = Matrix4x4.Identity;
        Color = Color.White;
    }
}

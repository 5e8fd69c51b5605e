using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// The box of the map that spawners and point distributors lay their grids over. The engine has no
/// terrain yet, so the scene that builds the map sets it; until then a 1.5 km square centred at the origin.
/// </summary>
public static class ActiveTerrain
{
    public const float DefaultSide = 1500f;

    private static Vector3 position;
    private static Vector3 size;

    static ActiveTerrain()
    {
        Reset();
        StaticStateReset.Register(Reset);
    }

    /// <summary>The near corner (smallest x, y and z) of the terrain.</summary>
    public static Vector3 Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>Full edge lengths; y is the height range.</summary>
    public static Vector3 Size
    {
        get => size;
        set => size = value;
    }

    public static Vector3 Center => position + (size * 0.5f);

    public static Bounds Bounds => new(Center, size);

    public static void Set(Vector3 nearCorner, Vector3 fullSize)
    {
        position = nearCorner;
        size = fullSize;
    }

    /// <summary>Takes the box of <paramref name="bounds"/>.</summary>
    public static void Set(Bounds bounds) => Set(bounds.Min, bounds.Size);

    public static void Reset()
    {
        size = new Vector3(DefaultSide, 0f, DefaultSide);
        position = -size * 0.5f;
    }
}

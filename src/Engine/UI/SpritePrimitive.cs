using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// One part of an icon sprite. Areas and points are fractions of the sprite (0..1 from the lower
/// left); radii and thicknesses are fractions of the area's shorter side (of the sprite's for
/// lines). The tint multiplies the image's colour.
/// </summary>
public readonly struct SpritePrimitive
{
    private SpritePrimitive(SpritePrimitiveKind kind, Rect area, float size, Vector2 a, Vector2 b, Vector2 c, Color tint)
    {
        Kind = kind;
        Area = area;
        Size = size;
        A = a;
        B = b;
        C = c;
        Tint = tint;
    }

    public SpritePrimitiveKind Kind { get; }

    public Rect Area { get; }

    /// <summary>Corner radius, ring thickness or line thickness, as described above.</summary>
    public float Size { get; }

    public Vector2 A { get; }

    public Vector2 B { get; }

    public Vector2 C { get; }

    public Color Tint { get; }

    public static SpritePrimitive Box(Rect area, Color tint) =>
        new(SpritePrimitiveKind.Rectangle, area, 0f, default, default, default, tint);

    public static SpritePrimitive RoundedBox(Rect area, float radius, Color tint) =>
        new(SpritePrimitiveKind.RoundedRectangle, area, Mathf.Clamp(radius, 0f, 0.5f), default, default, default, tint);

    public static SpritePrimitive Ellipse(Rect area, Color tint) =>
        new(SpritePrimitiveKind.Ellipse, area, 0f, default, default, default, tint);

    public static SpritePrimitive Ring(Rect area, float thickness, Color tint) =>
        new(SpritePrimitiveKind.Ring, area, Mathf.Clamp(thickness, 0f, 0.5f), default, default, default, tint);

    public static SpritePrimitive Triangle(Vector2 a, Vector2 b, Vector2 c, Color tint) =>
        new(SpritePrimitiveKind.Triangle, Rect.MinMax(0f, 0f, 1f, 1f), 0f, a, b, c, tint);

    public static SpritePrimitive Line(Vector2 from, Vector2 to, float thickness, Color tint) =>
        new(SpritePrimitiveKind.Line, Rect.MinMax(0f, 0f, 1f, 1f), MathF.Max(0f, thickness), from, to, default, tint);
}

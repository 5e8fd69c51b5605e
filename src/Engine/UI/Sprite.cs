using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// What an <see cref="Image"/> shows: a procedural shape (rectangle, rounded rectangle, ellipse,
/// ring, or an icon of primitives) or a generated texture. <see cref="Size"/> is its natural size
/// in canvas units; <see cref="Border"/> the parts a sliced image keeps unstretched.
/// </summary>
public sealed class Sprite
{
    private readonly SpritePrimitive[] primitives;

    private Sprite(string name, SpriteShape shape, Vector2 size, float cornerRadius, float thickness, Vector4 border, Texture2D? texture, Rect textureRect, SpritePrimitive[] primitives)
    {
        Name = name;
        Shape = shape;
        Size = new Vector2(MathF.Max(1f, size.X), MathF.Max(1f, size.Y));
        CornerRadius = cornerRadius;
        Thickness = thickness;
        Border = border;
        Texture = texture;
        TextureRect = textureRect;
        this.primitives = primitives;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    public Vector2 Size { get; }

    /// <summary>Corner radius of a rounded rectangle, in sprite units.</summary>
    public float CornerRadius { get; }

    /// <summary>Band width of a ring, in sprite units.</summary>
    public float Thickness { get; }

    /// <summary>Left, bottom, right and top borders in sprite units, for sliced images.</summary>
    public Vector4 Border { get; }

    public Texture2D? Texture { get; }

    /// <summary>The part of the texture used, in texels from the lower left.</summary>
    public Rect TextureRect { get; }

    public ReadOnlySpan<SpritePrimitive> Primitives => primitives;

    public static Sprite Rectangle(float width = 64f, float height = 64f, string name = "Rectangle") =>
        new(name, SpriteShape.Rectangle, new Vector2(width, height), 0f, 0f, Vector4.Zero, null, default, Array.Empty<SpritePrimitive>());

    /// <summary>A rounded rectangle; sliced, its corners keep <paramref name="radius"/> at any size.</summary>
    public static Sprite RoundedRectangle(float radius, float width = 64f, float height = 64f, string name = "RoundedRectangle")
    {
        float r = Mathf.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        return new Sprite(name, SpriteShape.RoundedRectangle, new Vector2(width, height), r, 0f, new Vector4(r), null, default, Array.Empty<SpritePrimitive>());
    }

    public static Sprite Circle(float diameter = 64f, string name = "Circle") =>
        new(name, SpriteShape.Ellipse, new Vector2(diameter), 0f, 0f, Vector4.Zero, null, default, Array.Empty<SpritePrimitive>());

    /// <summary>A ring <paramref name="thickness"/> wide (sprite units) inside a circle of <paramref name="diameter"/>.</summary>
    public static Sprite Ring(float diameter, float thickness, string name = "Ring") =>
        new(name, SpriteShape.Ring, new Vector2(diameter), 0f, Mathf.Clamp(thickness, 0f, diameter * 0.5f), Vector4.Zero, null, default, Array.Empty<SpritePrimitive>());

    /// <summary>The whole texture; <paramref name="border"/> (left, bottom, right, top texels) for slicing.</summary>
    public static Sprite FromTexture(Texture2D texture, Vector4 border = default, string? name = null) =>
        FromTexture(texture, new Rect(0f, 0f, texture.Width, texture.Height), border, name);

    public static Sprite FromTexture(Texture2D texture, Rect textureRect, Vector4 border, string? name = null) =>
        new(name ?? texture.Name, SpriteShape.Texture, textureRect.Size, 0f, 0f, border, texture, textureRect, Array.Empty<SpritePrimitive>());

    /// <summary>An icon drawn from primitives, back to front.</summary>
    public static Sprite Icon(string name, Vector2 size, params SpritePrimitive[] parts) =>
        new(name, SpriteShape.Icon, size, 0f, 0f, Vector4.Zero, null, default, (SpritePrimitive[])parts.Clone());

    public override string ToString() => Name;
}

/*
 * Draws a wolf's head from triangles and ellipses in a skin's three coat colours. For looks in a
 * static cache by skin id and calls Make only on a miss, so requests for one id share a single
 * Sprite until the cache is cleared.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>A wolf's head in a skin's coat colours, made once per skin.</summary>
public static class CoatPictures
{
    /// <summary>
    /// Keyed by id alone: a skin whose colours change under the same id keeps its first picture
    /// until a reset.
    /// </summary>
    private static readonly Dictionary<string, Sprite> cache = new();

    static CoatPictures()
    {
        StaticStateReset.Register(() => cache.Clear());
    }

    public static Sprite For(Skin skin)
    {
        if (!cache.TryGetValue(skin.Id, out Sprite? sprite))
        {
            sprite = Make(skin);
            cache[skin.Id] = sprite;
        }

        return sprite;
    }

    private static Sprite Make(Skin skin)
    {
        Color fur = skin.furColor;
        Color back = skin.backColor;
        Color belly = skin.bellyColor;
        Color dark = new(0.08f, 0.07f, 0.07f, 1f);
        // Points are fractions of the picture with y upwards, mirrored about x = 0.5. Later shapes
        // cover earlier ones, so the ears come first and the head ellipse, reaching 0.80, hides
        // their bases at 0.60; eyes and nose come last.
        return Sprite.Icon(
            "Coat_" + skin.Id,
            new Vector2(256f, 256f),
            SpritePrimitive.Triangle(new Vector2(0.18f, 0.60f), new Vector2(0.30f, 0.96f), new Vector2(0.44f, 0.66f), back),
            SpritePrimitive.Triangle(new Vector2(0.82f, 0.60f), new Vector2(0.70f, 0.96f), new Vector2(0.56f, 0.66f), back),
            SpritePrimitive.Triangle(new Vector2(0.25f, 0.66f), new Vector2(0.31f, 0.86f), new Vector2(0.39f, 0.68f), belly),
            SpritePrimitive.Triangle(new Vector2(0.75f, 0.66f), new Vector2(0.69f, 0.86f), new Vector2(0.61f, 0.68f), belly),
            SpritePrimitive.Ellipse(Rect.MinMax(0.16f, 0.22f, 0.84f, 0.80f), fur),
            SpritePrimitive.Ellipse(Rect.MinMax(0.26f, 0.56f, 0.74f, 0.80f), back),
            SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.08f, 0.70f, 0.46f), belly),
            SpritePrimitive.Ellipse(Rect.MinMax(0.31f, 0.50f, 0.41f, 0.60f), dark),
            SpritePrimitive.Ellipse(Rect.MinMax(0.59f, 0.50f, 0.69f, 0.60f), dark),
            SpritePrimitive.Ellipse(Rect.MinMax(0.43f, 0.18f, 0.57f, 0.28f), dark));
    }
}

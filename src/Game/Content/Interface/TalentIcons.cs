/*
 * Draws talent pictures from simple shapes and keeps each under the talent's name. For looks in
 * the cache and on a miss calls Make, which stacks two plates in the quality's colour and adds the
 * shapes that Sign picks from the first modifier's name. The cache is emptied through
 * StaticStateReset, after which pictures are drawn again on demand. QualityColor also serves the
 * talents window, so tabs and badges match.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Content;

/// <summary>
/// The talents' pictures: a badge in the quality's colour with a sign for what the talent's first
/// modifier raises. Made once per talent and kept.
/// </summary>
public static class TalentIcons
{
    private static readonly Dictionary<string, Sprite> cache = new();

    /// <summary>
    /// An explicit static constructor runs before the class is first used, so the reset is
    /// registered before anything can be cached. Hidden is held outside the cache and outlives a
    /// reset.
    /// </summary>
    static TalentIcons()
    {
        StaticStateReset.Register(() => cache.Clear());
    }

    /// <summary>
    /// Simple and any value not named here fall to the green of the last arm.
    /// </summary>
    public static Color QualityColor(Quality quality) => quality switch
    {
        Quality.Rare => new Color(0.36f, 0.62f, 0.95f, 1f),
        Quality.Hero => new Color(0.86f, 0.45f, 0.95f, 1f),
        _ => new Color(0.62f, 0.80f, 0.52f, 1f),
    };

    /// <summary>
    /// Returns null for no talent. The name alone is the key: quality and modifier are read only on
    /// a miss, so talents with equal names share a picture, and a later change to either shows only
    /// after a reset.
    /// </summary>
    public static Sprite? For(Talent? talent)
    {
        if (talent == null)
        {
            return null;
        }

        string key = talent.Name;
        if (!cache.TryGetValue(key, out Sprite? sprite))
        {
            // The count check keeps a talent without modifiers from failing on the index.
            string modifier = talent.Modifiers.Count > 0 ? talent.Modifiers[0].name : string.Empty;
            sprite = Make(key, talent.Quality, modifier);
            cache[key] = sprite;
        }

        return sprite;
    }

    /// <summary>The grey sign of a talent not yet learned.</summary>
    public static Sprite Hidden { get; } = Sprite.Icon(
        "TalentHidden",
        new Vector2(96f, 96f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.04f, 0.04f, 0.96f, 0.96f), 0.22f, new Color(0.3f, 0.33f, 0.31f, 1f)),
        SpritePrimitive.Ring(Rect.MinMax(0.32f, 0.44f, 0.68f, 0.80f), 0.08f, new Color(0.6f, 0.62f, 0.6f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.45f, 0.18f, 0.55f, 0.28f), new Color(0.6f, 0.62f, 0.6f, 1f)));

    private static Sprite Make(string name, Quality quality, string modifier)
    {
        Color back = QualityColor(quality);
        // The inner plate is the same hue at 35 percent, so a sign in the full colour reads well
        // on it: the rare blue 0.95 becomes 0.3325.
        Color dark = new(back.r * 0.35f, back.g * 0.35f, back.b * 0.35f, 1f);
        var parts = new List<SpritePrimitive>
        {
            SpritePrimitive.RoundedBox(Rect.MinMax(0.04f, 0.04f, 0.96f, 0.96f), 0.22f, back),
            SpritePrimitive.RoundedBox(Rect.MinMax(0.12f, 0.12f, 0.88f, 0.88f), 0.18f, dark),
        };
        parts.AddRange(Sign(modifier, back));
        return Sprite.Icon("Talent_" + name, new Vector2(96f, 96f), parts.ToArray());
    }

    /// <summary>
    /// The tests run from top to bottom and the first match wins, each branch ending with yield
    /// break so that signs never mix. A name such as attackSpeed would get the claw, not the
    /// arrows. Comparisons are case-sensitive, which is why both health at the start and Health
    /// anywhere are tested.
    /// </summary>
    private static IEnumerable<SpritePrimitive> Sign(string modifier, Color ink)
    {
        if (modifier.StartsWith("attack", StringComparison.Ordinal) || modifier.StartsWith("crit", StringComparison.Ordinal) || modifier == "vampirism")
        {
            // A claw: three slashes.
            for (int i = 0; i < 3; i++)
            {
                // The slashes start at 0.32, 0.48 and 0.64 and lean 0.1 to the right, so together
                // they span 0.32 to 0.74.
                float x = 0.32f + (i * 0.16f);
                yield return SpritePrimitive.Line(new Vector2(x, 0.26f), new Vector2(x + 0.1f, 0.74f), 0.07f, ink);
            }

            yield break;
        }

        if (modifier.StartsWith("health", StringComparison.Ordinal) || modifier.Contains("Regen", StringComparison.Ordinal) || modifier.Contains("Health", StringComparison.Ordinal))
        {
            // A heart.
            yield return SpritePrimitive.Ellipse(Rect.MinMax(0.26f, 0.42f, 0.52f, 0.70f), ink);
            yield return SpritePrimitive.Ellipse(Rect.MinMax(0.48f, 0.42f, 0.74f, 0.70f), ink);
            // The flat top at 0.54 lies inside both lobes, which hides the seam; the tip points
            // down.
            yield return SpritePrimitive.Triangle(new Vector2(0.27f, 0.54f), new Vector2(0.73f, 0.54f), new Vector2(0.5f, 0.24f), ink);
            yield break;
        }

        if (modifier.StartsWith("speed", StringComparison.Ordinal))
        {
            // Two arrowheads pointing right, overlapping between 0.48 and 0.56 so that they read
            // as one sign.
            yield return SpritePrimitive.Triangle(new Vector2(0.28f, 0.26f), new Vector2(0.28f, 0.74f), new Vector2(0.56f, 0.5f), ink);
            yield return SpritePrimitive.Triangle(new Vector2(0.48f, 0.26f), new Vector2(0.48f, 0.74f), new Vector2(0.76f, 0.5f), ink);
            yield break;
        }

        if (modifier.Contains("BonusLevel", StringComparison.Ordinal) || modifier.Contains("Spell", StringComparison.Ordinal))
        {
            // A star of two triangles.
            yield return SpritePrimitive.Triangle(new Vector2(0.5f, 0.80f), new Vector2(0.24f, 0.34f), new Vector2(0.76f, 0.34f), ink);
            yield return SpritePrimitive.Triangle(new Vector2(0.5f, 0.20f), new Vector2(0.24f, 0.64f), new Vector2(0.76f, 0.64f), ink);
            yield break;
        }

        // Needs the exact name: a longer one that merely starts with armor goes on to the gem
        // unless an earlier test took it.
        if (modifier == "armor")
        {
            // A shield: the triangle starts at 0.44, slightly inside the box that ends at 0.42, so
            // no gap shows between them.
            yield return SpritePrimitive.RoundedBox(Rect.MinMax(0.30f, 0.42f, 0.70f, 0.76f), 0.1f, ink);
            yield return SpritePrimitive.Triangle(new Vector2(0.30f, 0.44f), new Vector2(0.70f, 0.44f), new Vector2(0.5f, 0.20f), ink);
            yield break;
        }

        // Anything else: a ringed gem.
        yield return SpritePrimitive.Ring(Rect.MinMax(0.26f, 0.26f, 0.74f, 0.74f), 0.08f, ink);
        yield return SpritePrimitive.Ellipse(Rect.MinMax(0.40f, 0.40f, 0.60f, 0.60f), ink);
    }
}

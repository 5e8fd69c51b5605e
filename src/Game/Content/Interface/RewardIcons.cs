using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>The pictures of chest rewards by type: the wallet's gem, scroll and key, a star for experience; talents show their own.</summary>
public static class RewardIcons
{
    public static readonly Sprite Experience = Sprite.Icon(
        "ExperienceIcon",
        new Vector2(96f, 96f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.92f), new Vector2(0.12f, 0.30f), new Vector2(0.88f, 0.30f), new Color(0.98f, 0.80f, 0.32f, 1f)),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.08f), new Vector2(0.12f, 0.70f), new Vector2(0.88f, 0.70f), new Color(0.98f, 0.80f, 0.32f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.38f, 0.38f, 0.62f, 0.62f), new Color(1f, 0.95f, 0.75f, 1f)));

    public static readonly Sprite Chest = Sprite.Icon(
        "ChestIcon",
        new Vector2(128f, 128f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.08f, 0.10f, 0.92f, 0.58f), 0.08f, new Color(0.55f, 0.34f, 0.18f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.08f, 0.56f, 0.92f, 0.86f), 0.3f, new Color(0.66f, 0.42f, 0.22f, 1f)),
        SpritePrimitive.Box(Rect.MinMax(0.08f, 0.52f, 0.92f, 0.60f), new Color(0.86f, 0.68f, 0.28f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.42f, 0.38f, 0.58f, 0.62f), 0.2f, new Color(0.95f, 0.80f, 0.35f, 1f)));

    /// <summary>The picture of a reward type; none for the talent types.</summary>
    public static Sprite? For(ChestRewardType type) => type switch
    {
        ChestRewardType.Gem => InterfaceIcons.Gem,
        ChestRewardType.Scroll => InterfaceIcons.Scroll,
        ChestRewardType.Key => InterfaceIcons.Key,
        ChestRewardType.Experience => Experience,
        _ => null,
    };

    /// <summary>The picture named in the chest manager's icon table (see <see cref="ChestLootCatalogue.IconName"/>).</summary>
    public static Sprite? Named(string name)
    {
        foreach (ChestRewardType type in (ReadOnlySpan<ChestRewardType>)[ChestRewardType.Gem, ChestRewardType.Scroll, ChestRewardType.Key, ChestRewardType.Experience])
        {
            if (name.StartsWith("Chest/" + type + "_", StringComparison.Ordinal))
            {
                return For(type);
            }
        }

        return null;
    }
}

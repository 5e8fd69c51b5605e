using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>The hints the guide and the windows open, by name, with pictures drawn from shapes.</summary>
public static class HintCatalogue
{
    public const string Introduction = "Introduction";
    public const string Companion = "Companion";
    public const string BossFirstWin = "BossFirstWin";
    public const string BossLast = "BossLast";
    public const string MakingChild = "MakingChild";

    private static readonly Color Fur = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color Dark = new(0.16f, 0.14f, 0.12f, 1f);
    private static readonly Color Leaf = new(0.36f, 0.62f, 0.30f, 1f);
    private static readonly Color Gold = new(0.95f, 0.74f, 0.25f, 1f);
    private static readonly Color Heart = new(0.85f, 0.30f, 0.32f, 1f);

    public static readonly Sprite Paw = Sprite.Icon(
        "HintPaw",
        new Vector2(256f, 256f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.28f, 0.12f, 0.72f, 0.52f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.12f, 0.50f, 0.30f, 0.72f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.64f, 0.48f, 0.88f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.52f, 0.64f, 0.70f, 0.88f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.70f, 0.50f, 0.88f, 0.72f), Fur));

    public static readonly Sprite Forest = Sprite.Icon(
        "HintForest",
        new Vector2(256f, 256f),
        SpritePrimitive.Triangle(new Vector2(0.08f, 0.2f), new Vector2(0.3f, 0.85f), new Vector2(0.52f, 0.2f), Leaf),
        SpritePrimitive.Triangle(new Vector2(0.42f, 0.2f), new Vector2(0.66f, 0.95f), new Vector2(0.9f, 0.2f), Leaf),
        SpritePrimitive.Box(Rect.MinMax(0.27f, 0.08f, 0.33f, 0.2f), Dark),
        SpritePrimitive.Box(Rect.MinMax(0.63f, 0.08f, 0.69f, 0.2f), Dark));

    public static readonly Sprite Friends = Sprite.Icon(
        "HintFriends",
        new Vector2(256f, 256f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.08f, 0.2f, 0.48f, 0.6f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.52f, 0.2f, 0.92f, 0.6f), new Color(0.72f, 0.52f, 0.32f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.38f, 0.66f, 0.62f, 0.9f), Heart));

    public static readonly Sprite Crown = Sprite.Icon(
        "HintCrown",
        new Vector2(256f, 256f),
        SpritePrimitive.Box(Rect.MinMax(0.16f, 0.2f, 0.84f, 0.42f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.16f, 0.4f), new Vector2(0.22f, 0.82f), new Vector2(0.4f, 0.4f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.36f, 0.4f), new Vector2(0.5f, 0.9f), new Vector2(0.64f, 0.4f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.6f, 0.4f), new Vector2(0.78f, 0.82f), new Vector2(0.84f, 0.4f), Gold));

    public static readonly Sprite Cub = Sprite.Icon(
        "HintCub",
        new Vector2(256f, 256f),
        SpritePrimitive.Ellipse(Rect.MinMax(0.06f, 0.14f, 0.56f, 0.74f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.56f, 0.14f, 0.88f, 0.46f), new Color(0.78f, 0.79f, 0.82f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.62f, 0.58f, 0.86f, 0.82f), Heart));

    /// <summary>The hint objects under the guide manager, and the manager's hint names.</summary>
    public static void Populate(GuideManager guide)
    {
        Add(guide, Introduction, Paw, Forest);
        Add(guide, Companion, Friends);
        Add(guide, BossFirstWin, Crown);
        Add(guide, BossLast, Crown, Paw);
        Add(guide, MakingChild, Cub);
        guide.introductionHint = Introduction;
        guide.companionHint = Companion;
        guide.bossFirstWinHint = BossFirstWin;
        guide.bossLastHint = BossLast;
    }

    private static void Add(GuideManager guide, string name, params Sprite[] sprites)
    {
        Hint hint = new GameObject(name, guide.Transform).AddComponent<Hint>();
        hint.sprites.AddRange(sprites);
        hint.term = "Hints/" + name;
    }
}

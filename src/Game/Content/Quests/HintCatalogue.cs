/*
 * Draws the hint pictures from simple shapes and sets up the hint objects that show them. The
 * sprites are static fields, built once when the class is initialised; Head and HeartShape
 * describe a figure in a unit square, and At and In map it onto the part of the picture it should
 * fill. Populate then makes one object per hint under the guide, gives it its sprites and text
 * term, and stores four of the names on the guide. The quest catalogue borrows some of the same
 * sprites for its own hints.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>The hints the guide and the windows open, by name, with pictures drawn from shapes.</summary>
public static class HintCatalogue
{
    /// <summary>
    /// Each of these names serves as the object's name and as the tail of its text term, so
    /// "Introduction" also means the term "Hints/Introduction". Changing a value here calls for the
    /// matching change in the texts.
    /// </summary>
    public const string Introduction = "Introduction";
    public const string Companion = "Companion";
    public const string BossFirstWin = "BossFirstWin";
    public const string BossLast = "BossLast";
    /// <summary>
    /// Gets a hint object like the others, but Populate stores it in no field of the guide, so code
    /// that wants this hint has to ask for it by this constant.
    /// </summary>
    public const string MakingChild = "MakingChild";

    /// <summary>
    /// Static fields are initialised in the order they are written, and the sprites below read
    /// these colours while they are being built. Keep the colours and PictureSize above the
    /// sprites: moved below, they would still hold their default of all zeros at that moment.
    /// </summary>
    private static readonly Color Fur = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color Dark = new(0.16f, 0.14f, 0.12f, 1f);
    private static readonly Color Leaf = new(0.36f, 0.62f, 0.30f, 1f);
    private static readonly Color Gold = new(0.95f, 0.74f, 0.25f, 1f);
    private static readonly Color Heart = new(0.85f, 0.30f, 0.32f, 1f);

    /// <summary>
    /// Used inside Head and not by a sprite directly, yet bound by the same order, since building
    /// Friends and Cub calls Head.
    /// </summary>
    private static readonly Color Eye = new(0.12f, 0.10f, 0.10f, 1f);
    private static readonly Color Water = new(0.28f, 0.58f, 0.92f, 1f);
    private static readonly Color Foam = new(0.80f, 0.90f, 1f, 1f);
    private static readonly Color HareCoat = new(0.80f, 0.70f, 0.56f, 1f);
    private static readonly Color CubCoat = new(0.80f, 0.81f, 0.84f, 1f);
    private static readonly Vector2 PictureSize = new(256f, 256f);

    // A wolf's print: the pad, four toes and a claw before each toe.
    public static readonly Sprite Paw = Sprite.Icon(
        "HintPaw",
        PictureSize,
        SpritePrimitive.Ellipse(Rect.MinMax(0.28f, 0.10f, 0.72f, 0.50f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.12f, 0.46f, 0.30f, 0.68f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.58f, 0.48f, 0.82f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.52f, 0.58f, 0.70f, 0.82f), Fur),
        SpritePrimitive.Ellipse(Rect.MinMax(0.70f, 0.46f, 0.88f, 0.68f), Fur),
        SpritePrimitive.Triangle(new Vector2(0.15f, 0.66f), new Vector2(0.12f, 0.76f), new Vector2(0.22f, 0.69f), Fur),
        SpritePrimitive.Triangle(new Vector2(0.35f, 0.81f), new Vector2(0.37f, 0.91f), new Vector2(0.43f, 0.82f), Fur),
        SpritePrimitive.Triangle(new Vector2(0.57f, 0.82f), new Vector2(0.63f, 0.91f), new Vector2(0.65f, 0.81f), Fur),
        SpritePrimitive.Triangle(new Vector2(0.78f, 0.69f), new Vector2(0.88f, 0.76f), new Vector2(0.85f, 0.66f), Fur));

    /// <summary>
    /// Heights grow upwards: the crowns stand on 0.2 and peak at 0.85 and 0.95, and the trunks
    /// reach from 0.08 up to that same 0.2, so they meet without a gap.
    /// </summary>
    public static readonly Sprite Forest = Sprite.Icon(
        "HintForest",
        PictureSize,
        SpritePrimitive.Triangle(new Vector2(0.08f, 0.2f), new Vector2(0.3f, 0.85f), new Vector2(0.52f, 0.2f), Leaf),
        SpritePrimitive.Triangle(new Vector2(0.42f, 0.2f), new Vector2(0.66f, 0.95f), new Vector2(0.9f, 0.2f), Leaf),
        SpritePrimitive.Box(Rect.MinMax(0.27f, 0.08f, 0.33f, 0.2f), Dark),
        SpritePrimitive.Box(Rect.MinMax(0.63f, 0.08f, 0.69f, 0.2f), Dark));

    // A drop over rippling water.
    public static readonly Sprite Drink = Sprite.Icon(
        "HintDrink",
        PictureSize,
        SpritePrimitive.Triangle(new Vector2(0.32f, 0.52f), new Vector2(0.5f, 0.96f), new Vector2(0.68f, 0.52f), Water),
        SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.28f, 0.70f, 0.68f), Water),
        SpritePrimitive.Ellipse(Rect.MinMax(0.38f, 0.44f, 0.48f, 0.58f), Foam),
        SpritePrimitive.Line(new Vector2(0.08f, 0.18f), new Vector2(0.30f, 0.22f), 0.05f, Water),
        SpritePrimitive.Line(new Vector2(0.30f, 0.22f), new Vector2(0.52f, 0.16f), 0.05f, Water),
        SpritePrimitive.Line(new Vector2(0.52f, 0.16f), new Vector2(0.72f, 0.22f), 0.05f, Water),
        SpritePrimitive.Line(new Vector2(0.72f, 0.22f), new Vector2(0.92f, 0.16f), 0.05f, Water));

    // The wolf and a hare with a heart between them.
    public static readonly Sprite Friends = Sprite.Icon(
        "HintFriends",
        PictureSize,
        [
            .. Head(Rect.MinMax(0.00f, 0.06f, 0.50f, 0.62f), Fur, false),
            .. Head(Rect.MinMax(0.50f, 0.06f, 1.00f, 0.62f), HareCoat, true),
            .. HeartShape(Rect.MinMax(0.38f, 0.64f, 0.62f, 0.88f)),
        ]);

    /// <summary>
    /// The points start at 0.4, a little below the band's top edge at 0.42, and overlap their
    /// neighbours (0.36 to 0.4 and 0.6 to 0.64), so no gaps show between the pieces.
    /// </summary>
    public static readonly Sprite Crown = Sprite.Icon(
        "HintCrown",
        PictureSize,
        SpritePrimitive.Box(Rect.MinMax(0.16f, 0.2f, 0.84f, 0.42f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.16f, 0.4f), new Vector2(0.22f, 0.82f), new Vector2(0.4f, 0.4f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.36f, 0.4f), new Vector2(0.5f, 0.9f), new Vector2(0.64f, 0.4f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.6f, 0.4f), new Vector2(0.78f, 0.82f), new Vector2(0.84f, 0.4f), Gold));

    // A grown wolf and its cub, a heart over the little one.
    public static readonly Sprite Cub = Sprite.Icon(
        "HintCub",
        PictureSize,
        [
            .. Head(Rect.MinMax(0.02f, 0.14f, 0.62f, 0.82f), Fur, false),
            .. Head(Rect.MinMax(0.56f, 0.06f, 0.94f, 0.48f), CubCoat, false),
            .. HeartShape(Rect.MinMax(0.66f, 0.58f, 0.86f, 0.78f)),
        ]);

    /// <summary>The hint objects under the guide manager, and the manager's hint names.</summary>
    public static void Populate(GuideManager guide)
    {
        Add(guide, Introduction, Paw, Forest);
        Add(guide, Companion, Friends);
        Add(guide, BossFirstWin, Crown);
        Add(guide, BossLast, Crown, Paw);
        Add(guide, MakingChild, Cub);
        // The guide holds names, not references, so these must equal the names given to the
        // objects above; using the same constants for both keeps them in step.
        guide.introductionHint = Introduction;
        guide.companionHint = Companion;
        guide.bossFirstWinHint = BossFirstWin;
        guide.bossLastHint = BossLast;
    }

    /// <summary>
    /// Takes one or more sprites and stores them in the order given.
    /// </summary>
    private static void Add(GuideManager guide, string name, params Sprite[] sprites)
    {
        Hint hint = new GameObject(name, guide.Transform).AddComponent<Hint>();
        hint.sprites.AddRange(sprites);
        hint.term = "Hints/" + name;
    }

    /// <summary>A head drawn in the unit square mapped onto <paramref name="area"/>: pointed wolf's ears or a hare's long ones.</summary>
    private static SpritePrimitive[] Head(Rect area, Color coat, bool isHare)
    {
        // The muzzle is the coat moved 35% of the way to white, so it suits whatever coat is
        // passed: a channel of 0.62 becomes 0.62 + 0.35 × 0.38, about 0.75.
        Color muzzle = Color.Lerp(coat, Color.White, 0.35f);
        SpritePrimitive leftEar = isHare
            ? SpritePrimitive.Ellipse(In(area, 0.22f, 0.50f, 0.40f, 0.98f), coat)
            : SpritePrimitive.Triangle(At(area, 0.14f, 0.56f), At(area, 0.24f, 0.94f), At(area, 0.44f, 0.66f), coat);
        // Mirrors the left ear about the middle, u becoming 1 - u: the hare's 0.22 to 0.40 turns
        // into 0.60 to 0.78, and the wolf's corner at 0.14 into 0.86.
        SpritePrimitive rightEar = isHare
            ? SpritePrimitive.Ellipse(In(area, 0.60f, 0.50f, 0.78f, 0.98f), coat)
            : SpritePrimitive.Triangle(At(area, 0.86f, 0.56f), At(area, 0.76f, 0.94f), At(area, 0.56f, 0.66f), coat);
        // The order is back to front: the ears come first so that the skull covers their roots,
        // and the muzzle, nose and eyes follow the skull, which would otherwise hide them.
        return
        [
            leftEar,
            rightEar,
            SpritePrimitive.Ellipse(In(area, 0.16f, 0.10f, 0.84f, 0.78f), coat),
            SpritePrimitive.Ellipse(In(area, 0.32f, 0.10f, 0.68f, 0.38f), muzzle),
            SpritePrimitive.Ellipse(In(area, 0.44f, 0.26f, 0.56f, 0.36f), Eye),
            SpritePrimitive.Ellipse(In(area, 0.30f, 0.46f, 0.40f, 0.56f), Eye),
            SpritePrimitive.Ellipse(In(area, 0.60f, 0.46f, 0.70f, 0.56f), Eye),
        ];
    }

    /// <summary>
    /// Two lobes that overlap between 0.46 and 0.54, with a triangle pointing down to 0.02. All
    /// three share one colour, so their order makes no difference.
    /// </summary>
    private static SpritePrimitive[] HeartShape(Rect area) =>
    [
        SpritePrimitive.Ellipse(In(area, 0.00f, 0.40f, 0.54f, 0.96f), Heart),
        SpritePrimitive.Ellipse(In(area, 0.46f, 0.40f, 1.00f, 0.96f), Heart),
        SpritePrimitive.Triangle(At(area, 0.03f, 0.62f), At(area, 0.50f, 0.02f), At(area, 0.97f, 0.62f), Heart),
    ];

    /// <summary>
    /// Scales the unit coordinates by the area's size and shifts them by its corner. In the hare's
    /// area of Friends, from (0.50, 0.06) to (1.00, 0.62), the centre (0.5, 0.5) lands on (0.75,
    /// 0.34). Width and height scale separately, so an area that is not square stretches the
    /// figure.
    /// </summary>
    private static Vector2 At(Rect area, float u, float v) => new(area.x + (u * area.width), area.y + (v * area.height));

    /// <summary>
    /// Takes two opposite corners, not a corner and a size, lower one first. In that same hare's
    /// area the muzzle, 0.32 to 0.68 across, comes out at 0.66 to 0.84.
    /// </summary>
    private static Rect In(Rect area, float u0, float v0, float u1, float v1)
    {
        Vector2 from = At(area, u0, v0);
        Vector2 to = At(area, u1, v1);
        return Rect.MinMax(from.X, from.Y, to.X, to.Y);
    }
}

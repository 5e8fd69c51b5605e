/*
 * Builds the interface's icon sprites once, when the class is initialised, and keeps them in
 * static fields that callers share. An icon is a list of primitives placed in a unit square, x to
 * the right and y up, and painted in list order, so a later shape covers an earlier one. Most
 * fields list their shapes straight into Icon; the mushrooms go through MushroomIcon and the
 * animals through Head, which assembles a face from a coat colour and an EarStyle. All paths end
 * in Sprite.Icon with the same IconSize. Static fields initialise from top to bottom, so the size
 * and colours must stay above the sprites that read them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>
/// The interface's icons, drawn from primitives: food kinds, resources, spells, buffs, creature
/// kinds, the panel icon types. Each has its own colour and outline so it reads at a glance.
/// </summary>
internal static class InterfaceIcons
{
    /// <summary>
    /// Read by Icon and Head while the sprite fields below initialise. Moved under them it would
    /// still be zero at that moment, and the sprites would be made with no size. Because it is
    /// square, a box with equal sides gives a true circle.
    /// </summary>
    private static readonly Vector2 IconSize = new(64f, 64f);

    /// <summary>
    /// The palette is shared between icons by colour, not by subject, so a change to one entry
    /// shows in several places. Like IconSize, a colour declared below a sprite that uses it would
    /// still be all zeros, alpha included, when that sprite is built.
    /// </summary>
    private static readonly Color Leaf = new(0.36f, 0.72f, 0.30f, 1f);
    private static readonly Color Stem = new(0.44f, 0.62f, 0.26f, 1f);
    /// <summary>
    /// Also the centre of the flower and the food in the Saturation bowl.
    /// </summary>
    private static readonly Color Cap = new(0.78f, 0.50f, 0.28f, 1f);
    private static readonly Color PoisonCap = new(0.86f, 0.18f, 0.16f, 1f);
    /// <summary>
    /// The general pale tone: berry highlights, the mushroom stalk, the lines on the ice shield,
    /// the arrow of Upgrade and the disc of RandomScroll use it too.
    /// </summary>
    private static readonly Color Spot = new(0.98f, 0.96f, 0.90f, 1f);
    private static readonly Color Berry = new(0.48f, 0.22f, 0.72f, 1f);
    private static readonly Color Petal = new(0.98f, 0.84f, 0.30f, 1f);
    private static readonly Color Parchment = new(0.94f, 0.86f, 0.66f, 1f);
    private static readonly Color ParchmentEdge = new(0.70f, 0.55f, 0.34f, 1f);
    private static readonly Color Gold = new(0.98f, 0.78f, 0.26f, 1f);
    private static readonly Color GemLight = new(0.52f, 0.92f, 0.96f, 1f);
    private static readonly Color GemDark = new(0.16f, 0.58f, 0.78f, 1f);
    private static readonly Color Fire = new(0.98f, 0.46f, 0.12f, 1f);
    private static readonly Color FireCore = new(1f, 0.86f, 0.36f, 1f);
    private static readonly Color Bolt = new(0.98f, 0.92f, 0.34f, 1f);
    private static readonly Color Spirit = new(0.42f, 0.90f, 0.42f, 1f);
    private static readonly Color Ice = new(0.56f, 0.88f, 1f, 1f);
    private static readonly Color Wing = new(1f, 0.97f, 0.84f, 1f);
    private static readonly Color Sun = new(1f, 0.80f, 0.30f, 1f);
    private static readonly Color Heart = new(0.90f, 0.28f, 0.30f, 1f);
    /// <summary>
    /// Slightly see-through at 0.85, so what lies beneath darkens the rim rather than vanishing
    /// completely.
    /// </summary>
    private static readonly Color Outline = new(0.08f, 0.07f, 0.06f, 0.85f);
    private static readonly Color Eye = new(0.05f, 0.05f, 0.05f, 1f);

    /// <summary>
    /// Stem and leaf come first so the petals lie over them. The centre comes last: it hides the
    /// stem's upper end at (0.5, 0.5) and the place where the five petals meet.
    /// </summary>
    public static readonly Sprite Flower = Icon(
        "FlowerIcon",
        SpritePrimitive.Line(new Vector2(0.5f, 0.06f), new Vector2(0.5f, 0.5f), 0.08f, Stem),
        SpritePrimitive.Ellipse(Rect.MinMax(0.52f, 0.16f, 0.84f, 0.32f), Leaf),
        SpritePrimitive.Ellipse(Rect.MinMax(0.34f, 0.64f, 0.66f, 0.96f), Petal),
        SpritePrimitive.Ellipse(Rect.MinMax(0.14f, 0.44f, 0.46f, 0.76f), Petal),
        SpritePrimitive.Ellipse(Rect.MinMax(0.54f, 0.44f, 0.86f, 0.76f), Petal),
        SpritePrimitive.Ellipse(Rect.MinMax(0.26f, 0.30f, 0.58f, 0.62f), Petal),
        SpritePrimitive.Ellipse(Rect.MinMax(0.42f, 0.30f, 0.74f, 0.62f), Petal),
        SpritePrimitive.Ellipse(Rect.MinMax(0.38f, 0.46f, 0.62f, 0.70f), Cap));

    /// <summary>
    /// The stalks end inside the two upper berries, at (0.36, 0.56) and (0.66, 0.50), and the
    /// berries are painted afterwards to hide those ends. The highlights must follow the berries or
    /// they would be covered.
    /// </summary>
    public static readonly Sprite Berries = Icon(
        "BerriesIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.50f, 0.70f, 0.90f, 0.90f), Leaf),
        SpritePrimitive.Line(new Vector2(0.5f, 0.84f), new Vector2(0.36f, 0.56f), 0.05f, Stem),
        SpritePrimitive.Line(new Vector2(0.5f, 0.84f), new Vector2(0.66f, 0.50f), 0.05f, Stem),
        SpritePrimitive.Ellipse(Rect.MinMax(0.10f, 0.30f, 0.46f, 0.66f), Berry),
        SpritePrimitive.Ellipse(Rect.MinMax(0.46f, 0.26f, 0.86f, 0.66f), Berry),
        SpritePrimitive.Ellipse(Rect.MinMax(0.28f, 0.04f, 0.66f, 0.42f), Berry),
        SpritePrimitive.Ellipse(Rect.MinMax(0.18f, 0.50f, 0.28f, 0.60f), Spot),
        SpritePrimitive.Ellipse(Rect.MinMax(0.56f, 0.50f, 0.66f, 0.60f), Spot));

    /// <summary>
    /// Giving the cap colour for the spots as well makes them disappear into the cap, so this
    /// mushroom looks plain without needing a shape list of its own.
    /// </summary>
    public static readonly Sprite Mushroom = MushroomIcon("MushroomIcon", Cap, Cap);

    public static readonly Sprite InedibleMushroom = MushroomIcon("InedibleMushroomIcon", PoisonCap, Spot);

    /// <summary>
    /// The rollers are painted over the sheet's ends and leave it visible from y 0.26 to 0.74. The
    /// two lines of writing, at 0.58 and 0.44, have to stay within that band.
    /// </summary>
    public static readonly Sprite Scroll = Icon(
        "ScrollIcon",
        SpritePrimitive.RoundedBox(Rect.MinMax(0.18f, 0.16f, 0.82f, 0.84f), 0.08f, Parchment),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.10f, 0.74f, 0.90f, 0.92f), 0.5f, ParchmentEdge),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.10f, 0.08f, 0.90f, 0.26f), 0.5f, ParchmentEdge),
        SpritePrimitive.Line(new Vector2(0.30f, 0.58f), new Vector2(0.70f, 0.58f), 0.05f, ParchmentEdge),
        SpritePrimitive.Line(new Vector2(0.30f, 0.44f), new Vector2(0.62f, 0.44f), 0.05f, ParchmentEdge));

    /// <summary>
    /// The shaft starts within the ring's band, about 0.18 from its centre where the outer radius
    /// is 0.20, so the two join without a gap or a stub in the hole. Both teeth start on the
    /// shaft's line; moving the shaft means moving them too.
    /// </summary>
    public static readonly Sprite Key = Icon(
        "KeyIcon",
        SpritePrimitive.Ring(Rect.MinMax(0.08f, 0.48f, 0.48f, 0.88f), 0.26f, Gold),
        SpritePrimitive.Line(new Vector2(0.42f, 0.56f), new Vector2(0.88f, 0.16f), 0.10f, Gold),
        SpritePrimitive.Line(new Vector2(0.74f, 0.28f), new Vector2(0.86f, 0.40f), 0.08f, Gold),
        SpritePrimitive.Line(new Vector2(0.62f, 0.38f), new Vector2(0.72f, 0.48f), 0.08f, Gold));

    /// <summary>
    /// The upper part is a four-sided shape made of two triangles that share the diagonal from
    /// (0.26, 0.88) to (0.90, 0.62). The last triangle lies inside the dark lower one and leaves a
    /// dark edge on its two slanting sides.
    /// </summary>
    public static readonly Sprite Gem = Icon(
        "GemIcon",
        SpritePrimitive.Triangle(new Vector2(0.10f, 0.62f), new Vector2(0.90f, 0.62f), new Vector2(0.5f, 0.06f), GemDark),
        SpritePrimitive.Triangle(new Vector2(0.26f, 0.88f), new Vector2(0.74f, 0.88f), new Vector2(0.90f, 0.62f), GemLight),
        SpritePrimitive.Triangle(new Vector2(0.26f, 0.88f), new Vector2(0.10f, 0.62f), new Vector2(0.90f, 0.62f), GemLight),
        SpritePrimitive.Triangle(new Vector2(0.32f, 0.62f), new Vector2(0.68f, 0.62f), new Vector2(0.5f, 0.16f), GemLight));

    /// <summary>
    /// Two corners of the tail lie inside the round body, so the tail grows out of it with no
    /// visible joint. The core is last, as the body would cover it.
    /// </summary>
    public static readonly Sprite Fireball = Icon(
        "FireballIcon",
        SpritePrimitive.Triangle(new Vector2(0.18f, 0.44f), new Vector2(0.92f, 0.96f), new Vector2(0.50f, 0.22f), Fire),
        SpritePrimitive.Ellipse(Rect.MinMax(0.08f, 0.06f, 0.62f, 0.60f), Fire),
        SpritePrimitive.Ellipse(Rect.MinMax(0.20f, 0.18f, 0.50f, 0.48f), FireCore));

    /// <summary>
    /// The upper triangle reaches down to y 0.44 and the lower one up to 0.56. That shared band
    /// joins them into one zigzag; without it the bolt would break in two.
    /// </summary>
    public static readonly Sprite Lightning = Icon(
        "LightningIcon",
        SpritePrimitive.Triangle(new Vector2(0.58f, 0.96f), new Vector2(0.20f, 0.44f), new Vector2(0.54f, 0.44f), Bolt),
        SpritePrimitive.Triangle(new Vector2(0.46f, 0.56f), new Vector2(0.80f, 0.56f), new Vector2(0.40f, 0.04f), Bolt));

    /// <summary>
    /// The first disc is a faint halo in the same green at 0.35 alpha. It has to stay behind the
    /// solid shapes, which would otherwise be tinted by it.
    /// </summary>
    public static readonly Sprite NatureSpirits = Icon(
        "NatureSpiritsIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.14f, 0.14f, 0.86f, 0.86f), new Color(Spirit.r, Spirit.g, Spirit.b, 0.35f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.40f, 0.62f, 0.92f), Spirit),
        SpritePrimitive.Ellipse(Rect.MinMax(0.40f, 0.08f, 0.92f, 0.40f), Spirit),
        SpritePrimitive.Line(new Vector2(0.20f, 0.16f), new Vector2(0.62f, 0.58f), 0.06f, Stem));

    /// <summary>
    /// The body is a box above and a point below, of equal width and overlapping from y 0.42 to
    /// 0.50, which hides the box's rounded lower corners behind the point's wide top.
    /// </summary>
    public static readonly Sprite IceShield = Icon(
        "IceShieldIcon",
        SpritePrimitive.RoundedBox(Rect.MinMax(0.16f, 0.42f, 0.84f, 0.92f), 0.2f, Ice),
        SpritePrimitive.Triangle(new Vector2(0.16f, 0.50f), new Vector2(0.84f, 0.50f), new Vector2(0.5f, 0.04f), Ice),
        SpritePrimitive.Line(new Vector2(0.5f, 0.20f), new Vector2(0.5f, 0.82f), 0.05f, Spot),
        SpritePrimitive.Line(new Vector2(0.30f, 0.62f), new Vector2(0.70f, 0.62f), 0.05f, Spot));

    /// <summary>
    /// The wings mirror each other about x = 0.5: a corner at 0.04 on the left answers one at 0.96
    /// on the right. The body is painted last and covers both inner tips.
    /// </summary>
    public static readonly Sprite WingsOfLight = Icon(
        "WingsOfLightIcon",
        SpritePrimitive.Triangle(new Vector2(0.48f, 0.40f), new Vector2(0.04f, 0.90f), new Vector2(0.16f, 0.30f), Wing),
        SpritePrimitive.Triangle(new Vector2(0.52f, 0.40f), new Vector2(0.96f, 0.90f), new Vector2(0.84f, 0.30f), Wing),
        SpritePrimitive.Ellipse(Rect.MinMax(0.40f, 0.18f, 0.60f, 0.62f), Sun));

    /// <summary>
    /// Uses the same three boxes as Scroll in violet, with a disc in place of the writing. A change
    /// to the scroll's outline has to be made in both for them to keep matching.
    /// </summary>
    public static readonly Sprite RandomScroll = Icon(
        "RandomScrollIcon",
        SpritePrimitive.RoundedBox(Rect.MinMax(0.18f, 0.16f, 0.82f, 0.84f), 0.08f, new Color(0.80f, 0.66f, 0.96f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.10f, 0.74f, 0.90f, 0.92f), 0.5f, new Color(0.50f, 0.28f, 0.80f, 1f)),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.10f, 0.08f, 0.90f, 0.26f), 0.5f, new Color(0.50f, 0.28f, 0.80f, 1f)),
        SpritePrimitive.Ellipse(Rect.MinMax(0.40f, 0.40f, 0.60f, 0.60f), Spot));

    /// <summary>The rested bonus: a rising sun.</summary>
    public static readonly Sprite Cheerful = Icon(
        "CheerfulIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.22f, 0.22f, 0.78f, 0.78f), Sun),
        SpritePrimitive.Line(new Vector2(0.5f, 0.84f), new Vector2(0.5f, 0.98f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.5f, 0.02f), new Vector2(0.5f, 0.16f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.02f, 0.5f), new Vector2(0.16f, 0.5f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.84f, 0.5f), new Vector2(0.98f, 0.5f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.14f, 0.14f), new Vector2(0.24f, 0.24f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.76f, 0.76f), new Vector2(0.86f, 0.86f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.14f, 0.86f), new Vector2(0.24f, 0.76f), 0.07f, Sun),
        SpritePrimitive.Line(new Vector2(0.76f, 0.24f), new Vector2(0.86f, 0.14f), 0.07f, Sun));

    /// <summary>Well fed: a full bowl.</summary>
    public static readonly Sprite Saturation = Icon(
        "SaturationIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.20f, 0.42f, 0.80f, 0.78f), Cap),
        SpritePrimitive.Triangle(new Vector2(0.06f, 0.56f), new Vector2(0.94f, 0.56f), new Vector2(0.5f, 0.10f), ParchmentEdge),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.06f, 0.50f, 0.94f, 0.60f), 0.5f, Parchment));

    /// <summary>
    /// The discs overlap between x 0.46 and 0.54, and the triangle's top corners fall just inside
    /// their outer edges. As the three are one opaque colour the overlaps do not show; a
    /// translucent Heart would reveal them.
    /// </summary>
    public static readonly Sprite Health = Icon(
        "HealthIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.08f, 0.40f, 0.54f, 0.86f), Heart),
        SpritePrimitive.Ellipse(Rect.MinMax(0.46f, 0.40f, 0.92f, 0.86f), Heart),
        SpritePrimitive.Triangle(new Vector2(0.10f, 0.58f), new Vector2(0.90f, 0.58f), new Vector2(0.5f, 0.08f), Heart));

    /// <summary>
    /// Built like IceShield, a box over a point, but with a single upright line and no crossbar.
    /// That line and the grey are what separate the two at a glance.
    /// </summary>
    public static readonly Sprite Armor = Icon(
        "ArmorIcon",
        SpritePrimitive.RoundedBox(Rect.MinMax(0.16f, 0.46f, 0.84f, 0.92f), 0.15f, new Color(0.74f, 0.78f, 0.82f, 1f)),
        SpritePrimitive.Triangle(new Vector2(0.16f, 0.52f), new Vector2(0.84f, 0.52f), new Vector2(0.5f, 0.04f), new Color(0.74f, 0.78f, 0.82f, 1f)),
        SpritePrimitive.Line(new Vector2(0.5f, 0.16f), new Vector2(0.5f, 0.84f), 0.06f, new Color(0.46f, 0.50f, 0.56f, 1f)));

    // A gold disc with an arrow up: what a learned talent adds to a companion's effect.
    public static readonly Sprite Upgrade = Icon(
        "UpgradeIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.04f, 0.04f, 0.96f, 0.96f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.09f, 0.09f, 0.91f, 0.91f), Gold),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.84f), new Vector2(0.22f, 0.50f), new Vector2(0.78f, 0.50f), Spot),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.40f, 0.18f, 0.60f, 0.54f), 0.2f, Spot));

    // A paw print: the companion notices stand for every kind that joins, so they show no one animal.
    public static readonly Sprite Companion = Icon(
        "CompanionIcon",
        SpritePrimitive.Ellipse(Rect.MinMax(0.22f, 0.04f, 0.78f, 0.52f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.26f, 0.08f, 0.74f, 0.48f), Parchment),
        SpritePrimitive.Ellipse(Rect.MinMax(0.04f, 0.42f, 0.30f, 0.72f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.07f, 0.45f, 0.27f, 0.69f), Parchment),
        SpritePrimitive.Ellipse(Rect.MinMax(0.24f, 0.62f, 0.48f, 0.96f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.27f, 0.65f, 0.45f, 0.93f), Parchment),
        SpritePrimitive.Ellipse(Rect.MinMax(0.52f, 0.62f, 0.76f, 0.96f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.55f, 0.65f, 0.73f, 0.93f), Parchment),
        SpritePrimitive.Ellipse(Rect.MinMax(0.70f, 0.42f, 0.96f, 0.72f), Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.73f, 0.45f, 0.93f, 0.69f), Parchment));

    /// <summary>
    /// Fox, SilverFox and Wolf share the Pointed style, so their coats alone tell them apart; keep
    /// those colours well separated.
    /// </summary>
    public static readonly Sprite Hare = Head("HareIcon", new Color(0.78f, 0.70f, 0.60f, 1f), EarStyle.Long);
    public static readonly Sprite Fox = Head("FoxIcon", new Color(0.92f, 0.48f, 0.18f, 1f), EarStyle.Pointed);
    public static readonly Sprite SilverFox = Head("SilverFoxIcon", new Color(0.78f, 0.80f, 0.84f, 1f), EarStyle.Pointed);
    public static readonly Sprite Deer = Head("DeerIcon", new Color(0.70f, 0.48f, 0.28f, 1f), EarStyle.Antlers);
    public static readonly Sprite Boar = Head("BoarIcon", new Color(0.42f, 0.30f, 0.22f, 1f), EarStyle.Tusks);
    public static readonly Sprite Elk = Head("ElkIcon", new Color(0.52f, 0.36f, 0.22f, 1f), EarStyle.Palms);
    public static readonly Sprite Bear = Head("BearIcon", new Color(0.36f, 0.24f, 0.16f, 1f), EarStyle.Round);
    public static readonly Sprite Wolf = Head("WolfIcon", new Color(0.58f, 0.60f, 0.62f, 1f), EarStyle.Pointed);
    /// <summary>
    /// Crowned gives the same ears as Pointed and adds a gold point, so this remains recognisable
    /// as a wolf.
    /// </summary>
    public static readonly Sprite BossWolf = Head("BossWolfIcon", new Color(0.20f, 0.20f, 0.24f, 1f), EarStyle.Crowned);

    /// <summary>
    /// Selects the shapes Head adds around the face. Head's switch has no default, so a new value
    /// without a case there gives a face with no ears and raises no error.
    /// </summary>
    private enum EarStyle
    {
        Long,
        Pointed,
        Antlers,
        Tusks,
        Palms,
        Round,
        Crowned,
    }

    /// <summary>
    /// Evaluated while the static fields initialise, once per call. The order of the parts is the
    /// painting order, from back to front.
    /// </summary>
    private static Sprite Icon(string name, params SpritePrimitive[] parts) => Sprite.Icon(name, IconSize, parts);

    /// <summary>
    /// The stalk reaches up to y 0.50 and the cap starts at 0.38, so the cap, painted second, hides
    /// the stalk's top. Spots equal to the cap colour leave the cap plain.
    /// </summary>
    private static Sprite MushroomIcon(string name, Color cap, Color spots) => Icon(
        name,
        SpritePrimitive.RoundedBox(Rect.MinMax(0.38f, 0.06f, 0.62f, 0.50f), 0.4f, Spot),
        SpritePrimitive.Ellipse(Rect.MinMax(0.06f, 0.38f, 0.94f, 0.92f), cap),
        SpritePrimitive.Ellipse(Rect.MinMax(0.24f, 0.62f, 0.38f, 0.76f), spots),
        SpritePrimitive.Ellipse(Rect.MinMax(0.56f, 0.68f, 0.70f, 0.82f), spots));

    // A round face with the kind's ears, horns or tusks: the shape tells the kind, the colour the coat.
    private static Sprite Head(string name, Color coat, EarStyle ears)
    {
        // A list, since the number of parts depends on the style. Whatever is added before the
        // face lies behind it, and whatever is added after lies in front.
        var parts = new List<SpritePrimitive>();
        Color horn = new(0.92f, 0.86f, 0.70f, 1f);
        switch (ears)
        {
            // The ears start at y 0.50, well below the face's top at 0.78, so the face covers
            // their lower ends and they seem to grow from behind it.
            case EarStyle.Long:
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.22f, 0.50f, 0.40f, 0.98f), coat));
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.60f, 0.50f, 0.78f, 0.98f), coat));
                break;
            case EarStyle.Pointed:
            case EarStyle.Crowned:
                parts.Add(SpritePrimitive.Triangle(new Vector2(0.14f, 0.56f), new Vector2(0.24f, 0.94f), new Vector2(0.44f, 0.66f), coat));
                parts.Add(SpritePrimitive.Triangle(new Vector2(0.86f, 0.56f), new Vector2(0.76f, 0.94f), new Vector2(0.56f, 0.66f), coat));
                break;
            // Each side is a beam rising from behind the face and a branch that starts close to
            // the beam. The right side is the left with x replaced by 1 - x, as 0.34 becomes 0.66.
            case EarStyle.Antlers:
                parts.Add(SpritePrimitive.Line(new Vector2(0.34f, 0.70f), new Vector2(0.16f, 0.98f), 0.05f, horn));
                parts.Add(SpritePrimitive.Line(new Vector2(0.24f, 0.84f), new Vector2(0.06f, 0.86f), 0.05f, horn));
                parts.Add(SpritePrimitive.Line(new Vector2(0.66f, 0.70f), new Vector2(0.84f, 0.98f), 0.05f, horn));
                parts.Add(SpritePrimitive.Line(new Vector2(0.76f, 0.84f), new Vector2(0.94f, 0.86f), 0.05f, horn));
                break;
            // These already touch the icon's side edges at 0.00 and 1.00, so they cannot be made
            // wider outwards.
            case EarStyle.Palms:
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.00f, 0.70f, 0.38f, 0.96f), horn));
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.62f, 0.70f, 1.00f, 0.96f), horn));
                break;
            // Tusks gets only its round ears here; the tusks themselves have to wait until the
            // face is painted.
            case EarStyle.Round:
            case EarStyle.Tusks:
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.14f, 0.62f, 0.36f, 0.84f), coat));
                parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.64f, 0.62f, 0.86f, 0.84f), coat));
                break;
        }

        // A circle 0.68 across, centred at (0.5, 0.44). The closing ring repeats this box, so the
        // two must change together.
        parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.16f, 0.10f, 0.84f, 0.78f), coat));
        // The muzzle takes the coat moved 35% towards white, so it suits any coat without a second
        // colour. For Fox, 0.92, 0.48, 0.18 becomes about 0.95, 0.66, 0.47.
        parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.32f, 0.10f, 0.68f, 0.38f), Color.Lerp(coat, Color.White, 0.35f)));
        // The nose sits on the muzzle and borrows the eye colour, so changing Eye changes it as
        // well.
        parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.44f, 0.26f, 0.56f, 0.36f), Eye));
        parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.30f, 0.46f, 0.40f, 0.56f), Eye));
        parts.Add(SpritePrimitive.Ellipse(Rect.MinMax(0.60f, 0.46f, 0.70f, 0.56f), Eye));
        // Added after the face and muzzle because the tusks lie within the face's circle; placed
        // in the switch above, they would be hidden completely.
        if (ears == EarStyle.Tusks)
        {
            parts.Add(SpritePrimitive.Triangle(new Vector2(0.30f, 0.18f), new Vector2(0.38f, 0.18f), new Vector2(0.26f, 0.40f), horn));
            parts.Add(SpritePrimitive.Triangle(new Vector2(0.62f, 0.18f), new Vector2(0.70f, 0.18f), new Vector2(0.74f, 0.40f), horn));
        }

        // The crown's base, from x 0.36 to 0.64 at the face's top, just fits between the ears,
        // whose inner edges are at about 0.35 and 0.65 at that height.
        if (ears == EarStyle.Crowned)
        {
            parts.Add(SpritePrimitive.Triangle(new Vector2(0.36f, 0.78f), new Vector2(0.64f, 0.78f), new Vector2(0.50f, 0.98f), Gold));
        }

        // Last, so that no other part breaks the rim. It follows the face only; ears and horns
        // stay without an outline.
        parts.Add(SpritePrimitive.Ring(Rect.MinMax(0.16f, 0.10f, 0.84f, 0.78f), 0.05f, Outline));
        return Sprite.Icon(name, IconSize, parts.ToArray());
    }
}

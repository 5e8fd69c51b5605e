/*
 * Assembles the map page and hands its parts to the MapWindow component that Page returns, which
 * holds the references from then on. Build lays out the scrolling picture first, then the icon
 * templates, and last the legend, whose close button calls back into the window. The icon methods
 * don't place anything on the map: each returns a Prefab holding a delegate that assembles one
 * icon on the GameObject it is given. IconRoot gives those icons a common root, and Turn supplies
 * the rotated points from which the player's heading pictures are drawn.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The map: the world's picture in a scroll view with the icons, and the legend of the bosses beside it.</summary>
internal static class MapWindowBuilder
{
    /// <summary>
    /// Larger than the 1090 by 742 scroll view in both directions, which is what leaves something
    /// to scroll each way.
    /// </summary>
    public const float PictureSize = 1800f;
    /// <summary>
    /// One full turn is split into this many pictures, so neighbouring headings are 360 / 32 =
    /// 11.25 degrees apart. Raising it makes turning finer but costs two more sprites per step, an
    /// arrow and a view cone.
    /// </summary>
    public const int HeadingSteps = 32;

    private static readonly Color PlayerColor = new(0.98f, 0.86f, 0.40f, 1f);
    private static readonly Color AllyColor = new(0.52f, 0.86f, 0.46f, 1f);
    private static readonly Color EnemyColor = new(0.90f, 0.36f, 0.28f, 1f);

    public static void Build(Transform parent)
    {
        RectTransform panel = Page(parent, "MapWindow", new Vector2(1500f, 850f), out MapWindow window);
        Title(Box("Title", panel.Transform, TopLeft, new Vector2(36f, -12f), new Vector2(600f, 66f)), "MapWindow/Title", 48, TextAnchor.MiddleLeft);

        RectTransform view = Box("ScrollView", panel.Transform, TopLeft, new Vector2(24f, -84f), new Vector2(1090f, 742f));
        Paint(view, new Color(0f, 0f, 0f, 0.35f), RowSprite, true);
        // The mask goes on this inner rectangle and not on the view, so the picture is cut off
        // inside the 6 unit margin and the dark frame around it stays visible.
        RectTransform viewport = Fill("Viewport", view.Transform, 6f);
        Paint(viewport, new Color(1f, 1f, 1f, 0.02f), null, true);
        viewport.GameObject.AddComponent<Mask>();
        RectTransform picture = RectTransform.Create("MapImage", viewport.Transform);
        // Anchored to the viewport's top-left corner but pivoted at its own centre, so the
        // anchored position says where the picture's middle lies. With a side of 1800, the
        // position (900, -900) puts the picture's top-left corner exactly on the viewport's.
        picture.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        picture.Pivot = new Vector2(0.5f, 0.5f);
        picture.SizeDelta = new Vector2(PictureSize, PictureSize);
        window.mapImage = Paint(picture, Color.White, null, true);
        picture.GameObject.AddComponent<MapImage>().window = window;

        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = picture;
        scroll.Viewport = viewport;
        scroll.IsHorizontal = true;
        scroll.IsVertical = true;
        // Clamped stops the drag at the picture's edge, so the map can't be pulled away to show
        // empty frame.
        scroll.MovementType = ScrollMovementType.Clamped;
        window.mapScrollRect = scroll;

        window.playerIconTemplate = PlayerIcon();
        window.bossIconTemplate = EnemyIcon("BossIcon", InterfaceIcons.BossWolf, 92f);
        window.minibossIconTemplate = EnemyIcon("MinibossIcon", InterfaceIcons.Bear, 72f);
        window.allyIconTemplate = AllyIcon();
        window.skirmishIconTemplate = Marker("SkirmishIcon", InterfaceIcons.Fox, AllyColor, EnemyColor, 70f);
        // These are the same Prefab objects as in the template fields, so the fields have to be
        // filled first. The order of the entries is part of the data: player, boss, miniboss,
        // skirmish, ally.
        window.iconPriorities.Add(window.playerIconTemplate);
        window.iconPriorities.Add(window.bossIconTemplate);
        window.iconPriorities.Add(window.minibossIconTemplate);
        window.iconPriorities.Add(window.skirmishIconTemplate);
        window.iconPriorities.Add(window.allyIconTemplate);

        BuildLegend(panel.Transform, window);
    }

    private static void BuildLegend(Transform panel, MapWindow window)
    {
        // Starts at the same height as the scroll view and is equally tall. On the 1500 wide page
        // the view ends at 24 + 1090 = 1114 and the legend begins at 1500 - 24 - 340 = 1136,
        // leaving a gap of 22; widening either one means narrowing the other.
        RectTransform legend = Box("Legend", panel, TopRight, new Vector2(-24f, -84f), new Vector2(340f, 742f));
        Paint(legend, Row, PanelSprite);
        Term(Strip("BossesLabel", legend.Transform, 24f, 44f, 24f), "MapWindow/Bosses", 30, MutedInk, TextAnchor.MiddleLeft);
        RectTransform count = Box("BossWinCount", legend.Transform, Top, new Vector2(-30f, -70f), new Vector2(200f, 84f));
        window.bossWinCountText = Label(count, 64, Ink, TextAnchor.MiddleLeft);
        window.bossWinCountText.IsRichText = false;
        RectTransform crown = Box("BossDefeatedIcon", legend.Transform, TopRight, new Vector2(-24f, -74f), new Vector2(70f, 70f));
        Paint(crown, Amber, InterfaceIcons.BossWolf).IsAspectPreserved = true;
        window.bossDefeatedIconGO = crown.GameObject;

        // One panel for each state of the boss. The defeated panel discards its text because the
        // wording stays as its term gives it, while the other three store theirs in the window.
        // Passing a member with out works only for a field, so those three can't become properties
        // without changing these calls.
        window.bossDefeatedPanelGO = LegendPanel(legend.Transform, "BossDefeatedPanel", "MapWindow/BossDefeated", Amber, out _);
        window.bossBlockedPanelGO = LegendPanel(legend.Transform, "BossBlockedPanel", "MapWindow/BossBlocked", MutedInk, out window.bossBlockedText);
        window.bossAvailablePanelGO = LegendPanel(legend.Transform, "BossAvailablePanel", "MapWindow/BossAvailable", EnemyColor, out window.bossAvailableText);
        window.bossEscapedPanelGO = LegendPanel(legend.Transform, "BossEscapedPanel", "MapWindow/BossEscaped", MutedInk, out window.bossEscapedText);

        RectTransform keys = Strip("HintKeys", legend.Transform, 580f, 40f, 16f);
        Term(keys, "MapWindow/HintKeys", 24, MutedInk, TextAnchor.MiddleCenter);
        RectTransform close = Box("CloseButton", legend.Transform, Bottom, new Vector2(0f, 20f), new Vector2(290f, 80f));
        Button(close, "MapWindow/Close", Moss, Ink, 34, window.Back);
        BackKey(close);
    }

    /// <summary>
    /// The panels made here occupy the same rectangle, so showing two at once would draw one over
    /// the other. Each therefore leaves here inactive, to be switched on through the returned
    /// object.
    /// </summary>
    private static GameObject LegendPanel(Transform legend, string name, string term, Color ink, out LocalizedText? text)
    {
        RectTransform box = Strip(name, legend, 170f, 220f, 16f);
        Paint(Box("Icon", box.Transform, Top, new Vector2(0f, -6f), new Vector2(84f, 84f)), Color.White, InterfaceIcons.BossWolf).IsAspectPreserved = true;
        RectTransform textBox = Strip("Text", box.Transform, 100f, 116f, 4f);
        text = Term(textBox, term, 28, ink, TextAnchor.UpperCenter);
        // Relies on Term having put a Text on this box, so it has to come after that call.
        // Wrapping keeps a long translation within the panel's width.
        textBox.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>
    /// Has to run before any child is added, since the children hang from the transform it creates.
    /// The central pivot makes an icon's position mean its middle, whatever its size.
    /// </summary>
    private static RectTransform IconRoot(GameObject go, float size)
    {
        RectTransform box = go.AddComponent<RectTransform>();
        box.SizeDelta = new Vector2(size, size);
        box.Pivot = new Vector2(0.5f, 0.5f);
        return box;
    }

    /// <summary>
    /// Three layers, each drawn over the one before: a full disc for the rim, a smaller one for the
    /// back, then the picture. The insets grow with the size, so at 70 they are 4.9 and 12.6 and
    /// the proportions hold for any other size.
    /// </summary>
    private static Prefab Marker(string name, Sprite sprite, Color back, Color rim, float size) => new(name, go =>
    {
        RectTransform box = IconRoot(go, size);
        Paint(Fill("Rim", box.Transform), rim, DotSprite);
        Paint(Fill("Back", box.Transform, size * 0.07f), back, DotSprite);
        Paint(Fill("Icon", box.Transform, size * 0.18f), Color.White, sprite).IsAspectPreserved = true;
    });

    /// <summary>
    /// Boss and miniboss share this build and differ in name, picture and size. The guide ring
    /// scales too: 92 gives a ring of 128.8, and 72 one of 100.8.
    /// </summary>
    private static Prefab EnemyIcon(string name, Sprite sprite, float size) => new(name, go =>
    {
        RectTransform box = IconRoot(go, size);
        Paint(Fill("Rim", box.Transform), EnemyColor, DotSprite);
        Paint(Fill("Back", box.Transform, size * 0.07f), new Color(0.16f, 0.08f, 0.07f, 1f), DotSprite);
        Paint(Fill("Icon", box.Transform, size * 0.16f), Color.White, sprite).IsAspectPreserved = true;
        go.AddComponent<EnemyMapIcon>();

        // On while the guide points at this creature's kind: a quest's chosen prey, or the boss once it can be fought.
        GuideMarksBuilder.AddRing(box, GuideElementId.EnemyOnMap, size * 1.4f, Centre);
    });

    private static Prefab AllyIcon() => new("AllyIcon", go =>
    {
        RectTransform box = IconRoot(go, 70f);
        Paint(Fill("Rim", box.Transform), AllyColor, DotSprite);
        Paint(Fill("Back", box.Transform, 5f), new Color(0.08f, 0.16f, 0.08f, 1f), DotSprite);
        AllyMapIcon icon = go.AddComponent<AllyMapIcon>();
        icon.allyIcon = Paint(Fill("AllyIcon", box.Transform, 12f), Color.White, InterfaceIcons.Fox);
        icon.allyIcon.IsAspectPreserved = true;
        // Offset by 12 both ways from the top-right corner, so the badge sticks out past the disc
        // and covers less of the ally's picture. It gets no sprite here; AllyMapIcon receives the
        // image.
        RectTransform demand = Box("DemandIcon", box.Transform, TopRight, new Vector2(12f, 12f), new Vector2(36f, 36f));
        icon.demandIcon = Paint(demand, Color.White);
        icon.demandIcon.IsAspectPreserved = true;

        // On while the wolf carries the food this ally asks for in a gift quest.
        GuideMarksBuilder.AddRing(box, GuideElementId.Ally, 98f, Centre);
    });

    private static Prefab PlayerIcon()
    {
        // Drawn once, before the Prefab exists, and captured by its delegate, so icons made from
        // this template share the two arrays and don't draw the sprites again.
        Sprite[] headings = new Sprite[HeadingSteps];
        Sprite[] views = new Sprite[HeadingSteps];
        for (int i = 0; i < HeadingSteps; i++)
        {
            // Step 0 points up and the steps run counter-clockwise, so 8 points left, 16 down and
            // 24 right. Both arrays use the same index for the same heading.
            float angle = i * MathF.Tau / HeadingSteps;
            headings[i] = Sprite.Icon(
                "MapPlayer" + i,
                new Vector2(64f, 64f),
                SpritePrimitive.Ellipse(Rect.MinMax(0.16f, 0.16f, 0.84f, 0.84f), new Color(0.12f, 0.10f, 0.06f, 1f)),
                SpritePrimitive.Triangle(Turn(0.5f, 0.94f, angle), Turn(0.22f, 0.2f, angle), Turn(0.5f, 0.36f, angle), PlayerColor),
                SpritePrimitive.Triangle(Turn(0.5f, 0.94f, angle), Turn(0.5f, 0.36f, angle), Turn(0.78f, 0.2f, angle), PlayerColor));
            // The cone opens from the centre with its far corners 0.29 to either side at a
            // distance of 0.5, which makes it about 60 degrees wide.
            views[i] = Sprite.Icon(
                "MapView" + i,
                new Vector2(64f, 64f),
                SpritePrimitive.Triangle(new Vector2(0.5f, 0.5f), Turn(0.5f - 0.29f, 1f, angle), Turn(0.5f + 0.29f, 1f, angle), new Color(1f, 0.95f, 0.75f, 0.28f)));
        }

        return new Prefab("PlayerIcon", go =>
        {
            RectTransform box = IconRoot(go, 64f);
            PlayerMapIcon icon = go.AddComponent<PlayerMapIcon>();
            // Added before the arrow so that the arrow is drawn on top of the cone.
            RectTransform view = Box("FieldView", box.Transform, Centre, Vector2.Zero, new Vector2(300f, 300f));
            icon.fieldViewIcon = Paint(view, Color.White, views[0]);
            icon.icon = Paint(Fill("Arrow", box.Transform), Color.White, headings[0]);
            icon.headingSprites = headings;
            icon.viewSprites = views;
        });
    }

    /// <summary>A point of the unit square turned counter-clockwise about its centre.</summary>
    private static Vector2 Turn(float x, float y, float angle)
    {
        // The point is moved so that the centre is the origin, rotated, and moved back. The
        // arrow's tip (0.5, 0.94) turned by a quarter has dx 0 and dy 0.44, and lands at (0.06,
        // 0.5), the left side.
        float dx = x - 0.5f;
        float dy = y - 0.5f;
        float cos = MathF.Cos(angle);
        float sin = MathF.Sin(angle);
        return new Vector2(0.5f + (dx * cos) - (dy * sin), 0.5f + (dx * sin) + (dy * cos));
    }
}

using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Content;

/// <summary>
/// The interface's look and the small builders every window uses: boxes, rounded panels,
/// labels with localised terms, and buttons. Sizes are canvas units of a 1920 x 1080 screen.
/// </summary>
internal static class InterfaceKit
{
    public static readonly Color Ink = new(0.97f, 0.94f, 0.87f, 1f);
    public static readonly Color MutedInk = new(0.78f, 0.81f, 0.75f, 1f);
    public static readonly Color DarkInk = new(0.14f, 0.10f, 0.06f, 1f);
    public static readonly Color Panel = new(0.06f, 0.10f, 0.09f, 0.88f);
    public static readonly Color Row = new(1f, 1f, 1f, 0.06f);
    public static readonly Color Backdrop = new(0.03f, 0.05f, 0.05f, 0.6f);
    public static readonly Color Amber = new(0.93f, 0.65f, 0.29f, 1f);
    public static readonly Color Moss = new(0.25f, 0.39f, 0.33f, 1f);
    public static readonly Color Ember = new(0.80f, 0.32f, 0.25f, 1f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.45f);

    public static readonly Sprite PanelSprite = Sprite.RoundedRectangle(30f, 128f, 128f, "Panel");
    public static readonly Sprite RowSprite = Sprite.RoundedRectangle(18f, 64f, 64f, "Row");
    public static readonly Sprite ButtonSprite = Sprite.RoundedRectangle(24f, 96f, 96f, "Button");
    public static readonly Sprite DotSprite = Sprite.Circle(32f, "Dot");

    public static readonly Sprite MenuIcon = Sprite.Icon(
        "MenuIcon",
        new Vector2(36f, 30f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0f, 0.80f, 1f, 1f), 0.5f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0f, 0.40f, 1f, 0.60f), 0.5f, Color.White),
        SpritePrimitive.RoundedBox(Rect.MinMax(0f, 0f, 1f, 0.20f), 0.5f, Color.White));

    public static readonly Sprite ArrowLeft = Sprite.Icon(
        "ArrowLeft",
        new Vector2(32f, 32f),
        SpritePrimitive.Triangle(new Vector2(0.22f, 0.5f), new Vector2(0.74f, 0.9f), new Vector2(0.74f, 0.1f), Color.White));

    public static readonly Sprite ArrowRight = Sprite.Icon(
        "ArrowRight",
        new Vector2(32f, 32f),
        SpritePrimitive.Triangle(new Vector2(0.78f, 0.5f), new Vector2(0.26f, 0.1f), new Vector2(0.26f, 0.9f), Color.White));

    public static readonly Sprite ArrowUp = Sprite.Icon(
        "ArrowUp",
        new Vector2(32f, 32f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.78f), new Vector2(0.1f, 0.26f), new Vector2(0.9f, 0.26f), Color.White));

    public static readonly Sprite ArrowDown = Sprite.Icon(
        "ArrowDown",
        new Vector2(32f, 32f),
        SpritePrimitive.Triangle(new Vector2(0.5f, 0.22f), new Vector2(0.9f, 0.74f), new Vector2(0.1f, 0.74f), Color.White));

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>A box anchored at one point of its parent, with the pivot at the same point.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform box = RectTransform.Create(name, parent);
        box.SetAnchors(anchor, anchor);
        box.Pivot = anchor;
        box.SizeDelta = size;
        box.AnchoredPosition = position;
        return box;
    }

    /// <summary>A box over the whole parent, inset on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        RectTransform box = RectTransform.Create(name, parent);
        box.FillParent();
        if (inset != 0f)
        {
            box.OffsetMin = new Vector2(inset, inset);
            box.OffsetMax = new Vector2(-inset, -inset);
        }

        return box;
    }

    /// <summary>A strip across the parent's width at <paramref name="top"/> below its upper edge.</summary>
    public static RectTransform Strip(string name, Transform parent, float top, float height, float sideInset)
    {
        RectTransform box = RectTransform.Create(name, parent);
        box.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        box.Pivot = new Vector2(0.5f, 1f);
        box.SizeDelta = new Vector2(-2f * sideInset, height);
        box.AnchoredPosition = new Vector2(0f, -top);
        return box;
    }

    public static Image Paint(RectTransform box, Color color, Sprite? sprite = null, bool isRaycastTarget = false)
    {
        Image image = box.GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.IsRaycastTarget = isRaycastTarget;
        if (sprite != null && sprite.Shape == SpriteShape.RoundedRectangle)
        {
            image.Type = ImageType.Sliced;
        }

        return image;
    }

    /// <summary>A full-screen shade that also swallows every touch behind it.</summary>
    public static Image Shade(Transform parent, Color color) => Paint(Fill("Backdrop", parent), color, null, true);

    public static Text Label(RectTransform box, int fontSize, Color color, TextAnchor alignment)
    {
        Text text = box.GameObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.IsRaycastTarget = false;
        return text;
    }

    /// <summary>A label showing <paramref name="term"/> in the current language.</summary>
    public static LocalizedText Term(RectTransform box, string term, int fontSize, Color color, TextAnchor alignment, bool isBold = false)
    {
        Label(box, fontSize, color, alignment);
        LocalizedText localized = box.GameObject.AddComponent<LocalizedText>();
        localized.isBold = isBold;
        localized.SetTerm(term);
        return localized;
    }

    /// <summary>A big title with a soft shadow.</summary>
    public static LocalizedText Title(RectTransform box, string term, int fontSize, TextAnchor alignment)
    {
        LocalizedText title = Term(box, term, fontSize, Ink, alignment, true);
        Text text = title.GameObject.GetComponent<Text>()!;
        text.ShadowOffset = new Vector2(0f, -4f);
        text.ShadowColor = Shadow;
        return title;
    }

    /// <summary>
    /// A rounded button with a one-line label that shrinks to fit long words; <paramref name="term"/>
    /// empty leaves the label to the caller.
    /// </summary>
    public static Button Button(RectTransform box, string term, Color fill, Color ink, int fontSize, Action onClick)
    {
        Paint(box, fill, ButtonSprite, true);
        Button button = box.GameObject.AddComponent<Button>();
        // Under the mouse the fill grows a third brighter: a tint towards white alone barely
        // shows on the dark buttons, so a pointer would not see what it is about to press.
        button.Colors = PressColors(new Color(0.55f, 0.55f, 0.55f, 0.6f));
        button.OnClick += onClick;

        RectTransform labelBox = Fill("Label", box.Transform);
        labelBox.OffsetMin = new Vector2(18f, 6f);
        labelBox.OffsetMax = new Vector2(-18f, -6f);
        Text label = Label(labelBox, fontSize, ink, TextAnchor.MiddleCenter);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.IsBestFit = true;
        label.BestFitMaxSize = fontSize;
        label.BestFitMinSize = Math.Max(12, fontSize / 2);
        if (!string.IsNullOrEmpty(term))
        {
            LocalizedText localized = labelBox.GameObject.AddComponent<LocalizedText>();
            localized.isBold = true;
            localized.SetTerm(term);
        }

        return button;
    }

    /// <summary>The tints of a button: <paramref name="disabled"/> where it cannot be pressed.</summary>
    public static ColorBlock PressColors(Color disabled) => new(
        new Color(0.92f, 0.92f, 0.92f, 1f),
        new Color(1.3f, 1.3f, 1.3f, 1f),
        new Color(0.74f, 0.74f, 0.74f, 1f),
        disabled,
        1f,
        0.08f);

    /// <summary>Makes the button its window's main one: Enter or Space presses it, and a label says so.</summary>
    public static void MainKey(RectTransform button) => WindowKeyOn(button, WindowKeyRole.Main, "Enter");

    /// <summary>Makes the button its window's back or close one: Escape presses it, and a label says so.</summary>
    public static void BackKey(RectTransform button) => WindowKeyOn(button, WindowKeyRole.Back, "Esc");

    private static void WindowKeyOn(RectTransform button, WindowKeyRole role, string label)
    {
        button.GameObject.AddComponent<WindowKey>().role = role;
        ActionButtonsBuilder.KeyBadge(button.Transform, label, button.SizeDelta.Y);

        // The badge sits in the button's top right corner: the label ends before it, so the key
        // never covers the end of a long text.
        float clear = -(ActionButtonsBuilder.KeyBadgeWidth(label, button.SizeDelta.Y) + 4f);
        if (button.Transform.Find("Label")?.GameObject.GetComponent<RectTransform>() is { } text && text.OffsetMax.X > clear)
        {
            text.OffsetMax = new Vector2(clear, text.OffsetMax.Y);
        }
    }

    /// <summary>A square button showing an icon.</summary>
    public static Button IconButton(RectTransform box, Sprite icon, Color fill, Color ink, Action onClick)
    {
        Button button = Button(box, string.Empty, fill, ink, 20, onClick);
        RectTransform iconBox = Fill("Icon", box.Transform, box.SizeDelta.Y * 0.28f);
        Image image = Paint(iconBox, ink, icon);
        image.IsAspectPreserved = true;
        return button;
    }

    /// <summary>Children side by side from the right edge, each keeping its own size.</summary>
    public static HorizontalLayoutGroup RowLayout(RectTransform box, float spacing, TextAnchor alignment)
    {
        HorizontalLayoutGroup layout = box.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = alignment;
        return layout;
    }

    /// <summary>A list that grows downward from the top of <paramref name="viewport"/>, its rows as wide as the list.</summary>
    public static VerticalLayoutGroup VerticalList(RectTransform viewport, float spacing, float padding, out RectTransform content)
    {
        content = TopContent(viewport);
        VerticalLayoutGroup rows = content.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = spacing;
        rows.Padding = Padding.All(padding);
        rows.IsChildWidthControlled = true;
        rows.IsChildHeightControlled = true;
        rows.IsChildWidthExpanded = true;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return rows;
    }

    /// <summary>A grid of <paramref name="columns"/> columns of one cell size that grows downward from the top of <paramref name="viewport"/>, as tall as its cells.</summary>
    public static GridLayoutGroup ColumnGrid(RectTransform viewport, int columns, Vector2 cellSize, Vector2 spacing, Padding padding, out RectTransform content)
    {
        content = TopContent(viewport);
        GridLayoutGroup grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cellSize;
        grid.Spacing = spacing;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = padding;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        return grid;
    }

    /// <summary>The content of a scrolling list: as wide as <paramref name="viewport"/>, hanging from its top.</summary>
    private static RectTransform TopContent(RectTransform viewport)
    {
        RectTransform content = RectTransform.Create("Content", viewport.Transform);
        content.SetAnchors(new Vector2(0f, 1f), new Vector2(1f, 1f));
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        return content;
    }

    /// <summary>Vertical scrolling of <paramref name="content"/> inside <paramref name="viewport"/>, with an amber scrollbar on the right of <paramref name="view"/>.</summary>
    public static ScrollRect VerticalScroll(RectTransform view, RectTransform viewport, RectTransform content, Vector2 trackPosition, float trackHeight)
    {
        RectTransform track = Box("Scrollbar", view.Transform, Right, trackPosition, new Vector2(14f, trackHeight));
        Paint(track, new Color(1f, 1f, 1f, 0.08f), RowSprite, true);
        Scrollbar bar = track.GameObject.AddComponent<Scrollbar>();
        RectTransform handle = Fill("Handle", track.Transform);
        Paint(handle, new Color(Amber.r, Amber.g, Amber.b, 0.8f), RowSprite, true);
        bar.HandleRect = handle;
        bar.Direction = SlideDirection.BottomToTop;

        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        scroll.IsHorizontal = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        scroll.VerticalScrollbar = bar;
        return scroll;
    }
}

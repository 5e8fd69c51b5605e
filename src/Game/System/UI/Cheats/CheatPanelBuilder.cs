/*
 * Assembles a fixed column of cheat rows in code and returns the component added to the finished
 * panel. Build makes the box and its layout first, then adds rows through Button, Toggle, BossRow
 * and TimeScaleRow, which all start from Row and get their text from Label. The cheat components
 * sit on the rows themselves, so this class only wires objects together and keeps no state between
 * calls; a second Build makes a second panel. Within a row, the UI parts go on before the cheat
 * component that uses them.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// Builds the developers' cheat panel: a column of buttons and toggles in the top-right corner of
/// its parent, with a fold button on top. The panel shows itself only while cheats are active.
/// </summary>
public static class CheatPanelBuilder
{
    public const string PanelName = "CheatsPanel";

    private const float Width = 240f;
    /// <summary>
    /// Also the width of the small time-scale buttons and the left inset of toggle labels, so
    /// changing it moves more than the row height.
    /// </summary>
    private const float RowHeight = 34f;
    private const int FontSize = 16;

    private static readonly Color PanelColor = new(0.08f, 0.08f, 0.1f, 0.75f);
    private static readonly Color ButtonColor = new(0.25f, 0.27f, 0.32f, 1f);
    private static readonly Color MarkColor = new(0.45f, 0.85f, 0.4f, 1f);
    private static readonly Color LabelColor = new(0.95f, 0.95f, 0.95f, 1f);

    /// <summary>Builds the panel under <paramref name="parent"/> (a canvas or a full-screen box) and returns it.</summary>
    public static MenuCheatsPanel Build(Transform parent)
    {
        RectTransform panel = RectTransform.Create(PanelName, parent);
        // Anchors and pivot all sit on the parent's top-right corner, so the negative position
        // below leaves a gap of 8 and the panel grows down and to the left.
        panel.SetAnchors(Vector2.One, Vector2.One);
        panel.Pivot = Vector2.One;
        panel.AnchoredPosition = new Vector2(-8f, -8f);
        panel.SizeDelta = new Vector2(Width, RowHeight);
        panel.GameObject.AddComponent<Image>().Color = PanelColor;
        VerticalLayoutGroup column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = Padding.All(6f);
        column.Spacing = 4f;
        column.IsChildWidthControlled = true;
        column.IsChildHeightControlled = true;
        column.IsChildWidthExpanded = true;
        // Replaces the starting height of one row with what the column needs. With all 20 rows
        // active that is 20 * 34 + 19 * 4 + 2 * 6 = 768; the width stays 240.
        ContentSizeFitter fitter = panel.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        panel.GameObject.AddComponent<CheatsHelper>();

        // The column stacks rows in the order of these calls, so the fold button must be created
        // first to stay on top.
        Button<Cheat_HideCheats>(panel, "Cheats");
        Button<Cheat_AddCoins>(panel, "Add gems");
        Button<Cheat_Chest>(panel, "Key and chest");
        Button<Cheat_LevelUp>(panel, "Level up");
        Button<Cheat_ChildExp>(panel, "Child experience");
        Button<Cheat_FullRestore>(panel, "Full restore");
        Button<Cheat_TakeDamage>(panel, "Take damage");
        Button<Cheat_CompleteQuest>(panel, "Complete quest");
        Button<Cheat_TalentsToPriorityLevel>(panel, "Talents to priority");
        Button<Cheat_GetAllSkins>(panel, "All skins");
        Button<Cheat_ResetSpells>(panel, "Reset spells");
        Button<Cheat_SleepTimerToZeroButton>(panel, "Sleep now");
        Button<Cheat_RespawnEnemies>(panel, "Respawn creatures");
        BossRow(panel);
        Toggle<Cheat_Undying>(panel, "Undying");
        Toggle<Cheat_SpeedToggle>(panel, "Speed");
        Toggle<Cheat_HitPowerToggle>(panel, "Hit power");
        Toggle<Cheat_LimitFPS>(panel, "Limit 30 fps");
        Toggle<Cheat_ClearSave>(panel, "Clear save, stop saving");
        TimeScaleRow(panel);

        // Added last, when all the rows already exist under the panel.
        return panel.GameObject.AddComponent<MenuCheatsPanel>();
    }

    /// <summary>
    /// The column controls child heights, so a row states its height through a LayoutElement;
    /// without one, the 34 would not reach the layout.
    /// </summary>
    private static RectTransform Row(RectTransform parent, string name)
    {
        RectTransform row = RectTransform.Create(name, parent.Transform);
        LayoutElement element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        return row;
    }

    /// <summary>
    /// Shares its name with the UI component: with a type argument it is this method, without one
    /// the component. The component goes on before T because a CheatButton looks for it once, in
    /// Awake, and subscribes only if it finds it.
    /// </summary>
    private static T Button<T>(RectTransform parent, string label) where T : Behaviour, new()
    {
        RectTransform row = Row(parent, typeof(T).Name);
        MakeButton(row, label);
        return row.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// Turns an existing box into a button, so it serves whole rows as well as the smaller boxes
    /// inside a row.
    /// </summary>
    private static Button MakeButton(RectTransform box, string label)
    {
        Image background = box.GameObject.AddComponent<Image>();
        background.Color = ButtonColor;
        Button button = box.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        Label(box, label, TextAnchor.MiddleCenter, 0f);
        return button;
    }

    /// <summary>
    /// Same order as for buttons: the UI toggle and its mark are complete before the cheat
    /// component joins the object.
    /// </summary>
    private static T Toggle<T>(RectTransform parent, string label) where T : CheatToggle, new()
    {
        RectTransform row = Row(parent, typeof(T).Name);
        Image background = row.GameObject.AddComponent<Image>();
        background.Color = ButtonColor;
        Toggle toggle = row.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = background;

        RectTransform mark = RectTransform.Create("Mark", row.Transform);
        mark.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        mark.Pivot = new Vector2(0f, 0.5f);
        // The mark is a square of 34 - 14 = 20, so it spans 8 to 28 from the left edge and the
        // label, inset by 34, starts clear of it.
        mark.AnchoredPosition = new Vector2(8f, 0f);
        mark.SizeDelta = new Vector2(RowHeight - 14f, RowHeight - 14f);
        Image markImage = mark.GameObject.AddComponent<Image>();
        markImage.Color = MarkColor;
        markImage.IsRaycastTarget = false;
        toggle.Mark = markImage;

        Label(row, label, TextAnchor.MiddleLeft, RowHeight);
        return row.GameObject.AddComponent<T>();
    }

    /// <summary>
    /// One cheat with two buttons: the component sits on the row, which has no Button of its own,
    /// and is handed both through its fields.
    /// </summary>
    private static void BossRow(RectTransform parent)
    {
        RectTransform row = Row(parent, nameof(Cheat_NextBoss));
        HorizontalLayoutGroup line = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 4f;
        line.IsChildWidthControlled = true;
        line.IsChildHeightControlled = true;
        // The two buttons have no LayoutElement, so this expansion is what shares the row's width
        // between them.
        line.IsChildWidthExpanded = true;
        line.IsChildHeightExpanded = true;
        Button previous = MakeButton(RectTransform.Create("PrevBoss", row.Transform), "Previous boss");
        Button next = MakeButton(RectTransform.Create("NextBoss", row.Transform), "Next boss");
        Cheat_NextBoss boss = row.GameObject.AddComponent<Cheat_NextBoss>();
        boss.prevButton = previous;
        boss.nextButton = next;
    }

    private static void TimeScaleRow(RectTransform parent)
    {
        RectTransform row = Row(parent, nameof(Cheat_TimeScale));
        HorizontalLayoutGroup line = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        line.Spacing = 4f;
        line.IsChildWidthControlled = true;
        line.IsChildHeightControlled = true;
        line.IsChildHeightExpanded = true;

        RectTransform caption = RectTransform.Create("Caption", row.Transform);
        LayoutElement captionSize = caption.GameObject.AddComponent<LayoutElement>();
        // Only the caption asks for spare width; the three boxes after it ask for a fixed 34 each.
        captionSize.FlexibleWidth = 1f;
        Text text = Label(caption, "Time scale (1)", TextAnchor.MiddleLeft, 4f);

        HoldButton(row, "-", false);
        RectTransform reset = SmallBox(row, "Reset");
        Button resetButton = MakeButton(reset, "1");
        HoldButton(row, "+", true);

        Cheat_TimeScale timeScale = row.GameObject.AddComponent<Cheat_TimeScale>();
        // The caption text and the reset button are handed over here, while the minus and plus
        // boxes carry their own component and direction.
        timeScale.text = text;
        timeScale.resetButton = resetButton;
    }

    private static void HoldButton(RectTransform row, string label, bool isIncrease)
    {
        RectTransform box = SmallBox(row, isIncrease ? "Increase" : "Decrease");
        MakeButton(box, label);
        box.GameObject.AddComponent<TimeScaleHoldButton>().isIncrease = isIncrease;
    }

    /// <summary>
    /// Preferred and minimum width both equal the row height, which makes the box square and keeps
    /// it from being squeezed by the caption.
    /// </summary>
    private static RectTransform SmallBox(RectTransform row, string name)
    {
        RectTransform box = RectTransform.Create(name, row.Transform);
        LayoutElement size = box.GameObject.AddComponent<LayoutElement>();
        size.PreferredWidth = RowHeight;
        size.MinWidth = RowHeight;
        return box;
    }

    private static Text Label(RectTransform parent, string content, TextAnchor alignment, float leftInset)
    {
        RectTransform box = RectTransform.Create("Label", parent.Transform);
        box.FillParent();
        // Moves only the left edge of the stretched box; an inset of 0 keeps centred text centred
        // on the whole button.
        box.OffsetMin = new Vector2(leftInset, 0f);
        Text text = box.GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = FontSize;
        text.Alignment = alignment;
        text.Color = LabelColor;
        // The text covers its button or toggle, so it must let pointer hits through to the
        // background.
        text.IsRaycastTarget = false;
        return text;
    }
}

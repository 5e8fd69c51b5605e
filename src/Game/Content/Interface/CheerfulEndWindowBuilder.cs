/*
 * Lays out the page that ends the rested bonus and, through a second method, the cheerfulness
 * panel inside it, which can be built into whatever box a caller supplies. The panel holds
 * alternatives that share places: two icons, two texts, and an offer lying over the text area. The
 * builder creates them all and stores them in the CheerfulPanel component's fields; only the offer
 * starts switched off. Buttons call straight into the window or panel component, so each component
 * has to exist before its buttons are made.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The end of the rested bonus: its message, the cheerfulness panel and the ways back.</summary>
internal static class CheerfulEndWindowBuilder
{
    public static void Build(Transform parent)
    {
        RectTransform panel = Page(parent, "CheerfulEndWindow", new Vector2(1200f, 760f), out CheerfulEndWindow window);
        Title(Strip("Title", panel.Transform, 40f, 90f, 40f), "CheerfulEndWindow/Title", 60, TextAnchor.MiddleCenter);
        RectTransform message = Strip("Message", panel.Transform, 150f, 120f, 90f);
        Term(message, "CheerfulEndWindow/Message", 32, MutedInk, TextAnchor.MiddleCenter);
        // Wrapping lets a long translation use the strip's height of 120 instead of running out at
        // the sides. The lookup relies on Term having put its Text on this same object.
        message.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        // The returned component is not needed here, since the panel's pieces and its button are
        // already wired to it.
        CheerfulPanel(Box("CheerfulPanel", panel.Transform, Top, new Vector2(0f, -300f), new Vector2(900f, 190f)));

        RectTransform back = Box("BackButton", panel.Transform, Bottom, new Vector2(-230f, 50f), new Vector2(420f, 96f));
        Button(back, "CheerfulEndWindow/Back", Moss, Ink, 36, window.Back);
        BackKey(back);
        // Offsets of 230 either side with widths of 420 leave a gap of 40 between the two buttons.
        RectTransform menu = Box("MenuButton", panel.Transform, Bottom, new Vector2(230f, 50f), new Vector2(420f, 96f));
        Button(menu, "CheerfulEndWindow/ToMenu", Moss, Ink, 36, window.ToMenu);
    }

    /// <summary>The rested bonus's panel: its icon, and the bonus, the time to full rest or the cheer-up offer.</summary>
    public static CheerfulPanel CheerfulPanel(RectTransform box)
    {
        CheerfulPanel panel = box.GameObject.AddComponent<CheerfulPanel>();
        Paint(box, Row, PanelSprite);
        RectTransform icon = Box("CheerfulIcon", box.Transform, Left, new Vector2(24f, 0f), new Vector2(120f, 120f));
        Paint(icon, Color.White, InterfaceIcons.Cheerful).IsAspectPreserved = true;
        panel.cheerfulIcon = icon.GameObject;
        // The same picture in the same place, greyed by its tint. As the later sibling it draws
        // over the coloured icon when both are on.
        RectTransform endIcon = Box("CheerfulEndIcon", box.Transform, Left, new Vector2(24f, 0f), new Vector2(120f, 120f));
        Paint(endIcon, new Color(0.55f, 0.55f, 0.55f, 0.8f), InterfaceIcons.Cheerful).IsAspectPreserved = true;
        panel.cheerfulEndIcon = endIcon.GameObject;

        RectTransform text = Box("CheerfulTextPanel", box.Transform, Left, new Vector2(170f, 0f), new Vector2(700f, 160f));
        panel.cheerfulTextPanel = text.GameObject;
        RectTransform bonus = Fill("BonusText", text.Transform);
        panel.bonusText = Term(bonus, "CheerfulPanel/Bonus", 34, Amber, TextAnchor.MiddleLeft, true);
        panel.bonusTextPanel = bonus.GameObject;
        RectTransform refill = Fill("NoBonusText", text.Transform);
        panel.noBonusText = Term(refill, "CheerfulPanel/Refill", 32, Ink, TextAnchor.MiddleLeft);
        panel.noBonusPanel = refill.GameObject;

        // Shares the text panel's rectangle exactly, which is why it starts off: shown together,
        // the button would lie over the text.
        RectTransform up = Box("CheerfulUpPanel", box.Transform, Left, new Vector2(170f, 0f), new Vector2(700f, 160f));
        panel.cheerfulUpPanel = up.GameObject;
        RectTransform upButton = Box("CheerUpButton", up.Transform, Centre, Vector2.Zero, new Vector2(520f, 96f));
        Button(upButton, "CheerfulPanel/CheerUp", Amber, DarkInk, 34, panel.ShowCheerfulAd);
        // The finger is a child of the button, so it disappears along with the offer.
        GuideMarksBuilder.AddTapFinger(upButton.Transform, GuideElementId.CheerUpFinger, Bottom, new Vector2(180f, -80f), 96f);
        up.GameObject.SetActive(false);
        return panel;
    }
}

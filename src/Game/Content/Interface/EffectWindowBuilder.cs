/*
 * Builds the effect explanation page and connects its parts to the EffectWindow component that
 * Page returns through its out parameter. The component has to exist first, since the buttons are
 * bound to its ReleaseCompanion and Back methods. Texts that change with the effect start empty
 * and are kept as localized references, while optional parts are kept as GameObjects that the
 * window can switch on or off.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The explanation of one spell, buff or companion: its icon, name, description, the talent that improves it, and the ways back.</summary>
internal static class EffectWindowBuilder
{
    private const float IconSize = 200f;

    public static void Build(Transform parent)
    {
        RectTransform panel = Page(parent, "EffectWindow", new Vector2(1120f, 720f), out EffectWindow window);
        LocalizedText title = Title(Strip("WindowTitle", panel.Transform, 30f, 80f, 40f), EffectWindow.NewSpellTitle, 56, TextAnchor.MiddleCenter);
        title.GameObject.GetComponent<Text>()!.Color = Amber;
        window.windowTitleLoc = title;

        RectTransform icons = Box("Icons", panel.Transform, TopLeft, new Vector2(70f, -140f), new Vector2(IconSize, IconSize));
        // The three icons fill the same square and are all left active here, so the window has to
        // hide two of them for one to be readable. None can be pressed, which keeps an icon from
        // opening a description inside the description.
        window.spellIcon = EffectPanelsBuilder.EffectIcon(Fill("SpellIcon", icons.Transform), IconSize, EffectPanelsBuilder.SpellFill, false);
        window.buffIcon = EffectPanelsBuilder.EffectIcon(Fill("BuffIcon", icons.Transform), IconSize, EffectPanelsBuilder.BuffFill, false);
        window.companionIcon = EffectPanelsBuilder.EffectIcon(Fill("CompanionIcon", icons.Transform), IconSize, EffectPanelsBuilder.CompanionFill, false);

        window.effectTitleLoc = Term(Box("EffectTitle", panel.Transform, TopLeft, new Vector2(330f, -140f), new Vector2(720f, 70f)), string.Empty, 46, Ink, TextAnchor.MiddleLeft, true);
        RectTransform description = Box("Description", panel.Transform, TopLeft, new Vector2(330f, -220f), new Vector2(720f, 170f));
        window.descriptionLoc = Term(description, string.Empty, 30, MutedInk, TextAnchor.UpperLeft);
        // Term returns the localized component, so wrapping is set on the Text beside it; the
        // description then breaks at the box's width of 720.
        description.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform upgrade = Strip("UpgradePanel", panel.Transform, 410f, 120f, 60f);
        Paint(upgrade, Row, PanelSprite);
        Paint(Box("Accent", upgrade.Transform, Left, new Vector2(0f, 0f), new Vector2(8f, 96f)), Amber, RowSprite);
        Term(Box("Label", upgrade.Transform, TopLeft, new Vector2(28f, -8f), new Vector2(400f, 36f)), "EffectWindow/Upgrade", 26, Amber, TextAnchor.MiddleLeft, true);
        RectTransform upgradeText = Box("Text", upgrade.Transform, TopLeft, new Vector2(28f, -44f), new Vector2(920f, 70f));
        window.upgradeLoc = Term(upgradeText, string.Empty, 28, Ink, TextAnchor.UpperLeft);
        upgradeText.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;
        window.upgradePanel = upgrade.GameObject;

        RectTransform buttons = Box("Buttons", panel.Transform, Bottom, new Vector2(0f, 46f), new Vector2(1000f, 100f));
        // The layout adds no gap of its own. ReleaseButtonSpace is a separate 60 unit object, so
        // the gap can be hidden together with the release button and the remaining button stays
        // centred.
        RowLayout(buttons, 0f, TextAnchor.MiddleCenter);
        RectTransform release = Box("ReleaseButton", buttons.Transform, Centre, Vector2.Zero, new Vector2(400f, 100f));
        Button(release, "EffectWindow/Release", Ember, Ink, 36, window.ReleaseCompanion);
        window.releaseButton = release.GameObject;
        window.releaseButtonSpace = Box("ReleaseButtonSpace", buttons.Transform, Centre, Vector2.Zero, new Vector2(60f, 100f)).GameObject;
        RectTransform back = Box("ReturnButton", buttons.Transform, Centre, Vector2.Zero, new Vector2(400f, 100f));
        Button(back, "EffectWindow/Return", Moss, Ink, 36, window.Back);
        BackKey(back);
        window.returnButton = back.GameObject;
        // Resume calls Back just as Return does, but gets the main key instead of the back key.
        // Release, space and one of them take 860 of the row's 1000 units; with both it would be
        // 1260.
        RectTransform resume = Box("ResumeButton", buttons.Transform, Centre, Vector2.Zero, new Vector2(400f, 100f));
        Button(resume, "EffectWindow/Resume", Amber, DarkInk, 36, window.Back);
        MainKey(resume);
        window.resumeButton = resume.GameObject;
    }
}

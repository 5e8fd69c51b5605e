using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The pieces the game's windows share: the shaded page with its panel, and the panel that presents a talent or a reward.</summary>
internal static class WindowsKit
{
    public static readonly Color GlowSimple = new(0.62f, 0.80f, 0.52f, 0.30f);
    public static readonly Color GlowRare = new(0.36f, 0.62f, 0.95f, 0.34f);
    public static readonly Color GlowHero = new(0.86f, 0.45f, 0.95f, 0.36f);

    /// <summary>A window's root over the whole screen with a shade and a centred panel; returns the panel.</summary>
    public static RectTransform Page<T>(Transform parent, string name, Vector2 panelSize, out T window) where T : Behaviour, new()
    {
        RectTransform root = Fill(name, parent);
        window = root.GameObject.AddComponent<T>();
        Shade(root.Transform, Backdrop);
        RectTransform panel = Box("Panel", root.Transform, Centre, Vector2.Zero, panelSize);
        Paint(panel, Panel, PanelSprite, true);
        return panel;
    }

    /// <summary>A canvas group that gives a control its disabled look: dimmed, not pressable, touches pass through.</summary>
    public static CanvasGroup DisabledLook(GameObject target, bool isEnabled = false)
    {
        CanvasGroup group = target.AddComponent<CanvasGroup>();
        group.Alpha = 0.4f;
        group.IsInteractable = false;
        group.IsBlockingRaycasts = false;
        group.Enabled = isEnabled;
        return group;
    }

    /// <summary>A talent or reward card: glow, icon, title, rarity line and description.</summary>
    public static EntityViewActionPanel ActionPanel(RectTransform box)
    {
        EntityViewActionPanel panel = box.GameObject.AddComponent<EntityViewActionPanel>();
        Paint(box, Row, PanelSprite);
        Image glow = Paint(Fill("Glow", box.Transform, 6f), GlowSimple, PanelSprite);
        panel.qualityGlowBacks.Add(glow);
        panel.qualityGlowColors.Add(new QualityGlowColor(Quality.Simple, GlowSimple));
        panel.qualityGlowColors.Add(new QualityGlowColor(Quality.Rare, GlowRare));
        panel.qualityGlowColors.Add(new QualityGlowColor(Quality.Hero, GlowHero));
        panel.talentTitleColors.Add(new QualityGlowColor(Quality.Simple, TalentIcons.QualityColor(Quality.Simple)));
        panel.talentTitleColors.Add(new QualityGlowColor(Quality.Rare, TalentIcons.QualityColor(Quality.Rare)));
        panel.talentTitleColors.Add(new QualityGlowColor(Quality.Hero, TalentIcons.QualityColor(Quality.Hero)));
        panel.plainTitleColor = Ink;

        panel.image = Paint(Box("Icon", box.Transform, Top, new Vector2(0f, -34f), new Vector2(150f, 150f)), Color.White);
        panel.image.IsAspectPreserved = true;
        panel.titleText = Label(Strip("Title", box.Transform, 198f, 60f, 20f), 42, Ink, TextAnchor.MiddleCenter);
        panel.titleText.IsBestFit = true;
        panel.titleText.BestFitMaxSize = 42;
        panel.titleText.BestFitMinSize = 24;
        panel.rarityText = Label(Strip("Rarity", box.Transform, 258f, 40f, 20f), 28, MutedInk, TextAnchor.MiddleCenter);
        // Down to the card's button; a long description shrinks to fit rather than losing its end.
        panel.descriptionText = Label(Strip("Description", box.Transform, 302f, 94f, 30f), 28, Ink, TextAnchor.UpperCenter);
        panel.descriptionText.HorizontalOverflow = HorizontalWrapMode.Wrap;
        panel.descriptionText.IsBestFit = true;
        panel.descriptionText.BestFitMaxSize = 28;
        panel.descriptionText.BestFitMinSize = 18;
        return panel;
    }
}

/*
 * Builds the advert overlay as one hierarchy and hands its pieces to an AdvertWindow component
 * through fields. The component sits on the holder, while everything visible hangs under a child
 * panel that is switched off as the last step. The countdown, reward note, skip button and finish
 * button are kept as separate objects, so each can be switched without the others. Presses come
 * back into the component through Skip and Finish.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// Builds the advert overlay: a shade over the whole screen, the stand-in advert card with the
/// game's name and a countdown, and the skip and close buttons under it.
/// </summary>
internal static class AdvertWindowBuilder
{
    public const string ObjectName = "AdvertWindow";

    private static readonly Color CardColor = new(0.17f, 0.33f, 0.29f, 1f);
    private static readonly Color CardGlow = new(0.93f, 0.65f, 0.29f, 0.16f);

    public static AdvertWindow Build(Transform parent)
    {
        // The holder stays active to hear the service; only the panel shows and hides.
        RectTransform holder = Fill(ObjectName, parent);
        AdvertWindow advert = holder.GameObject.AddComponent<AdvertWindow>();

        RectTransform panel = Fill("Panel", holder.Transform);
        advert.panel = panel.GameObject;
        Shade(panel.Transform, new Color(0.02f, 0.03f, 0.03f, 0.9f));

        // Raised by 50 to leave room for the buttons: the card reaches 260 below the centre and
        // the buttons begin at 380 - 48 = 332 below it, a gap of 72.
        RectTransform card = Box("Card", panel.Transform, Centre, new Vector2(0f, 50f), new Vector2(1120f, 620f));
        Paint(card, CardColor, PanelSprite, true);
        Paint(Box("Glow", card.Transform, Centre, new Vector2(0f, 40f), new Vector2(820f, 300f)), CardGlow, PanelSprite);
        Paint(Box("Accent", card.Transform, Top, new Vector2(0f, -26f), new Vector2(180f, 8f)), Amber, RowSprite);
        Term(Box("Label", card.Transform, TopLeft, new Vector2(40f, -30f), new Vector2(420f, 44f)), "AdvertWindow/Label", 26, MutedInk, TextAnchor.MiddleLeft);

        Title(Box("Title", card.Transform, Centre, new Vector2(0f, 60f), new Vector2(1000f, 170f)), "MenuWindow/Title", 132, TextAnchor.MiddleCenter);
        Term(Box("Tagline", card.Transform, Centre, new Vector2(0f, -70f), new Vector2(1000f, 60f)), "AdvertWindow/Tagline", 36, Ink, TextAnchor.MiddleCenter);

        RectTransform countdown = Box("Countdown", card.Transform, TopRight, new Vector2(-30f, -30f), new Vector2(110f, 110f));
        Paint(countdown, Amber, DotSprite);
        Text number = Label(Fill("Number", countdown.Transform), 60, DarkInk, TextAnchor.MiddleCenter);
        number.IsRichText = false;
        // Only a starting value; the component holds this text and its disc to change them later.
        number.Content = "0";
        advert.countdown = countdown.GameObject;
        advert.countdownText = number;

        RectTransform note = Box("RewardNote", card.Transform, Bottom, new Vector2(0f, 40f), new Vector2(1000f, 48f));
        Term(note, "AdvertWindow/RewardNote", 28, MutedInk, TextAnchor.MiddleCenter);
        advert.rewardNote = note.GameObject;

        RectTransform skip = Box("SkipButton", panel.Transform, Centre, new Vector2(0f, -380f), new Vector2(360f, 96f));
        Button(skip, "AdvertWindow/Skip", Moss, Ink, 38, () => advert.Skip());
        advert.skipButton = skip.GameObject;
        ActionButtonsBuilder.KeyBadge(skip.Transform, "Esc", skip.SizeDelta.Y);

        // Takes exactly the skip button's rectangle, and neither is switched off here. With both
        // on, this later sibling would cover the skip button, so they are meant to be shown one at
        // a time.
        RectTransform finish = Box("FinishButton", panel.Transform, Centre, new Vector2(0f, -380f), new Vector2(360f, 96f));
        Button(finish, AdvertWindow.CloseTerm, Amber, DarkInk, 40, () => advert.Finish());
        advert.finishButton = finish.GameObject;
        ActionButtonsBuilder.KeyBadge(finish.Transform, "Enter", finish.SizeDelta.Y);
        // Must follow the Button call, which creates the "Label" child; without that child this
        // line throws. The component keeps the localized text, which starts on CloseTerm.
        advert.finishLabel = finish.Transform.Find("Label")!.GameObject.GetComponent<LocalizedText>();

        panel.GameObject.SetActive(false);
        return advert;
    }
}

/*
 * Builds two separate windows under one parent. The second-breath offer is a framed page whose
 * buttons call SecondBreathWindow and whose count text is handed to it through a field. The death
 * scene is a full-area backdrop with a title and message and no buttons, gathered under one
 * CanvasGroup that DeathWindow receives.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;
using static Howlwood.Game.Content.WindowsKit;

namespace Howlwood.Game.Content;

/// <summary>The second-breath offer with its countdown, and the death scene.</summary>
internal static class DeathWindowsBuilder
{
    public static void Build(Transform parent)
    {
        BuildSecondBreathWindow(parent);
        // Built second, so as the later sibling it draws over the offer if both are showing.
        BuildDeathWindow(parent);
    }

    private static void BuildSecondBreathWindow(Transform parent)
    {
        RectTransform panel = Page(parent, "SecondBreathWindow", new Vector2(1100f, 760f), out SecondBreathWindow window);
        Paint(Box("Accent", panel.Transform, Top, new Vector2(0f, -22f), new Vector2(160f, 8f)), Ember, RowSprite);
        Title(Strip("Title", panel.Transform, 48f, 90f, 40f), "SecondBreathWindow/Title", 64, TextAnchor.MiddleCenter);
        RectTransform message = Strip("Message", panel.Transform, 150f, 110f, 90f);
        Term(message, "SecondBreathWindow/Message", 32, MutedInk, TextAnchor.MiddleCenter);
        message.GameObject.GetComponent<Text>()!.HorizontalOverflow = HorizontalWrapMode.Wrap;

        RectTransform count = Box("Count", panel.Transform, Top, new Vector2(0f, -290f), new Vector2(200f, 200f));
        Paint(count, new Color(Ember.r, Ember.g, Ember.b, 0.9f), DotSprite);
        // A dark disc inset by 12 on the 200 disc, so 176 across: what stays bright around it
        // reads as a ring.
        Paint(Fill("Ring", count.Transform, 12f), new Color(0f, 0f, 0f, 0.25f), DotSprite);
        // No content is set here; the window holds the text to write the count into it.
        window.countText = Label(Fill("Text", count.Transform), 110, Ink, TextAnchor.MiddleCenter);

        // Buttons of 420 placed 230 either side of the middle leave 40 between them, and their
        // tops, 150 above the bottom edge, stay 120 below the count disc.
        RectTransform revive = Box("ReviveButton", panel.Transform, Bottom, new Vector2(-230f, 50f), new Vector2(420f, 100f));
        Button(revive, "SecondBreathWindow/Revive", Amber, DarkInk, 36, window.ActivateSecondBreath);
        MainKey(revive);
        RectTransform decline = Box("DeclineButton", panel.Transform, Bottom, new Vector2(230f, 50f), new Vector2(420f, 100f));
        Button(decline, "SecondBreathWindow/Decline", Moss, Ink, 36, window.Back);
        BackKey(decline);
    }

    private static void BuildDeathWindow(Transform parent)
    {
        RectTransform root = Fill("DeathWindow", parent);
        DeathWindow window = root.GameObject.AddComponent<DeathWindow>();
        RectTransform scene = Fill("Scene", root.Transform);
        // The group sits on the child, apart from the window component on the root. Its alpha
        // multiplies everything beneath: at 0.5 the backdrop's 0.88 shows as 0.44.
        window.fadeGroup = scene.GameObject.AddComponent<CanvasGroup>();
        Paint(scene, new Color(0.05f, 0.01f, 0.01f, 0.88f), null, true);
        Paint(Box("Accent", scene.Transform, Centre, new Vector2(0f, 110f), new Vector2(180f, 8f)), Ember, RowSprite);
        // Centred at 20 and 150 tall, the title ends 55 below the centre, just where the message
        // box begins, and its top at 95 clears the accent bar.
        Title(Box("Title", scene.Transform, Centre, new Vector2(0f, 20f), new Vector2(1600f, 150f)), "DeathWindow/Title", 96, TextAnchor.MiddleCenter);
        Term(Box("Message", scene.Transform, Centre, new Vector2(0f, -90f), new Vector2(1500f, 70f)), "DeathWindow/Message", 36, MutedInk, TextAnchor.MiddleCenter);
    }
}

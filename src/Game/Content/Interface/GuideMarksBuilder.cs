using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The guide's rings, placed around the controls they mark.</summary>
internal static class GuideMarksBuilder
{
    private static readonly Color RingGold = new(1f, 0.86f, 0.35f, 0.95f);

    // A plain ring looks still however fast it spins: two beads on it show the turn. Areas are
    // fractions of the picture, the ring's width a fraction of its own area.
    private static readonly Sprite RingSprite = Sprite.Icon(
        "GuideRing",
        new Vector2(128f, 128f),
        SpritePrimitive.Ring(new Rect(0.06f, 0.06f, 0.88f, 0.88f), 0.07f, RingGold),
        SpritePrimitive.Ellipse(new Rect(0.41f, 0f, 0.18f, 0.18f), Color.White),
        SpritePrimitive.Ellipse(new Rect(0.41f, 0.82f, 0.18f, 0.18f), Color.White));

    /// <summary>
    /// A spinning ring of <paramref name="diameter"/> at <paramref name="anchor"/> of the target (a
    /// wide button gets it at one end, since a stretched ring would wobble as it turns); off until
    /// the guide shows it.
    /// </summary>
    public static RingGuide AddRing(RectTransform target, GuideElementId id, float diameter, Vector2 anchor)
    {
        RectTransform box = Box("GuideRing", target.Transform, anchor, Vector2.Zero, new Vector2(diameter, diameter));
        // Centred on the anchor, so it turns in place.
        box.Pivot = new Vector2(0.5f, 0.5f);
        Image picture = Paint(box, Color.White, RingSprite);
        picture.Enabled = false;

        Rotator_XYZ spin = box.GameObject.AddComponent<Rotator_XYZ>();
        spin.ZAngularSpeed = -120f;
        spin.useUnscaledDeltaTime = true;
        spin.Enabled = false;

        RingGuide ring = box.GameObject.AddComponent<RingGuide>();
        ring.id = id;
        ring.ring = picture;
        return ring;
    }
}

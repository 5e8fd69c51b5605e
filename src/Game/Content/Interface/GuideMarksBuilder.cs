using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The guide's rings around the controls they mark, and its fingers over fixed controls.</summary>
internal static class GuideMarksBuilder
{
    private const string TapState = "Tap";
    private const string DragState = "Drag";

    private static readonly Color RingGold = new(1f, 0.86f, 0.35f, 0.95f);
    private static readonly Color Outline = new(0.10f, 0.07f, 0.05f, 1f);
    private static readonly Color Skin = new(1f, 0.97f, 0.92f, 1f);

    // A hand pointing up with its index finger, outlined so it reads on grass and sky alike.
    private static readonly Sprite HandSprite = Sprite.Icon(
        "GuideHand",
        new Vector2(128f, 128f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.34f, 0.38f, 0.58f, 1f), 0.5f, Outline),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.20f, 0f, 0.84f, 0.62f), 0.28f, Outline),
        SpritePrimitive.Ellipse(Rect.MinMax(0.06f, 0.22f, 0.38f, 0.54f), Outline),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.37f, 0.41f, 0.55f, 0.97f), 0.5f, Skin),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.23f, 0.03f, 0.81f, 0.59f), 0.26f, Skin),
        SpritePrimitive.Ellipse(Rect.MinMax(0.09f, 0.25f, 0.35f, 0.51f), Skin),
        SpritePrimitive.Line(new Vector2(0.56f, 0.36f), new Vector2(0.56f, 0.56f), 0.025f, Outline),
        SpritePrimitive.Line(new Vector2(0.69f, 0.30f), new Vector2(0.69f, 0.52f), 0.025f, Outline));

    // A mouse seen from above with its right button held.
    private static readonly Sprite MouseSprite = Sprite.Icon(
        "GuideMouse",
        new Vector2(96f, 128f),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.08f, 0f, 0.92f, 1f), 0.45f, Outline),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.13f, 0.04f, 0.87f, 0.96f), 0.42f, Skin),
        SpritePrimitive.RoundedBox(Rect.MinMax(0.52f, 0.58f, 0.84f, 0.93f), 0.35f, new Color(0.93f, 0.65f, 0.29f, 1f)),
        SpritePrimitive.Line(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.96f), 0.03f, Outline),
        SpritePrimitive.Line(new Vector2(0.13f, 0.58f), new Vector2(0.87f, 0.58f), 0.03f, Outline));

    // Both ways along one line: the drag that turns the camera.
    private static readonly Sprite ArrowsSprite = Sprite.Icon(
        "GuideArrows",
        new Vector2(256f, 64f),
        SpritePrimitive.Line(new Vector2(0.12f, 0.5f), new Vector2(0.88f, 0.5f), 0.12f, Skin),
        SpritePrimitive.Triangle(new Vector2(0f, 0.5f), new Vector2(0.16f, 0.05f), new Vector2(0.16f, 0.95f), Skin),
        SpritePrimitive.Triangle(new Vector2(1f, 0.5f), new Vector2(0.84f, 0.95f), new Vector2(0.84f, 0.05f), Skin));

    private static readonly AnimatorController FingerController = BuildFingerController();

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
    /// wide button gets <see cref="AddFrame"/> instead, since a stretched ring would wobble as it
    /// turns); off until the guide shows it.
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

    /// <summary>
    /// A frame <paramref name="margin"/> outside the edges of a wide button, so the mark surrounds
    /// it without covering its neighbours; off until the guide shows it.
    /// </summary>
    public static RingGuide AddFrame(RectTransform target, GuideElementId id, float margin = 10f)
    {
        RectTransform box = Fill("GuideFrame", target.Transform, -margin);
        box.Pivot = new Vector2(0.5f, 0.5f);
        GuideFrame frame = box.GameObject.AddComponent<GuideFrame>();
        const float thickness = 7f;
        frame.sides.Add(Side(box, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -thickness), Vector2.Zero));
        frame.sides.Add(Side(box, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, thickness)));
        frame.sides.Add(Side(box, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(thickness, 0f)));
        frame.sides.Add(Side(box, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-thickness, 0f), Vector2.Zero));
        frame.Enabled = false;

        RingGuide ring = box.GameObject.AddComponent<RingGuide>();
        ring.id = id;
        ring.ring = frame;
        return ring;
    }

    /// <summary>A hand below <paramref name="position"/> that taps upward at it, over a fixed control.</summary>
    public static FingerGuide AddTapFinger(Transform parent, GuideElementId id, Vector2 anchor, Vector2 position, float size = 110f)
    {
        FingerGuide finger = Finger(parent, id, anchor, position, new Vector2(size, size), TapState, out RectTransform icon, out GuideFingerMotion motion);
        Paint(Box("Hand", icon.Transform, Top, Vector2.Zero, new Vector2(size, size)), Color.White, HandSprite).IsAspectPreserved = true;
        motion.from = new Vector2(0f, -size * 0.28f);
        motion.to = Vector2.Zero;
        return finger;
    }

    /// <summary>
    /// The movement keys with the hand pressing W: on a desktop the stick is the keyboard, so the
    /// joystick's finger shows the keys that drive it.
    /// </summary>
    public static FingerGuide AddKeysFinger(Transform parent, Vector2 anchor, Vector2 position)
    {
        FingerGuide finger = Finger(parent, GuideElementId.JoystickFinger, anchor, position, new Vector2(260f, 230f), TapState, out RectTransform icon, out GuideFingerMotion motion);
        RectTransform keys = Box("Keys", finger.Transform, Top, Vector2.Zero, new Vector2(260f, 180f));
        Image pressedW = Keycap(keys.Transform, "W", new Vector2(0f, -4f));
        Keycap(keys.Transform, "A", new Vector2(-88f, -92f));
        Keycap(keys.Transform, "S", new Vector2(0f, -92f));
        Keycap(keys.Transform, "D", new Vector2(88f, -92f));
        keys.Transform.SetSiblingIndex(0);
        motion.pressed = pressedW;
        Paint(Box("Hand", icon.Transform, Top, Vector2.Zero, new Vector2(96f, 96f)), Color.White, HandSprite).IsAspectPreserved = true;
        motion.target = icon;
        motion.from = new Vector2(62f, -116f);
        motion.to = new Vector2(62f, -72f);
        InterfaceFixedPart.Mark(RectTransform.Of(finger.GameObject));
        return finger;
    }

    /// <summary>The mouse with its right button held, dragged side to side: on a desktop that turns the camera.</summary>
    public static FingerGuide AddDragFinger(Transform parent, Vector2 anchor, Vector2 position)
    {
        FingerGuide finger = Finger(parent, GuideElementId.SwipeFinger, anchor, position, new Vector2(340f, 200f), DragState, out RectTransform icon, out GuideFingerMotion motion);
        Paint(Box("Arrows", finger.Transform, Bottom, Vector2.Zero, new Vector2(320f, 56f)), new Color(1f, 1f, 1f, 0.9f), ArrowsSprite);
        Paint(Box("Mouse", icon.Transform, Top, Vector2.Zero, new Vector2(96f, 128f)), Color.White, MouseSprite).IsAspectPreserved = true;
        motion.from = new Vector2(-100f, 0f);
        motion.to = new Vector2(100f, 0f);
        InterfaceFixedPart.Mark(RectTransform.Of(finger.GameObject));
        return finger;
    }

    private static Image Side(RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        RectTransform side = RectTransform.Create(name, frame.Transform);
        side.SetAnchors(anchorMin, anchorMax);
        side.OffsetMin = offsetMin;
        side.OffsetMax = offsetMax;
        Image picture = Paint(side, RingGold, RowSprite);
        picture.Enabled = false;
        return picture;
    }

    // The finger's holder, its moving picture and the animator that sets the pace.
    private static FingerGuide Finger(Transform parent, GuideElementId id, Vector2 anchor, Vector2 position, Vector2 size, string state, out RectTransform icon, out GuideFingerMotion motion)
    {
        RectTransform box = Box(id.ToString(), parent, anchor, position, size);
        icon = Box("Icon", box.Transform, Top, Vector2.Zero, size);
        Animator animator = box.GameObject.AddComponent<Animator>();
        animator.Controller = FingerController;
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        motion = box.GameObject.AddComponent<GuideFingerMotion>();
        motion.animator = animator;
        motion.target = icon;
        FingerGuide finger = box.GameObject.AddComponent<FingerGuide>();
        finger.id = id;
        finger.fingerIcon = icon.GameObject;
        finger.animator = animator;
        finger.stateName = state;
        return finger;
    }

    private static Image Keycap(Transform parent, string key, Vector2 position)
    {
        RectTransform cap = Box("Key" + key, parent, Top, position, new Vector2(80f, 80f));
        Paint(cap, Outline, RowSprite);
        Paint(Fill("Face", cap.Transform, 4f), Skin, RowSprite);
        Image pressed = Paint(Fill("Pressed", cap.Transform, 4f), Amber, RowSprite);
        pressed.Enabled = false;
        Text letter = Label(Fill("Letter", cap.Transform), 44, DarkInk, TextAnchor.MiddleCenter);
        letter.Content = key;
        letter.IsRichText = false;
        return pressed;
    }

    // A tap: out, a short press at the far end, and back; a drag: there and back at an even pace.
    private static AnimatorController BuildFingerController()
    {
        var controller = new AnimatorController("GuideFinger").AddFloat(GuideFingerMotion.MotionParameter);
        controller.BaseLayer.AddState(TapState, 1.1f).WithCurve(
            GuideFingerMotion.MotionParameter,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.35f, 1f), new Keyframe(0.6f, 1f), new Keyframe(0.9f, 0f), new Keyframe(1f, 0f)));
        controller.BaseLayer.AddState(DragState, 1.8f).WithCurve(
            GuideFingerMotion.MotionParameter,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 1f), new Keyframe(0.55f, 1f), new Keyframe(1f, 0f)));
        return controller;
    }
}

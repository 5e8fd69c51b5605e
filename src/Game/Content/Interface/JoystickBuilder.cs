using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>
/// The move joystick in the bottom-left corner, fixed or following the finger over its touch
/// area as the settings choose, with the keys that move the wolf shown beside it.
/// </summary>
public static class JoystickBuilder
{
    public const float BaseSize = 250f;
    public const float KnobSize = 104f;

    private static readonly Vector2 RestPosition = new(230f, 230f);
    private static readonly Sprite BaseRing = Sprite.Ring(128f, 10f, "JoystickRing");
    private static readonly Sprite Disc = Sprite.Circle(128f, "JoystickDisc");

    public static JoystickPanelsSwitcher Build(Transform window)
    {
        RectTransform area = Box("JoystickArea", window, BottomLeft, Vector2.Zero, new Vector2(760f, 600f));
        Paint(area, new Color(1f, 1f, 1f, 0f), null, true);
        JoystickPanelsSwitcher switcher = area.GameObject.AddComponent<JoystickPanelsSwitcher>();
        Joystick mobile = BuildJoystick("MobileJoystick", area.Transform, false);
        switcher.mobileJoystick = mobile;
        switcher.mobileJoystickRect = mobile.GameObject.GetComponent<RectTransform>();
        switcher.mobileJoystickBackground = mobile.joystickBase!.GameObject.GetComponent<Image>();
        switcher.mobileJoystickPointer = mobile.PointerTransform!.GameObject.GetComponent<Image>();

        // The fixed one takes its own touches; it is a sibling of the area, which hides with the mobile kind.
        switcher.fixedJoystick = BuildJoystick("FixedJoystick", window, true);

        RectTransform keys = Box("KeysHint", window, BottomLeft, new Vector2(RestPosition.X - 230f, 56f), new Vector2(460f, 40f));
        Paint(keys, new Color(Panel.r, Panel.g, Panel.b, 0.6f), RowSprite);
        Term(Fill("Text", keys.Transform), "GameWindow/HintMove", 22, new Color(Ink.r, Ink.g, Ink.b, 0.9f), TextAnchor.MiddleCenter);
        InterfaceFixedPart.Mark(keys);

        // Over the stick until the wolf has walked a while; beside the view while it walks without turning.
        GuideMarksBuilder.AddKeysFinger(window, BottomLeft, new Vector2(RestPosition.X - 130f, RestPosition.Y - 110f));
        GuideMarksBuilder.AddDragFinger(window, Centre, new Vector2(0f, 190f));
        return switcher;
    }

    private static Joystick BuildJoystick(string name, Transform parent, bool takesTouches)
    {
        RectTransform box = Box(name, parent, BottomLeft, RestPosition, new Vector2(BaseSize, BaseSize));
        box.Pivot = new Vector2(0.5f, 0.5f);
        box.AnchoredPosition = RestPosition;
        Joystick joystick = box.GameObject.AddComponent<Joystick>();

        RectTransform rest = Box("StartPosition", box.Transform, Centre, Vector2.Zero, Vector2.One);
        joystick.startPositionGO = rest.GameObject;

        RectTransform ring = Box("Base", box.Transform, Centre, Vector2.Zero, new Vector2(BaseSize, BaseSize));
        Paint(Fill("Disc", ring.Transform), new Color(0f, 0f, 0f, 0.22f), Disc);
        Paint(ring, new Color(Ink.r, Ink.g, Ink.b, 0.55f), BaseRing, takesTouches);
        joystick.joystickBase = ring;

        RectTransform knob = Box("Knob", box.Transform, Centre, Vector2.Zero, new Vector2(KnobSize, KnobSize));
        Paint(knob, new Color(Ink.r, Ink.g, Ink.b, 0.85f), Disc);
        joystick.PointerTransform = knob;

        // Notices and what floats over the world keep off the stick.
        InterfaceFixedPart.Mark(box);
        return joystick;
    }
}

/*
 * Builds a bare canvas holding one 200 by 200 slot with an XORButtonsController. Tests add their
 * buttons first, then call Initialize, which walks the canvas and lets the controller settle what
 * is shown. Shown then reads the outcome back from the controller's own list, so it reports names
 * in the order the controller holds them.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Frame;

/// <summary>A canvas with one action slot whose buttons the test lays out, in sibling order.</summary>
internal sealed class ActionSlotRig
{
    public ActionSlotRig()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        Canvas = canvas.Transform;
        Slot = RectTransform.Create("Slot", Canvas).GameObject;
        Slot.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(200f, 200f);
        Controller = Slot.AddComponent<XORButtonsController>();
    }

    public Transform Canvas { get; }

    public GameObject Slot { get; }

    public XORButtonsController Controller { get; }

    public T Add<T>(string name) where T : Behaviour, new()
        => ActionButtonsBuilder.SlotButton<T>(Slot.Transform, name, InterfaceKit.DotSprite, "Dig", "G");

    public TestSlotButton AddTest(string name, bool isNeeded = false)
    {
        // The rule's answer is set after the button has been built, so it counts from the next
        // resolution on, normally the one Initialize brings about.
        TestSlotButton button = Add<TestSlotButton>(name);
        button.isNeeded = isNeeded;
        return button;
    }

    /// <summary>The interface initialiser's pass: every element below the canvas, a parent before its children.</summary>
    public void Initialize()
    {
        foreach (IInitializableUI element in Canvas.GameObject.GetComponentsInChildren<IInitializableUI>(true))
        {
            element.OnInitializeUI();
        }
    }

    public List<string> Shown()
    {
        var shown = new List<string>();
        foreach (XORButton button in Controller.XorButtons)
        {
            // ActiveSelf looks at the button alone, so the state of the slot or the canvas does
            // not affect the result.
            if (button.GameObject.ActiveSelf)
            {
                shown.Add(button.GameObject.Name);
            }
        }

        return shown;
    }
}

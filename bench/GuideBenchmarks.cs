/*
 * Builds a canvas of 60 buttons, each with a ring guide on a child object, plus six finger guides,
 * and times one runtime step while their state changes. Setup makes the guide system and its
 * manager before any element, then publishes the ids and runs two frames. Frame works on that same
 * world through the stored guide and list, with isOn choosing which half of a two-frame cycle it
 * plays.
 */
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// The guide's marks in a busy frame: 60 rings on buttons (half of them flipping between dimmed and
/// usable every frame) and six fingers, while the guide switches a mark on or off every frame, so
/// the guide manager refreshes every element. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GuideBenchmarks
{
    private const int RingCount = 60;

    /// <summary>
    /// Holds only the groups that Frame flips, those of the even-numbered buttons.
    /// </summary>
    private readonly List<CanvasGroup> dims = new();
    private GuideSystem guide = null!;
    /// <summary>
    /// Starts false and flips at the top of Frame, so the first call enables the groups and removes
    /// the joystick id, and the second undoes both.
    /// </summary>
    private bool isOn;

    [GlobalSetup]
    public void Setup()
    {
        // Runtime is static, so it is reset before the first object is built.
        Runtime.Reset();
        Log.Echo = null;
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        guide = GuideSystem.Instance!;
        GuideManager manager = new GameObject("GuideManager").AddComponent<GuideManager>();
        manager.Init();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        for (int i = 0; i < RingCount; i++)
        {
            var button = new GameObject("Button " + i, canvas.Transform);
            button.AddComponent<RectTransform>();
            button.AddComponent<Button>();
            CanvasGroup dim = button.AddComponent<CanvasGroup>();
            dim.Enabled = false;
            // Indices 0, 2, up to 58 give 30 groups; the other 30 stay disabled from the line
            // above.
            if (i % 2 == 0)
            {
                dims.Add(dim);
            }

            var ringObject = new GameObject("Ring", button.Transform);
            ringObject.AddComponent<RectTransform>();
            RingGuide ring = ringObject.AddComponent<RingGuide>();
            ring.ring = ringObject.AddComponent<Image>();
            ringObject.AddComponent<Rotator_XYZ>();
            ring.id = GuideElementId.Eat;
        }

        foreach (GuideElementId id in new[] { GuideElementId.SwipeFinger, GuideElementId.QuestFinger, GuideElementId.SpellEffectFinger, GuideElementId.CompanionEffectFinger, GuideElementId.JoystickFinger, GuideElementId.CheerUpFinger })
        {
            FingerGuide finger = new GameObject("Finger", canvas.Transform).AddComponent<FingerGuide>();
            finger.id = id;
        }

        guide.AddId(GuideElementId.Eat | GuideElementId.FingerMask, GuideContext.Player);
        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
    }

    [Benchmark(Description = "Guide: one frame with a mark switched and 30 of 60 ringed buttons changing usability")]
    public void Frame()
    {
        isOn = !isOn;
        foreach (CanvasGroup dim in dims)
        {
            dim.Enabled = isOn;
        }

        // One id call runs per frame, so the two branches alternate and the published set returns
        // to its start every second frame.
        if (isOn)
        {
            guide.RemoveId(GuideElementId.JoystickFinger, GuideContext.Player);
        }
        else
        {
            guide.AddId(GuideElementId.JoystickFinger, GuideContext.Player);
        }

        Runtime.Step(0.02f);
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// The panels over world objects with 100 targets in view: the spread decisions, the half-second
/// tick, the sort and every panel's placement and fading. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ExternalPanelsBenchmarks
{
    private const int TargetCount = 100;

    private static readonly Prefab Template = new("Panel", root =>
    {
        RectTransform box = RectTransform.Of(root);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.SizeDelta = new Vector2(100f, 40f);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<ExternalPanel>();
    });

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        Screen.Width = 1280;
        Screen.Height = 720;
        new GameObject("UIManager").AddComponent<UIManager>().Init();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -40f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        ExternalPanels panels = RectTransform.Create("ExternalPanels", canvas.Transform).GameObject.AddComponent<ExternalPanels>();
        panels.chestPanelsData.template = Template;
        panels.InitializeSingleton();
        panels.OnInitializeUI();

        var random = new Random(1618);
        for (int i = 0; i < TargetCount; i++)
        {
            var target = new GameObject("Target " + i);
            target.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 40f, 0f, random.NextSingle() * 30f);
            panels.OnSpawnTarget(target, panels.chestPanelsData);
        }

        for (int i = 0; i < 60; i++)
        {
            Runtime.Step(0.02f);
        }
    }

    [Benchmark(Description = "External panels: one frame with 100 targets and their panels in view")]
    public void Frame() => Runtime.Step(0.02f);
}

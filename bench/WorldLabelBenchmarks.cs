using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Bench;

/// <summary>
/// What the desktop does for world labels every frame: 200 labels (health labels over creatures)
/// scattered around the camera, each checked for range and direction and projected when seen.
/// A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class WorldLabelBenchmarks
{
    private const int LabelCount = 200;

    private Camera? camera;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var random = new Random(4321);
        for (int i = 0; i < LabelCount; i++)
        {
            var anchor = new GameObject("Creature " + i);
            anchor.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 80f, 0f, (random.NextSingle() - 0.5f) * 80f);
            WorldLabel label = anchor.AddComponent<WorldLabel>();
            label.Text = "100/100 HP";
            label.HasBar = true;
            label.BarFill = random.NextSingle();
        }

        Runtime.Step(0.02f);
    }

    [Benchmark(Description = "World labels: project 200 labels for one frame")]
    public float ProjectAll()
    {
        float sum = 0f;
        IReadOnlyList<WorldLabel> labels = WorldLabel.AllEnabled;
        for (int i = 0; i < labels.Count; i++)
        {
            if (labels[i].TryProject(camera!, out Vector2 top))
            {
                sum += top.X;
            }
        }

        return sum;
    }
}

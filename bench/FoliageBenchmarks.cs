using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Game;

namespace Howlwood.Bench;

/// <summary>
/// The forest's foliage solids over the whole map (20 000 crowns and bushes): a 7 m line from a
/// wolf's head up and back to a camera, which should cost what the few cells near the line hold,
/// whatever the size of the forest; and the see-through rule the camera's view is drawn with.
/// </summary>
[MemoryDiagnoser]
public class FoliageBenchmarks
{
    private const int Lines = 64;
    private readonly Vector3[] starts = new Vector3[Lines];
    private readonly Vector3[] directions = new Vector3[Lines];
    private HeadlessHost? host;
    private FoliageVolumes foliage = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var solids = new List<FoliageSolid>();
        uint seed = 12345u;
        for (int i = 0; i < 20000; i++)
        {
            float x = (Next(ref seed) * 1500f) - 750f;
            float z = (Next(ref seed) * 1500f) - 750f;
            bool isCone = Next(ref seed) < 0.5f;
            solids.Add(new FoliageSolid(new Vector3(x, isCone ? 1f : 2.2f, z), 2f, isCone ? 5f : 3f, isCone));
        }

        foliage = new GameObject("Foliage").AddComponent<FoliageVolumes>();
        foliage.Build(solids, new Vector2(-750f, -750f), 1500f);
        for (int i = 0; i < Lines; i++)
        {
            starts[i] = new Vector3((Next(ref seed) * 1400f) - 700f, 1.2f, (Next(ref seed) * 1400f) - 700f);
            float yaw = Next(ref seed) * MathF.Tau;
            directions[i] = Vector3.Normalize(new Vector3(MathF.Sin(yaw) * 6.4f, 3.1f, MathF.Cos(yaw) * 6.4f));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    /// <summary>The see-through rule at one point, as the tests ask it of every leaf between camera and wolf.</summary>
    [Benchmark]
    public float SeeThroughCut()
    {
        int i = next++ % Lines;
        var view = new Howlwood.Engine.Rendering.SeeThroughView(starts[i] + (directions[i] * 7.1f), starts[i], 1.7f, 2.5f, 0.4f);
        return view.CutAt(starts[i] + (directions[i] * 3f));
    }

    [Benchmark]
    public float CameraLine()
    {
        int i = next++ % Lines;
        return foliage.FirstTouch(starts[i], directions[i], 7.1f, 0.6f);
    }

    private static float Next(ref uint seed)
    {
        seed = (seed * 1664525u) + 1013904223u;
        return (seed >> 8) / 16777216f;
    }
}

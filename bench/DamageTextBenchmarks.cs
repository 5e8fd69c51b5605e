using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;

namespace Howlwood.Bench;

/// <summary>
/// The game window's damage numbers in a long fight: 100 creatures in view, each with two numbers
/// in flight (a plain and a critical one) that never end, so every frame rises, fades, punches and
/// places them over their creatures. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class DamageTextBenchmarks
{
    private const int CreatureCount = 100;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Log.Echo = null;
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        UIManager tables = new GameObject("UIManager").AddComponent<UIManager>();
        tables.Init();
        tables.damageLifetime = float.MaxValue;
        tables.damageMoveTime = 1e6f;
        tables.damageFadeTime = 1e6f;
        tables.damageIncDuration = 1e6f;

        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 10f, -40f);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        DamageTextLayer layer = DamageTextBuilder.Build(canvas.Transform);

        var random = new Random(2718);
        for (int i = 0; i < CreatureCount; i++)
        {
            var creature = new GameObject("Creature " + i);
            creature.Transform.Position = new Vector3((random.NextSingle() - 0.5f) * 40f, 0f, random.NextSingle() * 30f);
            NPC npc = creature.AddComponent<NPC>();
            creature.AddComponent<NPCDamageTaker>();
            DamageTextSpawner spawner = layer.Bind(npc);
            spawner.SpawnText(5f + (random.NextSingle() * 20f), DamageTaker.DamageTypes.Physical);
            spawner.SpawnText(30f, DamageTaker.DamageTypes.Physical | DamageTaker.DamageTypes.Critical);
        }

        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
    }

    [Benchmark(Description = "Damage texts: one frame with 200 numbers flying over 100 creatures")]
    public void Frame() => Runtime.Step(0.02f);
}

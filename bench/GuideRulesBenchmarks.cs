using System.Numerics;
using BenchmarkDotNet.Attributes;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game;
using Howlwood.Game.Content;
using Howlwood.Testing;

namespace Howlwood.Bench;

/// <summary>
/// The guide manager's whole frame step with its rules at work: the game's managers and the wolf,
/// its health crossing the eat threshold every frame (so the eat and food marks and their three
/// targets switch and every element refreshes), 60 food-panel rings naming kinds, the six tutorial
/// fingers shown and counting their visible time, and a hungry ally in gift range watched for the
/// companion hint. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GuideRulesBenchmarks
{
    private const int PanelCount = 60;

    private static readonly string[] Kinds = ["Berries", "Flower", "Mushroom", "InedibleMushroom"];

    private HeadlessHost? host;
    private PlayerManager players = null!;
    private bool isLow;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        GameObject managers = CoreSceneBuilder.AddManagers(null);
        players = managers.GetComponentInChildren<PlayerManager>()!;
        GuideManager guide = managers.GetComponentInChildren<GuideManager>()!;

        // The run is long: no finger may reach its time limit inside it.
        guide.tutorialSessionLimit = 1e6f;
        guide.tutorialGlobalLimit = 1e6f;
        WolfRig.Build();

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        for (int i = 0; i < PanelCount; i++)
        {
            var panel = new GameObject("FoodPanel " + i, canvas.Transform);
            panel.AddComponent<RectTransform>();
            panel.AddComponent<KindPanel>().Set(Kinds[i % Kinds.Length]);
            var ringObject = new GameObject("Ring", panel.Transform);
            ringObject.AddComponent<RectTransform>();
            RingGuide ring = ringObject.AddComponent<RingGuide>();
            ring.ring = ringObject.AddComponent<Image>();
            ringObject.AddComponent<Rotator_XYZ>();
            ring.id = GuideElementId.Food;
        }

        foreach (GuideElementId id in new[] { GuideElementId.SwipeFinger, GuideElementId.QuestFinger, GuideElementId.SpellEffectFinger, GuideElementId.CompanionEffectFinger, GuideElementId.JoystickFinger, GuideElementId.CheerUpFinger })
        {
            FingerGuide finger = new GameObject(id.ToString(), canvas.Transform).AddComponent<FingerGuide>();
            finger.id = id;
        }

        AddHungryAlly(new Vector3(0f, 0f, 5f));
        GuideSystem.Instance!.AddId(GuideElementId.FingerMask, GuideContext.Other);
        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    [Benchmark(Description = "Guide rules: one frame step with the eat marks switching, 60 food rings, six fingers counting time and a hungry ally watched")]
    public void Frame()
    {
        isLow = !isLow;
        players.HealthCurrent = players.HealthMaximum.CurValue * (isLow ? 0.3f : 0.5f);
        Runtime.Step(HeadlessHost.FrameLength);
    }

    private static void AddHungryAlly(Vector3 position)
    {
        new GameObject("AllySpawner").AddComponent<AllySpawner>().InitializeSingleton();
        var squad = new Squad();
        NPC fox = new GameObject("Fox").AddComponent<NPC>();
        fox.Transform.Position = position;
        squad.AddMember(fox);
        AllySpawner.Instance!.HungryAllySquads.Add(squad);
    }

    /// <summary>A food panel that names its kind, as the game's food panels do.</summary>
    private sealed class KindPanel : Behaviour, IGuideIdContainer
    {
        private readonly List<string> ids = new();

        public event EventHandler? GuideStrIdsChanged;

        public IReadOnlyList<string> GuideStrIds => ids;

        public void Set(string kind)
        {
            ids.Clear();
            ids.Add(kind);
            GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
        }
    }
}

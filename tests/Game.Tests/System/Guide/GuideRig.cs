using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Guide;

/// <summary>
/// The guide system and its manager with the game's hints, over the managers its rules read (the
/// wolf's, the food's with the game's food kinds), the wolf itself and a canvas for marks.
/// </summary>
internal sealed class GuideRig : IDisposable
{
    private readonly HeadlessHost host;

    public GuideRig(Action<GuideManager>? configure = null, bool withPlayer = true, HeadlessHost? sharedHost = null)
    {
        host = sharedHost ?? new HeadlessHost();
        new GameObject("GuideSystem").AddComponent<GuideSystem>();
        System = GuideSystem.Instance!;
        Players = CombatRig.Manager<PlayerManager>();
        Runtime.SuspendAwake();
        FoodManager food = new GameObject("FoodManager").AddComponent<FoodManager>();
        FoodCatalogue.Populate(food);
        Manager = new GameObject("GuideManager").AddComponent<GuideManager>();
        HintCatalogue.Populate(Manager);
        configure?.Invoke(Manager);
        Runtime.ResumeAwake();
        food.Init();
        food.RefreshTemplates();
        if (withPlayer)
        {
            Player = CombatRig.Player(Vector3.Zero);
        }

        Manager.Init();
        Canvas = new GameObject("Canvas");
        Canvas.AddComponent<RectTransform>();
        GuideSystem.ActiveIdsChanged += (_, _) => Changes++;
    }

    public HeadlessHost Host => host;

    public GuideSystem System { get; }

    public GuideManager Manager { get; }

    public PlayerManager Players { get; }

    public Player? Player { get; }

    public GameObject Canvas { get; }

    /// <summary>Guide changes heard so far.</summary>
    public int Changes { get; set; }

    public bool IsOn(GuideElementId id) => (System.ActiveMask & id) == id;

    public string[] Targets(GuideElementId id) => System.ActiveIdToStrIds[id].Order(StringComparer.Ordinal).ToArray();

    /// <summary>The wolf's health in percent, then one guide step.</summary>
    public void SetHealth(float percent)
    {
        Players.HealthCurrent = Players.HealthMaximum.CurValue * percent / 100f;
        host.Step();
    }

    /// <summary>A finger over a fixed control.</summary>
    public FingerGuide AddFinger(GuideElementId id)
    {
        var holder = new GameObject(id + "Finger", Canvas.Transform);
        FingerGuide finger = holder.AddComponent<FingerGuide>();
        finger.id = id;
        return finger;
    }

    /// <summary>A ring inside a panel or button that stands for the given targets; a button can be dimmed through the returned group.</summary>
    public (RingGuide Ring, CanvasGroup? Dim) AddRing(GuideElementId id, bool onButton, params string[] targets)
    {
        var panel = new GameObject(id + "Panel", Canvas.Transform);
        panel.AddComponent<RectTransform>();
        panel.AddComponent<GuideIdContainerStub>().Set(targets);
        CanvasGroup? dim = null;
        if (onButton)
        {
            panel.AddComponent<Button>();
            dim = panel.AddComponent<CanvasGroup>();
            dim.Enabled = false;
        }

        var ringObject = new GameObject("Ring", panel.Transform);
        ringObject.AddComponent<RectTransform>();
        RingGuide ring = ringObject.AddComponent<RingGuide>();
        ring.ring = ringObject.AddComponent<Image>();
        ringObject.AddComponent<Rotator_XYZ>();
        ring.id = id;
        return (ring, dim);
    }

    public void Dispose() => host.Dispose();
}

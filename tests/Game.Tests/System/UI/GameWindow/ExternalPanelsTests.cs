/*
 * Tests the manager that gives panels to observed objects and takes them back into a pool for each
 * kind. The constructor supplies templates for chests and creatures and only then initializes the
 * manager, since the pools are filled at that point. Tests announce targets with OnSpawnTarget,
 * step frames so the manager can decide who deserves a panel, and look at the target lists, the
 * active panels and the pools. Creatures take another path: they are created through the combat
 * rig and their panels follow from that.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Frame;

public sealed class ExternalPanelsTests : IDisposable
{
    /// <summary>
    /// The callback builds the smallest object that works as a panel, with the CanvasGroup in place
    /// before ExternalPanel is added.
    /// </summary>
    private static readonly Prefab Template = new("Panel", root =>
    {
        RectTransform box = RectTransform.Of(root);
        box.AnchorMin = Vector2.Zero;
        box.AnchorMax = Vector2.Zero;
        box.SizeDelta = new Vector2(100f, 40f);
        root.AddComponent<CanvasGroup>();
        root.AddComponent<ExternalPanel>();
    });

    private readonly HeadlessHost host = new();
    private readonly ExternalPanels panels;

    public ExternalPanelsTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        CombatRig.Singleton<EnemySpawner>();
        new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        panels = RectTransform.Create("ExternalPanels", canvas.Transform).GameObject.AddComponent<ExternalPanels>();
        // Only these two kinds get a template. The heap kind stays without one, which the first
        // test relies on, and both assignments must precede the initialization calls below.
        panels.chestPanelsData.template = Template;
        panels.nPCPanelsData.template = Template;
        panels.InitializeSingleton();
        panels.OnInitializeUI();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Places a chest straight ahead of the camera and reports it to the manager by hand, as no
    /// spawner does so here. A panel can appear only once a frame has been stepped.
    /// </summary>
    private GameObject Chest(float distance)
    {
        var chest = new GameObject("Chest " + distance);
        chest.Transform.Position = new Vector3(0f, 0f, distance);
        panels.OnSpawnTarget(chest, panels.chestPanelsData);
        return chest;
    }

    [Fact]
    public void TheDecidingPanelsAreMadeWithThePoolSoAFirstSightMakesNone()
    {
        // Reading TemplatePanel could itself create the panel, so the flags are checked before it
        // is touched.
        Assert.True(panels.chestPanelsData.IsTemplatePanelMade);
        Assert.True(panels.nPCPanelsData.IsTemplatePanelMade);
        Assert.False(panels.heapPanelsData.IsTemplatePanelMade);
        ExternalPanel template = panels.chestPanelsData.TemplatePanel!;

        Chest(4f);
        host.Step();

        Assert.Same(template, panels.chestPanelsData.TemplatePanel);
        Assert.Single(panels.chestPanelsData.activePanels);
    }

    [Fact]
    public void TheFirstFrameDecidesEveryTargetAndANinthPanelGrowsThePool()
    {
        Assert.Equal(ExternalPanels.PremadePanelsPerKind, panels.chestPanelsData.pool.Count);
        // Nine chests, 2 to 18 units away, use up the premade pool and one panel more. All nine
        // are pooled on return, so the extra panel is kept for reuse and the pool ends larger than
        // it began.
        GameObject[] chests = Enumerable.Range(1, 9).Select(i => Chest(i * 2f)).ToArray();

        host.Step();
        Assert.Equal(9, panels.chestPanelsData.activePanels.Count);
        Assert.Empty(panels.chestPanelsData.pool);
        Assert.All(chests, chest => Assert.Same(chest, panels.TargetGOToPanel[chest].TargetGO));

        foreach (GameObject chest in chests)
        {
            panels.OnUnspawnTarget(chest, panels.chestPanelsData);
        }

        Assert.Equal(9, panels.chestPanelsData.pool.Count);
        Assert.Empty(panels.AllActivePanels);
        Assert.Empty(panels.TargetsWithPanels);
        Assert.Empty(panels.TargetGOToPanel);
    }

    [Fact]
    public void AHiddenTargetKeepsItsPanelUntilItHasFadedOutThenThePanelIsPooled()
    {
        GameObject chest = Chest(10f);
        // Long enough to finish growing in, so the fade out begins from a fully shown panel. At
        // 0.1 seconds after hiding the chest still owns it, and at 0.4 it no longer does.
        host.StepSeconds(0.3f);
        ExternalPanel shown = panels.TargetGOToPanel[chest];

        chest.SetActive(false);
        host.StepSeconds(0.1f);
        Assert.Same(shown, panels.TargetGOToPanel[chest]);
        host.StepSeconds(0.3f);
        Assert.False(panels.TargetGOToPanel.ContainsKey(chest));
        Assert.Contains(panels.chestPanelsData.pool, panel => panel.externalPanel == shown);
        // A pooled panel must let go of its target, or it would go on referring to a chest it no
        // longer serves.
        Assert.Null(shown.TargetGO);

        // Seen again, it gets a panel within two decision periods (a decision taken before it came
        // back holds until the next tick).
        chest.SetActive(true);
        host.StepSeconds(1.02f);
        Assert.True(panels.TargetGOToPanel.ContainsKey(chest));
    }

    [Fact]
    public void OutsideCombatTheNearestPanelIsDrawnOnTop()
    {
        // Spawned out of distance order on purpose: plain spawn order would put the middle panel
        // on top. A higher sibling index is drawn later and so covers the others.
        GameObject far = Chest(30f);
        GameObject near = Chest(5f);
        GameObject middle = Chest(15f);
        host.Step();

        int Sibling(GameObject target) => panels.TargetGOToPanel[target].Transform.GetSiblingIndex();
        Assert.True(Sibling(near) > Sibling(middle));
        Assert.True(Sibling(middle) > Sibling(far));
    }

    [Fact]
    public void APooledObjectThatComesBackTakesItsTargetAgainAndGetsAPanel()
    {
        GameObject chest = Chest(10f);
        host.Step();
        ExternalPanels.PanelObservedTarget first = panels.AllTargets.Single();
        Assert.NotNull(first.panel);

        panels.OnUnspawnTarget(chest, panels.chestPanelsData);
        // The list is checked only after a frame has passed, and the observed target must have
        // dropped its panel by then.
        host.Step();
        Assert.Empty(panels.AllTargets);
        Assert.Null(first.panel);

        panels.OnSpawnTarget(chest, panels.chestPanelsData);
        // The same PanelObservedTarget is used again when its object returns, so a reference kept
        // from earlier becomes current again. Its panel arrives with a later decision, hence the
        // wait of up to two seconds.
        Assert.Same(first, panels.AllTargets.Single());
        Assert.True(host.StepUntil(() => panels.TargetGOToPanel.ContainsKey(chest), 2f));
        Assert.Same(first.panel!.externalPanel, panels.TargetGOToPanel[chest]);
    }

    [Fact]
    public void AnObjectIsObservedOncePerKindAndUnknownObjectsAreIgnored()
    {
        GameObject chest = Chest(10f);
        // Three calls that must change nothing: a second report of the same chest, removal of an
        // object that was not observed, and removal of the chest under the wrong kind.
        panels.OnSpawnTarget(chest, panels.chestPanelsData);
        panels.OnUnspawnTarget(new GameObject("Stranger"), panels.chestPanelsData);
        panels.OnUnspawnTarget(chest, panels.heapPanelsData);

        Assert.Single(panels.AllTargets);
    }

    [Fact]
    public void ACreatureThatStartsDyingLosesItsPanelAtOnceAndMinibossesGetNone()
    {
        NPC boar = CombatRig.Creature("Boar", new Squad(), new Vector3(0f, 0f, 8f));
        NPC miniboss = CombatRig.Creature("Bear", new Squad(), new Vector3(2f, 0f, 8f), rank: EnemyRank.MiniBoss);
        host.Step();
        Assert.True(panels.TargetGOToPanel.ContainsKey(boar.GameObject));
        Assert.False(panels.TargetGOToPanel.ContainsKey(miniboss.GameObject));

        // A blow of a million kills for certain. No frame is stepped before the checks, so the
        // panel must go during the damage call itself, not at the next decision.
        boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 1e6f, null);
        Assert.NotEqual(DamageTaker.LifeState.Alive, boar.DamageTaker.CurLifeState);
        Assert.False(panels.TargetGOToPanel.ContainsKey(boar.GameObject));
        // Empty although the miniboss still lives, so it was not even listed as a target.
        Assert.Empty(panels.NPCPanelsDataProperty.targets);
    }
}

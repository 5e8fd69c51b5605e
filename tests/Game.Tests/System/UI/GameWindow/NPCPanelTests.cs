/*
 * Checks the panels that float over creatures, chests and family members: when they exist, how
 * wide and opaque they are, what they show and how they are ordered. The constructor prepares a
 * fight rig, a main camera and the panels' canvas; the tests then place targets at chosen
 * distances and step the host so that the panels update. Creatures come from the fight rig, while
 * Register and Marker announce plain objects to the panels directly. PanelOf leads from a target
 * back to its panel.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Frame;

public sealed class NPCPanelTests : IDisposable
{
    /// <summary>
    /// A bare panel with nothing but a root and the base component. It stands in for chests and
    /// family members, whose contents these tests do not look at.
    /// </summary>
    private static readonly Prefab PlainTemplate = new("PlainPanel", root =>
    {
        ExternalPanelsBuilder.PanelRoot(root, new Vector2(100f, 40f));
        root.AddComponent<ExternalPanel>();
    });

    private readonly HeadlessHost host = new();
    private readonly FightRig rig;
    private readonly ExternalPanels panels;

    public NPCPanelTests()
    {
        // The screen size, text measurer and random seed are static state, set before anything is
        // built so that layout and chance come out the same on each run.
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        GameRandom.Seed(5);
        rig = new FightRig();
        CombatRig.Manager<UIManager>();
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Distances shown on panels are measured from this point, so a target at z = 120 is about
        // 126 units away and not 120.
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        // The templates are replaced inside the build callback, before the targets of the tests
        // are registered.
        panels = PanelsCanvas.Build(built =>
        {
            built.chestPanelsData.template = PlainTemplate;
            built.familyPanelsData.template = PlainTemplate;
        });
    }

    public void Dispose()
    {
        // The delegate is static and would outlive the test, leaving a miniboss wanted in tests
        // that run later.
        NPCPanel.IsMinibossWanted = null;
        host.Dispose();
    }

    /// <summary>
    /// Throws when the target has no panel, so a missing panel fails the test at the lookup.
    /// </summary>
    private NPCPanel PanelOf(GameObject target) => (NPCPanel)panels.TargetGOToPanel[target];

    /// <summary>
    /// The width stays at 296 up to 100 health and at 500 from 300 health on, and grows evenly in
    /// between: 200 health is halfway, so 296 + 204 / 2 = 398.
    /// </summary>
    [Theory]
    [InlineData(50f, 296f)]
    [InlineData(100f, 296f)]
    [InlineData(200f, 398f)]
    [InlineData(300f, 500f)]
    [InlineData(900f, 500f)]
    public void TheFightPanelWidensWithTheCreaturesHealth(float maxHealth, float width)
    {
        NPC boar = rig.Creature("Boar", new Squad(), new Vector3(3f, 0f, 20f), maxHealth);
        host.Step();

        Assert.Equal(width, RectTransform.Of(PanelOf(boar.GameObject).fightInfo!).SizeDelta.X, 2);
    }

    [Fact]
    public void TheAttackTargetsPanelGrowsIntoTheOpaqueFightPanelWhileOthersAreDimmed()
    {
        var fighting = new Squad();
        NPC target = rig.Creature("Target", fighting, new Vector3(0f, 0f, 1.2f));
        NPC bystander = rig.Creature("Bystander", new Squad(), new Vector3(4f, 0f, 25f));
        // The squad's combat state comes first, because the dealer's own state is refreshed from
        // it on the next line. The second that follows gives the panel time to grow and the alphas
        // time to settle.
        CombatRig.SetInCombat(fighting, true);
        rig.Dealer.UpdateInCombatState();
        host.StepSeconds(1f);

        NPCPanel targetPanel = PanelOf(target.GameObject);
        NPCPanel bystanderPanel = PanelOf(bystander.GameObject);
        Assert.Same(target.DamageTaker, rig.Dealer.AttackTarget);
        Assert.True(targetPanel.IsFightInfoShown);
        Assert.False(targetPanel.shortInfo!.ActiveSelf);
        Assert.Equal(1f, targetPanel.CurAlpha);
        Assert.False(bystanderPanel.IsFightInfoShown);
        Assert.Equal(0.5f, bystanderPanel.GetCustomAlphaMultiplier(bystander.GameObject));
        Assert.True(bystanderPanel.CurAlpha <= 0.5f);

        // The priority creature's panel is drawn over every other panel.
        Assert.Equal(panels.AllActivePanels.Count - 1, targetPanel.Transform.GetSiblingIndex());
    }

    [Fact]
    public void TheHealthBarsFollowTheCreaturesHealth()
    {
        NPC boar = rig.Creature("Boar", new Squad(), new Vector3(0f, 0f, 10f), 200f);
        host.Step();
        NPCPanel panel = PanelOf(boar.GameObject);
        Assert.Equal(1f, panel.iconHealthBar!.TargetValuePart, 3);

        // A blow of 50 leaves 150 of 200 health, so both bars must aim at 0.75.
        boar.DamageTaker!.TakeDamage(DamageTaker.DamageCause.AttackedByOther, DamageTaker.DamageTypes.Physical, 50f, rig.Dealer);
        host.Step();
        Assert.Equal(0.75f, panel.iconHealthBar.TargetValuePart, 3);
        Assert.Equal(0.75f, panel.healthBar!.TargetValuePart, 3);
    }

    [Fact]
    public void ASquadInCombatKeepsItsPanelsAtAnyDistanceOthersOnlyWithinRange()
    {
        var fighting = new Squad();
        // Far and Idle stand equally deep at z = 150 and differ in their squad's combat state, so
        // the panel of Far can only be due to combat. Near is out of combat and has a panel
        // through its distance alone.
        NPC far = rig.Creature("Far", fighting, new Vector3(0f, 0f, 150f));
        NPC idle = rig.Creature("Idle", new Squad(), new Vector3(5f, 0f, 150f));
        NPC near = rig.Creature("Near", new Squad(), new Vector3(-5f, 0f, 40f));
        CombatRig.SetInCombat(fighting, true);
        host.Step();

        Assert.True(panels.TargetGOToPanel.ContainsKey(far.GameObject));
        Assert.False(panels.TargetGOToPanel.ContainsKey(idle.GameObject));
        Assert.True(panels.TargetGOToPanel.ContainsKey(near.GameObject));
    }

    [Fact]
    public void WithAMinibossWantedOnlyTheThreeNearestMarkersBeyondGraphicsRangeShowTheirDistance()
    {
        NPCPanel.IsMinibossWanted = () => true;
        // In order of distance the markers are 120, 160, 200 and 260, so the one at index 2 is the
        // fourth and gets no panel.
        GameObject[] markers = [Marker(200f), Marker(120f), Marker(260f), Marker(160f)];
        host.Step();

        Assert.True(panels.TargetGOToPanel.ContainsKey(markers[0]));
        Assert.True(panels.TargetGOToPanel.ContainsKey(markers[1]));
        Assert.False(panels.TargetGOToPanel.ContainsKey(markers[2]));
        Assert.True(panels.TargetGOToPanel.ContainsKey(markers[3]));
        NPCPanel nearest = PanelOf(markers[1]);
        host.Step();
        Assert.True(nearest.distancePanel!.GameObject.ActiveSelf);
        // The offset from the camera is 2 down and 126 forward, a distance of about 126.02, which
        // is shown as 126.
        Assert.Equal(MathF.Round(Vector3.Distance(new Vector3(0f, 0f, 120f), new Vector3(0f, 2f, -6f))), nearest.distancePanel.Distance);

        // Without a quest or a wish asking for one, none is shown so far away.
        NPCPanel.IsMinibossWanted = null;
        // The rule is asked directly through one panel for all four markers, so no frame is needed
        // for the change to count.
        Assert.All(markers, marker => Assert.False(nearest.DefineTargetActiveState(marker)));
    }

    [Fact]
    public void TheSortSurvivesTheCycleOfFamilyEnemyAndOtherPanelsInCombat()
    {
        // In combat an enemy goes before a chest, the chest (nearer) before the family member, and the
        // family member (nearer) before the enemy: no order satisfies all three.
        var fighting = new Squad();
        rig.Creature("Fighting", fighting, new Vector3(0f, 0f, 60f));
        CombatRig.SetInCombat(fighting, true);
        rig.Dealer.UpdateInCombatState();
        // Twelve rounds of three targets and the fighting creature make 37 panels. Chests lie at
        // depths 5 to 16, family members at 15 to 26 and enemies at 30 to 41, which sets up the
        // cycle many times over.
        for (int i = 0; i < 12; i++)
        {
            rig.Creature("Enemy " + i, new Squad(), new Vector3(i - 6f, 0f, 30f + i));
            Register(panels.chestPanelsData, new Vector3(6f - i, 0f, 5f + i));
            Register(panels.familyPanelsData, new Vector3(i * 0.5f, 0f, 15f + i));
        }

        host.StepSeconds(0.6f);

        Assert.True(rig.Dealer.IsInCombat);
        Assert.Equal(37, panels.AllActivePanels.Count);
        // A comparison without a consistent order can make a .NET sort throw or leave elements
        // misplaced. Having 37 different sibling indices shows that the pass finished and no two
        // panels share a place.
        var siblings = new HashSet<int>();
        foreach (ExternalPanels.Panel panel in panels.AllActivePanels)
        {
            siblings.Add(panel.externalPanel.Transform.GetSiblingIndex());
        }

        Assert.Equal(37, siblings.Count);
    }

    private void Register(ExternalPanels.ExternalPanelsData kind, Vector3 position)
    {
        var target = new GameObject("Target");
        // Positioned before the panels hear of it, because their visibility and order depend on
        // distance.
        target.Transform.Position = position;
        panels.OnSpawnTarget(target, kind);
    }

    private GameObject Marker(float distance)
    {
        var marker = new GameObject("Miniboss marker " + distance);
        marker.Transform.Position = new Vector3(0f, 0f, distance);
        Guid guid = Guid.NewGuid();
        // Both directions of the mapping are filled before the marker is announced, so that the
        // panels can find the miniboss behind the object.
        EnemySpawner.Instance!.NPCFakeGOToGuid[marker] = guid;
        EnemySpawner.Instance.NPCGuidToFakeGO[guid] = marker;
        panels.OnSpawnTarget(marker, panels.nPCPanelsData);
        return marker;
    }
}

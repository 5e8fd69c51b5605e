/*
 * Tests the panel over a piece of food, whose bar follows the wolf's eating and which hides once
 * the food is picked up. The constructor equips the wolf with its finders and eater, builds the
 * panel manager, puts a mushroom within reach and steps until its panel has grown. Tests then act
 * through the wolf's holder, eater and picker and read the outcome from the panel. Some checks
 * follow a stepped frame, while others come straight after the call to prove that the effect is
 * immediate.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Gameplay;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The wolf with its eater and picker beside a mushroom that the food spawner lists.</summary>
public sealed class FoodPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly MovementRig rig;
    private readonly PlayerEater eater;
    private readonly ExternalPanels panels;
    private readonly Food food;

    public FoodPanelTests()
    {
        Text.Measurer = HeadlessTextMeasurer.Instance;
        rig = new MovementRig(host, m => m.healthMaximum = new ModChar(200f));
        GameObject wolf = rig.Player.GameObject;
        PlayerItemFinder items = wolf.AddComponent<PlayerItemFinder>();
        PlayerFoodFinder finder = wolf.AddComponent<PlayerFoodFinder>();
        eater = wolf.AddComponent<PlayerEater>();
        // The player is given all three parts before any of them is initialized, so they can find
        // each other through it.
        rig.Player.ItemFinder = items;
        rig.Player.FoodFinder = finder;
        rig.Player.Eater = eater;
        items.Initialize();
        finder.Initialize();
        eater.Initialize();
        rig.Place(Vector3.Zero);
        CombatRig.Manager<UIManager>();
        FoodSpawner spawner = CombatRig.Singleton<FoodSpawner>();

        panels = PanelsCanvas.Build();

        food = AddFood(new Vector3(0f, 0f, 0.7f));
        // The spawner has to list the food before the panel manager hears of it, so that a lookup
        // by game object finds it.
        spawner.GOToItem[food.GameObject] = food;
        panels.OnSpawnTarget(food.GameObject, panels.itemPanelsData);

        // Long enough for the panel to have grown in.
        rig.Step(20);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Looked up afresh at each read and null when the food has no panel, so comparing it with an
    /// earlier reference shows whether the panel was kept.
    /// </summary>
    private FoodPanel? Panel => panels.TargetGOToPanel.TryGetValue(food.GameObject, out ExternalPanel? panel) ? (FoodPanel)panel : null;

    [Fact]
    public void TheBarDrainsWhileTheWolfEatsAndIsFullAgainAtOnceWhenEatingEnds()
    {
        FoodPanel panel = Panel!;
        Assert.Equal(1f, panel.bar!.TargetValue, 3);

        Assert.True(rig.Player.Holder!.Hold(food));
        eater.Eat(food, (_, _) => { });
        Assert.True(host.StepUntil(() => eater.NormalizedEatTime >= 0.5f, 3f));
        rig.Step();
        Assert.Same(panel, Panel);
        // Half eaten leaves about 1 - 0.5 = 0.5 on the bar. The range is wide because waiting
        // stops at the first frame past half and one more frame follows.
        Assert.InRange(panel.bar.TargetValue, 0.05f, 0.55f);

        eater.CancelEat();
        rig.Step();
        Assert.Equal(1f, panel.bar.TargetValue, 3);
        // The displayed value is checked along with the target one: the bar must jump back to
        // full, not glide there.
        Assert.Equal(1f, panel.bar.CurValue, 3);
    }

    [Fact]
    public void PickingTheFoodUpHidesThePanelInTheSameFrame()
    {
        FoodPanel panel = Panel!;
        // Proves that the panel had grown; otherwise the zero scale below would say nothing. No
        // frame runs between Pick and those checks.
        Assert.True(panel.Transform.LocalScale.X > 0.5f);

        Assert.True(rig.Player.Holder!.Hold(food));
        rig.Player.Picker!.Pick(food);
        Assert.False(panel.TargetActiveState);
        Assert.Equal(0f, panel.Transform.LocalScale.X);
        Assert.Equal(0f, panel.CurAlpha);
        Assert.False(panel.DefineTargetActiveState(food.GameObject));
    }

    [Fact]
    public void FoodThatAnotherEaterHoldsWhollyShowsNoPanel()
    {
        FoodPanel panel = Panel!;
        Holder stranger = new GameObject("Stranger").AddComponent<Holder>();
        Assert.True(stranger.Hold(food));

        // Asks the panel directly, so the answer depends on who holds the food and not on a fade
        // still in progress.
        Assert.False(panel.DefineTargetActiveState(food.GameObject));
    }

    private static Food AddFood(Vector3 position)
    {
        FoodTemplate kind = new GameObject("Kind").AddComponent<FoodTemplate>();
        kind.id = ItemTypeId.Mushroom;
        kind.health = 25f;
        var go = new GameObject("Food") { Layer = WorldLayers.Item };
        Food made = go.AddComponent<Food>();
        SphereCollider trigger = go.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.4f;
        trigger.Center = new Vector3(0f, 0.3f, 0f);
        // The order matters: Initialize prepares the food, SetKind gives it its type and health,
        // and Spawn starts it at the position already set.
        made.Initialize();
        made.SetKind(kind, null, Vector3.One);
        go.Transform.Position = position;
        made.Spawn(null, null);
        // Brings the collider to its new position at once, so physics queries find the food before
        // the next physics step.
        Physics.SyncTransforms();
        return made;
    }
}

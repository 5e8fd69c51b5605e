/*
 * Covers the panel that stands over a hungry ally: which food it asks for, when it blinks and from
 * how far it can be seen. The constructor picks one hungry record from the world and the marker
 * object that panels are looked up by. Tests place the camera with StandAt, put food in the wolf's
 * mouth with Carry, step the world and then read the panel again.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;
using Howlwood.Game.Tests.Combat;
using Howlwood.Game.Tests.Gameplay;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The hungry ally's panel over the game's ally kinds: its gift bubble, blink and far readout.</summary>
public sealed class AllyPanelTests : IDisposable
{
    private readonly AllyWorld world = new(habitatCount: 12);
    private readonly ExternalPanels panels;
    private readonly SquadSpawnData record;
    private readonly GameObject marker;

    public AllyPanelTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        Text.Measurer = HeadlessTextMeasurer.Instance;
        InterfaceTables.Populate(CombatRig.Manager<UIManager>());
        panels = PanelsCanvas.Build();
        record = world.Allies.HungryAllySpawnDatas.First();
        marker = world.Allies.AllySpawnDataToFakeGO[record];
        picker = world.Player.GameObject.AddComponent<PlayerItemPicker>();
        // The same picker is handed to the player, so what Carry picks up is what the player is
        // seen to hold.
        world.Player.Picker = picker;
    }

    private readonly PlayerItemPicker picker;

    public void Dispose() => world.Dispose();

    private ItemTypeId Demand => world.Demands.GetDemand(record);

    private Vector3 AllyAt => record.squadMembersData[0].position;

    /// <summary>
    /// Gives null both when the marker has no panel and when its panel is of another kind.
    /// </summary>
    private AllyPanel? PanelOf(GameObject target) => panels.TargetGOToPanel.TryGetValue(target, out ExternalPanel? panel) ? panel as AllyPanel : null;

    private void StandAt(float distance)
    {
        // The camera stands off along X and 1.5 higher, which barely changes the range: at 200 the
        // straight line is about 200.006, so the readout still rounds to 200. The wait gives the
        // panels time to react to the new place.
        world.LookFrom(AllyAt + new Vector3(distance, 1.5f, 0f));
        world.Camera.Transform.LookAt(AllyAt);
        world.Host.StepSeconds(1.5f);
    }

    private void Carry(ItemTypeId kind)
    {
        var item = new GameObject("Carried").AddComponent<KindItem>();
        item.kind = kind;
        picker.Pick(item);
    }

    [Fact]
    public void EveryHungryAllyHasAPanelWhoseGiftBubbleShowsTheFoodItWants()
    {
        StandAt(30f);

        AllyPanel panel = Assert.IsType<AllyPanel>(PanelOf(marker));
        Assert.Same(record, panel.AllySpawnData);
        Assert.True(panel.IsDemandShown);
        Assert.True(panel.demandInfo!.giftIconGO!.ActiveSelf);
        Assert.False(panel.demandInfo.childIconGO!.ActiveSelf);
        Assert.Same(UIManager.InstanceOrNull!.GetItemSprite(Demand), panel.demandInfo.foodIcon!.Sprite);
        Assert.Equal([record.allyScheme!.Id, Demand.ToString()], panel.GuideStrIds);
        Assert.False(panel.IsBlinking);
    }

    [Fact]
    public void CarryingTheWantedFoodBlinksTheBubbleAndDroppingItStops()
    {
        StandAt(30f);
        AllyPanel panel = PanelOf(marker)!;
        // None and AllMask are left out because neither is a single kind of food that could be
        // carried as the wrong one.
        ItemTypeId other = Enum.GetValues<ItemTypeId>().First(k => k != Demand && k != ItemTypeId.None && k != ItemTypeId.AllMask);

        Carry(other);
        world.Host.Step();
        Assert.False(panel.IsBlinking);
        picker.Drop();

        Carry(Demand);
        world.Host.Step();
        Assert.True(panel.IsBlinking);

        picker.Drop();
        world.Host.Step();
        Assert.False(panel.IsBlinking);
    }

    [Fact]
    public void AFarAllyShowsOnlyWhileTheWolfCarriesItsFoodWithAReadoutUpToTheRemoteRange()
    {
        StandAt(200f);
        // Having no panel and having one that is meant to be hidden both count as not shown.
        Assert.False(PanelOf(marker)?.TargetActiveState ?? false);

        Carry(Demand);
        world.Host.StepSeconds(1.5f);
        AllyPanel panel = PanelOf(marker)!;
        Assert.True(panel.TargetActiveState);
        Assert.True(panel.distancePanel!.GameObject.ActiveSelf);
        Assert.Equal(200f, panel.distancePanel.Distance, 0);

        // Once shown it holds a little past the range it came in at.
        StandAt(320f);
        Assert.True(panel.TargetActiveState);
        // Shown at 320 and gone at 360, so the limit for holding lies between them. The panel is
        // looked up afresh because it may have been released by then.
        StandAt(360f);
        Assert.False(PanelOf(marker)?.TargetActiveState ?? false);
    }

    [Fact]
    public void AReleasedRecordTakesItsPanelAway()
    {
        StandAt(30f);
        Assert.NotNull(PanelOf(marker));

        world.Population.Remove(record);
        // The panel need not vanish in the same frame as the record, so the test allows a short
        // time for it.
        world.Host.StepSeconds(0.6f);

        Assert.Null(PanelOf(marker));
    }

    private sealed class KindItem : Item
    {
        public ItemTypeId kind;

        /// <summary>
        /// Id answers from the field, which Carry sets before the pick, so one class can stand for
        /// whichever food a test needs.
        /// </summary>
        public override ItemTypeId Id => kind;
    }
}

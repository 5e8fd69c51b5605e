/*
 * Checks the boss zone, the level barrier of a boss block and the static lists of caves. The
 * constructor sets up the managers, a wolf with a small trigger sphere and the main camera
 * connected to it, and registers the wolf as the spawned player. Tests then move the wolf along
 * the x axis with WolfAt, which also runs a frame, and read the state of the zone or block
 * afterwards. TestBossBlock supplies the required level and the boss's presence, so no real boss
 * is needed.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Combat;

public class BossZoneTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Player wolf;
    private readonly PlayerCamera eye;

    public BossZoneTests()
    {
        Howlwood.Game.Content.CoreSceneBuilder.AddManagers(null);
        var wolfObject = new GameObject("Wolf");
        // The wolf starts at x = 50, well outside the zone that the tests build around the origin.
        wolfObject.Transform.Position = new Vector3(50f, 0f, 0f);
        var triggerObject = new GameObject("WolfTrigger", wolfObject.Transform);
        SphereCollider trigger = triggerObject.AddComponent<SphereCollider>();
        trigger.Radius = 0.3f;
        trigger.IsTrigger = true;
        wolf = wolfObject.AddComponent<Player>();
        wolf._playerTrigger = trigger;
        var cameraObject = new GameObject("WolfCamera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        eye = cameraObject.AddComponent<PlayerCamera>();
        wolf.ConnectCamera(eye);
        PlayerSpawner.SetSpawned(wolf);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Two overlapping round triggers under one zone, at x = -3 and x = 3, 4 m across each way.</summary>
    private static BossZone Zone()
    {
        // The spheres cover x from -7 to 1 and from -1 to 7. So -6 lies only in the first, 0 in
        // both, 6 only in the second and 30 in neither.
        var root = new GameObject("BossZone");
        foreach (float x in new[] { -3f, 3f })
        {
            var part = new GameObject("Trigger" + x, root.Transform);
            part.Transform.Position = new Vector3(x, 0f, 0f);
            SphereCollider sphere = part.AddComponent<SphereCollider>();
            sphere.Radius = 4f;
            sphere.IsTrigger = true;
            part.AddComponent<TriggerEvents>();
        }

        // The zone component goes on last, when both trigger children with their TriggerEvents are
        // already in place.
        return root.AddComponent<BossZone>();
    }

    /// <summary>
    /// The frame after the move lets physics and the components react, so callers can assert
    /// straight away.
    /// </summary>
    private void WolfAt(float x)
    {
        wolf.Transform.Position = new Vector3(x, 0f, 0f);
        host.Step();
    }

    [Fact]
    public void OverlappingTriggersTellTheWolfEnteredOnceAndItStaysInsideUntilItLeftBoth()
    {
        BossZone zone = Zone();
        int changes = 0;
        BossZone.PlayerInsideStateChanged += (_, _) => changes++;
        host.Step();

        WolfAt(-6f);
        Assert.True(zone.IsPlayerInside);
        WolfAt(0f);
        WolfAt(6f);
        // Passing from the first sphere through the overlap into the second raises no further
        // change; only leaving both at x = 30 brings the second one.
        Assert.Equal(1, changes);
        Assert.True(zone.IsPlayerInside);
        Assert.Contains(wolf.Trigger!, zone.CollidersInside);

        WolfAt(30f);
        Assert.False(zone.IsPlayerInside);
        Assert.Equal(2, changes);
        Assert.Empty(zone.CollidersInside);
    }

    private TestBossBlock Block(Vector3 position)
    {
        var go = new GameObject("BossBlock");
        go.Transform.Position = position;
        var barrier = new GameObject("Barrier", go.Transform);
        barrier.AddComponent<BoxCollider>().Size = new Vector3(10f, 5f, 1f);
        new GameObject("Label", go.Transform).AddComponent<WorldLabel>();
        return go.AddComponent<TestBossBlock>();
    }

    [Theory]
    [InlineData(50f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(100f, 0f)]
    public void TheLabelFadesWithTheCamerasHorizontalDistance(float distance, float alpha)
    {
        // The wolf's camera follows the wolf; the block is put relative to where it is.
        host.Step(2);
        // The block is also 30 m below the camera. If height counted, the 50 m case would measure
        // about 58 m, so the exact alpha of 0.5 shows that only x and z matter.
        TestBossBlock block = Block(eye.Transform.Position + new Vector3(distance, -30f, 0f));
        host.Step(2);

        Assert.Equal(alpha, block.LabelAlpha, 4);
        Assert.Equal(alpha, block.Label!.TextColor.a, 4);
    }

    [Fact]
    public void TheBarrierIsSolidOnlyOutsideTheZoneBelowTheLevelAndBothGoTogether()
    {
        BossZone zone = Zone();
        TestBossBlock block = Block(new Vector3(12f, 0f, 0f));
        block.Level = 10;
        PlayerManager.InstanceOrNull!.level = 5;
        WolfAt(0f);
        Assert.True(zone.IsPlayerInside);

        // Inside below the level: the wolf reads the label and may walk out through the barrier's place.
        Assert.True(block.Label!.Enabled);
        Assert.False(block.Barrier!.ActiveSelf);
        Assert.True(block.LabelParams.TryGet(BossBlock.LevelParameter, out string level));
        Assert.Equal("10", level);

        // Still at level 5 of 10, but now outside the zone, which is what makes the barrier solid.
        WolfAt(30f);
        Assert.True(block.Barrier.ActiveSelf);

        // Reaching exactly the block's level is enough: 10 against 10 takes away both the barrier
        // and the label.
        PlayerManager.InstanceOrNull!.level = 10;
        host.Step();
        Assert.False(block.Barrier.ActiveSelf);
        Assert.False(block.Label.Enabled);

        // The level is too low again and the wolf is still outside, so the absent boss alone must
        // keep the barrier off.
        PlayerManager.InstanceOrNull!.level = 5;
        block.IsBossOut = false;
        host.Step();
        Assert.False(block.Barrier.ActiveSelf);
    }

    [Fact]
    public void CavesListThemselvesByKindWhileTheyExist()
    {
        // The caves are built with their fields set before they are added, and both lists are
        // checked without a step, so the kind must be known by the time of adding.
        var simple = new GameObject("Cave").AddComponent(new Cave { minPlayerLevel = 3 });
        var boss = new GameObject("BossCave").AddComponent(new Cave { isBossCave = true });
        Assert.Contains(simple, Cave.SimpleCaves);
        Assert.Equal(new[] { boss }, Cave.BossCaves);
        Assert.True(boss.ForBoss);
        Assert.Equal(3, simple.MinPlayerLevel);

        EngineObject.Destroy(simple.GameObject);
        host.Step();
        Assert.DoesNotContain(simple, Cave.SimpleCaves);
    }

    /// <summary>
    /// Replaces the two inputs of the block with settable values; by default the boss is out and
    /// level 10 is required.
    /// </summary>
    private sealed class TestBossBlock : BossBlock
    {
        public int Level { get; set; } = 10;

        public bool IsBossOut { get; set; } = true;

        public override int BlockLevel => Level;

        public override bool IsBossSpawned => IsBossOut;
    }
}

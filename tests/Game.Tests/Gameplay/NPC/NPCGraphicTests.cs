/*
 * Checks how a creature looks through death and reuse: its materials, scale, level of detail and
 * the pose of its model. Creature builds a bare creature with two rendered parts that share one
 * material and a fake level of detail. The tests spawn it, send its damage taker into Dying and
 * step the host where the effect needs time. Reuse after a death is played as Unspawn, Respawn and
 * Spawn on the same object, in that order.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Tests.Gameplay;

public class NPCGraphicTests : IDisposable
{
    private static readonly Color Fur = new(0.6f, 0.4f, 0.2f, 1f);

    private readonly HeadlessHost host = new();
    /// <summary>
    /// One instance worn by the parts of every creature in a test, so a tint applied to it directly
    /// would show on the others too.
    /// </summary>
    private readonly Material herd = new("Herd", Fur);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFullDetailForcedWhileDyingIsReleasedAtTheNextSpawn()
    {
        NPC npc = Creature(isEnemy: true);
        NPCController controller = npc.StateController!;
        FakeLevelOfDetail lod = npc.GraphicGO!.GetComponentInChildren<FakeLevelOfDetail>()!;
        controller.Spawn(null);
        // Any level but 0 will do, so that the 0 read later can be told from the starting value.
        lod.CurrentLevel = 2;

        npc.DamageTaker!.ChangeState(DamageTaker.LifeState.Dying);
        host.Step();
        Assert.True(lod.IsForced);
        Assert.Equal(0, lod.CurrentLevel);

        controller.Unspawn();
        npc.DamageTaker.Respawn();
        controller.Spawn(null);
        Assert.False(lod.IsForced);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADyingEnemyGreysOutAloneWhileAnAllyKeepsItsColour(bool isEnemy)
    {
        NPC dying = Creature(isEnemy);
        NPC other = Creature(isEnemy: true);
        dying.StateController!.Spawn(null);
        other.StateController!.Spawn(null);

        dying.DamageTaker!.ChangeState(DamageTaker.LifeState.Dying);

        Color expected = isEnemy ? new Color(0.5f, 0.5f, 0.5f, 1f) : Fur;
        Assert.All(dying.Graphic!.Renderers, r => Assert.Equal(expected, r.SharedMaterial!.Color));
        Assert.All(other.Graphic!.Renderers, r => Assert.Same(herd, r.SharedMaterial));
        Assert.Equal(Fur, herd.Color);

        // Back from the pool it wears the template's material again.
        dying.StateController.Unspawn();
        dying.DamageTaker.Respawn();
        dying.StateController.Spawn(null);
        Assert.All(dying.Graphic.Renderers, r => Assert.Same(herd, r.SharedMaterial));
    }

    [Fact]
    public void EachSpawnDressesTheModelForItsSchemeFromTheTemplate()
    {
        NPC npc = Creature(isEnemy: true);
        var skin = new Material("Skin", Color.White);
        var big = new EnemyScheme("big", "none", EnemyRank.Simple) { reinforceAddScale = 15f };
        big.reinforceMaterials.Add(skin);
        var plain = new EnemyScheme("plain", "none", EnemyRank.Simple);

        npc.Setup(null, big, null, reinforce: 2);
        npc.StateController!.Spawn(null);
        // 15 percent for each of the 2 reinforcements: 1 + 2 * 15 / 100 = 1.3.
        Assert.Equal(1.3f, npc.Transform.LocalScale.X, 4);
        Assert.All(npc.Graphic!.Renderers, r => Assert.Same(skin, r.SharedMaterial));
        npc.StateController.Unspawn();

        // The same object comes back with a scheme that adds nothing, so scale or material left
        // over from its first life would show here.
        npc.Setup(null, plain, null);
        npc.StateController.Spawn(null);
        Assert.Equal(Vector3.One, npc.Transform.LocalScale);
        Assert.All(npc.Graphic.Renderers, r => Assert.Same(herd, r.SharedMaterial));
    }

    [Fact]
    public void TheDyingBodyLiesDownOverHalfASecondAndStaysThere()
    {
        NPC npc = Creature(isEnemy: true);
        npc.StateController!.Spawn(null);
        Transform model = npc.GraphicGO!.Transform;
        model.Rotation = Quaternions.Euler(30f, 0f, 0f);

        npc.DamageTaker!.ChangeState(DamageTaker.LifeState.Dying);
        host.StepSeconds(0.26f);
        float half = Quaternions.Angle(model.Rotation, Quaternion.Identity);
        // An even turn of 30 degrees in half a second leaves about 14 degrees after 0.26 s; the
        // range also leaves room for an eased one.
        Assert.InRange(half, 10f, 20f);

        host.StepSeconds(0.3f);
        Assert.Equal(0f, Quaternions.Angle(model.Rotation, Quaternion.Identity), 2);
        host.StepSeconds(1f);
        Assert.Equal(0f, Quaternions.Angle(model.Rotation, Quaternion.Identity), 2);
    }

    private NPC Creature(bool isEnemy)
    {
        NPC npc = CreatureWorld.BareCreature(Vector3.Zero, root =>
        {
            root.AddComponent<NPCGraphic>();
            NPCDamageTaker taker = root.AddComponent<NPCDamageTaker>();
            // Far above the 1.56 s that the longest test steps after the death.
            taker.deathTimeOffset = 100f;
            root.AddComponent<NPCWaterFinder>();
        });
        // Set before the tests spawn the creature; whether it greys out at death depends on it.
        npc.IsEnemy = isEnemy;
        Transform graphic = npc.GraphicGO!.Transform;
        for (int i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i, graphic);
            part.AddComponent<MeshRenderer>().SharedMaterial = herd;
        }

        new GameObject("Lod", graphic).AddComponent<FakeLevelOfDetail>();
        return npc;
    }

    private sealed class FakeLevelOfDetail : Behaviour, ILevelOfDetail
    {
        public int CurrentLevel { get; set; }

        public bool IsForced { get; private set; }

        public void ForceLevel(int level)
        {
            CurrentLevel = level;
            IsForced = true;
        }

        /// <summary>
        /// CurrentLevel keeps the forced value, so a test has to read IsForced to see the release.
        /// </summary>
        public void ReleaseForcedLevel() => IsForced = false;
    }
}

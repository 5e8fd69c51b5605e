/*
 * Checks what a dead creature leaves behind: the pooled body with its baked mesh, material and
 * life time, and the separate corpse of a boss. Most tests build a creature, hand it to the pool's
 * SpawnDeadBody and step the host to let the body lie, sink and return to the free list. Creatures
 * come either from the full deer template, where animation matters, or from the one-box helper at
 * the end, where only mesh and placement do. The pool is made anew for each test, after the host.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public class DeadBodyTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DeadBodyPool pool;

    public DeadBodyTests()
    {
        var spawned = new GameObject("Spawned");
        var pooled = new GameObject("Pool");
        pool = new DeadBodyPool(DeadBodyPool.CreateTemplate(), spawned.Transform, pooled.Transform);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBodyShowsTheFinalDeathPoseInTheDyingMaterial(bool isEnemy)
    {
        // The shifted position and the 40 degree turn make the vertex check below fail if the
        // body's transform and its baked mesh do not agree.
        GameObject creature = CreatureTemplate.Create(CreatureKind.Deer).Instantiate(new Vector3(3f, 0f, 4f), Quaternions.Euler(0f, 40f, 0f));
        NPC npc = creature.GetComponent<NPC>()!;
        npc.IsEnemy = isEnemy;
        Material fur = npc.MeshRenderer!.SharedMaterial!;
        // The colour is copied before the death, so the last assertion can show that the shared
        // fur material was not tinted along with the body.
        Color furColour = fur.Color;
        npc.StateController!.Spawn(null);
        npc.DamageTaker!.Die(true);
        host.Step(3);

        NPCDeadBody body = pool.SpawnDeadBody(npc, false)!;

        Animator animator = npc.Animator!;
        // The creature died only three frames ago, yet once the body is spawned its animator must
        // stand at the end of Die, since the body's mesh is compared with that pose.
        Assert.Equal(Animator.StringToHash("Die"), animator.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).NormalizedTime >= 1f);

        // Every vertex of the body lies where the frozen model's parts put it.
        Mesh mesh = body.MeshRenderer!.Mesh!;
        // Vertices are compared by index, so the baked mesh must join the parts in the order
        // GetComponentsInChildren returns them.
        var expected = new List<Vector3>();
        foreach (MeshRenderer part in npc.GraphicGO!.GetComponentsInChildren<MeshRenderer>())
        {
            expected.AddRange(part.Mesh!.Vertices.Select(p => part.Transform.TransformPoint(p)));
        }

        Assert.Equal(expected.Count, mesh.VertexCount);
        for (int i = 0; i < expected.Count; i++)
        {
            Assert.True(Vector3.Distance(expected[i], body.Transform.TransformPoint(mesh.Vertices[i])) < 1e-3f);
        }

        Material shown = body.MeshRenderer.SharedMaterial!;
        // An enemy's body is shown in grey, while any other creature keeps its fur colour.
        Assert.Equal(isEnemy ? new Color(0.5f, 0.5f, 0.5f, 1f) : furColour, shown.Color);
        Assert.Equal(furColour, fur.Color);
    }

    [Fact]
    public void ABodyLiesItsTimeThenSinksItsHeightAndGoesBackToThePool()
    {
        NPCDeadBody body = pool.SpawnDeadBody(Creature(Vector3.Zero), false)!;
        Vector3 placed = body.Transform.Position;
        float height = body.MeshRenderer!.Mesh!.Bounds.Size.Y;

        // The steps bracket the times: still lying at 59.5 s, about half sunk at 61 s, gone by
        // 62.2 s. That fits a start near 60 s and a sinking of about 2 s.
        host.StepSeconds(59.5f);
        Assert.False(body.IsDisappearingStarted);
        Assert.Equal(placed, body.Transform.Position);

        host.StepSeconds(1.5f);
        Assert.True(body.IsDisappearingStarted);
        Assert.InRange(placed.Y - body.Transform.Position.Y, 0.3f * height, 0.7f * height);

        host.StepSeconds(1.2f);
        // Going back to the pool also drops the mesh, so a free body holds no baked geometry.
        Assert.False(body.GameObject.ActiveSelf);
        Assert.Null(body.MeshRenderer.Mesh);
        Assert.Contains(body, pool.Free);
        Assert.Empty(pool.Spawned);
    }

    [Fact]
    public void ABodyOutOfViewRangeSinksAtOnce()
    {
        // At 500 m the body does not wait out its minute: one frame is enough to start the
        // sinking, and 2.1 s more to finish it.
        NPCDeadBody body = pool.SpawnDeadBody(Creature(new Vector3(500f, 0f, 0f)), false)!;

        host.Step();
        Assert.True(body.IsDisappearingStarted);
        host.StepSeconds(2.1f);
        Assert.Contains(body, pool.Free);
    }

    [Fact]
    public void APooledBodyIsReusedWithTheNewCreaturesMeshMaterialTriggerAndLifeTime()
    {
        // The far position is used to get the first body back into the pool quickly, so that the
        // next spawn has one to reuse.
        NPCDeadBody first = pool.SpawnDeadBody(Creature(new Vector3(500f, 0f, 0f)), false)!;
        host.StepSeconds(2.5f);
        Assert.Contains(first, pool.Free);

        NPC next = Creature(new Vector3(2f, 0f, 2f), partOffset: new Vector3(0.6f, 0f, 0f));
        var skin = new Material("Other", Color.White);
        foreach (MeshRenderer part in next.GraphicGO!.GetComponentsInChildren<MeshRenderer>())
        {
            part.SharedMaterial = skin;
        }

        NPCDeadBody second = pool.SpawnDeadBody(next, false)!;

        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveSelf);
        Assert.Empty(pool.Free);
        Assert.Same(skin, second.MeshRenderer!.SharedMaterial);
        // The box part stands at (0.6, 0.5, 0), but the trigger centre is expected at height 0: it
        // follows the mesh sideways and not upwards.
        Assert.True(Vector3.Distance(new Vector3(0.6f, 0f, 0f), second.Trigger!.Center) < 1e-4f);
        Assert.False(second.IsDisappearingStarted);
        // A reused body must start with a full timer, or it would sink early on what its former
        // use left over.
        Assert.Equal(second.LifeTimer.Interval, second.LifeTimer.TimeLeft);
        Assert.Equal(new Vector3(2f, 0f, 2f), second.Transform.Position);
    }

    [Fact]
    public void WithBuryingStartedAtOnceEveryBodySinksRightAfterItIsPlaced()
    {
        // The flag is set while Awake is held back, so the manager wakes with it. The body lies at
        // the origin, where another test has it lying for 59.5 s, so distance cannot be what
        // starts the sinking.
        Runtime.SuspendAwake();
        var managers = new GameObject("Managers");
        new GameObject("EnemyManager", managers.Transform).AddComponent<EnemyManager>().buryBodyStartInstantly = true;
        Runtime.ResumeAwake();

        NPCDeadBody body = pool.SpawnDeadBody(Creature(Vector3.Zero), false)!;
        host.Step();

        Assert.True(body.IsDisappearingStarted);
    }

    [Fact]
    public void ABossLeavesItsOwnCorpseThroughTheHook()
    {
        NPC boss = Creature(Vector3.Zero);
        NPC? corpseOf = null;
        pool.BossDeadBodyMaker = npc => corpseOf = npc;

        // For a boss the pool makes no body of its own: it calls the hook with the creature,
        // returns null and records nothing as spawned.
        Assert.Null(pool.SpawnDeadBody(boss, true));
        Assert.Same(boss, corpseOf);
        Assert.Empty(pool.Spawned);
    }

    [Fact]
    public void ACreatureOfTheForestIsDeadOnceItsDeathAnimationHasPlayed()
    {
        // Without the end of its death animation a creature stayed dying for good.
        NPC npc = CreatureTemplate.Create(CreatureKind.Deer).Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<NPC>()!;
        npc.StateController!.Spawn(null);
        // The event is counted rather than flagged, so a second raise during the 2.5 s would fail
        // the test.
        int ended = 0;
        npc.DamageTaker!.DeathAnimationEnded += (_, _) => ended++;
        npc.DamageTaker.Die(true);
        Assert.Equal(DamageTaker.LifeState.Dying, npc.DamageTaker.CurLifeState);

        host.StepSeconds(2.5f);

        Assert.Equal(DamageTaker.LifeState.Dead, npc.DamageTaker.CurLifeState);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void TheBossCorpseShowsTheEndOfItsDeathInTheDeadColourAndGoesWhenABossComesAgain()
    {
        BossDeadBody corpse = BossCorpseTemplate.Create().Instantiate(new Vector3(2f, 0f, 3f), Quaternion.Identity).GetComponent<BossDeadBody>()!;
        corpse.Setup();

        // Lying in its death the boss is lower than standing.
        GameObject standing = CreatureRigBuilder.Create(CreatureKind.BossWolf);
        // A standing boss is baked only as a measure: the corpse must be less than 0.8 of its
        // height, which a corpse baked in the standing pose would not be.
        float standingHeight = DeadBodyMesh.Bake(standing).Bounds.Size.Y;
        // Setup leaves the animated model switched off and shows the baked mesh in its place.
        Assert.False(corpse.modelGO!.ActiveSelf);
        Assert.True(corpse.bakedRenderer!.Mesh!.VertexCount > 0);
        Assert.True(corpse.bakedRenderer.Mesh.Bounds.Size.Y < 0.8f * standingHeight, $"{corpse.bakedRenderer.Mesh.Bounds.Size.Y} of {standingHeight}");
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), corpse.bakedRenderer.SharedMaterial!.Color);
        // A frame without any new boss record must leave the corpse alone, so that its going below
        // is due to the record.
        host.Step();
        Assert.False(corpse.IsDestroyed);

        // A boss record is made again (here by the boss cheat): the corpse goes.
        var world = new SquadWorld([]);
        world.Population.NextBoss();
        Assert.NotNull(world.Population.BossSquadSpawnData);
        host.Step();
        Assert.True(corpse.IsDestroyed);
    }

    /// <summary>
    /// BareCreature has an empty model, so one box is added to give the pool a mesh and a material.
    /// The box is 1 m tall and raised by 0.5 m, which puts its underside at the creature's feet;
    /// partOffset moves it from there.
    /// </summary>
    private static NPC Creature(Vector3 position, Vector3 partOffset = default)
    {
        NPC npc = CreatureWorld.BareCreature(position);
        var part = new GameObject("Body", npc.GraphicGO!.Transform);
        part.Transform.LocalPosition = partOffset + new Vector3(0f, 0.5f, 0f);
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(new Vector3(0.6f, 1f, 1.2f));
        renderer.SharedMaterial = new Material("Fur", Color.White);
        return npc;
    }
}

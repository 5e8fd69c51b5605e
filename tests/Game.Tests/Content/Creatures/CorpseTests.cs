/*
 * Checks that Corpse.Bake turns a posed creature into a flat set of mesh renderers that hold its
 * last world poses on their own. Both tests build a creature with CreatureRigBuilder, put its
 * Animator at time 1 of "Die" and bake it. The first then compares source and corpse part by part,
 * while the second moves and destroys the source and looks at the corpse again. The HeadlessHost
 * field lives as long as the test, because xunit creates a new instance of the class for each one.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class CorpseTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACorpseKeepsTheLastWorldPosesWithoutAnimatorOrPoser()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Boar);
        creature.Transform.SetPositionAndRotation(new Vector3(4f, 1f, -3f), Quaternions.Euler(0f, 70f, 0f));
        // Position, turn and scale all differ from their defaults, so a bake that kept only local
        // values would fail the world comparisons below.
        creature.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);
        creature.GetComponent<Animator>()!.Play("Die", 0, 1f);
        // PoseNow applies the animator's state without a host step, so the transforms compared
        // below hold the death pose.
        creature.GetComponent<CreaturePoser>()!.PoseNow();
        var parts = new List<MeshRenderer>();
        creature.GetComponentsInChildren(false, parts);

        GameObject corpse = Corpse.Bake(creature);

        Assert.Null(corpse.GetComponentInChildren<Animator>(true));
        Assert.Null(corpse.GetComponentInChildren<CreaturePoser>(true));
        Assert.Null(corpse.GetComponentInChildren<CreatureRig>(true));
        var baked = new List<MeshRenderer>();
        corpse.GetComponentsInChildren(false, baked);
        // Parts are paired by index, which needs equal counts and the same traversal order in both
        // hierarchies.
        Assert.Equal(parts.Count, baked.Count);
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.Same(parts[i].Mesh, baked[i].Mesh);
            Assert.Same(parts[i].SharedMaterial, baked[i].SharedMaterial);
            Assert.True(Vector3.Distance(parts[i].Transform.Position, baked[i].Transform.Position) < 1e-4f, parts[i].Name);
            Assert.True(Quaternions.Angle(parts[i].Transform.Rotation, baked[i].Transform.Rotation) < 0.01f, parts[i].Name);
            Assert.True(Vector3.Distance(parts[i].Transform.LossyScale, baked[i].Transform.LossyScale) < 1e-4f, parts[i].Name);
            // The bone hierarchy is gone: a paw that hung below body, chest and two leg segments
            // is now a direct child of the corpse.
            Assert.Same(corpse.Transform, baked[i].Transform.Parent);
        }
    }

    [Fact]
    public void ACorpseStaysPutWhenTheCreatureMovesOnOrIsDestroyed()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Wolf);
        creature.GetComponent<Animator>()!.Play("Die", 0, 1f);
        GameObject corpse = Corpse.Bake(creature);
        // A bare name is enough because baked parts sit directly under the corpse; in the rig the
        // same part is at Body/Chest/Neck/Head.
        Transform head = corpse.Transform.Find("Head")!;
        Vector3 before = head.Position;

        // A new pose, a shift of five units and the destruction would each show in the head if the
        // corpse still leaned on the source's transforms.
        creature.GetComponent<Animator>()!.Play("Walk", 0, 0.3f);
        creature.GetComponent<CreaturePoser>()!.PoseNow();
        creature.Transform.Position += new Vector3(5f, 0f, 0f);
        EngineObject.Destroy(creature);
        host.Step();

        Assert.Equal(before, head.Position);
        Assert.True(head.GameObject.GetComponent<MeshRenderer>()!.Enabled);
    }
}

/*
 * Checks the poses that CreaturePoser writes to a creature's rig from the state of its Animator.
 * Most tests play a state at a chosen time and call PoseNow, directly or through LegAngles, then
 * read the rig's transforms; two let the HeadlessHost step, to cover the order of animator and
 * poser and the skipping of hidden creatures. FootOffsets only reads, so it must follow the
 * LegAngles call whose pose it measures. Kinds feeds the theories that run once for each creature
 * kind.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class CreaturePoserTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CreaturePoserTests()
    {
        GameRandom.Seed(11);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The rows come from the enum itself, so a kind added there is tested without a change here.
    /// </summary>
    public static TheoryData<CreatureKind> Kinds()
    {
        var data = new TheoryData<CreatureKind>();
        foreach (CreatureKind kind in Enum.GetValues<CreatureKind>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AWalkCycleSwingsTheLegsInDiagonalPairs(CreatureKind kind)
    {
        GameObject creature = CreatureRigBuilder.Create(kind);
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        Animator animator = creature.GetComponent<Animator>()!;
        bool isWolf = kind == CreatureKind.Wolf;
        // The speed parameters have other names in the wolf's controller. Only CreatureKind.Wolf
        // takes that pair here; BossWolf goes with the remaining kinds.
        animator.SetFloat(isWolf ? "AbsoluteWalkMultiplier" : "MoveAnimationSpeed", 3f);
        animator.SetFloat(isWolf ? "AbsoluteMovementSpeed" : "AbsoluteScaledSpeed", 3f);

        float[] quarter = LegAngles(creature, "Walk", 0.25f);
        // Read before the next LegAngles call, which poses the same rig again and would overwrite
        // these feet.
        float[] quarterFeet = FootOffsets(rig);
        float[] threeQuarters = LegAngles(creature, "Walk", 0.75f);
        float[] threeQuarterFeet = FootOffsets(rig);

        for (int leg = 0; leg < 4; leg++)
        {
            // The two samples lie half a cycle apart, so a leg that takes part in the walk must
            // show clearly different angles.
            Assert.True(MathF.Abs(quarter[leg] - threeQuarters[leg]) > 5f, $"{kind} {rig.Legs[leg].Name}: {quarter[leg]} vs {threeQuarters[leg]}");
        }

        // Front left and hind right reach forward together, against the other pair.
        float Swing(int leg) => MathF.Sign(quarterFeet[leg] - threeQuarterFeet[leg]);
        // Swing is the sign of a foot's change between the two samples: an offset of 0.1 at a
        // quarter and -0.1 at three quarters gives 1. Only the direction is compared, so kinds
        // with long and short legs pass by the same rule.
        Assert.Equal(Swing(CreatureRig.FrontLeft), Swing(CreatureRig.HindRight));
        Assert.Equal(Swing(CreatureRig.FrontRight), Swing(CreatureRig.HindLeft));
        Assert.NotEqual(Swing(CreatureRig.FrontLeft), Swing(CreatureRig.FrontRight));
    }

    [Fact]
    public void APawInStanceStaysOnTheGroundWhileTheOtherSwings()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Wolf);
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        creature.GetComponent<Animator>()!.SetFloat("AbsoluteWalkMultiplier", 2f);
        creature.GetComponent<Animator>()!.SetFloat("AbsoluteMovementSpeed", 2f);

        float[] heights = new float[20];
        for (int i = 0; i < heights.Length; i++)
        {
            // The samples run from 0 to 0.57 of the cycle (0.6 * 19 / 20), a span in which the
            // front left paw has to stay down.
            LegAngles(creature, "Walk", 0.6f * i / heights.Length);
            heights[i] = rig.Legs[CreatureRig.FrontLeft].FootPosition.Y;
        }

        Assert.All(heights, h => Assert.Equal(0f, h, 0.01f));
        // 0.3 lies in the middle of that stance, when the front right paw must be off the ground.
        LegAngles(creature, "Walk", 0.3f);
        Assert.True(rig.Legs[CreatureRig.FrontRight].FootPosition.Y > 0.03f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void EveryStateKeepsEveryPartFiniteAndAboveTheGround(CreatureKind kind)
    {
        GameObject creature = CreatureRigBuilder.Create(kind);
        Animator animator = creature.GetComponent<Animator>()!;
        // All kinds get a wolf controller built from their own look, so one list of states is
        // tried on each body shape.
        animator.Controller = AnimatorControllers.CreateWolf(CreatureLook.For(kind));
        animator.SetFloat("AbsoluteWalkMultiplier", 4f);
        animator.SetFloat("AbsoluteMovementSpeed", 4f);
        animator.SetFloat("FlyingSpeed", -2f);
        var renderers = new List<MeshRenderer>();
        creature.GetComponentsInChildren(true, renderers);
        // Parts may dip a little below zero, in proportion to the legs: a LegScale of 2 allows
        // 0.12.
        float ground = -0.06f * creature.GetComponent<CreatureRig>()!.LegScale;

        foreach (AnimatorState state in animator.Controller!.BaseLayer.States)
        {
            // 1.5 goes past the end of a state, so looping and holding the last pose are covered
            // too.
            foreach (float time in new[] { 0f, 0.3f, 0.5f, 0.8f, 1.5f })
            {
                animator.Play(state.Name, 0, time);
                creature.GetComponent<CreaturePoser>()!.PoseNow();
                foreach (MeshRenderer renderer in renderers)
                {
                    Vector3 p = renderer.Transform.Position;
                    Quaternion q = renderer.Transform.Rotation;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{state.Name}@{time}: {renderer.Name}");
                    Assert.True(float.IsFinite(q.X) && float.IsFinite(q.W), $"{state.Name}@{time}: {renderer.Name}");
                    // Swimming bodies may hang below ground level, so these two states are checked
                    // only for finite values.
                    if (state.Name != "Swim" && state.Name != "SwimDie")
                    {
                        Assert.True(p.Y > ground, $"{kind} {state.Name}@{time}: {renderer.Name} at {p.Y}");
                    }
                }
            }
        }
    }

    [Fact]
    public void ADeadCreatureLiesOnItsSide()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Deer);
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        Animator animator = creature.GetComponent<Animator>()!;
        // Taken before the death pose, because PoseNow changes this same transform.
        float standing = rig.Body.Position.Y;

        animator.Play("Die", 0, 3f);
        creature.GetComponent<CreaturePoser>()!.PoseNow();

        // The Y of the up vector is the cosine of the tilt: below 0.2 the body has turned more
        // than about 78 degrees from upright. The absolute value accepts a tilt a little beyond
        // the horizontal as well.
        Assert.True(MathF.Abs(rig.Body.Up.Y) < 0.2f);
        Assert.True(rig.Body.Position.Y < 0.5f * standing);
        Assert.True(rig.Jaw.LocalRotation != Quaternion.Identity);
    }

    [Fact]
    public void TheRuntimePosesAfterTheAnimatorStepsAndBlendsATransition()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Hare);
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        Animator animator = creature.GetComponent<Animator>()!;
        // Read before the first step, so both angles below are measured from the pose the rig was
        // built with.
        Quaternion rest = rig.Neck.LocalRotation;
        host.Step();

        animator.SetTrigger("Eat");
        animator.SetBool("IsEating", true);
        host.Step();
        host.Step();
        // The early angle has to come from inside the blend, or the comparison with the settled
        // pose would mean nothing.
        Assert.True(animator.IsInTransition(0));
        float early = Quaternions.Angle(rest, rig.Neck.LocalRotation);

        for (int i = 0; i < 60; i++)
        {
            host.Step();
        }

        float late = Quaternions.Angle(rest, rig.Neck.LocalRotation);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("Eat"));
        // An early angle of 3 degrees needs a late one above 13, so a pose that jumped straight to
        // its end would fail.
        Assert.True(late > early + 10f, $"{early} then {late}");
    }

    [Fact]
    public void PosingAllocatesNothing()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Wolf);
        Animator animator = creature.GetComponent<Animator>()!;
        CreaturePoser poser = creature.GetComponent<CreaturePoser>()!;
        animator.SetFloat("AbsoluteWalkMultiplier", 3f);
        string[] states = { "Walk", "Run", "Die", "Attack2", "LieSide", "Swim", "Jump", "Lame", "SleepEnter" };
        // A first round through the same states lets one-time allocations happen before the
        // counting begins.
        foreach (string state in states)
        {
            animator.Play(state, 0, 0.4f);
            poser.PoseNow();
        }

        // This counter only grows and covers the current thread alone, so neither a collection nor
        // other threads disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (string state in states)
        {
            animator.Play(state, 0, 0.6f);
            poser.PoseNow();
            // Advancing the animator between two poses includes its own update in the measurement.
            animator.Update(0.02f);
            poser.PoseNow();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AHiddenCreatureIsNotPosedWhenAskedToSkipIt()
    {
        GameObject creature = CreatureRigBuilder.Create(CreatureKind.Fox);
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        CreaturePoser poser = creature.GetComponent<CreaturePoser>()!;
        poser.IsSkippedWhenHidden = true;
        creature.GetComponent<Animator>()!.Play("Die", 0, 2f);
        // Play alone leaves the transforms as they are, so this is still the built pose although
        // "Die" is already set.
        Quaternion rest = rig.Body.LocalRotation;

        host.Step();
        Assert.Equal(rest, rig.Body.LocalRotation);

        // One visible part is enough to have the whole creature posed: the chest is marked, and
        // the body, its parent, is what gets checked.
        rig.Chest.GameObject.GetComponent<MeshRenderer>()!.IsVisible = true;
        host.Step();
        Assert.True(Quaternions.Angle(rest, rig.Body.LocalRotation) > 45f);
    }

    /// <summary>
    /// Measures each foot along z from its own upper joint, so a shift of the whole body cancels
    /// out. The creature must face along world z, as the unturned ones here do.
    /// </summary>
    private static float[] FootOffsets(CreatureRig rig)
    {
        var offsets = new float[4];
        for (int i = 0; i < 4; i++)
        {
            offsets[i] = rig.Legs[i].FootPosition.Z - rig.Legs[i].Upper.Position.Z;
        }

        return offsets;
    }

    /// <summary>
    /// Poses the creature as a side effect and leaves it so; callers read the feet from the rig
    /// afterwards. The angles are in degrees, in the order of rig.Legs.
    /// </summary>
    private static float[] LegAngles(GameObject creature, string state, float time)
    {
        creature.GetComponent<Animator>()!.Play(state, 0, time);
        creature.GetComponent<CreaturePoser>()!.PoseNow();
        CreatureRig rig = creature.GetComponent<CreatureRig>()!;
        var angles = new float[4];
        for (int i = 0; i < 4; i++)
        {
            // Signed swing of the upper segment about x.
            Vector3 down = Vector3.Transform(-Vector3.UnitY, rig.Legs[i].Upper.LocalRotation);
            // A leg hanging straight down gives 0. One swung 45 degrees towards positive z has a
            // down vector near (0, -0.71, 0.71) and gives -45, so forward is negative.
            angles[i] = MathF.Atan2(-down.Z, -down.Y) * Mathf.Rad2Deg;
        }

        return angles;
    }
}

/*
 * Runs a creature's controller on a headless host, frame by frame, and checks what it does to the
 * navigation agent and to the creature's parts. The two jump tests bake a gap joined by a link,
 * let the agent walk there, and then follow the jump to its end or cut it short. The braking test
 * works on open ground, and the last test counts calls over two lives of one creature. Where the
 * agent gets a destination, the controller is spawned first.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;

namespace Howlwood.Game.Tests.Gameplay;

public class NPCControllerTests : IDisposable
{
    // The player's default gravity and the creatures' default extra jump height.
    private const float Gravity = 130f;
    private const float ExtraHeight = 0.2f;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a host,
    /// and Dispose ends it after the case.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void ALinkJumpFollowsABallisticArcLandsAtTheFarEndAndGoesOn(float farHeight)
    {
        CreatureWorld.BakeGapWithLink(farHeight);
        NPC npc = CreatureWorld.BareCreature(new Vector3(8f, 0f, CreatureWorld.Row));
        NPCController controller = npc.StateController!;
        NavMeshAgent agent = npc.NavMeshAgent!;
        controller.Spawn(null);
        // The agent must leave links alone, because the controller carries the creature across;
        // with both moving it, the arc below would not hold.
        Assert.False(agent.AutoTraverseOffMeshLink);
        var goal = new Vector3(32f, farHeight, CreatureWorld.Row);
        agent.SetDestination(goal);

        Assert.True(host.StepUntil(() => controller.IsJumping, 12f));
        Vector3 start = new(CreatureWorld.LinkStartX, 0f, CreatureWorld.Row);
        float apex = farHeight + ExtraHeight;
        // The jump climbs the full apex but falls just the extra height down to the far end, so
        // the two halves last equally long only when farHeight is 0.
        float rise = MathF.Sqrt(2f * apex / Gravity);
        float duration = rise + MathF.Sqrt(2f * ExtraHeight / Gravity);
        // From apex = v0 * rise - Gravity * rise² / 2, solved for v0. With the far side 1.5 m up,
        // apex is 1.7 m, rise about 0.162 s, the whole jump about 0.217 s and v0 about 21 m/s.
        float v0 = (apex + (Gravity * rise * rise / 2f)) / rise;

        // The first step was taken in the frame the jump began.
        var arc = new List<(float Time, Vector3 Position)>();
        float t = HeadlessHost.FrameLength;
        while (controller.IsJumping)
        {
            arc.Add((t, npc.Transform.Position));
            Assert.False(agent.UpdateRotation);
            host.Step();
            t += HeadlessHost.FrameLength;
        }

        Assert.True(arc.Count >= 3);
        // A frame can miss the exact apex, so half of the extra height above the landing is
        // enough.
        Assert.True(arc.Max(p => p.Position.Y) > farHeight + (ExtraHeight / 2f));
        foreach ((float time, Vector3 position) in arc)
        {
            Assert.Equal(start.Y + (v0 * time) - (Gravity * time * time / 2f), position.Y, 3);
            // X moves evenly over the whole duration while Y follows gravity, both read at the
            // same time.
            Assert.Equal(start.X + ((CreatureWorld.LinkEndX - start.X) * time / duration), position.X, 2);
            Assert.True(position.Y <= apex + 1e-4f);
        }

        Assert.False(agent.IsOnOffMeshLink);
        Assert.True(agent.UpdateRotation);
        Assert.True(npc.Transform.Position.X >= CreatureWorld.LinkEndX - 0.5f);
        Assert.Equal(farHeight, npc.Transform.Position.Y, 2);

        // The path survived the landing.
        Assert.True(host.StepUntil(() => Vector3.Distance(npc.Transform.Position, goal) < 0.3f, 6f));
    }

    [Fact]
    public void ACreatureReleasedMidJumpStopsInTheAirAndLeavesTheLinkUncompleted()
    {
        CreatureWorld.BakeGapWithLink(1.5f);
        NPC npc = CreatureWorld.BareCreature(new Vector3(8f, 0f, CreatureWorld.Row));
        NPCController controller = npc.StateController!;
        NavMeshAgent agent = npc.NavMeshAgent!;
        NPC? returned = null;
        bool wasOnLinkAtReturn = false;
        controller.Spawn(creature =>
        {
            returned = creature;
            // Read inside the handler, before the object is switched off, so the value is the
            // agent's state at the moment of the hand-back.
            wasOnLinkAtReturn = creature.NavMeshAgent!.IsOnOffMeshLink;
            creature.GameObject.SetActive(false);
        });
        agent.SetDestination(new Vector3(32f, 1.5f, CreatureWorld.Row));
        Assert.True(host.StepUntil(() => controller.IsJumping, 12f));
        Vector3 inTheAir = npc.Transform.Position;

        controller.Unspawn();

        Assert.Same(npc, returned);
        Assert.True(wasOnLinkAtReturn);
        Assert.False(controller.IsJumping);
        Assert.False(controller.IsTraversingNavLink);
        Assert.True(agent.UpdateRotation);
        // Being over a metre short of the far end shows that the release came in mid-jump; the
        // equality after it shows that the creature is not moved to an end of the link.
        Assert.True(inTheAir.X < CreatureWorld.LinkEndX - 1f);
        Assert.Equal(inTheAir, npc.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStateThatLowersTheSpeedBrakesTheCreatureByDampingThenByItsAcceleration(bool isSpeedControlled)
    {
        CreatureWorld.Bake(new NavMeshBuildSources(), size: 200f);
        NPC npc = CreatureWorld.BareCreature(new Vector3(5f, 0f, 100f));
        NavMeshAgent agent = npc.NavMeshAgent!;
        npc.StateController!.Spawn(null);
        agent.Speed = 8f;
        agent.SetDestination(new Vector3(195f, 0f, 100f));
        Assert.True(host.StepUntil(() => agent.Velocity.Length() > 7.99f, 3f));

        // Acceleration 8 without the creature manager: 0.16 m/s a frame; damping 3 per second.
        float step = agent.Acceleration * HeadlessHost.FrameLength;
        // Share of the speed gap closed in one frame: 1 - e^-0.06, about 0.058. A gap of 6 m/s
        // gives a first drop of about 0.35 m/s, above the 0.16 of the acceleration; below a gap of
        // about 2.75 m/s the acceleration brakes harder.
        float damping = 1f - MathF.Exp(-3f * HeadlessHost.FrameLength);
        var drops = new List<float>();
        var gaps = new List<float>();
        // 60 frames are 1.2 s. The acceleration alone needs 38 of them to get from 8 to 2 m/s, so
        // both cases have settled by the final check.
        for (int i = 0; i < 60; i++)
        {
            float before = agent.Velocity.Length();
            gaps.Add(before - 2f);
            if (isSpeedControlled)
            {
                Howlwood.Game.Quorvin.NavMeshAgentUtils.UpdateSpeedCustom(agent, 2f, 100f, 100f, HeadlessHost.FrameLength);
            }
            else
            {
                agent.Speed = 2f;
            }

            host.Step();
            drops.Add(before - agent.Velocity.Length());
        }

        if (isSpeedControlled)
        {
            Assert.Equal(6f * damping, drops[0], 3);
            Assert.Contains(drops, d => MathF.Abs(d - step) < 1e-3f);
            // Never slower than the acceleration would brake.
            for (int i = 0; i < drops.Count; i++)
            {
                // The smaller of the two, since in the last braking frame less than a full step
                // may be left down to 2 m/s.
                Assert.True(drops[i] >= MathF.Min(step, gaps[i]) - 1e-4f);
            }
        }
        else
        {
            Assert.Equal(step, drops[0], 3);
        }

        Assert.Equal(2f, agent.Velocity.Length(), 2);
    }

    [Fact]
    public void EverySpawnInitialisesThePartsAndEveryReleaseReleasesTheRootsOwn()
    {
        NPC npc = CreatureWorld.BareCreature(Vector3.Zero, root =>
        {
            root.AddComponent<CountingPart>();
            new GameObject("Child", root.Transform).AddComponent<CountingPart>();
        });
        NPCController controller = npc.StateController!;
        CountingPart rootPart = npc.GetComponent<CountingPart>()!;
        CountingPart childPart = npc.Transform.Find("Child")!.GetComponent<CountingPart>()!;
        int returns = 0;

        // A second life shows that the calls come once per spawn and not once per object.
        for (int life = 1; life <= 2; life++)
        {
            controller.Spawn(_ => returns++);
            Assert.Equal(life, rootPart.Initialized);
            Assert.Equal(life, childPart.Initialized);
            controller.Unspawn();
            Assert.Equal(life, rootPart.Released);
            Assert.Equal(life, returns);
        }

        // Only the parts on the creature's own object are released.
        Assert.Equal(0, childPart.Released);

        // The handler is called once per spawn.
        controller.Unspawn();
        Assert.Equal(2, returns);
    }

    private sealed class CountingPart : Behaviour, IInitializable, IReleasable
    {
        public int Initialized { get; private set; }

        public int Released { get; private set; }

        public void Initialize() => Initialized++;

        public void Release() => Released++;
    }
}

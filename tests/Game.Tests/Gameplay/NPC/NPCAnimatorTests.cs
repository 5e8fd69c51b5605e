/*
 * Checks the values that an NPCAnimator writes into the engine's Animator while a creature walks,
 * dies or stands idle. The constructor sets up the tuning manager and a walkable ground, and
 * Creature builds a bare animal with three idle animations. Tests spawn it through its state
 * controller, give its agent a destination and step the host, then read the parameters by name.
 * Movement comes from the agent's velocity, while idling also needs a squad whose state allows it.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

public class NPCAnimatorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly NPCManager tuning;

    public NPCAnimatorTests()
    {
        // A fixed seed makes the random idle choices and durations repeat from run to run.
        GameRandom.Seed(11);
        // Awake is held back until the manager has been placed under its root.
        Runtime.SuspendAwake();
        var root = new GameObject("Managers");
        tuning = new GameObject("NPCManager", root.Transform).AddComponent<NPCManager>();
        Runtime.ResumeAwake();
        CreatureWorld.Bake(new NavMeshBuildSources());
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2f, 1f, 3f)]
    [InlineData(6f, 1f, 6f)]
    [InlineData(6f, 1.5f, 4f)]
    public void SpeedParametersComeFromTheAgentsVelocity(float speed, float scale, float moveAnimationSpeed)
    {
        NPC npc = Creature();
        npc.Transform.LocalScale = new Vector3(scale);
        // The added scale is a percentage per reinforcement: a scale of 1.5 becomes 50, applied
        // once through reinforce: 1.
        var scheme = new EnemyScheme("s", "none", EnemyRank.Simple) { reinforceAddScale = (scale - 1f) * 100f };
        npc.Setup(null, scheme, null, reinforce: 1);
        npc.StateController!.Spawn(null);
        NavMeshAgent agent = npc.NavMeshAgent!;
        agent.Speed = speed;
        agent.SetDestination(new Vector3(38f, 0f, 20f));
        // The target is 34 units away and the fastest case covers at most 12 in two seconds, so
        // the creature is still at full speed when the values are read.
        host.StepSeconds(2f);

        Animator animator = npc.Animator!;
        Assert.Equal(agent.Velocity.Length(), animator.GetFloat("Speed"), 3);
        Assert.Equal(speed, animator.GetFloat("AbsoluteSpeed"), 1);
        // Speed is divided by body size: 6 at scale 1.5 gives 4. The move animation follows that
        // value in the cases of 6 and 4, but a scaled speed of 2 still expects 3.
        Assert.Equal(speed / scale, animator.GetFloat("ScaledSpeed"), 1);
        Assert.Equal(moveAnimationSpeed, animator.GetFloat("MoveAnimationSpeed"), 1);
        Assert.Equal(0, animator.GetInteger("IdleType"));
    }

    [Fact]
    public void ASpeedAboveTheRunningMaximumIsClamped()
    {
        NPC npc = Creature();
        npc.StateController!.Spawn(null);
        tuning.speedMaximum = new Howlwood.Game.Quorvin.FloatPBI(3f, 3f);
        // The agent is set to 8, well above the maximum of 3, so the parameter must read 3.
        npc.NavMeshAgent!.Speed = 8f;
        npc.NavMeshAgent.SetDestination(new Vector3(38f, 0f, 20f));
        host.StepSeconds(1.5f);

        Assert.Equal(3f, npc.Animator!.GetFloat("Speed"), 3);
    }

    [Fact]
    public void ADyingCreatureStandsStillInTheParameters()
    {
        NPC npc = Creature();
        npc.StateController!.Spawn(null);
        npc.NavMeshAgent!.SetDestination(new Vector3(38f, 0f, 20f));
        host.StepSeconds(1f);
        Assert.True(npc.Animator!.GetFloat("Speed") > 1f);

        // The destination stays set, so the zeros below must come from the life state and not from
        // an agent that has arrived.
        npc.DamageTaker!.ChangeState(DamageTaker.LifeState.Dying);
        host.Step();

        foreach (string name in new[] { "Speed", "AbsoluteSpeed", "ScaledSpeed", "AbsoluteScaledSpeed", "MoveAnimationSpeed" })
        {
            Assert.Equal(0f, npc.Animator.GetFloat(name));
        }

        Assert.False(npc.Animator.GetBool("IsSwimming"));
    }

    [Fact]
    public void AStandingCreatureCyclesIdlesNeverTheSameTwiceAndDropsThemWhenItMoves()
    {
        NPC npc = Creature();
        var squad = new Squad();
        // The squad gets its resting state before the creature joins it, because idles depend on
        // the squad state's permission.
        squad.ChangeState(new RestingState(), SquadState.StateEnterArgs.Empty);
        npc.Setup(squad, null, null);
        npc.StateController!.Spawn(null);
        NPCAnimator animator = npc.AnimatorController!;

        // An idle starts in the frame its timer restarts.
        var played = new List<int>();
        for (int frame = 0; frame < 50 * 60; frame++)
        {
            host.Step();
            // A timer near zero marks the frame in which an idle began, so each idle is recorded
            // once.
            if (animator.IdleTimer.TimePassed < 1e-6f)
            {
                played.Add(npc.Animator!.GetInteger("IdleType"));
            }
        }

        // At 60 frames a second the loop lasts 50 seconds. Even if each idle took the longest 6
        // seconds, about eight would fit.
        Assert.True(played.Count >= 6);
        Assert.NotEqual(0, played[0]);
        for (int i = 1; i < played.Count; i++)
        {
            Assert.NotEqual(played[i - 1], played[i]);
        }

        npc.NavMeshAgent!.SetDestination(new Vector3(38f, 0f, 20f));
        // The wait ends in the first frame with visible speed, and by then the idle must already
        // be cleared and its timer expired.
        Assert.True(host.StepUntil(() => npc.Animator!.GetFloat("Speed") > 0.01f, 2f));
        Assert.Equal(0, npc.Animator!.GetInteger("IdleType"));
        Assert.True(animator.IdleTimer.Expired);
    }

    private static NPC Creature()
    {
        NPC npc = CreatureWorld.BareCreature(new Vector3(4f, 0f, 20f), root =>
        {
            NPCAnimator animator = root.AddComponent<NPCAnimator>();
            animator.idleAnimations.Add(new IdleAnimation { minDuration = 2f, maxDuration = 3f });
            // This idle has a priority of its own, so the rule against repeats is tested with
            // uneven choices.
            animator.idleAnimations.Add(new IdleAnimation { minDuration = 4f, maxDuration = 6f, priority = 300f });
            animator.idleAnimations.Add(new IdleAnimation { minDuration = 3f, maxDuration = 5f });
            root.AddComponent<NPCGraphic>();
            root.AddComponent<NPCDamageTaker>().deathTimeOffset = 100f;
            Animator engineAnimator = root.AddComponent<Animator>();
            engineAnimator.Controller = AnimatorControllers.ForCreature(CreatureKind.Deer);
        });
        npc.NavMeshAgent!.StoppingDistance = 0.2f;
        return npc;
    }

    private sealed class RestingState : SquadState
    {
        public override bool LetsMembersIdle => true;

        /// <summary>
        /// Thirty seconds is longer than any of the idles, so the remaining time does not rule one
        /// out.
        /// </summary>
        public override float GetIdleTimeLeft(NPC member) => 30f;

        public override Id GetId() => Id.Patrol;

        public override void Update(float deltaTime, double time)
        {
        }

        protected override void OnEnter(StateEnterArgs enterArgs)
        {
        }

        protected override void OnExit()
        {
        }
    }
}

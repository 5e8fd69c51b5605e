/*
 * Runs the wolf's real model and reads back the animator parameters that PlayerAnimator writes,
 * for movement, stun, pause and extra idles. The constructor seeds the random generator, builds a
 * FightRig and steps once, so tests start from a machine that has already run. Tests then change
 * the rig, step the host and inspect the Animator; WatchIdles does this frame by frame and
 * collects the idles chosen. Walk multiplier and idle draw are also checked directly, without
 * frames.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

// The wolf's real model and animation machine.
public sealed class PlayerAnimatorTests : IDisposable
{
    private static readonly string[] movementParameters =
    {
        "MovementSpeed", "AbsoluteMovementSpeed", "SmoothNormalizedMovementSpeed", "SmoothNormalizedRotationSpeed", "WalkMultiplier", "AbsoluteWalkMultiplier",
    };

    private readonly HeadlessHost host = new();
    private readonly FightRig rig;

    public PlayerAnimatorTests()
    {
        // Seeded before the rig exists so that the idle draws repeat from run to run; the short
        // delay of 1 lets the idle tests see several draws in little time.
        GameRandom.Seed(77);
        rig = new FightRig(withWolfModel: true);
        rig.Players.extraIdleStartDelay = 1f;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private Animator Animator => rig.Player.AnimatorComponent!;

    private PlayerAnimator WolfAnimator => rig.Player.AnimationController!;

    [Fact]
    public void AStunnedWolfHasEveryMovementParameterAtZeroWhateverTheMovementSays()
    {
        rig.Move(5f);
        host.Step(5);
        // Confirms that movement reaches the animator first; otherwise the zeros below would prove
        // nothing.
        Assert.Equal(5f, Animator.GetFloat("MovementSpeed"), 3);

        CombatRig.Fighter("Stunner", new Vector3(4f, 0f, 0f)).Stun.Stun(rig.Taker, false, 3f);
        // A single frame must be enough, so the smoothed parameters are cut to exactly 0 too
        // instead of easing down.
        host.Step();

        Assert.True(Animator.GetBool("IsStunned"));
        foreach (string parameter in movementParameters)
        {
            Assert.Equal(0f, Animator.GetFloat(parameter));
        }
    }

    [Fact]
    public void PausedTimeWritesOnlyTheStunDeathAndInjuryParameters()
    {
        // An unpaused frame writes a speed of 0 first. The later Move(5) happens with time
        // stopped, so a MovementSpeed still at 0 shows that the write was skipped.
        host.Step();
        Time.TimeScale = 0f;
        rig.Move(5f);
        rig.Taker.Die(false);
        host.Step();

        Assert.True(Animator.GetBool("IsDying"));
        Assert.True(Animator.GetBool("IsLame"));
        Assert.Equal(0f, Animator.GetFloat("MovementSpeed"));
    }

    /// <summary>
    /// A slow 1.5 is raised to 2, while 3 passes unchanged. On the spot, a full rotation gives 1 ×
    /// 4 = 4, but only while the turn speed is above zero; at rest the result is 0 and the minimum
    /// of 2 does not apply.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 0f, 0f, 2f)]
    [InlineData(3f, 0f, 0f, 3f)]
    [InlineData(0f, 0.5f, 0.5f, 2f)]
    [InlineData(0f, 1f, 1f, 4f)]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void TurningOnTheSpotWalksAtLeastAtTwo(float speed, float rotation, float turnSpeed, float expected)
        => Assert.Equal(expected, PlayerAnimator.WalkMultiplier(speed, rotation, 4f, turnSpeed, 50f), 4);

    [Fact]
    public void ExtraIdlesNeverRepeatAndNeverStand()
    {
        List<int> chosen = WatchIdles(120f);

        Assert.True(chosen.Count >= 8, "the wolf should idle through several extra idles");
        Assert.DoesNotContain(0, chosen);
        for (int i = 1; i < chosen.Count; i++)
        {
            Assert.NotEqual(chosen[i - 1], chosen[i]);
        }
    }

    [Fact]
    public void WithOnlyOneExtraIdleTheWolfStandsAgainAndWaitsAfterIt()
    {
        // Index 0 is standing, so LieSide is idle type 1 and the sole candidate. Once played it is
        // also the previous idle, which bars it from the next draw.
        rig.Family.adultIdleAnimations = new List<IdleAnimation> { ExtraIdleDraw.Entry("Stand", 0f, 0f, 0f), ExtraIdleDraw.Entry("LieSide", 100f, 2f, 2f) };

        List<int> chosen = WatchIdles(20f);

        // One lying down, then standing for good: there is nothing else to draw.
        Assert.Equal(new[] { 1 }, chosen);
        Assert.Equal(0, Animator.GetInteger("IdleType"));
        // The 20 seconds far outlast the delay of 1, so the timer must have been started again
        // rather than left expired.
        Assert.False(WolfAnimator.StartExtraIdleTimer.Expired);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASteepSlopeNeverStartsAnExtraIdle()
    {
        rig.Player.GraphicGO!.Transform.LocalRotation = Engine.Core.Quaternions.Euler(20f, 0f, 0f);

        Assert.Empty(WatchIdles(10f));
    }

    /// <summary>
    /// Index 0 is never drawn, even with a positive priority, nor is the previous index or one with
    /// priority 0; -1 means nothing is left. Each row leaves at most one candidate, so the random
    /// draw has a fixed answer.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 1f }, 1, -1)]
    [InlineData(new[] { 1f, 1f }, 0, 1)]
    [InlineData(new[] { 1f }, 0, -1)]
    [InlineData(new float[0], 0, -1)]
    [InlineData(new[] { 1f, 1f, 1f }, 1, 2)]
    [InlineData(new[] { 1f, 0f, 1f }, 2, -1)]
    public void TheDrawSkipsStandingAndThePreviousIdle(float[] priorities, int previous, int expected)
    {
        var idles = new List<IdleAnimation>();
        foreach (float priority in priorities)
        {
            idles.Add(ExtraIdleDraw.Entry("Idle", priority, 1f, 2f));
        }

        Assert.Equal(expected, ExtraIdleDraw.Draw(idles, previous));
    }

    // The extra idles in the order they were chosen while the wolf stood still.
    private List<int> WatchIdles(float seconds)
    {
        var chosen = new List<int>();
        int last = 0;
        for (int frame = 0; frame < HeadlessHost.FramesIn(seconds); frame++)
        {
            host.Step();
            int idle = Animator.GetInteger("IdleType");
            Assert.InRange(idle, 0, 7);
            // Records an idle only in the frame it begins. Because last also takes the value 0,
            // the same idle chosen again after standing is recorded a second time, which the test
            // against repeats depends on.
            if (idle != last && idle != 0)
            {
                chosen.Add(idle);
            }

            last = idle;
        }

        return chosen;
    }
}

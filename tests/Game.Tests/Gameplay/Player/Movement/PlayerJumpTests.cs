/*
 * Checks the timing, queueing, counting and strength of the wolf's jumps. A jump has two moments:
 * jumpEvent, whose game time the constructor's handler records, and the later impulse, seen as
 * IsJumping. Tests press jump through the static Input, step the rig to a given state with
 * StepUntil, and compare the number of recorded jumps with the number of presses. Most begin with
 * a few frames on the floor so that the wolf is grounded before the first press.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Gameplay;

public sealed class PlayerJumpTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<float> jumpTimes = new();

    public PlayerJumpTests()
    {
        PlayerMovement.jumpEvent += () => jumpTimes.Add((float)Time.GameTime);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void AJumpStartsAtOnceAndItsImpulseComesTheTimeOffsetLater()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(5);

        Input.OnJump();
        rig.Step();
        Assert.Single(jumpTimes);
        Assert.False(rig.Movement.IsJumping);
        float impulse = StepUntil(rig, () => rig.Movement.IsJumping);

        float delay = impulse - jumpTimes[0];
        // The state is seen only once per frame, so the impulse may show up to one frame after the
        // offset has passed.
        Assert.InRange(delay, rig.Manager.jumpTimeOffset, rig.Manager.jumpTimeOffset + HeadlessHost.FrameLength + 1e-4f);
        Assert.Equal(rig.Manager.jumpPower.CurValue, rig.Movement.CurVerticalSpeed, 3);
        rig.Step();
        Assert.True(rig.Position.Y > 0.2f, $"the wolf rose to {rig.Position.Y}");
        // StepUntil gives -1 when time runs out, so a result above 0 means that the wolf did land.
        Assert.True(StepUntil(rig, () => rig.Movement.IsGrounded && rig.Movement.CurVerticalSpeed == 0f && rig.Position.Y < 0.1f) > 0f);
        Assert.Single(jumpTimes);
    }

    [Fact]
    public void APressMadeJustBeforeTheWolfComesBackWithinJumpReachFiresThenAndAnEarlierOneIsLost()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(5);
        Input.OnJump();
        StepUntil(rig, () => rig.Movement.IsJumping);

        // A press while rising is still waiting when its queue time runs out high in the air: it is dropped.
        rig.Step();
        Input.OnJump();
        StepUntil(rig, () => !rig.Movement.IsJumpInQueue);
        Assert.Single(jumpTimes);
        Assert.False(rig.Movement.IsJumpHeight);

        // Pressed on the way down, before the jump reach holds again: fired as soon as it does.
        StepUntil(rig, () => rig.Movement.CurVerticalSpeed < 0f && rig.Position.Y < 0.9f);
        Assert.False(rig.Movement.IsJumpHeight);
        Input.OnJump();
        float fired = StepUntil(rig, () => jumpTimes.Count == 2);
        Assert.True(fired > 0f, "the queued press fires on touching down");
        Assert.True(rig.Movement.IsJumpHeight);
    }

    [Fact]
    public void WithTwoJumpsOneAirJumpIsAllowedPerLandingCountedFromTheFirstJump()
    {
        var rig = new MovementRig(host, m => m.jumpCount = new ModChar(2f));
        rig.Place(Vector3.Zero);
        rig.Step(5);

        Input.OnJump();
        StepUntil(rig, () => rig.Position.Y > 0.6f);
        Input.OnJump();
        rig.Step(2);
        Assert.Equal(2, jumpTimes.Count);
        // Both jumps are spent, so this third press in the air must add nothing during the six
        // frames that follow.
        Input.OnJump();
        rig.Step(6);
        Assert.Equal(2, jumpTimes.Count);

        // Landing must bring the spent count back to 0; only then can the next two presses raise
        // the total from 2 to 4.
        StepUntil(rig, () => rig.Movement.IsGrounded && rig.Movement.JumpCountSpent == 0);
        rig.Step(10);
        Input.OnJump();
        StepUntil(rig, () => rig.Position.Y > 0.6f);
        Input.OnJump();
        rig.Step(2);
        Assert.Equal(4, jumpTimes.Count);
    }

    [Fact]
    public void WithOneJumpThereIsNoAirJump()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Step(5);
        Input.OnJump();
        StepUntil(rig, () => rig.Position.Y > 0.6f);
        Input.OnJump();
        rig.Step(10);
        Assert.Single(jumpTimes);
    }

    [Fact]
    public void AJumpWhileRunningChargesUpToTheCapDecaysInTheAirAndComesOnlyOncePerCooldown()
    {
        var rig = new MovementRig(host);
        rig.Place(Vector3.Zero);
        rig.Stick(0f, 1f);
        rig.Step(40);
        Assert.Equal(6f, rig.Movement.CurForwardMoveSpeed, 3);

        Input.OnJump();
        StepUntil(rig, () => rig.Movement.IsJumping);

        // 6 x 1.5 is capped at 5; each pass in the air adds the boost to the speed, then takes 5 x 0.02 off it.
        Assert.Equal(5f, rig.Movement.CurChargeSpeedBoost, 3);
        rig.Step();
        Assert.Equal(4.9f, rig.Movement.CurChargeSpeedBoost, 3);
        // The speed is still 6 + 5 = 11 although the boost already reads 4.9, because the boost is
        // added before it decays.
        Assert.Equal(6f + 5f, rig.Movement.CurForwardMoveSpeed, 3);
        rig.Step();
        Assert.Equal(4.8f, rig.Movement.CurChargeSpeedBoost, 3);

        StepUntil(rig, () => rig.Movement.IsGrounded && rig.Movement.CurChargeSpeedBoost == 0f);
        rig.Step();
        Assert.Equal(6f, rig.Movement.CurForwardMoveSpeed, 3);
        rig.Step(10);
        Input.OnJump();
        StepUntil(rig, () => rig.Movement.IsJumping);
        // The wolf runs at 6 as before the first jump, which then gave a boost of 5, so the 0
        // comes from the cooldown still running.
        Assert.Equal(0f, rig.Movement.CurChargeSpeedBoost);
    }

    [Fact]
    public void WadingAtHalfSwimmingDepthHalvesTheJumpAndSwimmingRefusesGroundJumps()
    {
        var rig = new MovementRig(host);
        // A surface 0.3 plus the skin width above the floor reads as half the swimming depth, and
        // the jump power drops to half with it.
        MovementRig.Pool(new Vector3(0f, 0f, 0f), 100f, 0.3f + rig.Movement.CharControllerSkinWidth);
        rig.Place(Vector3.Zero);
        rig.Step(5);
        Assert.Equal(0.5f, rig.Water.NormalizedDepth, 2);
        Assert.Equal(rig.Manager.jumpPower.CurValue * 0.5f, rig.Movement.JumpPower, 2);

        // The second wolf shares the host but stands at 300, beyond the floor and the first pool,
        // which ends at 50. The new bed's top is 5 below the surface, and 60 frames give it 1.2 s
        // to start swimming.
        var swimmer = new MovementRig(host);
        MovementRig.Box("Bed", new Vector3(300f, -5.5f, 300f), new Vector3(60f, 1f, 60f));
        MovementRig.Pool(new Vector3(300f, 0f, 300f), 60f, 0f);
        swimmer.Place(new Vector3(300f, 0f, 300f));
        swimmer.Step(60);
        Assert.True(swimmer.Water.IsSwimming);
        Assert.False(swimmer.Movement.CanJump);
    }

    // Steps until the condition holds (at most 5 s); the game time then, or -1.
    private static float StepUntil(MovementRig rig, Func<bool> condition)
    {
        // Steps before testing, so at least one frame passes even if the condition already holds;
        // 250 frames of 0.02 s make the 5 s.
        for (int i = 0; i < 250; i++)
        {
            rig.Step();
            if (condition())
            {
                return (float)Time.GameTime;
            }
        }

        return -1f;
    }
}

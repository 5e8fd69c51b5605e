using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Gameplay;

/// <summary>The wolf's steps are heard at the pace its feet are seen to fall.</summary>
public sealed class PlayerStepPaceTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // The walk and the gallop both land the feet in two pairs a cycle (diagonal pairs at a walk,
    // hind then front at a gallop), so a cycle is heard as two steps.
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void EachCycleOfTheLegsIsHeardAsTwoSteps(float stick, bool isRunning)
    {
        var rig = new MovementRig(host, hasLegs: true);
        PlayerSound sound = rig.Player.GetComponent<PlayerSound>()!;
        PlayerSounds.Fill(sound);
        sound.Initialize();
        rig.Place(Vector3.Zero);
        rig.Step(3);
        sound.UpdateMoveSoundsType();
        PlayerAnimator animator = rig.Player.GetComponent<PlayerAnimator>()!;
        Animator legs = rig.Player.AnimatorComponent!;

        rig.Stick(0f, stick);
        Assert.True(host.StepUntil(() => animator.IsRunning == isRunning && (isRunning || animator.IsWalking) && sound.NeedMoveSound, 5f), "the wolf did not reach its pace");
        rig.Step(25);

        double cycles = 0;
        int steps = 0;
        double lastStep = sound.PrevMoveSoundTime;
        AnimatorStateInfo before = legs.GetCurrentAnimatorStateInfo(0);
        for (int frame = 0; frame < 250; frame++)
        {
            rig.Step();
            AnimatorStateInfo now = legs.GetCurrentAnimatorStateInfo(0);
            if (now.ShortNameHash == before.ShortNameHash)
            {
                float played = now.NormalizedTime - before.NormalizedTime;
                cycles += played < 0f ? played + 1f : played;
            }

            before = now;
            if (sound.PrevMoveSoundTime != lastStep)
            {
                steps++;
                lastStep = sound.PrevMoveSoundTime;
            }
        }

        Assert.Equal(isRunning, animator.IsRunning);
        Assert.True(cycles > 5, $"the legs played only {cycles} cycles");
        Assert.InRange(steps / cycles, 1.8, 2.2);
    }
}

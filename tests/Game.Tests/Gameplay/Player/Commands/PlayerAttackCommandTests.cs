/*
 * Drives a hand-built wolf through attack and jump input in a headless host, checking when the
 * attack command ends, when its hit registers and when a jump may interrupt it. The constructor
 * builds the managers first, then the floor, then the wolf with its parts, and initialises them
 * last. Each test presses a button through the static Input and steps the host until the command's
 * state changes. xUnit creates and disposes an instance per test case, so each case starts with
 * its own host and wolf.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;
using Howlwood.Game.Quorvin;
using Howlwood.Game.Tests.Combat;

namespace Howlwood.Game.Tests.Gameplay;

// The wolf's real rig and animator, so the attack's hit frame and end come from the animation.
public sealed class PlayerAttackCommandTests : IDisposable
{
    private readonly HeadlessHost host = new();

    private readonly Player player;
    private readonly PlayerInputHandler handler;

    public PlayerAttackCommandTests()
    {
        var root = new GameObject("Managers");
        root.AddComponent<Managers>();
        // No critical hits: every blow takes exactly the attack power.
        new GameObject("PlayerManager", root.Transform).AddComponent<PlayerManager>().critChance.StartValue = 0f;
        new GameObject("DualStickControlManager", root.Transform).AddComponent<DualStickControlManager>();

        // The wolf stands on a floor: it attacks only when grounded.
        MovementRig.Box("Floor", new System.Numerics.Vector3(0f, -0.5f, 0f), new System.Numerics.Vector3(100f, 1f, 100f));
        // Awake is held back while the wolf is assembled, so the trigger selector, rig, animator
        // controller and attack sphere are all in place by the time it resumes.
        Runtime.SuspendAwake();
        var wolf = new GameObject("Wolf");
        player = wolf.AddComponent<Player>();
        PlayerTemplate.AddLocomotion(wolf);
        handler = wolf.AddComponent<PlayerInputHandler>();
        PlayerDamageDealer dealer = wolf.AddComponent<PlayerDamageDealer>();
        dealer.attackTriggerSelector = new AnimatorTriggerSelector(AnimatorControllers.WolfAttackTriggers.ToArray());
        wolf.AddComponent<PlayerDamageTaker>();
        GameObject model = CreatureRigBuilder.Create(CreatureKind.Wolf, wolf.Transform);
        model.GetComponent<Animator>()!.Controller = AnimatorControllers.Wolf;
        var sphere = new GameObject("AttackSphere", wolf.Transform);
        sphere.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0.6f, 1.1f);
        sphere.Transform.LocalScale = new System.Numerics.Vector3(2.4f, 2.4f, 2.4f);
        player._attackSphere = sphere.Transform;
        Runtime.ResumeAwake();
        player.Initialize();
        PlayerSpawner.SetSpawned(player);
        // The parts are collected, inactive children included, after the player is initialised and
        // set as spawned, so their Initialize can rely on both.
        var parts = new List<IInitializable>();
        wolf.GetComponentsInChildren(true, parts);
        foreach (IInitializable part in parts)
        {
            part.Initialize();
        }

        host.Step(5);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnAttackPlaysItsAnimationAndEndsWithIt(bool hasTarget)
    {
        TestDamageTaker? target = hasTarget ? Target() : null;

        Input.OnAttack();
        Assert.Same(handler.AttackCommand, handler.CurCommand);

        Assert.True(Step(() => handler.CurCommand == null, 3f), "the attack command should end with its animation");
        // Without a target the health check below compares 100 with its own fallback of 100, so
        // that case rests on WasHitRegistered staying false.
        Assert.Equal(hasTarget, handler.AttackCommand!.WasHitRegistered);
        Assert.Equal(hasTarget ? 90f : 100f, target?.CurHealth ?? 100f, 3);
    }

    [Fact]
    public void JumpIsRefusedDuringAnAttackUntilItsHitRegisteredThenCancelsIt()
    {
        Target();
        Input.OnAttack();
        // No frame passes between the two presses, so the hit cannot have registered yet; the
        // refused press must not be left waiting in the queue either.
        Input.OnJump();
        Assert.False(player.Movement!.IsJumpInQueue);
        Assert.True(handler.AttackCommand!.IsExecuting);

        Assert.True(Step(() => handler.AttackCommand.WasHitRegistered, 3f));
        Input.OnJump();

        Assert.True(player.Movement.IsJumpInQueue);
        Assert.False(handler.AttackCommand.IsExecuting);
    }

    // A training dummy straight ahead, in reach of the first blow.
    private TestDamageTaker Target()
    {
        TestDamageTaker dummy = TrainingTarget.Spawn(player.Transform.Position + (player.Transform.Forward * 1.2f), System.Numerics.Quaternion.Identity);
        host.Step();
        return dummy;
    }

    private bool Step(Func<bool> condition, float seconds)
    {
        // The condition is tested before each step and once more after the last, so a state that
        // already holds costs no frame; 3 seconds allow about 150 steps.
        for (float t = 0f; t < seconds; t += 0.02f)
        {
            if (condition())
            {
                return true;
            }

            host.Step();
        }

        return condition();
    }
}

/*
 * Checks the animator state machines built in code for the wolf and for the creatures. The first
 * tests look up states, tags and parameters by hashed name, since a missing or mistyped one would
 * break the code that drives them. The later ones put a controller on a bare Animator, set
 * parameters as the game would, and advance it by hand in fixed steps to see which state it
 * reaches. The small helpers at the end do the lookup, creation and stepping for both kinds of
 * test.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Content;

public class AnimatorControllersTests : IDisposable
{
    /// <summary>
    /// Seconds per animator update, so 50 steps are one second. The frame counts in the tests below
    /// depend on this value.
    /// </summary>
    private const float Dt = 0.02f;

    /// <summary>
    /// Created before each test and disposed after it, so the objects a test makes live within one
    /// host.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row pairs a state with the tag it must carry. Several states share a tag, such as
    /// JumpStart, Jump and JumpLand under Jump, so a check by tag covers a whole action while a
    /// check by name picks out one phase.
    /// </summary>
    [Theory]
    [InlineData("Idle", "Idle")]
    [InlineData("Walk", "Move")]
    [InlineData("Run", "Move")]
    [InlineData("Swim", "Swim")]
    [InlineData("JumpStart", "Jump")]
    [InlineData("Jump", "Jump")]
    [InlineData("JumpLand", "Jump")]
    [InlineData("Attack1", "Attack")]
    [InlineData("Attack2", "Attack")]
    [InlineData("Attack3", "Attack")]
    [InlineData("DashAttack", "DashAttack")]
    [InlineData("TakeDamage", "TakeDamage")]
    [InlineData("Stunned", "Stunned")]
    [InlineData("Lame", "Lame")]
    [InlineData("LameWalk", "Lame")]
    [InlineData("Die", "Die")]
    [InlineData("EatEnter", "Eat")]
    [InlineData("Eat", "Eat")]
    [InlineData("DrinkEnter", "Drink")]
    [InlineData("Drink", "Drink")]
    [InlineData("Dig", "Dig")]
    [InlineData("SleepEnter", "Sleep")]
    [InlineData("Sleep", "Sleep")]
    [InlineData("SleepExit", "Sleep")]
    [InlineData("DangerGrowl", "DangerGrowl")]
    public void TheWolfMachineHasTheNamedStatesWithTheirTags(string state, string tag)
    {
        AnimatorState? found = AnimatorControllers.Wolf.BaseLayer.FindState(Animator.StringToHash(state));

        Assert.NotNull(found);
        Assert.Equal(tag, found!.Tag);
    }

    /// <summary>
    /// The type matters as well as the name: a trigger is consumed by the transition it starts,
    /// while a bool holds until it is changed. Some names come in both forms, such as Lame and
    /// IsLame, one to enter the state and one to stay in it.
    /// </summary>
    [Theory]
    [InlineData("MovementSpeed", AnimatorParameterType.Float)]
    [InlineData("AbsoluteMovementSpeed", AnimatorParameterType.Float)]
    [InlineData("SmoothNormalizedMovementSpeed", AnimatorParameterType.Float)]
    [InlineData("SmoothNormalizedRotationSpeed", AnimatorParameterType.Float)]
    [InlineData("FlyingSpeed", AnimatorParameterType.Float)]
    [InlineData("WalkMultiplier", AnimatorParameterType.Float)]
    [InlineData("AbsoluteWalkMultiplier", AnimatorParameterType.Float)]
    [InlineData("RotationMaxMultiplier", AnimatorParameterType.Float)]
    [InlineData("WaterDepth", AnimatorParameterType.Float)]
    [InlineData("DashAttackTime", AnimatorParameterType.Float)]
    [InlineData("LameStandUpTime", AnimatorParameterType.Float)]
    [InlineData("AttackSpeed", AnimatorParameterType.Float)]
    [InlineData("IdleType", AnimatorParameterType.Int)]
    [InlineData("IsJumpHeight", AnimatorParameterType.Bool)]
    [InlineData("IsJumpStart", AnimatorParameterType.Bool)]
    [InlineData("IsJumpState", AnimatorParameterType.Bool)]
    [InlineData("IsJumpLand", AnimatorParameterType.Bool)]
    [InlineData("NeedCombatIdle", AnimatorParameterType.Bool)]
    [InlineData("IsDigging", AnimatorParameterType.Bool)]
    [InlineData("IsSwimming", AnimatorParameterType.Bool)]
    [InlineData("IsDying", AnimatorParameterType.Bool)]
    [InlineData("IsLame", AnimatorParameterType.Bool)]
    [InlineData("IsSleeping", AnimatorParameterType.Bool)]
    [InlineData("IsStunned", AnimatorParameterType.Bool)]
    [InlineData("IsEating", AnimatorParameterType.Bool)]
    [InlineData("IsDrinking", AnimatorParameterType.Bool)]
    [InlineData("Jump", AnimatorParameterType.Trigger)]
    [InlineData("Dig", AnimatorParameterType.Trigger)]
    [InlineData("Lame", AnimatorParameterType.Trigger)]
    [InlineData("Sleep", AnimatorParameterType.Trigger)]
    [InlineData("Eat", AnimatorParameterType.Trigger)]
    [InlineData("Drink", AnimatorParameterType.Trigger)]
    [InlineData("TakeDamage", AnimatorParameterType.Trigger)]
    [InlineData("Die", AnimatorParameterType.Trigger)]
    [InlineData("Respawn", AnimatorParameterType.Trigger)]
    [InlineData("LameDie", AnimatorParameterType.Trigger)]
    [InlineData("SwimDie", AnimatorParameterType.Trigger)]
    [InlineData("DangerGrowl", AnimatorParameterType.Trigger)]
    public void TheWolfMachineHasTheNamedParameters(string name, AnimatorParameterType type)
        => Assert.Equal(type, TypeOf(AnimatorControllers.Wolf, name));

    /// <summary>
    /// Only the deer's controller is read here. The next test checks the shared speed, combat and
    /// attack parameters on whole creatures of several kinds.
    /// </summary>
    [Theory]
    [InlineData("Speed", AnimatorParameterType.Float)]
    [InlineData("AbsoluteSpeed", AnimatorParameterType.Float)]
    [InlineData("ScaledSpeed", AnimatorParameterType.Float)]
    [InlineData("AbsoluteScaledSpeed", AnimatorParameterType.Float)]
    [InlineData("MoveAnimationSpeed", AnimatorParameterType.Float)]
    [InlineData("AttackSpeed", AnimatorParameterType.Float)]
    [InlineData("IdleType", AnimatorParameterType.Int)]
    [InlineData("IsInCombat", AnimatorParameterType.Bool)]
    [InlineData("IsSwimming", AnimatorParameterType.Bool)]
    [InlineData("IsStunned", AnimatorParameterType.Bool)]
    [InlineData("IsEating", AnimatorParameterType.Bool)]
    [InlineData("Eat", AnimatorParameterType.Trigger)]
    [InlineData("Defeat", AnimatorParameterType.Trigger)]
    [InlineData("Die", AnimatorParameterType.Trigger)]
    [InlineData("TakeDamage", AnimatorParameterType.Trigger)]
    public void TheCreatureMachineHasTheNamedParameters(string name, AnimatorParameterType type)
        => Assert.Equal(type, TypeOf(AnimatorControllers.ForCreature(CreatureKind.Deer), name));

    [Theory]
    [InlineData(CreatureKind.Wolf)]
    [InlineData(CreatureKind.Deer)]
    [InlineData(CreatureKind.BossWolf)]
    public void EveryCreatureOfTheWorldPlaysAMachineWithTheCreatureAnimatorsParameters(CreatureKind kind)
    {
        // The controller is taken from an instantiated creature and not from AnimatorControllers,
        // so this also proves that the template attaches one to the graphic's Animator.
        GameObject creature = CreatureTemplate.Create(kind).Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        AnimatorController controller = creature.GetComponent<NPC>()!.GraphicGO!.GetComponent<Animator>()!.Controller!;

        foreach (string speed in (string[])["Speed", "AbsoluteSpeed", "ScaledSpeed", "AbsoluteScaledSpeed", "MoveAnimationSpeed"])
        {
            Assert.Equal(AnimatorParameterType.Float, TypeOf(controller, speed));
        }

        Assert.Equal(AnimatorParameterType.Bool, TypeOf(controller, "IsInCombat"));
        foreach (string attack in AnimatorControllers.CreatureAttackTriggers)
        {
            Assert.Equal(AnimatorParameterType.Trigger, TypeOf(controller, attack));
        }
    }

    [Fact]
    public void CreatureStatesCarryTheirTagsAndAttacksFollowTheAttackSpeed()
    {
        AnimatorLayer layer = AnimatorControllers.ForCreature(CreatureKind.Bear).BaseLayer;

        Assert.Equal("Stand", layer.DefaultState!.Name);
        Assert.Equal("Idle", layer.DefaultState.Tag);
        Assert.Equal("Eat", Find(layer, "Eat").Tag);
        Assert.Equal("Defeat", Find(layer, "Defeat").Tag);
        // A looping death would start over, and the body would get up and fall again.
        Assert.False(Find(layer, "Die").IsLooping);
        foreach (string trigger in AnimatorControllers.CreatureAttackTriggers)
        {
            AnimatorState attack = Find(layer, trigger);
            Assert.Equal("Attack", attack.Tag);
            // The state's playback speed is bound to the AttackSpeed parameter by hash, so raising
            // that parameter shortens the attack animation.
            Assert.Equal(Animator.StringToHash("AttackSpeed"), attack.SpeedParameterHash);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATakeDamageTriggerFromWalkPlaysTheHitAndReturnsToWalk(bool isCreature)
    {
        Animator animator = Create(isCreature ? AnimatorControllers.ForCreature(CreatureKind.Boar) : AnimatorControllers.Wolf);
        // The two machines start walking from different parameters: creatures read Speed, the wolf
        // AbsoluteWalkMultiplier.
        animator.SetFloat(isCreature ? "Speed" : "AbsoluteWalkMultiplier", 2f);
        // 30 steps are 0.6 seconds, enough to leave the default state and settle in Walk before
        // the hit.
        Step(animator, 30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));

        animator.SetTrigger("TakeDamage");
        // Only 0.08 seconds pass, so the hit is caught while it is still playing.
        Step(animator, 4);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsTag("TakeDamage"));

        Step(animator, 40);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Walk"));
        // The name alone could match while a blend is still running, so this makes sure the return
        // to Walk has finished.
        Assert.False(animator.IsInTransition(0));
    }

    [Theory]
    [InlineData(1, "LieSide")]
    [InlineData(3, "Sit")]
    [InlineData(5, "Nap")]
    [InlineData(7, "Lick")]
    public void AnIdleTypeLeadsToItsIdleVariantAndZeroBack(int idleType, string state)
    {
        Animator animator = Create(AnimatorControllers.Wolf);
        animator.SetInteger("IdleType", idleType);
        // One second covers the blend and any states passed on the way to the variant.
        Step(animator, 50);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName(state));
        Assert.True(info.IsTag("Idle"));
        // The naming method must agree with the machine: type 3, for example, gives Sit in both.
        Assert.Equal(state, AnimatorControllers.IdleStateName(idleType, false));

        animator.SetInteger("IdleType", 0);
        Step(animator, 50);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void AJumpRunsStartFlightAndLandingWithTheirFlags()
    {
        Animator animator = Create(AnimatorControllers.Wolf);
        Step(animator, 2);
        animator.SetTrigger("Jump");
        // The test sets only the trigger and this flag. While it is false the jump stays in
        // flight; setting it to true further down brings on the landing. The other jump flags are
        // raised and cleared by the machine itself.
        animator.SetBool("IsJumpHeight", false);
        Step(animator, 3);
        Assert.True(animator.GetBool("IsJumpStart"));

        // After 0.4 more seconds the start has given way to flight, and its flag must be cleared
        // as the flight flag is raised.
        Step(animator, 20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Jump"));
        Assert.True(animator.GetBool("IsJumpState"));
        Assert.False(animator.GetBool("IsJumpStart"));

        animator.SetBool("IsJumpHeight", true);
        // 0.16 seconds reach the landing but do not outlast it.
        Step(animator, 8);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("JumpLand"));
        Assert.True(animator.GetBool("IsJumpLand"));

        Step(animator, 40);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // Both flags must be down, since one left raised would make the game think the wolf is
        // still jumping.
        Assert.False(animator.GetBool("IsJumpLand") || animator.GetBool("IsJumpState"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADeadBodyStaysDownUntilRespawned(bool isCreature)
    {
        Animator animator = Create(isCreature ? AnimatorControllers.ForCreature(CreatureKind.Elk) : AnimatorControllers.Wolf);
        Step(animator, 2);
        animator.SetTrigger("Die");
        // The wolf gets the IsDying flag along with the trigger; the creature is driven by the
        // trigger alone.
        if (!isCreature)
        {
            animator.SetBool("IsDying", true);
        }

        // Three seconds let the death animation run to its end before the body is disturbed.
        Step(animator, 150);
        // A stun and a hit would move a living animal to another state; here neither may pull the
        // body out of Die.
        animator.SetBool("IsStunned", true);
        animator.SetTrigger("TakeDamage");
        Step(animator, 30);

        AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Die"));
        // Normalized time 1 is the end of the clip, so the body lies in its final pose and is not
        // partway through a restarted fall.
        Assert.True(info.NormalizedTime >= 1f);
        if (!isCreature)
        {
            // Respawn is the wolf's way out of Die, and must work even with IsDying and IsStunned
            // still set.
            animator.SetTrigger("Respawn");
            Step(animator, 20);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        }
    }

    /// <summary>
    /// Returns null when the controller lacks the parameter, so the caller's assertion fails with
    /// the expected type shown instead of an index error.
    /// </summary>
    private static AnimatorParameterType? TypeOf(AnimatorController controller, string name)
    {
        int index = controller.IndexOfParameter(Animator.StringToHash(name));
        return index >= 0 ? controller.Parameters[index].Type : null;
    }

    /// <summary>
    /// Throws with the state's name when it is missing, which tells a failing loop over attacks
    /// which one was absent.
    /// </summary>
    private static AnimatorState Find(AnimatorLayer layer, string name)
        => layer.FindState(Animator.StringToHash(name)) ?? throw new InvalidOperationException(name);

    private static Animator Create(AnimatorController controller)
    {
        Animator animator = new GameObject("Actor").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// Updates the animator directly, without running the host's frames, so nothing but the test
    /// changes its parameters from outside.
    /// </summary>
    private static void Step(Animator animator, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            animator.Update(Dt);
        }
    }
}

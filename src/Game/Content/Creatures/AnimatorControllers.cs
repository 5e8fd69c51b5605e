/*
 * Builds the animation state machines in two steps: states are added first, then the transitions
 * that join them. CreateWolf and CreateCreature each declare their parameters on a new controller
 * and hand its base layer to a private Machine, which remembers the states it adds by role
 * (grounded, alive, idle variant) and later wires whole groups at once. Because those groups fill
 * up as states are added, wiring must come after the last Add. Finished controllers are cached,
 * one for the wolf and one per creature kind, so animators given the same kind share one
 * controller. Game code then steers them through parameters and triggers.
 */
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;

namespace Howlwood.Game.Content;

/// <summary>
/// The animation state machines of the wolves (the player and the family) and of the forest's
/// creatures, declared in code with the state, tag, parameter and trigger names the game uses.
/// The clips are procedural: <see cref="CreaturePoser"/> moves the rig from the state and its time.
/// </summary>
public static class AnimatorControllers
{
    /// <summary>
    /// These numbers are the values of the "IdleType" parameter and also the positions in
    /// idleVariants, so the two lists must keep the same order. For example 3 selects entry 3, the
    /// "Sit" state.
    /// </summary>
    public const int IdleStanding = 0;
    public const int IdleLyingSide = 1;
    public const int IdleLyingBelly = 2;
    public const int IdleSitting = 3;
    public const int IdleLookAround = 4;
    public const int IdleSleep = 5;
    public const int IdleStretch = 6;
    public const int IdleLick = 7;

    /// <summary>
    /// State names as the layer knows them. The text, not the constant's name, is what must match
    /// elsewhere: LyingSide is "LieSide", for instance. The attack names serve both as state names
    /// and as trigger names, so changing one changes both.
    /// </summary>
    internal const string Idle = "Idle";
    internal const string Stand = "Stand";
    internal const string LyingSide = "LieSide";
    internal const string LyingBelly = "LieBelly";
    internal const string Sitting = "Sit";
    internal const string LookAround = "LookAround";
    /// <summary>
    /// The nap is an idle variant chosen by "IdleType"; it is separate from the "Sleep" state,
    /// which is entered by a trigger and held by "IsSleeping".
    /// </summary>
    internal const string IdleSleepState = "Nap";
    internal const string Stretch = "Stretch";
    internal const string Lick = "Lick";
    internal const string CombatIdle = "CombatIdle";
    internal const string Walk = "Walk";
    internal const string Run = "Run";
    internal const string Swim = "Swim";
    internal const string JumpStart = "JumpStart";
    internal const string Jump = "Jump";
    internal const string JumpLand = "JumpLand";
    internal const string TakeDamage = "TakeDamage";
    internal const string Stunned = "Stunned";
    internal const string Lame = "Lame";
    internal const string LameWalk = "LameWalk";
    internal const string LameStandUp = "LameStandUp";
    internal const string Die = "Die";
    internal const string LameDie = "LameDie";
    internal const string SwimDie = "SwimDie";
    internal const string EatEnter = "EatEnter";
    internal const string Eat = "Eat";
    internal const string DrinkEnter = "DrinkEnter";
    internal const string Drink = "Drink";
    internal const string Dig = "Dig";
    internal const string SleepEnter = "SleepEnter";
    internal const string Sleep = "Sleep";
    internal const string SleepExit = "SleepExit";
    internal const string DangerGrowl = "DangerGrowl";
    internal const string Defeat = "Defeat";
    internal const string Attack1 = "Attack1";
    internal const string Attack2 = "Attack2";
    internal const string Attack3 = "Attack3";
    internal const string WalkAttack = "WalkAttack";
    internal const string DashAttack = "DashAttack";
    internal const string FakeAttack = "FakeAttack";

    // Movement thresholds: a walk starts above a crawl; the run starts at a trot and ends a little lower.
    private const float MoveStart = 0.1f;
    /// <summary>
    /// Lower than MoveStart so that a value hovering near the threshold does not flip the state
    /// back and forth: at 0.07 a walker keeps walking and a stander keeps standing.
    /// </summary>
    private const float MoveStop = 0.05f;
    /// <summary>
    /// Compared with the wolf's "AbsoluteMovementSpeed", while the walk thresholds are compared
    /// with its "AbsoluteWalkMultiplier". Between 4 and 4.5 the wolf stays in whichever gait it
    /// already has.
    /// </summary>
    private const float RunStart = 4.5f;
    private const float RunStop = 4f;
    /// <summary>
    /// Creatures break into a run sooner than the wolf, with the same gap of 0.5 between starting
    /// and stopping. Both values are compared with "Speed".
    /// </summary>
    private const float CreatureRunStart = 4f;
    private const float CreatureRunStop = 3.5f;

    private static readonly string[] wolfStandAttacks = { Attack1, Attack2, Attack3 };
    private static readonly string[] creatureAttacks = { Attack1, Attack2, Attack3 };
    /// <summary>
    /// Indexed by "IdleType". Entry 0 is the wolf's standing state; the creature machine stands in
    /// "Stand" instead, which is why AddIdleVariants and IdleStateName treat 0 separately.
    /// </summary>
    private static readonly string[] idleVariants = { Idle, LyingSide, LyingBelly, Sitting, LookAround, IdleSleepState, Stretch, Lick };
    /// <summary>
    /// Filled on demand by ForNPC. The key is the kind alone, so the look used for the first
    /// request decides the stride rates of every later user of that kind.
    /// </summary>
    private static readonly Dictionary<CreatureKind, AnimatorController> creatureControllers = new();
    private static AnimatorController? wolf;

    /// <summary>The shared wolf machine (player and family members).</summary>
    public static AnimatorController Wolf => wolf ??= CreateWolf(CreatureLook.For(CreatureKind.Wolf));

    /// <summary>Attack triggers of the standing wolf; the walking one uses "WalkAttack", the running one "DashAttack".</summary>
    public static IReadOnlyList<string> WolfAttackTriggers => wolfStandAttacks;

    /// <summary>
    /// The fake attack has its own trigger but is not in this list, so code picking from here gets
    /// one of the three ordinary attacks.
    /// </summary>
    public static IReadOnlyList<string> CreatureAttackTriggers => creatureAttacks;

    /// <summary>The state played for an "IdleType" value (0..7), in the wolf and creature machines alike.</summary>
    public static string IdleStateName(int idleType, bool isCreature)
        => idleType > 0 && idleType < idleVariants.Length ? idleVariants[idleType] : isCreature ? Stand : Idle;

    /// <summary>The shared machine of one creature kind; its walk and run play at that kind's stride.</summary>
    public static AnimatorController ForCreature(CreatureKind kind) => kind == CreatureKind.Wolf ? Wolf : ForNPC(kind);

    /// <summary>
    /// The machine a creature of the world plays, fed by the creature animator: the creature machine
    /// even in the wolf's shape, since the wolf machine has none of the creature parameters.
    /// </summary>
    public static AnimatorController ForNPC(CreatureKind kind)
    {
        // The machine is built on the first request for a kind and the same instance is returned
        // afterwards, so a change made to it reaches everything that plays it.
        if (!creatureControllers.TryGetValue(kind, out AnimatorController? controller))
        {
            controller = CreateCreature(CreatureLook.For(kind));
            creatureControllers[kind] = controller;
        }

        return controller;
    }

    /// <summary>
    /// Builds a new controller on each call; the Wolf property is what keeps a shared one. The look
    /// affects just the playback rates of walk, run and limp, while the states and transitions are
    /// the same for any look.
    /// </summary>
    public static AnimatorController CreateWolf(CreatureLook look)
    {
        var controller = new AnimatorController("Wolf");
        // Most parameters start at zero or false, but a few defaults matter. "AttackSpeed" starts
        // at 1 because it scales the attack states, which would stand still at 0. "IsJumpHeight"
        // starts true, and a true value is what ends the flight.
        controller
            .AddFloat("MovementSpeed")
            .AddFloat("AbsoluteMovementSpeed")
            .AddFloat("SmoothNormalizedMovementSpeed")
            .AddFloat("SmoothNormalizedRotationSpeed")
            .AddFloat("FlyingSpeed")
            .AddFloat("WalkMultiplier")
            .AddFloat("AbsoluteWalkMultiplier")
            .AddFloat("RotationMaxMultiplier", 4f)
            .AddFloat("WaterDepth")
            .AddFloat("DashAttackTime")
            .AddFloat("LameStandUpTime")
            .AddFloat("AttackSpeed", 1f)
            .AddFloat("CombatCycleOffset")
            .AddInt("IdleType")
            .AddBool("IsJumpHeight", true)
            .AddBool("NeedCombatIdle")
            .AddBool("IsDigging")
            .AddBool("IsSwimming")
            .AddBool("IsDying")
            .AddBool("IsLame")
            .AddBool("IsSleeping")
            .AddBool("IsStunned")
            .AddBool("IsEating")
            .AddBool("IsDrinking")
            .AddBool("IsJumpStart")
            .AddBool("IsJumpState")
            .AddBool("IsJumpLand")
            .AddBool("NeedAttackFly")
            .AddTrigger("Jump")
            .AddTrigger("Dig")
            .AddTrigger("Lame")
            .AddTrigger("Sleep")
            .AddTrigger("Eat")
            .AddTrigger("Drink")
            .AddTrigger("TakeDamage")
            .AddTrigger("Die")
            .AddTrigger("Respawn")
            .AddTrigger("LameDie")
            .AddTrigger("SwimDie")
            .AddTrigger("DangerGrowl")
            .AddTrigger(Attack1)
            .AddTrigger(Attack2)
            .AddTrigger(Attack3)
            .AddTrigger(WalkAttack)
            .AddTrigger(DashAttack);

        AnimatorLayer layer = controller.BaseLayer;
        // Walking is judged by the walk multiplier and running by the actual speed, so the two
        // parameters have to be kept in step by whoever feeds the machine.
        var m = new Machine(layer, "AbsoluteWalkMultiplier", "AbsoluteMovementSpeed", RunStart, RunStop, "NeedCombatIdle", Idle);
        AnimatorState idle = m.Add(Idle, 4f, true, "Idle");
        m.AddIdleVariants();
        AnimatorState combat = m.Add(CombatIdle, 1.2f, true, "CombatIdle");
        // The clip length is 1, so the stride rate reads directly as cycles per second for each
        // unit of the multiplier. This ties the leg cycle to the ground covered.
        AnimatorState walk = m.Add(Walk, 1f, true, "Move").WithSpeed(StrideRate(look, look.WalkStride), "AbsoluteWalkMultiplier");
        AnimatorState run = m.Add(Run, 1f, true, "Move").WithSpeed(StrideRate(look, look.RunStride), "AbsoluteWalkMultiplier");
        AnimatorState swim = m.Add(Swim, 1.2f, true, "Swim");
        // The three jump phases each raise their own bool while they play, so other code can tell
        // crouch, flight and landing apart by reading parameters.
        AnimatorState jumpStart = m.Add(JumpStart, 0.25f, false, "Jump").WithHook(() => new FlagWhilePlaying("IsJumpStart"));
        AnimatorState jump = m.Add(Jump, 0.6f, true, "Jump").WithHook(() => new FlagWhilePlaying("IsJumpState"));
        AnimatorState jumpLand = m.Add(JumpLand, 0.35f, false, "Jump").WithHook(() => new FlagWhilePlaying("IsJumpLand"));
        AnimatorState attack1 = m.AddAttack(Attack1, 0.8f, "Attack");
        AnimatorState attack2 = m.AddAttack(Attack2, 0.9f, "Attack");
        AnimatorState attack3 = m.AddAttack(Attack3, 0.8f, "Attack");
        AnimatorState walkAttack = m.AddAttack(WalkAttack, 0.8f, "Attack");
        // Has its own tag, unlike the other attacks, and drives "DashAttackTime" from 0 to 1 as it
        // plays, so the progress of the dash can be read as a parameter.
        AnimatorState dashAttack = m.AddAttack(DashAttack, 0.9f, "DashAttack").WithCurve("DashAttackTime", AnimationCurveLinear());
        AnimatorState takeDamage = m.Add(TakeDamage, 0.4f, false, "TakeDamage");
        AnimatorState stunned = m.Add(Stunned, 1.5f, true, "Stunned");
        AnimatorState lame = m.Add(Lame, 2f, true, "Lame");
        // The limp's stride is 0.8 of the walk's, so the legs cycle 1 / 0.8 = 1.25 times as fast
        // for the same multiplier, as long as the floor in StrideRate is not reached.
        AnimatorState lameWalk = m.Add(LameWalk, 1f, true, "Lame").WithSpeed(StrideRate(look, look.WalkStride * 0.8f), "AbsoluteWalkMultiplier");
        AnimatorState lameStandUp = m.Add(LameStandUp, 1.2f, false, "Lame").WithCurve("LameStandUpTime", AnimationCurveLinear());
        AnimatorState eatEnter = m.Add(EatEnter, 0.5f, false, "Eat");
        AnimatorState eat = m.Add(Eat, 1.5f, true, "Eat");
        AnimatorState drinkEnter = m.Add(DrinkEnter, 0.5f, false, "Drink");
        AnimatorState drink = m.Add(Drink, 1f, true, "Drink");
        AnimatorState dig = m.Add(Dig, 0.6f, true, "Dig");
        AnimatorState sleepEnter = m.Add(SleepEnter, 1.5f, false, "Sleep");
        AnimatorState sleep = m.Add(Sleep, 4f, true, "Sleep");
        AnimatorState sleepExit = m.Add(SleepExit, 1.5f, false, "Sleep");
        AnimatorState growl = m.Add(DangerGrowl, 1.2f, false, "DangerGrowl");
        // The "Die" tag is more than a label: Machine.Add leaves states with it out of the alive
        // list, so the three deaths get no hit, stun or injury transitions. They have no exits of
        // their own either; "Respawn" is wired from any state for that.
        AnimatorState die = m.Add(Die, 1.6f, false, "Die");
        AnimatorState lameDie = m.Add(LameDie, 1.6f, false, "Die");
        AnimatorState swimDie = m.Add(SwimDie, 1.6f, false, "Die");
        layer.DefaultState = idle;

        // Standing, idling and moving.
        m.Moving(idle, walk, 0.2f);
        m.Moving(combat, walk, 0.2f);
        idle.AddTransition(combat).When(AnimatorConditionMode.If, "NeedCombatIdle").WithDuration(0.25f);
        combat.AddTransition(idle).When(AnimatorConditionMode.IfNot, "NeedCombatIdle").WithDuration(0.3f);
        // This speed test and the one below use different limits: 4.5 to start running and 4 to
        // drop back to a walk.
        walk.AddTransition(run).When(AnimatorConditionMode.Greater, "AbsoluteMovementSpeed", RunStart).WithDuration(0.25f);
        run.AddTransition(walk).When(AnimatorConditionMode.Less, "AbsoluteMovementSpeed", RunStop).WithDuration(0.3f);
        m.Stopping(walk, combat, idle, 0.25f);
        m.Stopping(run, combat, idle, 0.3f);
        // Added after the combat link of the standing state, so a wolf that needs its combat idle
        // is offered that before a resting pose.
        m.LinkIdleVariants(idle, walk);

        // Water.
        foreach (AnimatorState state in new[] { idle, combat, walk, run, jump, jumpLand })
        {
            // Lying, eating and attacking states have no such link. One-shots reach the water
            // through Return, and the others pass through standing or walking first.
            state.AddTransition(swim).When(AnimatorConditionMode.If, "IsSwimming").WithDuration(0.3f);
        }

        // Leaves to standing even when the wolf is moving; the links of the standing state then
        // carry it on to walk or combat.
        swim.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsSwimming").WithDuration(0.3f);

        // Jumping: a crouch, the flight until the ground is felt again, the landing.
        foreach (AnimatorState state in m.Grounded)
        {
            // Covers eleven states: standing, the seven idle variants, combat idle, walk and run.
            // Swimming is not among them, so the trigger starts no jump in water.
            state.AddTransition(jumpStart).WhenTrigger("Jump").WithDuration(0.05f);
        }

        // Exit time is a fraction of the state: 0.9 of a 0.25 long crouch is 0.225, after which
        // the flight blends in.
        jumpStart.AddTransition(jump).WithExitTime(0.9f).WithDuration(0.1f);
        // The flight loops and has no exit time, so it lasts for as long as "IsJumpHeight" stays
        // false. If the bool is still true when the flight begins, the landing follows at once.
        jump.AddTransition(jumpLand).When(AnimatorConditionMode.If, "IsJumpHeight").WithDuration(0.08f);
        m.Return(jumpLand, 0.8f, 0.15f);

        // Actions started from standing or moving.
        m.FromGrounded(attack1, Attack1, 0.08f);
        m.FromGrounded(attack2, Attack2, 0.08f);
        m.FromGrounded(attack3, Attack3, 0.08f);
        m.FromGrounded(walkAttack, WalkAttack, 0.08f);
        m.FromGrounded(dashAttack, DashAttack, 0.08f);
        // The trigger starts the entry clip and a bool holds the loop after it. "IsEating" must be
        // true by the time the loop is reached, or the wolf goes straight back to standing.
        // Drinking works the same way with "IsDrinking".
        m.FromGrounded(eatEnter, "Eat", 0.25f);
        m.FromGrounded(drinkEnter, "Drink", 0.25f);
        m.FromGrounded(dig, "Dig", 0.2f);
        m.FromGrounded(sleepEnter, "Sleep", 0.3f);
        m.FromGrounded(growl, "DangerGrowl", 0.15f);
        foreach (AnimatorState attack in new[] { attack1, attack2, attack3, walkAttack, dashAttack })
        {
            m.Return(attack, 0.9f, 0.15f);

            // The hook lands the hit and ends the attack, so the dealer's attack does not hang.
            attack.WithHook(() => new AttackAnimationController(AttackAnimationController.AnimatorType.Player));
        }

        eatEnter.AddTransition(eat).WithExitTime(0.95f).WithDuration(0.15f);
        eat.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsEating").WithDuration(0.4f);
        drinkEnter.AddTransition(drink).WithExitTime(0.95f).WithDuration(0.15f);
        drink.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsDrinking").WithDuration(0.4f);
        // Digging has no entry clip, so "IsDigging" has to be set along with the trigger for the
        // loop to hold.
        dig.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsDigging").WithDuration(0.3f);
        // Placed before the exit-time link so that waking is considered first. A wolf woken while
        // lying down goes directly to getting up, without entering the sleep loop.
        sleepEnter.AddTransition(sleepExit).When(AnimatorConditionMode.IfNot, "IsSleeping").WithDuration(0.2f);
        sleepEnter.AddTransition(sleep).WithExitTime(0.95f).WithDuration(0.2f);
        sleep.AddTransition(sleepExit).When(AnimatorConditionMode.IfNot, "IsSleeping").WithDuration(0.2f);
        m.Return(sleepExit, 0.95f, 0.2f);
        m.Return(growl, 0.9f, 0.2f);

        // Injury: limping on three legs until healed, then standing up.
        idle.AddTransition(lame).When(AnimatorConditionMode.If, "IsLame").When(AnimatorConditionMode.IfNot, "IsDying").WithDuration(0.3f);
        // These bool links also restore the limp after an interruption. Return knows nothing of
        // injury, so a lame wolf that was hit lands in standing, walking or running, and "IsLame"
        // sends it back from there. The "IsDying" test keeps a dying wolf from being pulled into
        // the limp.
        walk.AddTransition(lameWalk).When(AnimatorConditionMode.If, "IsLame").When(AnimatorConditionMode.IfNot, "IsDying").WithDuration(0.3f);
        run.AddTransition(lameWalk).When(AnimatorConditionMode.If, "IsLame").When(AnimatorConditionMode.IfNot, "IsDying").WithDuration(0.3f);
        lame.AddTransition(lameWalk).When(AnimatorConditionMode.Greater, "AbsoluteWalkMultiplier", MoveStart).When(AnimatorConditionMode.If, "IsLame").WithDuration(0.25f);
        lameWalk.AddTransition(lame).When(AnimatorConditionMode.Less, "AbsoluteWalkMultiplier", MoveStop).WithDuration(0.25f);
        // Healed while moving, the wolf simply walks on; healed while lying lame, it goes through
        // the standing-up clip below.
        lameWalk.AddTransition(walk).When(AnimatorConditionMode.IfNot, "IsLame").WithDuration(0.3f);
        lame.AddTransition(lameStandUp).When(AnimatorConditionMode.IfNot, "IsLame").When(AnimatorConditionMode.IfNot, "IsDying").WithDuration(0.2f);
        m.Return(lameStandUp, 0.95f, 0.2f);

        // Hits and stuns interrupt anything alive; the returns pick up what the wolf is doing now.
        m.Interrupts(takeDamage, stunned, "IsStunned", "IsDying", lame, new[] { lame, lameWalk, lameStandUp });
        // Taken at 0.85 of the 0.4 long clip, so at 0.34 unless another hit restarts it first.
        m.Return(takeDamage, 0.85f, 0.15f);
        stunned.AddTransition(idle).When(AnimatorConditionMode.IfNot, "IsStunned").WithDuration(0.3f);

        // Respawning leaves death; the deaths come last so nothing else is taken in the same step.
        layer.AddAnyStateTransition(idle).WhenTrigger("Respawn").WithDuration(0.2f);
        // The machine does not choose between the deaths: each has its own trigger, and the caller
        // must fire the one that fits the wolf's condition.
        layer.AddAnyStateTransition(lameDie).WhenTrigger("LameDie").WithDuration(0.2f);
        layer.AddAnyStateTransition(swimDie).WhenTrigger("SwimDie").WithDuration(0.2f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0.2f);
        return controller;
    }

    /// <summary>
    /// A smaller relative of the wolf machine, without jumps, sleep, digging, drinking or injury.
    /// It stands in "Stand" rather than "Idle", and the look supplies both the controller's name
    /// and the stride rates.
    /// </summary>
    public static AnimatorController CreateCreature(CreatureLook look)
    {
        var controller = new AnimatorController(look.Kind.ToString());
        controller
            .AddFloat("Speed")
            .AddFloat("AbsoluteSpeed")
            .AddFloat("ScaledSpeed")
            .AddFloat("AbsoluteScaledSpeed")
            .AddFloat("MoveAnimationSpeed")
            .AddFloat("AttackSpeed", 1f)
            .AddFloat("CombatCycleOffset")
            .AddInt("IdleType")
            .AddBool("IsInCombat")
            .AddBool("IsSwimming")
            .AddBool("IsStunned")
            .AddBool("IsEating")
            .AddTrigger("Eat")
            .AddTrigger("Defeat")
            .AddTrigger("Die")
            .AddTrigger("TakeDamage")
            .AddTrigger(Attack1)
            .AddTrigger(Attack2)
            .AddTrigger(Attack3)
            .AddTrigger(FakeAttack);

        AnimatorLayer layer = controller.BaseLayer;
        // "Speed" serves for both tests here: above 0.1 the creature walks and above 4 it runs.
        // The idle name must be Stand, or the Machine would not recognise the standing state and
        // Return would have no final fallback.
        var m = new Machine(layer, "Speed", "Speed", CreatureRunStart, CreatureRunStop, "IsInCombat", Stand);
        AnimatorState stand = m.Add(Stand, 4f, true, "Idle");
        m.AddIdleVariants();
        AnimatorState combat = m.Add(CombatIdle, 1.2f, true, "CombatIdle");
        // The speed parameter picks the gait, but "MoveAnimationSpeed" sets how fast the legs
        // cycle, so it must be fed as well or the walk does not advance.
        AnimatorState walk = m.Add(Walk, 1f, true, "Move").WithSpeed(StrideRate(look, look.WalkStride), "MoveAnimationSpeed");
        AnimatorState run = m.Add(Run, 1f, true, "Move").WithSpeed(StrideRate(look, look.RunStride), "MoveAnimationSpeed");
        AnimatorState swim = m.Add(Swim, 1.2f, true, "Swim");
        AnimatorState eat = m.Add(Eat, 1.5f, true, "Eat");
        AnimatorState attack1 = m.AddAttack(Attack1, 0.8f, "Attack");
        AnimatorState attack2 = m.AddAttack(Attack2, 1f, "Attack");
        AnimatorState attack3 = m.AddAttack(Attack3, 0.9f, "Attack");
        AnimatorState fake = m.AddAttack(FakeAttack, 0.7f, "FakeAttack");
        AnimatorState takeDamage = m.Add(TakeDamage, 0.4f, false, "TakeDamage");
        AnimatorState stunned = m.Add(Stunned, 1.5f, true, "Stunned");
        // Tagged "Defeat", not "Die", so it counts as alive: hits and stuns can still cut the
        // stagger short.
        AnimatorState defeat = m.Add(Defeat, 3f, false, "Defeat");
        // Its end turns the dying creature dead, which leaves its corpse and frees its place.
        AnimatorState die = m.Add(Die, 1.6f, false, "Die").WithHook(() => new DieAnimController());
        layer.DefaultState = stand;

        m.Moving(stand, walk, 0.2f);
        m.Moving(combat, walk, 0.2f);
        stand.AddTransition(combat).When(AnimatorConditionMode.If, "IsInCombat").WithDuration(0.25f);
        combat.AddTransition(stand).When(AnimatorConditionMode.IfNot, "IsInCombat").WithDuration(0.3f);
        walk.AddTransition(run).When(AnimatorConditionMode.Greater, "Speed", CreatureRunStart).WithDuration(0.25f);
        run.AddTransition(walk).When(AnimatorConditionMode.Less, "Speed", CreatureRunStop).WithDuration(0.3f);
        m.Stopping(walk, combat, stand, 0.25f);
        m.Stopping(run, combat, stand, 0.3f);
        m.LinkIdleVariants(stand, walk);

        foreach (AnimatorState state in new[] { stand, combat, walk, run })
        {
            state.AddTransition(swim).When(AnimatorConditionMode.If, "IsSwimming").WithDuration(0.3f);
        }

        swim.AddTransition(stand).When(AnimatorConditionMode.IfNot, "IsSwimming").WithDuration(0.3f);

        m.FromGrounded(attack1, Attack1, 0.08f);
        m.FromGrounded(attack2, Attack2, 0.08f);
        m.FromGrounded(attack3, Attack3, 0.08f);
        m.FromGrounded(fake, FakeAttack, 0.08f);
        // There is no entry clip as in the wolf machine; the trigger leads straight into the loop,
        // so "IsEating" must already be true for it to last.
        m.FromGrounded(eat, "Eat", 0.3f);
        foreach (AnimatorState attack in new[] { attack1, attack2, attack3, fake })
        {
            m.Return(attack, 0.9f, 0.15f);

            // The hook lands the creature's hit at its frame and ends the attack.
            attack.WithHook(() => new AttackAnimationController(AttackAnimationController.AnimatorType.NPC));
        }

        eat.AddTransition(stand).When(AnimatorConditionMode.IfNot, "IsEating").WithDuration(0.4f);

        // The nulls leave out the dying test and the injury links, because this controller
        // declares neither "IsDying" nor "Lame". A dead creature still stays down, since its death
        // state is not in the alive list.
        m.Interrupts(takeDamage, stunned, "IsStunned", null, null, Array.Empty<AnimatorState>());
        m.Return(takeDamage, 0.85f, 0.15f);
        stunned.AddTransition(stand).When(AnimatorConditionMode.IfNot, "IsStunned").WithDuration(0.3f);

        // A beaten leader staggers and kneels, then stands to flee; dying comes last.
        layer.AddAnyStateTransition(defeat).WhenTrigger("Defeat").WithDuration(0.2f);
        // Exit time 1 plays the whole clip of length 3 before leaving, and a speed above 4 by then
        // leads directly into the run.
        m.Return(defeat, 1f, 0.3f);
        layer.AddAnyStateTransition(die).WhenTrigger("Die").WithDuration(0.2f);
        return controller;
    }

    /// <summary>Cycles per second per unit of ground speed for a stride of <paramref name="strideInLegs"/> leg lengths.</summary>
    private static float StrideRate(CreatureLook look, float strideInLegs) => 1f / MathF.Max(0.05f, strideInLegs * look.FrontLegLength);

    /// <summary>
    /// A straight line where output equals input, such as 0.5 for 0.5, which turns a state's
    /// progress into a readable parameter.
    /// </summary>
    private static AnimationCurve AnimationCurveLinear() => AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>Builds the shared wiring of both machines.</summary>
    private sealed class Machine
    {
        private readonly AnimatorLayer layer;
        /// <summary>
        /// Compared with MoveStart and MoveStop to tell moving from standing.
        /// </summary>
        private readonly string moveParameter;
        private readonly string runParameter;
        private readonly float runStart;
        private readonly float runStop;
        private readonly string combatParameter;
        private readonly string idleName;
        /// <summary>
        /// Start points for triggered actions. FromGrounded reads the list when called, so a state
        /// added later would miss those actions.
        /// </summary>
        private readonly List<AnimatorState> grounded = new();
        /// <summary>
        /// Every added state not tagged "Die"; Interrupts gives these their hit and stun links.
        /// </summary>
        private readonly List<AnimatorState> alive = new();
        /// <summary>
        /// Position i holds the variant for "IdleType" i + 1, an offset LinkIdleVariants relies on.
        /// </summary>
        private readonly List<AnimatorState> variants = new();
        /// <summary>
        /// This field and the four below stay null until Add sees the matching name. Return skips
        /// null ones, so calling it too early would silently drop exits.
        /// </summary>
        private AnimatorState? idle;
        private AnimatorState? combat;
        private AnimatorState? walk;
        private AnimatorState? run;
        private AnimatorState? swim;

        public Machine(AnimatorLayer layer, string moveParameter, string runParameter, float runStart, float runStop, string combatParameter, string idleName)
        {
            this.layer = layer;
            this.moveParameter = moveParameter;
            this.runParameter = runParameter;
            this.runStart = runStart;
            this.runStop = runStop;
            this.combatParameter = combatParameter;
            this.idleName = idleName;
        }

        /// <summary>States an action trigger may start from: standing, idling, moving.</summary>
        public IReadOnlyList<AnimatorState> Grounded => grounded;

        /// <summary>
        /// Adds the state to the layer and also files it by tag and name, so states must be created
        /// through here rather than on the layer, or the shared wiring will not reach them.
        /// </summary>
        public AnimatorState Add(string name, float length, bool isLooping, string tag)
        {
            AnimatorState state = layer.AddState(name, length, isLooping).WithTag(tag);
            if (tag != "Die")
            {
                alive.Add(state);
            }

            switch (name)
            {
                case Walk:
                    walk = state;
                    grounded.Add(state);
                    break;
                case Run:
                    run = state;
                    grounded.Add(state);
                    break;
                case CombatIdle:
                    combat = state;
                    grounded.Add(state);
                    break;
                // Remembered for Return but kept out of grounded, so attacks, eating and the like
                // cannot be triggered from the water.
                case Swim:
                    swim = state;
                    break;
                default:
                    // The standing name differs between the two machines and is known only at run
                    // time, so it cannot be a case label.
                    if (name == idleName)
                    {
                        idle = state;
                        grounded.Add(state);
                    }

                    break;
            }

            return state;
        }

        /// <summary>
        /// Played once at a base rate of 1 scaled by "AttackSpeed", so that parameter must be
        /// declared by any machine that uses this.
        /// </summary>
        public AnimatorState AddAttack(string name, float length, string tag) => Add(name, length, false, tag).WithSpeed(1f, "AttackSpeed");

        public void AddIdleVariants()
        {
            // Starts at 1 because value 0 is the standing state, which each machine adds under its
            // own name.
            for (int i = 1; i < idleVariants.Length; i++)
            {
                // Gives 4 to looking around and stretching, 2 to licking and 3 to the rest.
                float length = i is IdleLookAround or IdleStretch ? 4f : i == IdleLick ? 2f : 3f;
                AnimatorState state = Add(idleVariants[i], length, true, "Idle");
                variants.Add(state);
                // Add files just the standing state and the named movement states as grounded, so
                // the variants have to be put there by hand.
                grounded.Add(state);
            }
        }

        public void LinkIdleVariants(AnimatorState standing, AnimatorState moving)
        {
            for (int i = 0; i < variants.Count; i++)
            {
                int idleType = i + 1;
                AnimatorState variant = variants[i];
                // A change of variant goes by way of standing: from 3 to 5, "Sit" leaves because
                // the value is no longer 3, and standing then enters "Nap". If the value is left
                // non-zero after a walk, the pose is taken up again on stopping.
                standing.AddTransition(variant).When(AnimatorConditionMode.Equals, "IdleType", idleType).WithDuration(0.6f);
                variant.AddTransition(moving).When(AnimatorConditionMode.Greater, moveParameter, MoveStart).WithDuration(0.35f);
                variant.AddTransition(standing).When(AnimatorConditionMode.NotEqual, "IdleType", idleType).WithDuration(0.6f);
            }
        }

        public void Moving(AnimatorState from, AnimatorState to, float duration)
            => from.AddTransition(to).When(AnimatorConditionMode.Greater, moveParameter, MoveStart).WithDuration(duration);

        public void Stopping(AnimatorState from, AnimatorState combatIdle, AnimatorState standing, float duration)
        {
            // The combat link comes first because the plain one below also holds in combat; the
            // order is what gives combat idle its precedence.
            from.AddTransition(combatIdle).When(AnimatorConditionMode.Less, moveParameter, MoveStop).When(AnimatorConditionMode.If, combatParameter).WithDuration(duration);
            from.AddTransition(standing).When(AnimatorConditionMode.Less, moveParameter, MoveStop).WithDuration(duration);
        }

        public void FromGrounded(AnimatorState destination, string trigger, float duration)
        {
            for (int i = 0; i < grounded.Count; i++)
            {
                grounded[i].AddTransition(destination).WhenTrigger(trigger).WithDuration(duration);
            }
        }

        /// <summary>A one-shot ends into whatever fits the parameters now: water, running, walking, combat, standing.</summary>
        public void Return(AnimatorState from, float exitTime, float duration)
        {
            if (swim != null && from != swim)
            {
                from.AddTransition(swim).WithExitTime(exitTime).When(AnimatorConditionMode.If, "IsSwimming").WithDuration(duration);
            }

            // Tested before walking, since a running speed normally passes both tests. The start
            // limit is used, so a wolf ending an attack at speed 4.2 comes out walking, while at 5
            // it comes out running.
            if (run != null)
            {
                from.AddTransition(run).WithExitTime(exitTime).When(AnimatorConditionMode.Greater, runParameter, runStart).WithDuration(duration);
            }

            if (walk != null)
            {
                from.AddTransition(walk).WithExitTime(exitTime).When(AnimatorConditionMode.Greater, moveParameter, MoveStart).WithDuration(duration);
            }

            if (combat != null)
            {
                from.AddTransition(combat).WithExitTime(exitTime).When(AnimatorConditionMode.If, combatParameter).WithDuration(duration);
            }

            // Added last and with no condition beyond the exit time, so a one-shot always has a
            // way out when nothing above fits.
            if (idle != null)
            {
                from.AddTransition(idle).WithExitTime(exitTime).WithDuration(duration);
            }
        }

        /// <summary>
        /// Hits ("TakeDamage", restarting on every hit), stuns and, for the wolf, the injury trigger
        /// reach every living state; none reaches a death, so a dead body stays down.
        /// </summary>
        public void Interrupts(AnimatorState takeDamage, AnimatorState stunned, string stunParameter, string? dyingParameter, AnimatorState? lame, AnimatorState[] lameStates)
        {
            for (int i = 0; i < alive.Count; i++)
            {
                AnimatorState state = alive[i];
                // The hurt state is in the alive list too, so it gets a link to itself; that is
                // how a second hit restarts the clip.
                AnimatorTransition hit = state.AddTransition(takeDamage).WhenTrigger("TakeDamage").WithDuration(0.05f);
                // Stunned gets no link to itself, as the bool stays true throughout and would keep
                // re-entering it. A hit during a stun plays the hurt clip, from which the
                // still-true bool leads back.
                if (state != stunned)
                {
                    AnimatorTransition stun = state.AddTransition(stunned).When(AnimatorConditionMode.If, stunParameter).WithDuration(0.15f);
                    if (dyingParameter != null)
                    {
                        stun.When(AnimatorConditionMode.IfNot, dyingParameter);
                    }
                }

                // States already part of the injury are left out, so a repeated "Lame" trigger
                // does not throw a limping wolf back to the start.
                if (lame != null && Array.IndexOf(lameStates, state) < 0)
                {
                    state.AddTransition(lame).WhenTrigger("Lame").WithDuration(0.25f);
                }

                if (dyingParameter != null)
                {
                    // Conditions on one transition add up, so a hit then needs both the trigger
                    // and a wolf that is not dying.
                    hit.When(AnimatorConditionMode.IfNot, dyingParameter);
                }
            }
        }
    }

    /// <summary>Holds a bool parameter true while its state plays (the jump phases).</summary>
    private sealed class FlagWhilePlaying : StateMachineBehaviour
    {
        private readonly int parameter;

        public FlagWhilePlaying(string parameter)
        {
            // The name is hashed once here rather than on each state change. It must match a bool
            // declared on the controller.
            this.parameter = Animator.StringToHash(parameter);
        }

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(parameter, true);

        /// <summary>
        /// Clearing on exit covers interruptions as well, so a jump cut short by a hit does not
        /// leave its flag raised.
        /// </summary>
        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(parameter, false);
    }
}

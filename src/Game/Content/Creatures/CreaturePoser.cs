/*
 * Drives the creature's parts from its animator after each frame's update. LateUpdate advances the
 * clock, may skip a hidden or distant creature, and otherwise calls Pose, which resolves the
 * components, computes a target pose, eases the shown pose towards it and writes that to the rig
 * through Apply. The target comes from EvaluateState, which maps the state's name hash to a motion
 * and lets CreaturePoseLibrary compute it; a transition mixes two such results. The last shown
 * pose is kept between frames and counts only while hasApplied is true. Apply is static and keeps
 * nothing, so a rig can be posed without this component.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Content;

/// <summary>
/// Poses a <see cref="CreatureRig"/> every frame from its <see cref="Animator"/>: the current state
/// (and the next one, blended by the transition's progress) at its normalised time, with the speed
/// parameters for stride length. Idle breathing, tail sway and ear flicks run on its own clock.
/// A <see cref="CreatureLevelOfDetail"/> beside it lets a distant model be posed on fewer frames.
/// </summary>
public sealed class CreaturePoser : Behaviour, IModelPoser
{
    private static readonly Dictionary<int, StateMotion> motions = CreateMotions();
    /// <summary>
    /// The order is a priority: Resolve takes the first of these that the controller has.
    /// </summary>
    private static readonly int[] speedParameters =
    {
        Animator.StringToHash("AbsoluteMovementSpeed"),
        Animator.StringToHash("AbsoluteScaledSpeed"),
        Animator.StringToHash("AbsoluteSpeed"),
    };

    private static readonly int flyingSpeedParameter = Animator.StringToHash("FlyingSpeed");

    private CreatureRig? rig;
    private Animator? animator;
    /// <summary>
    /// The chest's renderer, which stands for the whole body when visibility is asked.
    /// </summary>
    private MeshRenderer? visibilityProbe;
    private CreatureLevelOfDetail? levelOfDetail;
    /// <summary>
    /// Remembers that the lookup was done even when it found nothing, which a null field alone
    /// could not tell.
    /// </summary>
    private bool isLevelOfDetailResolved;
    /// <summary>
    /// Time of the frames passed over for distance, handed to the next Pose so that smoothing
    /// covers the whole gap.
    /// </summary>
    private float pendingDeltaTime;
    /// <summary>
    /// The controller the two parameter fields below were looked up for; another one triggers a new
    /// lookup.
    /// </summary>
    private AnimatorController? resolvedController;
    /// <summary>
    /// Hash of the chosen speed parameter, or 0 when the controller has none of them.
    /// </summary>
    private int speedParameter;
    private bool hasFlyingSpeed;
    private CreaturePose applied;
    private bool hasApplied;
    /// <summary>
    /// Runs on through hidden and skipped frames, so breathing and tail sway resume where they
    /// would have been.
    /// </summary>
    private float clock;
    /// <summary>
    /// Drawn once in Awake; shifts this creature's overlays and reduced frames against those of
    /// others.
    /// </summary>
    private float seed;

    /// <summary>How fast the shown pose follows the computed one, per second; 0 shows it at once.</summary>
    public float Smoothing { get; set; } = 20f;

    /// <summary>
    /// Skip posing while the body is outside every camera (the renderer's last visibility). Off by
    /// default: headless runs never see a renderer as visible.
    /// </summary>
    public bool IsSkippedWhenHidden { get; set; }

    /// <summary>Moves on real time, as the menu's wolves do while an open window stops the game's time.</summary>
    public bool IsOnUnscaledTime { get; set; }

    /// <summary>Poses from the animator's state right now, without smoothing (tests, baking a corpse).</summary>
    public void PoseNow() => Pose(0f, true);

    protected override void Awake()
    {
        seed = GameRandom.Value * 100f;
    }

    protected override void OnEnable()
    {
        // Forces the first pose after enabling to be taken whole instead of eased from an old one.
        hasApplied = false;
    }

    protected override void LateUpdate()
    {
        float deltaTime = IsOnUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        clock += deltaTime;
        // Resolve comes second so that it runs only when wanted, and its success is what makes the
        // rig usable in the next line.
        if (IsSkippedWhenHidden && Resolve())
        {
            // If the chest has no renderer the probe stays null and the creature is posed as if
            // visible.
            visibilityProbe ??= rig!.Chest.GameObject.GetComponent<MeshRenderer>();
            if (visibilityProbe != null && !visibilityProbe.IsVisible)
            {
                // Shown again, it snaps to the current state rather than easing from a stale pose.
                hasApplied = false;
                // Pending time can stay as it is: the next pose snaps, which ignores elapsed time,
                // and then clears it.
                return;
            }
        }

        ResolveLevelOfDetail();

        // The animator follows the model's level: a distant creature's states step as seldom as it is posed.
        if (levelOfDetail != null && animator != null)
        {
            // The animator field is filled by Resolve, so this starts to work only after that has
            // run once.
            animator.FrameInterval = levelOfDetail.FrameInterval;
            animator.FramePhase = levelOfDetail.Phase;
        }

        // A creature without a shown pose is posed at once, whatever its level says.
        if (hasApplied && levelOfDetail != null && !levelOfDetail.IsDueThisFrame)
        {
            pendingDeltaTime += deltaTime;
            return;
        }

        // After three skipped frames of 0.016 s, the fourth passes 0.064 s and eases as far as it
        // would have in four single steps towards the same target.
        Pose(pendingDeltaTime + deltaTime, false);
        pendingDeltaTime = 0f;
    }

    private void ResolveLevelOfDetail()
    {
        if (isLevelOfDetailResolved)
        {
            return;
        }

        // One attempt only: a level-of-detail component added after this moment is not picked up.
        isLevelOfDetailResolved = true;
        levelOfDetail = GetComponent<CreatureLevelOfDetail>();
        if (levelOfDetail != null)
        {
            // The seed differs from creature to creature, so their reduced frames do not coincide.
            levelOfDetail.Phase = (int)(seed * 1000f);
        }
    }

    private void Pose(float deltaTime, bool isSnap)
    {
        if (!Resolve())
        {
            return;
        }

        CreaturePose target = default;
        Evaluate(ref target);
        if (isSnap || !hasApplied || Smoothing <= 0f)
        {
            applied = target;
        }
        else
        {
            // The exponential makes easing independent of the frame rate. At Smoothing 20 and
            // 0.016 s the weight is 1 - e^-0.32, about 0.27; two such steps leave as much distance
            // as one of 0.032 s.
            CreaturePose.BlendInto(ref applied, target, 1f - MathF.Exp(-Smoothing * deltaTime));
        }

        hasApplied = true;
        // The clock goes in directly, so the overlays are added after smoothing and are not damped
        // by it.
        Apply(rig!, ref applied, clock, seed);
    }

    /// <summary>
    /// Finds the components and, when the controller has changed, its parameters. A missing
    /// animator is no failure: Evaluate then lets the creature stand.
    /// </summary>
    private bool Resolve()
    {
        rig ??= GetComponent<CreatureRig>();
        animator ??= GetComponent<Animator>();
        // A rig has an empty leg array until SetParts is called, and a pose is written for exactly
        // four legs.
        if (rig == null || rig.LegArray.Length != 4)
        {
            return false;
        }

        AnimatorController? controller = animator?.Controller;
        if (!ReferenceEquals(controller, resolvedController))
        {
            resolvedController = controller;
            // Cleared before the search so that a hash found in the previous controller is not
            // read from the new one.
            speedParameter = 0;
            for (int i = 0; i < speedParameters.Length && controller != null; i++)
            {
                if (controller.IndexOfParameter(speedParameters[i]) >= 0)
                {
                    speedParameter = speedParameters[i];
                    break;
                }
            }

            hasFlyingSpeed = controller != null && controller.IndexOfParameter(flyingSpeedParameter) >= 0;
        }

        return true;
    }

    private void Evaluate(ref CreaturePose pose)
    {
        if (animator == null || animator.Controller == null)
        {
            var input = new PoseInput { Seconds = clock };
            CreaturePoseLibrary.Evaluate(rig!, PoseKind.Stand, input, ref pose);
            return;
        }

        // Only layer 0 is read, here and for the transition.
        EvaluateState(animator.GetCurrentAnimatorStateInfo(0), ref pose);
        if (animator.IsInTransition(0))
        {
            CreaturePose next = default;
            EvaluateState(animator.GetNextAnimatorStateInfo(0), ref next);
            float t = Math.Clamp(animator.GetAnimatorTransitionInfo(0).NormalizedTime, 0f, 1f);
            // Smoothstep gives the blend a soft start and end: at a quarter of the transition the
            // weight is about 0.16, at half it is 0.5.
            CreaturePose.BlendInto(ref pose, next, t * t * (3f - (2f * t)));
        }
    }

    private void EvaluateState(in AnimatorStateInfo info, ref CreaturePose pose)
    {
        // A state missing from the table stands.
        StateMotion motion = motions.TryGetValue(info.ShortNameHash, out StateMotion found) ? found : new StateMotion(PoseKind.Stand, 0);
        float time = float.IsFinite(info.NormalizedTime) ? info.NormalizedTime : 0f;
        // Cycles per unit of the state's length: speed 1.2 over length 0.8 gives 1.5. Playing
        // backwards counts the same, and a zero length gives 0 instead of a division by zero.
        float rate = info.Length > 0f ? MathF.Abs(info.Speed * info.SpeedMultiplier) / info.Length : 0f;
        // A looping state keeps only the fraction of its time, so 2.3 becomes 0.3 and -0.25
        // becomes 0.75; one that plays once holds its end, so 2.3 becomes 1. Speed loses its sign
        // but VerticalSpeed keeps it, and HasVerticalSpeed tells a real 0 from a missing
        // parameter.
        var input = new PoseInput
        {
            Phase = info.IsLooping ? time - MathF.Floor(time) : Math.Clamp(time, 0f, 1f),
            Seconds = clock,
            Speed = speedParameter != 0 ? MathF.Abs(animator!.GetFloat(speedParameter)) : 0f,
            CycleRate = float.IsFinite(rate) ? rate : 0f,
            VerticalSpeed = hasFlyingSpeed ? animator!.GetFloat(flyingSpeedParameter) : 0f,
            HasVerticalSpeed = hasFlyingSpeed,
            Variant = motion.Variant,
        };
        CreaturePoseLibrary.Evaluate(rig!, motion.Kind, input, ref pose);
    }

    /// <summary>Writes a pose onto the rig's parts; <paramref name="clock"/> and <paramref name="seed"/> drive the idle overlays.</summary>
    internal static void Apply(CreatureRig target, ref CreaturePose pose, float clock, float seed)
    {
        float legScale = target.LegScale;
        // At BreathRate 1 a breath takes 1 / 0.3, about 3.3 s. The value swings between plus and
        // minus pose.Breath.
        float breath = MathF.Sin((clock * MathF.Tau * 0.3f * pose.BreathRate) + seed) * pose.Breath;
        target.Body.SetLocalPositionAndRotation(
            target.BodyRestPosition + pose.BodyOffset + new Vector3(0f, 0.006f * legScale * breath, 0f),
            Quaternions.Euler(pose.BodyPitch, pose.BodyYaw, pose.BodyRoll));
        target.Pelvis.LocalRotation = Quaternions.Euler(pose.PelvisPitch, pose.PelvisYaw, pose.PelvisRoll);
        // Chest and neck pitch in opposite directions with the breath, so the neck takes back 0.8
        // of the chest's 1.2 degrees and the head moves little.
        target.Chest.LocalRotation = Quaternions.Euler(pose.ChestPitch - (1.2f * breath), pose.ChestYaw, pose.ChestRoll);
        target.Neck.LocalRotation = Quaternions.Euler(target.NeckBasePitch + pose.NeckPitch + (0.8f * breath), pose.NeckYaw, pose.NeckRoll);
        target.Head.LocalRotation = Quaternions.Euler(target.HeadBasePitch + pose.HeadPitch, pose.HeadYaw, pose.HeadRoll);
        // A negative angle is cut to 0, so a pose cannot push the jaw past closed.
        target.Jaw.LocalRotation = Quaternions.Euler(MathF.Max(0f, pose.Jaw), 0f, 0f);

        // The ears twitch about every 4.3 s and 5.3 s; the unequal periods keep them from settling
        // into a common rhythm.
        float flickLeft = Flick((clock * 0.23f) + seed) * pose.EarFlick * 28f;
        float flickRight = Flick((clock * 0.19f) + (seed * 1.7f)) * pose.EarFlick * 28f;
        float earRoll = target.EarBaseRoll + pose.EarOut;
        target.EarLeft.LocalRotation = Quaternions.Euler(target.EarBasePitch - pose.EarBack - flickLeft, 0f, earRoll);
        target.EarRight.LocalRotation = Quaternions.Euler(target.EarBasePitch - pose.EarBack - flickRight, 0f, -earRoll);

        Transform[] tail = target.TailArray;
        float wave = (clock * MathF.Tau * 0.45f) + seed;
        float sway = 12f * pose.TailSway;
        for (int i = 0; i < tail.Length; i++)
        {
            // Each segment lags the one before by 0.7 radians, so the sway travels from root to
            // tip. Segments are nested, so their swings add up outward.
            float swing = sway * MathF.Sin(wave - (0.7f * i)) * (i == 0 ? 0.6f : 1f);
            float pitch = i == 0 ? target.TailBasePitch + pose.TailPitch : pose.TailCurl;
            // Yaw also adds up along the chain: with four segments the tip turns by 0.5 + 3 * 0.3
            // = 1.4 times TailYaw, before curl and swing.
            float yaw = i == 0 ? 0.5f * pose.TailYaw : (0.3f * pose.TailYaw) + pose.TailCurlYaw;
            tail[i].LocalRotation = Quaternions.Euler(pitch, yaw + swing, 0f);
        }

        CreatureLeg[] legs = target.LegArray;
        for (int i = 0; i < legs.Length; i++)
        {
            CreatureLeg leg = legs[i];
            LegPose angles = CreaturePose.Leg(ref pose, i);
            // Unlike neck or tail, legs have no base angle added here; the pose must hold their
            // full angles, and an empty one would leave them straight.
            leg.Upper.LocalRotation = Quaternions.Euler(angles.Upper, 0f, leg.Side * angles.Splay);
            leg.Lower.LocalRotation = Quaternions.Euler(angles.Lower, 0f, 0f);
            leg.Paw.LocalRotation = Quaternions.Euler(angles.Paw, 0f, 0f);
        }
    }

    /// <summary>A short twitch now and then: 0 most of the time, a quick 0-1-0 for 6 % of each period.</summary>
    private static float Flick(float x)
    {
        // Subtracting the floor keeps the fraction in 0..1 for negative x too. The twitch peaks at
        // 0.03, where the sine is 1.
        float f = x - MathF.Floor(x);
        return f < 0.06f ? MathF.Sin(MathF.PI * f / 0.06f) : 0f;
    }

    /// <summary>
    /// Keys are hashes of the state names, to be matched with ShortNameHash. A new state needs an
    /// entry here or it will stand.
    /// </summary>
    private static Dictionary<int, StateMotion> CreateMotions()
    {
        var table = new Dictionary<int, StateMotion>();
        Add(AnimatorControllers.Idle, PoseKind.Stand);
        Add(AnimatorControllers.Stand, PoseKind.Stand);
        Add(AnimatorControllers.LyingSide, PoseKind.LyingSide);
        Add(AnimatorControllers.LyingBelly, PoseKind.LyingBelly);
        Add(AnimatorControllers.Sitting, PoseKind.Sitting);
        Add(AnimatorControllers.LookAround, PoseKind.LookAround);
        Add(AnimatorControllers.IdleSleepState, PoseKind.Curled);
        Add(AnimatorControllers.Stretch, PoseKind.Stretch);
        Add(AnimatorControllers.Lick, PoseKind.Lick);
        Add(AnimatorControllers.CombatIdle, PoseKind.CombatIdle);
        Add(AnimatorControllers.Walk, PoseKind.Walk);
        Add(AnimatorControllers.Run, PoseKind.Run);
        Add(AnimatorControllers.Swim, PoseKind.Swim);
        Add(AnimatorControllers.JumpStart, PoseKind.JumpStart);
        Add(AnimatorControllers.Jump, PoseKind.Jump);
        Add(AnimatorControllers.JumpLand, PoseKind.JumpLand);
        // For attacks the number is passed on as PoseInput.Variant and selects the form;
        // WalkAttack shares form 1.
        Add(AnimatorControllers.Attack1, PoseKind.Attack, 1);
        Add(AnimatorControllers.Attack2, PoseKind.Attack, 2);
        Add(AnimatorControllers.Attack3, PoseKind.Attack, 3);
        Add(AnimatorControllers.WalkAttack, PoseKind.Attack, 1);
        Add(AnimatorControllers.DashAttack, PoseKind.Attack, 4);
        Add(AnimatorControllers.FakeAttack, PoseKind.Attack, 5);
        Add(AnimatorControllers.TakeDamage, PoseKind.TakeDamage);
        Add(AnimatorControllers.Stunned, PoseKind.Stunned);
        Add(AnimatorControllers.Lame, PoseKind.Lame);
        Add(AnimatorControllers.LameWalk, PoseKind.LameWalk);
        Add(AnimatorControllers.LameStandUp, PoseKind.LameStandUp);
        Add(AnimatorControllers.Die, PoseKind.Die);
        Add(AnimatorControllers.LameDie, PoseKind.Die);
        Add(AnimatorControllers.SwimDie, PoseKind.Die);
        Add(AnimatorControllers.EatEnter, PoseKind.EatEnter);
        Add(AnimatorControllers.Eat, PoseKind.Eat);
        Add(AnimatorControllers.DrinkEnter, PoseKind.DrinkEnter);
        Add(AnimatorControllers.Drink, PoseKind.Drink);
        Add(AnimatorControllers.Dig, PoseKind.Dig);
        Add(AnimatorControllers.SleepEnter, PoseKind.SleepEnter);
        // Sleep holds the pose that SleepEnter ends on and SleepExit starts from, so the three
        // join without a jump.
        Add(AnimatorControllers.Sleep, PoseKind.Curled);
        Add(AnimatorControllers.SleepExit, PoseKind.SleepExit);
        Add(AnimatorControllers.DangerGrowl, PoseKind.DangerGrowl);
        Add(AnimatorControllers.Defeat, PoseKind.Defeat);
        Add(MenuWolfControllers.SleepSide, PoseKind.LyingSide);
        Add(MenuWolfControllers.SleepClew, PoseKind.Curled);
        return table;

        // Assigns by index, so a name added twice takes the later motion instead of throwing.
        void Add(string state, PoseKind kind, int variant = 0) => table[Animator.StringToHash(state)] = new StateMotion(kind, variant);
    }

    private readonly record struct StateMotion(PoseKind Kind, int Variant);
}

/*
 * Translates a creature's state into animator parameters and decides which idle it plays while
 * standing. LateUpdate calls UpdateAnimatorParams, which handles death and stun first, then
 * measures speed, writes the speed values and lets ChooseIdle start or continue an idle. The Play
 * methods gather indices into the shared candidates list, PickWeighted draws one, and PlayIdle
 * restarts IdleTimer, sets the animator's idle number and remembers it in lastIdle. Initialize
 * should run before the first update, because speed may be measured from prevPosition. Eating and
 * the dead-body pose are separate entry points called from outside this cycle.
 */
using System.Numerics;
using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// Drives a creature's animator from what it does: speed, fighting, swimming, stun, death, and the
/// idles it plays while it stands, picked at random by priority, never the same twice running, and
/// only ones that fit into the time its squad's state lets it stand.
/// </summary>
public class NPCAnimator : Behaviour, IInitializable
{
    /// <summary>
    /// Both an index into idleAnimations and the IdleType value written when no special idle
    /// applies.
    /// </summary>
    public const int standardIdleAnimation = 0;

    /// <summary>
    /// These names must match the parameters, tags and states of the animator's controller.
    /// </summary>
    private static readonly int speedHash = Animator.StringToHash("Speed");
    private static readonly int absoluteSpeedHash = Animator.StringToHash("AbsoluteSpeed");
    private static readonly int scaledSpeedHash = Animator.StringToHash("ScaledSpeed");
    private static readonly int absoluteScaledSpeedHash = Animator.StringToHash("AbsoluteScaledSpeed");
    private static readonly int moveAnimationSpeedHash = Animator.StringToHash("MoveAnimationSpeed");
    private static readonly int idleTypeHash = Animator.StringToHash("IdleType");
    private static readonly int isInCombatHash = Animator.StringToHash("IsInCombat");
    private static readonly int isSwimmingHash = Animator.StringToHash("IsSwimming");
    private static readonly int isStunnedHash = Animator.StringToHash("IsStunned");
    private static readonly int eatHash = Animator.StringToHash("Eat");
    private static readonly int isEatingHash = Animator.StringToHash("IsEating");
    private static readonly AnimatorHash idleTag = new("Idle");
    private static readonly AnimatorHash eatTag = new("Eat");
    private static readonly AnimatorHash standState = new("Stand");

    /// <summary>
    /// An entry's index is the IdleType number sent to the animator, so the order must agree with
    /// the controller and entry 0 must be the standard idle.
    /// </summary>
    public List<IdleAnimation> idleAnimations = new();

    /// <summary>Seconds: an idle whose minimum is below this is short.</summary>
    public float shortIdleThreshold = 20f;

    /// <summary>Seconds of standing time above which any idle may be chosen.</summary>
    public float extraIdleMinTime = 5f;

    /// <summary>Lowest forward move-animation speed: a slow walk still moves the legs.</summary>
    public float minForwardSpeed = 3f;

    /// <summary>
    /// Scratch list of idle indices, refilled before a pick and reused to avoid allocating.
    /// </summary>
    private readonly List<int> candidates = new();
    /// <summary>
    /// Starts at 0, so the standard idle counts as already played at the first random pick.
    /// </summary>
    private int lastIdle;
    /// <summary>
    /// Whether the previous ChooseIdle found the creature standing and free to idle; it marks the
    /// start of a new standing spell.
    /// </summary>
    private bool prevNeedRandomIdle;
    private Vector3 prevPosition;
    private NPC? npc;

    public NPC? Npc => npc ? npc : npc = GetComponent<NPC>();

    /// <summary>How long the current idle still plays.</summary>
    public Timer IdleTimer { get; } = new(10f, Timer.StartState.Full);

    public Animator? Animator => Npc?.Animator;

    /// <summary>
    /// The tag also counts when it belongs to the state being blended to, so a transition that has
    /// just begun is seen.
    /// </summary>
    public bool IsInIdle => IsPlayingOrNext(idleTag, AnimatorCheckObject.Tag);

    public bool IsInStandardIdle => IsPlayingOrNext(standState, AnimatorCheckObject.State);

    public bool IsInExtraIdle => Animator != null && ExtraIdleChecker.IsInExtraIdle(Animator);

    public bool IsEatingAnimation => IsPlayingOrNext(eatTag, AnimatorCheckObject.Tag);

    /// <summary>
    /// Any life state other than Alive counts, so a creature still dying is already dead here.
    /// </summary>
    public bool IsDead => Npc != null && Npc.CurLifeState != DamageTaker.LifeState.Alive;

    public bool IsStunned => Npc?.StunController?.IsStunned ?? false;

    public bool IsControlsDisabled => IsDead || IsStunned;

    public bool IsJumping => Npc?.StateController?.IsJumping ?? false;

    public bool IsSwimming => Npc?.Graphic?.IsSwimming ?? false;

    public bool IsInWater => Npc?.WaterFinder?.IsInWater ?? false;

    /// <summary>The agent is still short of its destination.</summary>
    public bool HasPath
    {
        get
        {
            NavMeshAgent? agent = Npc?.NavMeshAgent;
            // A missing or inactive agent counts as having no path, which leaves the creature free
            // to idle.
            return agent != null && agent.IsActiveAndEnabled && !NavMeshAgentUtils.HasReachedDestination(agent);
        }
    }

    public bool IsVisible => Npc != null && Npc.IsVisible;

    public float SpeedMaximum => Npc?.SpeedMaximum ?? 0f;

    public float JumpAnimationSpeedMult => Manager<NPCManager>.InstanceOrNull?.JumpAnimationSpeedMult ?? 0.5f;

    /// <summary>The index of the idle played last.</summary>
    public int LastIdle => lastIdle;

    public void Initialize() => prevPosition = Transform.Position;

    /// <summary>Idle 0 for a random time between its bounds.</summary>
    public void PlayStandardIdle()
    {
        if (idleAnimations.Count > 0)
        {
            PlayIdle(standardIdleAnimation);
        }
    }

    /// <summary>
    /// Picks by weight among idles other than the last that fit the standing time left. With 4 s
    /// left and extraIdleMinTime at 5, an idle with a 3 s minimum qualifies and one with 6 s does
    /// not; with more than 5 s left both do. The standard idle needs no time check.
    /// </summary>
    public void PlayRandomIdle()
    {
        if (idleAnimations.Count == 0)
        {
            return;
        }

        float timeLeft = IdleTimeLeft();
        int chosen = standardIdleAnimation;
        if (idleAnimations.Count >= 2)
        {
            candidates.Clear();
            for (int i = 0; i < idleAnimations.Count; i++)
            {
                if (i != lastIdle && (timeLeft > extraIdleMinTime || timeLeft >= idleAnimations[i].minDuration || i == standardIdleAnimation))
                {
                    candidates.Add(i);
                }
            }

            // When the standard idle was the last one and nothing else fits, it is played again.
            chosen = candidates.Count > 0 ? PickWeighted() : standardIdleAnimation;
        }

        PlayIdle(chosen);
    }

    /// <summary>A weighted pick among the short idles but the last; false when there is none.</summary>
    public bool PlayShortIdle()
    {
        candidates.Clear();
        for (int i = 0; i < idleAnimations.Count; i++)
        {
            // The comparison here and the one in PlayLongIdle are both strict, so an idle whose
            // minimum equals the threshold is neither short nor long.
            if (i != lastIdle && idleAnimations[i].minDuration < shortIdleThreshold)
            {
                candidates.Add(i);
            }
        }

        if (candidates.Count == 0)
        {
            return false;
        }

        PlayIdle(PickWeighted());
        return true;
    }

    /// <summary>A weighted pick among the long idles other than the standard one and the last; false when there is none.</summary>
    public bool PlayLongIdle()
    {
        candidates.Clear();
        // Starts at 1 to leave out the standard idle.
        for (int i = 1; i < idleAnimations.Count; i++)
        {
            if (i != lastIdle && idleAnimations[i].minDuration > shortIdleThreshold)
            {
                candidates.Add(i);
            }
        }

        if (candidates.Count == 0)
        {
            return false;
        }

        PlayIdle(PickWeighted());
        return true;
    }

    /// <summary>
    /// The trigger enters the eating state and the bool holds it there. The check keeps a repeated
    /// call from queuing a second trigger while eating plays or is being blended to.
    /// </summary>
    public void PlayEatAnimation()
    {
        Animator? animator = Animator;
        if (animator != null && !IsEatingAnimation)
        {
            animator.SetTrigger(eatHash);
            animator.SetBool(isEatingHash, true);
        }
    }

    public void StopEatAnimation()
    {
        Animator? animator = Animator;
        if (animator != null && IsEatingAnimation)
        {
            animator.SetBool(isEatingHash, false);
        }
    }

    /// <summary>Runs the death animation to its end pose at once, for the body to be captured.</summary>
    public void PrepareToBakeDeadBody()
    {
        Animator? animator = Animator;
        if (animator == null)
        {
            return;
        }

        // Culling is lifted for this one update so that a body out of view is posed as well, then
        // restored. The single 5 s step must cover the whole death animation for the end pose to
        // be reached.
        AnimatorCullingMode culling = animator.CullingMode;
        animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        animator.Update(5f);
        animator.CullingMode = culling;
    }

    /// <summary>Writes the parameters for this frame.</summary>
    public virtual void UpdateAnimatorParams(float deltaTime)
    {
        Animator? animator = Animator;
        NPC? self = Npc;
        if (animator == null || self == null)
        {
            return;
        }

        bool isStunned = IsStunned;
        animator.SetBool(isStunnedHash, isStunned);
        // Comes before the visibility check, so hidden creatures also get their dead or stunned
        // values. Moving prevPosition along keeps any displacement during a stun from being read
        // as speed afterwards.
        if (IsDead || isStunned)
        {
            animator.SetInteger(idleTypeHash, standardIdleAnimation);
            WriteStill(animator);
            animator.SetBool(isSwimmingHash, false);
            prevPosition = Transform.Position;
            return;
        }

        // A zero frame time would divide by zero below. Hidden creatures keep their last
        // parameters, and their idle timer stands still.
        if (deltaTime == 0f || !IsVisible)
        {
            return;
        }

        NavMeshAgent? agent = self.NavMeshAgent;
        bool isJumping = IsJumping;
        Vector3 position = Transform.Position;
        // The agent's velocity does not describe a jump or a creature without an active agent, so
        // speed comes from the distance covered: 0.1 units in 0.02 s gives 5.
        float speed = agent == null || !agent.IsActiveAndEnabled || isJumping
            ? Vector3.Distance(position, prevPosition) / deltaTime
            : agent.Velocity.Length();
        prevPosition = position;
        // Caps the spike a sudden change of position would cause. The inner Max keeps the upper
        // bound from dropping below 0, where Math.Clamp would throw.
        speed = Math.Clamp(speed, 0f, MathF.Max(SpeedMaximum, 0f));
        if (isJumping)
        {
            speed *= JumpAnimationSpeedMult;
        }

        WriteSpeeds(animator, speed, self.ScaleMult);
        ChooseIdle(animator, speed, deltaTime);
        Squad? squad = self.Squad;
        animator.SetBool(isInCombatHash, squad != null && squad.IsInCombat);
        animator.SetBool(isSwimmingHash, IsSwimming);
    }

    protected override void LateUpdate() => UpdateAnimatorParams(Time.DeltaTime);

    private void WriteSpeeds(Animator animator, float speed, float scaleMult)
    {
        // A larger model covers more ground per stride, so speed is divided by its size: 6 at
        // scale 2 becomes 3. A scale of zero or less leaves the speed as it is.
        float scaled = scaleMult > 0f ? speed / scaleMult : speed;
        animator.SetFloat(speedHash, speed);
        animator.SetFloat(absoluteSpeedHash, MathF.Abs(speed));
        animator.SetFloat(scaledSpeedHash, scaled);
        animator.SetFloat(absoluteScaledSpeedHash, MathF.Abs(scaled));
        animator.SetFloat(moveAnimationSpeedHash, MathF.Max(scaled, minForwardSpeed));
    }

    /// <summary>
    /// Unlike WriteSpeeds, this sets the move-animation speed to 0, below the minForwardSpeed
    /// floor.
    /// </summary>
    private static void WriteStill(Animator animator)
    {
        animator.SetFloat(speedHash, 0f);
        animator.SetFloat(absoluteSpeedHash, 0f);
        animator.SetFloat(scaledSpeedHash, 0f);
        animator.SetFloat(absoluteScaledSpeedHash, 0f);
        animator.SetFloat(moveAnimationSpeedHash, 0f);
    }

    private void ChooseIdle(Animator animator, float speed, float deltaTime)
    {
        SquadState? state = Npc?.Squad?.CurrentState;
        // Standing is not enough: the squad's state must allow idling, and the creature must be
        // out of water with no path left to walk.
        bool canIdle = idleAnimations.Count > 0 && state != null && state.LetsMembersIdle && !IsInWater && !HasPath;
        if (!canIdle || !speed.NearlyEqual(0f))
        {
            animator.SetInteger(idleTypeHash, standardIdleAnimation);
            // Ends the current idle, so the next standing spell can pick a new one at once instead
            // of waiting out the old time.
            IdleTimer.SetToZero();
            prevNeedRandomIdle = false;
            return;
        }

        if (!prevNeedRandomIdle && IdleTimer.Expired)
        {
            PlayRandomIdle();
        }
        else
        {
            IdleTimer.Tick(deltaTime);
            if (IdleTimer.Expired)
            {
                // Interval is the duration rolled for the idle that just ended. After a 4 s idle
                // with 25 s left, any fitting idle may follow, long ones included; after a 25 s
                // idle, or with little time left, a short one is preferred.
                bool wasShort = IdleTimer.Interval < shortIdleThreshold;
                if (IdleTimeLeft() > shortIdleThreshold && wasShort)
                {
                    PlayRandomIdle();
                }
                else if (!PlayShortIdle())
                {
                    // Reached when no short idle other than the last exists, as with a single
                    // entry, which then repeats.
                    PlayRandomIdle();
                }
            }
        }

        prevNeedRandomIdle = true;
    }

    private float IdleTimeLeft()
    {
        NPC? self = Npc;
        SquadState? state = self?.Squad?.CurrentState;
        // Zero without a squad state, which leaves little beyond the standard idle to choose.
        return state != null && self != null ? state.GetIdleTimeLeft(self) : 0f;
    }

    /// <summary>
    /// The index must lie within idleAnimations. The timer and lastIdle are updated even without an
    /// animator, so the choice of idles goes on regardless.
    /// </summary>
    private void PlayIdle(int index)
    {
        IdleAnimation idle = idleAnimations[index];
        IdleTimer.Restart(GameRandom.Range(idle.minDuration, idle.maxDuration));
        Animator?.SetInteger(idleTypeHash, index);
        lastIdle = index;
    }

    /// <summary>
    /// Needs at least one candidate. Priorities 100 and 300 total 400; a random value of 0.5 gives
    /// a roll of 200, which falls to 100 after the first and to -200 after the second, so the
    /// second is chosen. Negative priorities count as 0.
    /// </summary>
    private int PickWeighted()
    {
        float total = 0f;
        for (int i = 0; i < candidates.Count; i++)
        {
            total += MathF.Max(idleAnimations[candidates[i]].priority, 0f);
        }

        // Written as a negation so that a NaN total also takes the first candidate, as does a
        // total of 0.
        if (!(total > 0f))
        {
            return candidates[0];
        }

        float roll = GameRandom.Value * total;
        for (int i = 0; i < candidates.Count; i++)
        {
            roll -= MathF.Max(idleAnimations[candidates[i]].priority, 0f);
            if (roll < 0f)
            {
                return candidates[i];
            }
        }

        // Catches a roll that rounding left at or just above zero after the last subtraction.
        return candidates[candidates.Count - 1];
    }

    private bool IsPlayingOrNext(AnimatorHash hash, AnimatorCheckObject check)
    {
        Animator? animator = Animator;
        return animator != null && (animator.IsPlaying(hash, check) || animator.IsPlayingNext(hash, check));
    }
}

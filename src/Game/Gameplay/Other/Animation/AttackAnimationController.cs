using Howlwood.Engine.Animation;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Hook on attack states: speeds the attack up to fit one attack period (never slows it down),
/// reports the hit frame exactly once per visit, before the end, and announces start and end:
/// first to the damage dealer of its own animator, then to every listener of the static events.
/// </summary>
public class AttackAnimationController : StateMachineBehaviour
{
    /// <summary>The value "AttackSpeed" takes outside the speed-up.</summary>
    public const float startAnimationSpeedMulty = 1f;

    private const float DefaultAttackFrequency = 1f;
    private const float DefaultHitRegistrationNormalizedTime = 0.5f;

    public AnimatorType animatorType;

    private readonly AnimatorHash attackSpeedHash = new("AttackSpeed");
    private float attackFrequency = DefaultAttackFrequency;
    private float hitRegistrationNormalizedTime = DefaultHitRegistrationNormalizedTime;
    private bool hitRegistrated;
    private DamageDealer? dealer;

    static AttackAnimationController()
    {
        StaticStateReset.Register(() =>
        {
            startAnimationEvent = null;
            hitRegistrationEvent = null;
            endAnimationEvent = null;
        });
    }

    public AttackAnimationController()
    {
    }

    public AttackAnimationController(AnimatorType animatorType)
    {
        this.animatorType = animatorType;
    }

    public delegate void AnimationStateHandler(Animator animator);

    public static event EventHandler<AttackStartEventArgs>? startAnimationEvent;

    public static event AnimationStateHandler? hitRegistrationEvent;

    public static event AnimationStateHandler? endAnimationEvent;

    public enum AnimatorType : byte
    {
        Player = 0,
        NPC = 1,
    }

    /// <summary>The attack period in seconds of the present visit.</summary>
    public float AttackFrequency => attackFrequency;

    /// <summary>The normalised time of the hit frame of the present visit.</summary>
    public float HitRegistrationNormalizedTime => hitRegistrationNormalizedTime;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        animator.SetFloat(attackSpeedHash, startAnimationSpeedMulty);
        attackFrequency = DefaultAttackFrequency;
        hitRegistrationNormalizedTime = DefaultHitRegistrationNormalizedTime;
        hitRegistrated = false;
        ReadTiming(animator);

        float length = stateInfo.Length * stateInfo.SpeedMultiplier;
        if (!(length < attackFrequency))
        {
            float speed = Mathf.Approximately(attackFrequency, 0f) ? float.MaxValue : length / attackFrequency;
            animator.SetFloat(attackSpeedHash, speed);
        }

        DealerOf(animator)?.OnAttackAnimationStarted();
        if (startAnimationEvent != null)
        {
            startAnimationEvent(this, new AttackStartEventArgs(animator, stateInfo));
        }
    }

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!hitRegistrated && stateInfo.NormalizedTime >= hitRegistrationNormalizedTime)
        {
            hitRegistrated = true;
            DealerOf(animator)?.OnAttackHitFrame();
            hitRegistrationEvent?.Invoke(animator);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // An interrupted attack still lands its hit before it ends.
        if (!hitRegistrated)
        {
            DealerOf(animator)?.OnAttackHitFrame();
            hitRegistrationEvent?.Invoke(animator);
        }

        hitRegistrated = false;
        animator.SetFloat(attackSpeedHash, startAnimationSpeedMulty);
        DealerOf(animator)?.OnAttackAnimationEnded();
        endAnimationEvent?.Invoke(animator);
    }

    /// <summary>
    /// The dealer that attacks with this animator: found above it in the hierarchy once, and again
    /// only when it is gone or has taken another model.
    /// </summary>
    private DamageDealer? DealerOf(Animator animator)
    {
        if (dealer == null || !dealer || dealer.Animator != animator)
        {
            DamageDealer? found = animator.GetComponentInParent<DamageDealer>(true);
            dealer = found != null && found.Animator == animator ? found : null;
        }

        return dealer;
    }

    private void ReadTiming(Animator animator)
    {
        switch (animatorType)
        {
            case AnimatorType.NPC:
                if (EnemySpawner.Exists
                    && EnemySpawner.Instance != null
                    && EnemySpawner.Instance.AnimatorToNPC.TryGetValue(animator, out NPC? npc)
                    && npc)
                {
                    attackFrequency = 1f / npc.AttackSpeed;
                    hitRegistrationNormalizedTime = npc.HitRegistrationPerc / 100f;
                }

                break;
            case AnimatorType.Player:
                Player? player = PlayerSpawner.Player;
                if (player != null && player.DamageDealer != null)
                {
                    attackFrequency = 1f / player.DamageDealer.AttackSpeed;
                    hitRegistrationNormalizedTime = Manager<PlayerManager>.Instance?.HitRegistrationAnimNormalizedTime
                        ?? DefaultHitRegistrationNormalizedTime;
                }

                break;
        }
    }

    public sealed class AttackStartEventArgs : EventArgs
    {
        public readonly Animator animator;
        public readonly AnimatorStateInfo stateInfo;

        public AttackStartEventArgs(Animator animator, AnimatorStateInfo stateInfo)
        {
            this.animator = animator;
            this.stateInfo = stateInfo;
        }
    }
}

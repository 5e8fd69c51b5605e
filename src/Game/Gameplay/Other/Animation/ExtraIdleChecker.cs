/*
 * Tracks which animators are in an extra idle with two static collections shared by all instances:
 * a count of entered states per animator, and the set of animators whose count is above 0. Enter
 * raises the count and exit lowers it, and the set changes only on the steps from 0 to 1 and from
 * 1 to 0. The first enter also subscribes to the unspawn and stage events, whose handlers zero an
 * animator through Forget. A static state reset unsubscribes and empties both collections.
 */
using Howlwood.Engine.Animation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Hook on extra-idle states: counts, per animator, the extra-idle states it is in, so that
/// overlapping ones (a blend from one into another) keep it in <see cref="ExtraIdleAnimators"/>.
/// </summary>
public class ExtraIdleChecker : StateMachineBehaviour
{
    private static readonly Dictionary<Animator, int> animatorToExtraIdleCounter = new();
    private static readonly HashSet<Animator> extraIdleAnimators = new();
    private static bool isInitialized;

    static ExtraIdleChecker()
    {
        StaticStateReset.Register(() =>
        {
            Unsubscribe();
            animatorToExtraIdleCounter.Clear();
            extraIdleAnimators.Clear();
        });
    }

    /// <summary>The animators now in an extra idle.</summary>
    public static IReadOnlyCollection<Animator> ExtraIdleAnimators => extraIdleAnimators;

    public static bool IsInExtraIdle(Animator animator) => extraIdleAnimators.Contains(animator);

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // The flag is static because the handlers are: one subscription serves all instances, and
        // the reset clears it so that the next enter subscribes again.
        if (!isInitialized)
        {
            // Animators of unspawned or regrown actors may be reset without leaving callbacks.
            EnemySpawner.NpcUnspawned += OnNpcUnspawned;
            FamilySpawner.unspawnEvent += OnFamilyMemberUnspawned;
            FamilyManager.StageChanged += OnStageChanged;
            isInitialized = true;
        }

        // Blending from one extra idle into another, with the second entered before the first is
        // left, counts 1, 2, 1, so the animator stays in the set throughout.
        int counter = animatorToExtraIdleCounter.GetValueOrDefault(animator) + 1;
        animatorToExtraIdleCounter[animator] = counter;
        if (counter == 1)
        {
            extraIdleAnimators.Add(animator);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // An exit that comes after Forget finds 0 and is ignored, so the count never goes negative
        // and the next enter starts again from 1.
        if (!animatorToExtraIdleCounter.TryGetValue(animator, out int counter) || counter <= 0)
        {
            return;
        }

        counter--;
        animatorToExtraIdleCounter[animator] = counter;
        if (counter == 0)
        {
            extraIdleAnimators.Remove(animator);
        }
    }

    private static void Unsubscribe()
    {
        if (isInitialized)
        {
            EnemySpawner.NpcUnspawned -= OnNpcUnspawned;
            FamilySpawner.unspawnEvent -= OnFamilyMemberUnspawned;
            FamilyManager.StageChanged -= OnStageChanged;
            isInitialized = false;
        }
    }

    private static void Forget(Animator? animator)
    {
        if (animator is null)
        {
            return;
        }

        if (animatorToExtraIdleCounter.ContainsKey(animator))
        {
            animatorToExtraIdleCounter[animator] = 0;
        }

        extraIdleAnimators.Remove(animator);
    }

    private static void OnNpcUnspawned(NPC npc) => Forget(npc.Animator);

    private static void OnFamilyMemberUnspawned(FamilyMember familyMember) => Forget(familyMember.Animator);

    private static void OnStageChanged(FamilyManager.FamilyMemberData familyMemberData)
    {
        // The event carries only the member's data, so the spawned member is looked up through the
        // spawner; without one there is nothing to forget.
        if (FamilySpawner.Exists
            && FamilySpawner.Instance != null
            && FamilySpawner.Instance.SaveDataToFamilyMember.TryGetValue(familyMemberData, out FamilyMember? member)
            && member)
        {
            Forget(member.Animator);
        }
    }
}

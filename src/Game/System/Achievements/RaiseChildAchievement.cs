/*
 * Counts the saved family members at the ChildEndStage scheme, then adds one per
 * FamilyManager.ChildRaised event until destroy.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Children raised to adults.</summary>
public class RaiseChildAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        int adults = 0;
        if (Manager<FamilyManager>.InstanceOrNull is { } family)
        {
            foreach (FamilyManager.FamilyMemberData member in family.familySaveData)
            {
                if (member.schemeId == FamilyMemberScheme.Id.ChildEndStage)
                {
                    adults++;
                }
            }
        }

        // Replaces earlier progress with the recount, and so gives 0 when there is no family
        // manager.
        CurProgress = adults;
        FamilyManager.ChildRaised += OnChildRaised;
    }

    protected override void OnDestroyAchievement() => FamilyManager.ChildRaised -= OnChildRaised;

    private void OnChildRaised(object? sender, FamilyManager.ChildRaisedEventArgs args) => CurProgress += 1f;
}

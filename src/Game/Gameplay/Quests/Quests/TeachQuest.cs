/*
 * Counts demands met while the family has a growing child. OnStart subscribes to two static events
 * and OnEnd must remove the same handlers, or a finished quest would keep receiving them. Progress
 * rises by one per demand, and reaching the child's end stage fills it at once.
 */
namespace Howlwood.Game;

/// <summary>Meet the growing child's demands; the child growing up completes it whatever the count.</summary>
public class TeachQuest : Quest
{
    /// <summary>Never limits the draw.</summary>
    public override int MaxTargetValueAvailable() => TargetValueRange.High;

    public override bool CanBeStarted() => base.CanBeStarted() && (Manager<FamilyManager>.InstanceOrNull?.HasGrowingChild ?? false);

    protected override void OnStart()
    {
        FamilyMemberDemandsController.DemandSatisfied += OnDemandSatisfied;
        FamilyManager.StageChanged += OnStageChanged;
    }

    protected override void OnEnd()
    {
        FamilyMemberDemandsController.DemandSatisfied -= OnDemandSatisfied;
        FamilyManager.StageChanged -= OnStageChanged;
    }

    private void OnDemandSatisfied(object? sender, EventArgs args)
    {
        if (Manager<FamilyManager>.InstanceOrNull?.HasGrowingChild ?? false)
        {
            CurProgress += 1f;
        }
        else
        {
            // No child is growing any more when the demand is reported, so the quest is completed
            // instead of waiting for demands.
            CurProgress = MaxProgress;
        }
    }

    private void OnStageChanged(FamilyManager.FamilyMemberData member)
    {
        if (member.schemeId == FamilyMemberScheme.Id.ChildEndStage)
        {
            CurProgress = MaxProgress;
        }
    }
}

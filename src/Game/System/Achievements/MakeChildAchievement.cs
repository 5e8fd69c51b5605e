/*
 * Starts from FamilyManager.CurChildCount, or 0 without a manager, then adds one per
 * FamilyMemberAdded event until destroy, without reading the member's scheme.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Children made.</summary>
public class MakeChildAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        CurProgress = Manager<FamilyManager>.InstanceOrNull?.CurChildCount ?? 0;
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
    }

    protected override void OnDestroyAchievement() => FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;

    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs args) => CurProgress += 1f;
}

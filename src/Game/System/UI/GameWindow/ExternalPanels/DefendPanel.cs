/*
 * Decides when an allied squad in a skirmish shows its call for help: the player must exist and
 * not be attacking the squad's opponent, and the camera must be within range.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>An ally squad's call for help in its skirmish, until the wolf attacks the squad it fights.</summary>
public class DefendPanel : SquadPanel
{
    private static bool PanelByGraphic => UIManager.InstanceOrNull?.DefendPanelByGraphic ?? false;

    private static float PanelRange => UIManager.InstanceOrNull?.DefendPanelRange ?? 80f;

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (!base.DefineTargetActiveState(targetGO) || PlayerSpawner.Player == null || SquadOf(targetGO) is not { } squad)
        {
            return false;
        }

        if (!squad.IsInSkirmish || !squad.IsAlly)
        {
            return false;
        }

        if (squad.SkirmishTarget is { } enemy && NPCPanel.CheckIsPlayerAttacking(enemy))
        {
            return false;
        }

        // Zero stands for an unknown distance, as when there is no graphic switcher, and is
        // rejected below. With a range of 80 the squared distance must be under 6400.
        float sqrDistance = squad.GraphicSwitcher?.SqrDistanceToCamera ?? 0f;
        float range = PanelByGraphic ? squad.GraphicSwitcher?.VisibilityRange ?? PanelRange : PanelRange;
        return sqrDistance > 0f && sqrDistance < range * range;
    }

    /// <summary>
    /// Returns the distance to the player, not the camera, unlike the range test above.
    /// </summary>
    public override float GetSqrDistanceToCamera(GameObject? targetGO) => SquadOf(targetGO)?.SqrDistanceToPlayer ?? float.MaxValue;

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => NPCGraphicRange;
}

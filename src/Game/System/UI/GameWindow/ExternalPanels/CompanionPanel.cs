/*
 * Keeps a companion's panel active for any non-null target and hides it through its alpha instead.
 * OnSquadBound attaches the child health panels to the first living member and sets the icon and
 * scale. HasToBeHidden then decides the alpha multiplier, looking up the living member afresh on
 * each call rather than using the stored companion.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The companion's icon and health over its squad, shown only while it fights or is badly hurt.</summary>
public class CompanionPanel : SquadPanel
{
    public Image? companionIcon;
    public Bar? healthBar;

    private readonly List<ActorHealthPanel> healthPanels = new();
    private float scaleMaximum = 1f;
    private NPC? companion;

    public NPC? Companion => companion ? companion : null;

    public override float ScaleMaximum => scaleMaximum;

    private float HideThreshold => healthBar?.BlinkThresholdPerc ?? 5f;

    /// <summary>Out of a fight and above the threshold the panel is not wanted; with no living member neither.</summary>
    public bool HasToBeHidden(GameObject? targetGO)
    {
        if (FirstAliveMember(SquadOf(targetGO)) is not { } member)
        {
            return true;
        }

        // A missing damage dealer counts as out of combat and a missing damage taker as full
        // health. With a threshold of 5, a resting member at 5 percent is shown and one at 6 is
        // hidden.
        return member.DamageDealer is not { IsInCombat: true } && (member.DamageTaker?.CurHealthPerc ?? 100f) > HideThreshold;
    }

    public override bool DefineTargetActiveState(GameObject? targetGO) => targetGO != null;

    public override float GetSqrDistanceToCamera(GameObject? targetGO) => float.MaxValue;

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => float.MaxValue;

    public override float GetCustomAlphaMultiplier(GameObject targetGO) => HasToBeHidden(targetGO) ? 0f : 1f;

    protected override void Awake()
    {
        base.Awake();
        GameObject.GetComponentsInChildren(true, healthPanels);
    }

    protected override void OnSquadBound(Squad? bound)
    {
        // Release comes before the null return below, so unbinding, or a squad with no living
        // member, leaves no health panel on the previous damage taker.
        for (int i = 0; i < healthPanels.Count; i++)
        {
            healthPanels[i].Unspawn();
        }

        companion = FirstAliveMember(bound);
        if (companion?.DamageTaker is { } taker)
        {
            for (int i = 0; i < healthPanels.Count; i++)
            {
                healthPanels[i].Spawn(taker);
            }
        }

        if (bound == null)
        {
            return;
        }

        (Sprite? sprite, float scale) = UIManager.InstanceOrNull?.GetNPCIcon(UIManager.NPCIconType.Companion) ?? (null, 1f);
        scaleMaximum = scale;
        if (companionIcon != null)
        {
            companionIcon.Sprite = sprite;
        }

        if (TargetGO != null && HasToBeHidden(TargetGO))
        {
            UpdatePanelInstantly();
        }
    }
}

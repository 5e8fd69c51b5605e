/*
 * Binds one UI panel to one family member at a time, from Spawn to Unspawn. Spawn looks the member
 * up by its game object, hands its damage taker to the child health panels and sets up bar, icon
 * and demand bubble. While a target is set, Update polls the demand, the bubble's alpha and
 * whether the short panel is needed, whereas bar masks and icon are refreshed by the stage event.
 * Without a member, the helpers fall back to defaults instead of failing.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The panel over a family member: its icon and health while it fights or is badly hurt, and the
/// growing cub's wish as a bubble that stays visible on its own. An injured member has no panel.
/// </summary>
public class FamilyPanel : ExternalPanel
{
    public Image? familyMemberIcon;
    public DemandPanel? demandInfo;
    public Bar? healthBar;
    public GameObject? npcShortPanel;
    public Vector3 infoPanelOffset = new(0f, 0.5f, 0f);

    private readonly List<ActorHealthPanel> healthPanels = new();
    /// <summary>
    /// Kept in a field because the lambda must be the same delegate instance when it is added and
    /// later removed.
    /// </summary>
    private readonly FamilyManager.FamilyMemberEventHandler onStageChanged;
    private CanvasGroup? demandCanvasGroup;
    private FamilyMember? familyMember;
    private float scaleMaximum = 1f;
    /// <summary>
    /// The demand last pushed to the bubble; SetupDemand compares against it so that an unchanged
    /// demand causes no UI work.
    /// </summary>
    private string? shownDemand;
    private bool isListening;

    static FamilyPanel()
    {
        // DemandOf is static and replaceable, so the registered reset puts the default lookup
        // back.
        StaticStateReset.Register(() => DemandOf = CurrentDemandOf);
    }

    public FamilyPanel() => onStageChanged = _ => OnStageChanged();

    /// <summary>What a member wishes for now (a food, an enemy, "Dig"), or null; the member's own demand unless replaced.</summary>
    public static Func<FamilyMember, string?>? DemandOf { get; set; } = CurrentDemandOf;

    /// <summary>The member's current demand from its record; null without one.</summary>
    public static string? CurrentDemandOf(FamilyMember member)
        => member.SaveData is { HasDemand: true } record ? record.CurDemand : null;

    /// <summary>
    /// Goes through the engine object's truth test, so a member that no longer passes it reads as
    /// null and callers need only a null check.
    /// </summary>
    public FamilyMember? FamilyMember => familyMember ? familyMember : null;

    public override float ScaleMaximum => scaleMaximum;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    public float DemandAlpha => demandCanvasGroup?.Alpha ?? 1f;

    private static float DemandPanelFightAlphaMod => 50f;

    private float HideThreshold => healthBar?.BlinkThresholdPerc ?? 5f;

    /// <summary>
    /// Linear search of the spawned family; entries failing the truth test are skipped before their
    /// game object is read. Null means no target, no spawner or not a family member.
    /// </summary>
    public static FamilyMember? MemberOf(GameObject? targetGO)
    {
        if (targetGO == null || !FamilySpawner.Exists || FamilySpawner.Instance is not { } spawner)
        {
            return null;
        }

        List<FamilyMember> family = spawner.SpawnedFamily;
        for (int i = 0; i < family.Count; i++)
        {
            if (family[i] && family[i].GameObject == targetGO)
            {
                return family[i];
            }
        }

        return null;
    }

    /// <summary>Out of a fight and above the threshold the icon and health are not needed.</summary>
    public bool CheckNeedToHideShortInfo(GameObject? targetGO)
        => MemberOf(targetGO) is not { } member
            || (member.DamageDealer is not { IsInCombat: true } && (member.DamageTaker?.CurHealthPerc ?? 100f) > HideThreshold);

    /// <summary>
    /// The pattern needs a damage taker to match, so a target that is no member, or a member
    /// without one, is inactive too.
    /// </summary>
    public override bool DefineTargetActiveState(GameObject? targetGO) => MemberOf(targetGO)?.DamageTaker is { IsInjured: false };

    public override float GetSqrDistanceToCamera(GameObject? targetGO) => float.MaxValue;

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => float.MaxValue;

    public override Vector3 GetTargetPosition(GameObject targetGO)
    {
        if (MemberOf(targetGO) is not { } member)
        {
            return targetGO.Transform.Position;
        }

        // Lifts the anchor to the top of the agent: a height of 2 with a vertical world scale of
        // 0.5 gives 1 unit. Without an agent 1 unit is used.
        float height = member.NavMeshAgent is { } agent ? agent.Height * member.Transform.LossyScale.Y : 1f;
        return member.Transform.Position + new Vector3(0f, height, 0f);
    }

    public override Vector3 GetWorldPositionOffset(GameObject targetGO) => infoPanelOffset;

    /// <summary>
    /// The member must be resolved before the setup calls, since they all read it through
    /// FamilyMember.
    /// </summary>
    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        familyMember = MemberOf(targetGO);
        demandCanvasGroup ??= demandInfo?.GameObject.GetComponentInChildren<CanvasGroup>(true);
        if (FamilyMember?.DamageTaker is { } taker)
        {
            for (int i = 0; i < healthPanels.Count; i++)
            {
                healthPanels[i].Spawn(taker);
            }
        }

        shownDemand = null;
        SetupBar();
        // Forced, because shownDemand was just cleared: a new member without a demand would
        // compare equal, and the bubble of the previous target would stay.
        SetupDemand(true);
        UpdateIcon();
        UpdateShortPanel();
        UpdateDemandPanel();
        // The flag keeps the handler subscribed once, even if Spawn runs again before Unspawn.
        if (!isListening)
        {
            isListening = true;
            FamilyManager.StageChanged += onStageChanged;
        }

        if (CheckNeedToHideShortInfo(targetGO))
        {
            UpdatePanelInstantly();
        }
    }

    /// <summary>
    /// Can run repeatedly, as OnDestroy calls it too; the flag lets the event be detached only
    /// after it was attached.
    /// </summary>
    public override void Unspawn()
    {
        base.Unspawn();
        for (int i = 0; i < healthPanels.Count; i++)
        {
            healthPanels[i].Unspawn();
        }

        familyMember = null;
        if (isListening)
        {
            isListening = false;
            FamilyManager.StageChanged -= onStageChanged;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        GameObject.GetComponentsInChildren(true, healthPanels);
    }

    protected override void Update()
    {
        if (TargetGO == null)
        {
            return;
        }

        // The demand is refreshed before the alpha, because UpdateDemandPanel dims the bubble only
        // when shownDemand is set.
        SetupDemand(false);
        UpdateDemandPanel();
        UpdateShortPanel();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unspawn();
    }

    private static void SetShown(GameObject? go, bool isShown)
    {
        if (go != null && go.ActiveSelf != isShown)
        {
            go.SetActive(isShown);
        }
    }

    /// <summary>
    /// Runs for a stage change of any member, since the argument is dropped; both calls merely
    /// reread this panel's own member.
    /// </summary>
    private void OnStageChanged()
    {
        SetupBar();
        UpdateIcon();
    }

    private void UpdateShortPanel() => SetShown(npcShortPanel, !CheckNeedToHideShortInfo(TargetGO));

    /// <summary>The bubble follows only the screen, distance and occlusion factors, and halves while the member fights.</summary>
    private void UpdateDemandPanel()
    {
        if (demandCanvasGroup == null)
        {
            return;
        }

        float alpha = TargetAlphaWithoutCustomMultiplier;
        if (shownDemand != null && FamilyMember?.DamageDealer is { IsInCombat: true })
        {
            // The modifier is a percentage: an alpha of 0.8 becomes 0.8 * 50 / 100 = 0.4.
            alpha *= DemandPanelFightAlphaMod / 100f;
        }

        demandCanvasGroup.Alpha = alpha;
    }

    private void SetupDemand(bool isForced)
    {
        if (demandInfo == null)
        {
            return;
        }

        string? demand = FamilyMember is { } member ? DemandOf?.Invoke(member) : null;
        if (!isForced && demand == shownDemand)
        {
            return;
        }

        shownDemand = demand;
        if (demand != null)
        {
            demandInfo.SetDemand(demand, true);
        }
        else
        {
            demandInfo.RemoveDemand();
        }
    }

    private void SetupBar()
    {
        if (healthBar == null)
        {
            return;
        }

        // A missing member or scheme counts as targetable, so the masks are shown. Only the three
        // masks are switched here, not the bar's own object.
        bool canBeTarget = FamilyMember?.Scheme?.canBeTarget ?? true;
        SetShown(healthBar.MainMask?.GameObject, canBeTarget);
        SetShown(healthBar.IncreaseMask?.GameObject, canBeTarget);
        SetShown(healthBar.DecreaseMask?.GameObject, canBeTarget);
    }

    private void UpdateIcon()
    {
        // Any other id, and also a missing member or scheme, gets the young child icon.
        UIManager.NPCIconType type = FamilyMember?.Scheme?.id switch
        {
            FamilyMemberScheme.Id.Spouse => UIManager.NPCIconType.Spouse,
            FamilyMemberScheme.Id.ChildEndStage => UIManager.NPCIconType.AdultChild,
            _ => UIManager.NPCIconType.YoungChild,
        };
        (Sprite? sprite, float scale) = UIManager.InstanceOrNull?.GetNPCIcon(type) ?? (null, 1f);
        // Stored even when there is no image, because ScaleMaximum reports it; without a UI
        // manager it is 1 and the sprite is cleared.
        scaleMaximum = scale;
        if (familyMemberIcon != null)
        {
            familyMemberIcon.Sprite = sprite;
        }
    }
}

using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wish bubble inside an ally's or the family's panel: a food, an enemy, a miniboss or digging,
/// in a gift frame for an ally and a cub frame for a child, with the wish's time bar when it has one.
/// </summary>
public class DemandPanel : Behaviour
{
    public const string DigDemand = "Dig";

    public Bar? bar;
    public Image? enemyIcon;
    public Image? foodIcon;
    public GameObject? giftIconGO;
    public GameObject? childIconGO;
    public GameObject? digIconGO;
    public GameObject? minibossIconGO;

    /// <summary>The running wish's time, set by the owner panel; none when the wish has no duration.</summary>
    public Timer? DemandTimer { get; set; }

    public void SetDemand(ItemTypeId demandId, bool isChildDemand)
    {
        Show(isChildDemand);
        if (foodIcon != null)
        {
            foodIcon.Sprite = UIManager.InstanceOrNull?.GetItemSprite(demandId);
        }

        SetShown(foodIcon?.GameObject, true);
        SetShown(enemyIcon?.GameObject, false);
        SetShown(digIconGO, false);
        SetShown(minibossIconGO, false);
    }

    /// <summary>A wish by name: a food kind, "Dig", an enemy scheme's or an archetype's id.</summary>
    public void SetDemand(string demandId, bool isChildDemand)
    {
        if (Enum.TryParse(demandId, false, out ItemTypeId food) && food != ItemTypeId.None && Enum.GetName(food) == demandId)
        {
            SetDemand(food, isChildDemand);
            return;
        }

        Show(isChildDemand);
        SetShown(foodIcon?.GameObject, false);
        if (demandId == DigDemand)
        {
            SetShown(digIconGO, true);
            SetShown(enemyIcon?.GameObject, false);
            SetShown(minibossIconGO, false);
            return;
        }

        SetShown(digIconGO, false);
        if (FirstMinibossArchetype() is { } miniboss && miniboss.Id == demandId)
        {
            SetShown(enemyIcon?.GameObject, false);
            SetShown(minibossIconGO, true);
            return;
        }

        SetShown(minibossIconGO, false);
        UIManager? tables = UIManager.InstanceOrNull;
        Sprite? sprite = EnemyManager.InstanceOrNull?.IdToScheme.GetValueOrDefault(demandId) is { } scheme
            ? tables?.GetEnemySprite(scheme)
            : NPCManager.InstanceOrNull?.IdToArchetype.GetValueOrDefault(demandId) is { } archetype ? tables?.GetArchetypeSprite(archetype) : null;

        // An id that names nothing shows no icon rather than the last wish's.
        if (enemyIcon != null)
        {
            enemyIcon.Sprite = sprite;
        }

        SetShown(enemyIcon?.GameObject, sprite != null);
    }

    public void RemoveDemand()
    {
        SetShown(GameObject, false);
        DemandTimer = null;
    }

    protected override void Update()
    {
        if (bar == null)
        {
            return;
        }

        Timer? timer = DemandTimer;
        bool isShown = timer != null && childIconGO != null && childIconGO.ActiveSelf;
        SetShown(bar.GameObject, isShown);
        if (isShown)
        {
            bar.SetValue(timer!.TimeLeft, timer.Interval);
        }
    }

    private static FighterArchetype? FirstMinibossArchetype()
    {
        if (NPCManager.InstanceOrNull is not { } creatures || EnemyManager.InstanceOrNull is not { } enemies)
        {
            return null;
        }

        List<FighterArchetype> archetypes = creatures.Archetypes;
        for (int i = 0; i < archetypes.Count; i++)
        {
            if (enemies.ArchetypeToRank.TryGetValue(archetypes[i], out EnemyRank rank) && rank == EnemyRank.MiniBoss)
            {
                return archetypes[i];
            }
        }

        return null;
    }

    private static void SetShown(GameObject? go, bool isShown)
    {
        if (go != null && go.ActiveSelf != isShown)
        {
            go.SetActive(isShown);
        }
    }

    private void Show(bool isChildDemand)
    {
        SetShown(GameObject, true);
        SetShown(giftIconGO, !isChildDemand);
        SetShown(childIconGO, isChildDemand);
    }
}

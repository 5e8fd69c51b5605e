using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// Decides when the wolf may get a new cub and starts the making of one, on the make-child button or
/// by itself with automatic making, which waits for a quiet moment. Starting only raises <see cref="MakingChildStarted"/>: the
/// making-child window plays its scene and then calls <see cref="FamilyManager.MakeChild"/>; the
/// family manager's <see cref="FamilyManager.FamilyMemberAdded"/> ends the making.
/// </summary>
public class PlayerFamilyCreator : Behaviour, IInitializable
{
    private bool prevCanMakeChild;
    private bool isMakingChild;

    static PlayerFamilyCreator()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            CanMakeChildUpdated = null;
            MakingChildStarted = null;
        });
    }

    /// <summary>Raised when <see cref="CanMakeChild"/> changed; tested every frame.</summary>
    public static event EventHandler? CanMakeChildUpdated;

    /// <summary>Raised when a making starts, by the button or by itself.</summary>
    public static event EventHandler? MakingChildStarted;

    public bool IsMakingChild => isMakingChild;

    public int CurChildCount => Family?.CurChildCount ?? 0;

    public int MaxChildCount => Family?.MaxChildCount ?? 0;

    public bool HasGrowingChild => Family?.HasGrowingChild ?? false;

    public int GemsCount => Manager<ResourceManager>.InstanceOrNull?.GetResourceCount(ResourceType.Gem) ?? 0;

    public int LevelForNewChild => Family?.LevelForNewChild ?? 0;

    public bool HasEnoughLevelForNewChild => (Manager<PlayerManager>.InstanceOrNull?.level ?? 0) >= LevelForNewChild;

    public int NewChildCost => Family?.NewChildCost ?? 0;

    public bool HasEnoughGemsForNewChild => GemsCount >= NewChildCost;

    /// <summary>Every row is used: a new cub replaces the last child and the family pays gems instead.</summary>
    public bool NeedToReleaseChild => Family != null && Family.MaxChildCount > 0 && CurChildCount == MaxChildCount;

    private static FamilyManager? Family => Manager<FamilyManager>.InstanceOrNull;

    /// <summary>The level suffices, no child grows, the gems suffice, the wolf is awake, and no making is under way.</summary>
    public bool CanMakeChild()
    {
        FamilyManager? family = Family;
        if (family == null || family.MaxChildCount == 0)
        {
            return false;
        }

        return HasEnoughLevelForNewChild
            && !family.HasGrowingChild
            && HasEnoughGemsForNewChild
            && !(Manager<PlayerManager>.InstanceOrNull?.isSleeping ?? false)
            && !isMakingChild;
    }

    public void StartMakingChild()
    {
        isMakingChild = true;
        MakingChildStarted?.Invoke(this, EventArgs.Empty);
    }

    /// <summary>Ends the making and asks the family for the child; false when the family refused.</summary>
    public bool MakeChild(bool withRespawn)
    {
        isMakingChild = false;
        return Family?.MakeChild(withRespawn) ?? false;
    }

    public void ReleaseChild() => Family?.ReleaseChild();

    public Gender SelectChildGender() => Family?.SelectChildGender() ?? Gender.Male;

    /// <summary>For tools: without a growing child makes one; with one, adds the percent of its current stage's experience.</summary>
    public void CheatAddExperience(float percent)
    {
        FamilyManager? family = Family;
        if (family == null)
        {
            return;
        }

        FamilyManager.FamilyMemberData? child = family.GrowingChild;
        if (child == null)
        {
            family.MakeChild(false);
            return;
        }

        family.AddExperience(family.ChildCurStageUpExp * percent / 100f, child);
    }

    public void Initialize() => Subscribe(AddHandlers, RemoveHandlers);

    protected override void Update()
    {
        bool canMakeChild = CanMakeChild();
        if (canMakeChild != prevCanMakeChild)
        {
            prevCanMakeChild = canMakeChild;
            CanMakeChildUpdated?.Invoke(this, EventArgs.Empty);
        }

        FamilyManager? family = Family;
        if (family != null && family.AutoChildMaking && canMakeChild && family.CurChildCount < family.MaxChildCount && IsQuietMoment())
        {
            StartMakingChild();
        }
    }

    // The making's scene takes the screen and wakes the wolf in the den: the automatic one waits until
    // no fight, no beaten boss's flight, no other busy moment of the wolf and no other window would be lost behind it.
    private static bool IsQuietMoment()
    {
        if (PlayerSpawner.Player?.DamageDealer is { IsInCombat: true } || EnemySpawner.IsBossDefeatShowing)
        {
            return false;
        }

        if (Quorvin.Window.CurWindow is { IsOpened: true } window && window is not GameWindow)
        {
            return false;
        }

        return GuideManager.InstanceOrNull?.PlayerIsFree(GuideManager.Situation.AllMask, 0f) ?? true;
    }

    private void AddHandlers()
    {
        Quorvin.Input.makeChildPressedEvent += OnMakeChildPressed;
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
    }

    private void RemoveHandlers()
    {
        Quorvin.Input.makeChildPressedEvent -= OnMakeChildPressed;
        FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;
    }


    private void OnMakeChildPressed()
    {
        if (CanMakeChild())
        {
            StartMakingChild();
        }
    }

    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs args) => isMakingChild = false;

    /// <summary>One row of the family's child conditions: the player level needed and the gem price.</summary>
    public sealed class GetChildCondition
    {
        public int level;
        public int cost;
    }
}

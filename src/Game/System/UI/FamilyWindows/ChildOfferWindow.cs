using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// After a level-up that makes a new cub possible, invites the player to have one, once the game
/// window is open and the wolf has been busy with nothing for a while; a child made in the
/// meantime cancels the offer.
/// </summary>
public class ChildOfferWindow : WindowSingleton<ChildOfferWindow>
{
    public const string PollerId = "ChildOfferWindow_Update";

    private bool needToBeShown;

    public bool NeedToBeShown => needToBeShown;

    /// <summary>The wolf is in play and may make a child now.</summary>
    public static bool CanMakeChild => PlayerSpawner.IsPlayerSpawned && (PlayerSpawner.Player!.FamilyCreator?.CanMakeChild() ?? false);

    public static bool IsChildMaximumReached
        => FamilyManager.InstanceOrNull is { } family && family.CurChildCount == family.MaxChildCount;

    /// <summary>The make-child button: the family creator starts the making.</summary>
    public void MakeChild()
    {
        Input.OnMakeChildPressed();
        if (IsOpened)
        {
            Back();
        }
    }

    public void Back() => GameWindow.Instance?.Open();

    protected override void OnWindowInitialize()
    {
        Tweens.Hook(PollerId, OnPollerFrame);
        PlayerManager.LevelUpOccurred += OnLevelUpOccurred;
        FamilyManager.FamilyMemberAdded += OnFamilyMemberAdded;
    }

    protected override void OnWindowDestroy()
    {
        Tweens.Kill(PollerId);
        PlayerManager.LevelUpOccurred -= OnLevelUpOccurred;
        FamilyManager.FamilyMemberAdded -= OnFamilyMemberAdded;
    }

    private void OnLevelUpOccurred(object? sender, PlayerManager.LevelUpEventArgs e) => needToBeShown = CanMakeChild && !IsChildMaximumReached;

    private void OnFamilyMemberAdded(object? sender, FamilyManager.FamilyMemberAddedEventArgs e) => needToBeShown = false;

    private void OnPollerFrame(float unscaledDelta)
    {
        if (GameObject.ActiveInHierarchy || IsOpened || !needToBeShown || GameWindow.Instance is not { IsOpened: true })
        {
            return;
        }

        if (GuideManager.InstanceOrNull is { } guide && !guide.PlayerIsFree(GuideManager.Situation.AllMask, guide.PlayerFreeDefaultTime))
        {
            return;
        }

        needToBeShown = false;
        Open();
    }
}

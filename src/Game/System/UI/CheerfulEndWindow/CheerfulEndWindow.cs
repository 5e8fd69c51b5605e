using Howlwood.Engine.Core;
using Howlwood.Engine.Tweening;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Tells the player once that the rested bonus has run out, when the game window is open and the
/// wolf is busy with nothing; a refill or cheer-up in the meantime cancels it.
/// </summary>
public class CheerfulEndWindow : WindowSingleton<CheerfulEndWindow>, IBackOnEscape
{
    public const string PollerId = "CheerfulEndWindow_Update";

    private bool needToBeShown;

    public bool NeedToBeShown => needToBeShown;

    private static bool IsMaxPlayerLevel => PlayerManager.InstanceOrNull?.IsMaxLevel ?? false;

    public void Back() => GameWindow.Instance?.Open();

    public void OnEscape() => Back();

    /// <summary>The main-menu button.</summary>
    public void ToMenu() => Input.OnToMainMenuPressed();

    protected override void OnWindowInitialize()
    {
        PlayerBuff.StateChanged += OnBuffStateChanged;
        Tweens.Hook(PollerId, OnPollerFrame);
    }

    protected override void OnWindowDestroy()
    {
        PlayerBuff.StateChanged -= OnBuffStateChanged;
        Tweens.Kill(PollerId);
    }

    private void OnBuffStateChanged(object? sender, EventArgs e)
    {
        if (sender is not CheerfulBuff buff)
        {
            return;
        }

        if (buff.IsTurnedOn)
        {
            needToBeShown = false;
            if (IsOpened)
            {
                Back();
            }

            return;
        }

        needToBeShown = !IsMaxPlayerLevel;
    }

    private void OnPollerFrame(float unscaledDelta)
    {
        if (GameObject.ActiveInHierarchy || !needToBeShown || GameWindow.Instance is not { IsOpened: true })
        {
            return;
        }

        GuideManager? guide = GuideManager.InstanceOrNull;
        if (guide != null && !guide.PlayerIsFree(GuideManager.Situation.AllMask, 0f))
        {
            return;
        }

        needToBeShown = false;
        Open();
    }
}

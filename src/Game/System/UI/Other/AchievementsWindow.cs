using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The local games platform's achievements screen: the achievements table over the menu.</summary>
public class AchievementsWindow : WindowSingleton<AchievementsWindow>
{
    public void CloseWindow() => MenuWindow.Instance?.Open();

    protected override void OnWindowInitialize() => PlayGamesService.Instance.AchievementsScreenRequested += Open;

    protected override void OnWindowDestroy() => PlayGamesService.Instance.AchievementsScreenRequested -= Open;
}

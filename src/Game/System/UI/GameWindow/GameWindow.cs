using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The in-game window over the world; the game runs while it is open. An injured wolf closes it.</summary>
public class GameWindow : WindowSingleton<GameWindow>
{
    private PlayerDamageTaker? watchedTaker;

    public GameWindow()
    {
        _pauseTimeWhileOpen = false;
    }

    /// <summary>Bound to the menu button: back to the main menu.</summary>
    public void ToMainMenu() => Input.OnToMainMenuPressed();

    protected override void OnWindowInitialize()
    {
        WatchPlayer();
        Subscribe(() => PlayerSpawner.PlayerSpawned += WatchPlayer, () => PlayerSpawner.PlayerSpawned -= WatchPlayer);
    }

    protected override void OnWindowDestroy()
    {
    }

    private void WatchPlayer()
    {
        PlayerDamageTaker? taker = PlayerSpawner.Player?.DamageTaker;
        if (taker == null || ReferenceEquals(taker, watchedTaker))
        {
            return;
        }

        watchedTaker = taker;
        Subscribe(() => taker.Injured += OnPlayerInjured, () => taker.Injured -= OnPlayerInjured);
        Subscribe(() => taker.InjureRemoved += OnPlayerInjureRemoved, () => taker.InjureRemoved -= OnPlayerInjureRemoved);
    }

    // The wolf lies lame: no button may act until it is revived or has died.
    private void OnPlayerInjured(DamageTaker taker) => Close();

    private void OnPlayerInjureRemoved(object? sender, EventArgs args)
    {
        Window? current = CurWindow;
        if (current == null || !current.IsOpened)
        {
            Open();
        }
    }
}

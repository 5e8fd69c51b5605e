/*
 * Shows the player's level as text and toggles a backing image with the combat state.
 * OnInitializeUI subscribes, finds out once whether a GameWindow sits above this object, and then
 * draws both parts; afterwards the level and load events refresh the text and the combat event
 * refreshes the backing.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wolf's level number, with a combat backing while it fights (in the game window only).</summary>
public class PlayerLevelPanel : Behaviour, IInitializableUI
{
    public Text? levelText;
    public Image? combatBack;

    private bool isInGameWindow;
    /// <summary>
    /// Last level written, so repeated events do not format the same text again.
    /// </summary>
    private int shownLevel = -1;

    public bool IsInGameWindow => isInGameWindow;

    public void OnInitializeUI()
    {
        Subscribe(() => PlayerManager.LevelChanged += OnLevelUp, () => PlayerManager.LevelChanged -= OnLevelUp);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged);
        isInGameWindow = false;
        // The search starts at the parent, so a GameWindow on this very object does not count.
        for (Transform? parent = Transform.Parent; parent != null; parent = parent.Parent)
        {
            if (parent.GameObject.GetComponent<GameWindow>() != null)
            {
                isInGameWindow = true;
                break;
            }
        }

        UpdateLevelText();
        // Has to follow the search above, whose result it uses.
        UpdateCombatBack();
    }

    private void UpdateLevelText()
    {
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        if (levelText == null || manager == null || manager.level == shownLevel)
        {
            return;
        }

        shownLevel = manager.level;
        levelText.Content = shownLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void UpdateCombatBack()
    {
        if (combatBack != null)
        {
            // Outside a game window the backing is always off, even in combat; a missing player
            // also turns it off.
            combatBack.GameObject.SetActive(isInGameWindow && PlayerSpawner.Player?.DamageDealer is { IsInCombat: true });
        }
    }

    private void OnLevelUp(object? sender, EventArgs e) => UpdateLevelText();

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateLevelText();

    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs e) => UpdateCombatBack();
}

/*
 * Forwards the button on its own object to the cheat manager's full restore; Awake subscribes
 * Press and OnSingletonDestroy unsubscribes it.
 */
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Heals the player, the family and the companions to full health.</summary>
public class Cheat_FullRestore : Singleton<Cheat_FullRestore>
{
    /// <summary>
    /// Stays null when the object has no button, and then neither subscribing nor unsubscribing
    /// does anything.
    /// </summary>
    private Button? button;

    public void Press() => CheatManager.Instance?.FullRestore();

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button != null)
        {
            button.OnClick += Press;
        }
    }

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
        if (button != null)
        {
            button.OnClick -= Press;
        }
    }
}

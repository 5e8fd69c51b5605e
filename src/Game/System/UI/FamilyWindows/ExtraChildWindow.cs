using System.Globalization;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Shown when the family already has every child it can: a new cub takes the place of a grown one,
/// who leaves to found a pack of its own, and the family is paid gems for it.
/// </summary>
public class ExtraChildWindow : WindowSingleton<ExtraChildWindow>, IBackOnEscape
{
    public Text? bonusCoinsText;

    public static int ExtraChildCoins => FamilyManager.InstanceOrNull?.ExtraChildCoins ?? 0;

    /// <summary>The get-child button: the family creator starts the making.</summary>
    public void GetChild()
    {
        Input.OnMakeChildPressed();
        if (IsOpened)
        {
            GameWindow.Instance?.Open();
        }
    }

    public void Back() => GameWindow.Instance?.Open();

    public void OnEscape() => Back();

    protected override void OnWindowInitialize()
    {
    }

    protected override void OnWindowDestroy()
    {
    }

    protected override void OnOpen()
    {
        if (bonusCoinsText != null)
        {
            bonusCoinsText.Content = "+" + ExtraChildCoins.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/*
 * Keeps a text in step with the player's armour: the Changed event leads to UpdateArmorPanel,
 * which reads the value afresh, toggles the object and rewrites the text only when the whole
 * number differs.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The armour in whole percent, cut toward zero; hidden while it is 0.</summary>
public class ArmorPanel : Behaviour, IInitializableUI
{
    public Text? armorText;

    /// <summary>
    /// Last number written; -1 matches no displayable armour, so the first positive value is
    /// written.
    /// </summary>
    private int shownArmor = -1;

    public void OnInitializeUI()
    {
        armorText ??= GameObject.GetComponentInChildren<Text>(true);
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        if (manager != null)
        {
            Subscribe(() => manager.armor.Changed += OnArmorChanged, () => manager.armor.Changed -= OnArmorChanged);
        }

        UpdateArmorPanel();
    }

    public void UpdateArmorPanel()
    {
        float value = PlayerManager.InstanceOrNull?.armor.CurValue ?? 0f;
        // 12.9 becomes 12, 0.9 becomes 0 and hides the panel, and NaN or infinity counts as 0.
        int armor = float.IsFinite(value) ? (int)MathF.Truncate(Math.Clamp(value, int.MinValue, int.MaxValue)) : 0;
        GameObject.SetActive(armor > 0);
        if (armor > 0 && armorText != null && armor != shownArmor)
        {
            shownArmor = armor;
            armorText.Content = string.Format(CultureInfo.InvariantCulture, "{0}%", armor);
        }
    }

    private void OnArmorChanged(object? sender, ModChar.ChangedEventArgs e) => UpdateArmorPanel();
}

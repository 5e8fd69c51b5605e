/*
 * Counts the acquired skins against all skins and writes the pair as one text. The events,
 * OnTurnOn and OnEnable all lead to RefreshCount, which recounts from the skin manager and touches
 * the text only when either number has changed.
 */
using System.Globalization;

namespace Howlwood.Game;

/// <summary>Skins owned out of all skins; refreshed on a purchase while shown, after a load and whenever it is shown again.</summary>
public class SkinNotice : MainNotice
{
    private readonly EventHandler onBought;
    private readonly EventHandler<SaveManager.LoadEndedArgs> onLoadEnded;
    private int shownOwned = -1;
    private int shownAll = -1;

    public SkinNotice()
    {
        onBought = (_, _) =>
        {
            // A hidden counter can skip the purchase, since OnEnable recounts when it comes back.
            if (GameObject.ActiveInHierarchy)
            {
                RefreshCount();
            }
        };
        onLoadEnded = (_, _) => RefreshCount();
    }

    protected override void OnNoticeInitialize()
    {
        SkinManager.SkinBought += onBought;
        SaveManager.LoadEnded += onLoadEnded;
    }

    protected override void OnNoticeDestroy()
    {
        SkinManager.SkinBought -= onBought;
        SaveManager.LoadEnded -= onLoadEnded;
    }

    protected override void OnTurnOn() => RefreshCount();

    protected override void OnEnable() => RefreshCount();

    private void RefreshCount()
    {
        SkinManager? manager = SkinManager.InstanceOrNull;
        // Without a manager both numbers stay zero and the text reads "0/0".
        int all = manager?.Skins.Count ?? 0;
        int owned = 0;
        if (manager != null)
        {
            IReadOnlyList<Skin> skins = manager.Skins;
            for (int i = 0; i < skins.Count; i++)
            {
                if (skins[i].IsAcquired)
                {
                    owned++;
                }
            }
        }

        // Both numbers are compared, as a new total with the same owned count also changes the
        // text: "3/10" becomes "3/12".
        if (countText != null && (owned != shownOwned || all != shownAll))
        {
            shownOwned = owned;
            shownAll = all;
            countText.Content = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", owned, all);
        }
    }
}

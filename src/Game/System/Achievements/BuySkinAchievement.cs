/*
 * Raises progress at initialization to the number of owned skins not held by default, then adds
 * one per SkinManager.SkinAcquired event until destroy.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Coats bought: every skin owned beyond those the wolf has from the start.</summary>
public class BuySkinAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        if (SkinManager.InstanceOrNull is { } skins)
        {
            int bought = 0;
            foreach (Skin skin in skins.AcquiredSkins)
            {
                bought += skin.isAcquiredByDefault ? 0 : 1;
            }

            // Progress only moves up here: 5 stays 5 when 3 bought skins are found.
            if (bought > CurProgress)
            {
                CurProgress = bought;
            }
        }

        SkinManager.SkinAcquired += OnSkinAcquired;
    }

    protected override void OnDestroyAchievement() => SkinManager.SkinAcquired -= OnSkinAcquired;

    private void OnSkinAcquired(object? sender, EventArgs e) => CurProgress += 1f;
}

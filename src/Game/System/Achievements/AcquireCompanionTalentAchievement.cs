/*
 * Counts the acquired companion talents at initialization, then adds one per Talent.Acquired event
 * sent by a companion talent. That event is static, so it would keep calling and holding this
 * object until OnDestroyAchievement removes the handler.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Companion talents learned.</summary>
public class AcquireCompanionTalentAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        int acquired = 0;
        if (TalentManager.InstanceOrNull is { } talents)
        {
            foreach (Talent talent in talents.Talents)
            {
                acquired += talent is CompanionTalent { IsAcquired: true } ? 1 : 0;
            }
        }

        // Assigned rather than added, so initializing again recounts instead of doubling.
        CurProgress = acquired;
        Talent.Acquired += OnAcquired;
    }

    protected override void OnDestroyAchievement() => Talent.Acquired -= OnAcquired;

    private void OnAcquired(object? sender, EventArgs e)
    {
        if (sender is CompanionTalent)
        {
            CurProgress += 1f;
        }
    }
}

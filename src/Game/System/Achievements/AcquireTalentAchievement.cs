/*
 * Recounts the acquired talents of talentQuality at initialization, then adds one for each
 * Talent.Acquired event from a talent of that quality, until destroy unsubscribes.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Talents of one quality acquired.</summary>
public class AcquireTalentAchievement : Achievement
{
    public Quality talentQuality = Quality.Hero;

    protected override void OnInitializeAchievement()
    {
        int acquired = 0;
        int all = 0;
        if (Manager<TalentManager>.InstanceOrNull is { } talents)
        {
            foreach (Talent talent in talents.Talents)
            {
                if (talent.Quality == talentQuality)
                {
                    all++;
                    acquired += talent.IsAcquired ? 1 : 0;
                }
            }
        }

        CurProgress = acquired;
        // Covers a target above the number of talents that exist: with 4 of 4 acquired and a
        // target of 5, progress becomes 5. Zero matching talents complete nothing.
        if (all > 0 && acquired == all && TargetProgress > acquired)
        {
            CurProgress = TargetProgress;
        }

        Talent.Acquired += OnAcquired;
    }

    protected override void OnDestroyAchievement() => Talent.Acquired -= OnAcquired;

    private void OnAcquired(object? sender, EventArgs args)
    {
        if (sender is Talent talent && talent.Quality == talentQuality)
        {
            CurProgress += 1f;
        }
    }
}

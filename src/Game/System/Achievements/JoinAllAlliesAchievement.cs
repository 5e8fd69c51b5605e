/*
 * Recounts, at initialization and after each CompanionJoined event, how many of AllyManager's
 * schemes are in AchievementManager.JoinedAllySchemes. Since progress is assigned from this count,
 * a repeated join of the same kind does not raise it.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Every kind of ally has followed the wolf as a companion.</summary>
public class JoinAllAlliesAchievement : Achievement
{
    protected override void OnInitializeAchievement()
    {
        Refresh();
        AllySpawner.CompanionJoined += OnCompanionJoined;
    }

    protected override void OnDestroyAchievement() => AllySpawner.CompanionJoined -= OnCompanionJoined;

    private void Refresh()
    {
        // Counts the kinds of this game that have followed the wolf, nothing more.
        AchievementManager? manager = Manager<AchievementManager>.InstanceOrNull;
        List<AllyScheme>? all = Manager<AllyManager>.InstanceOrNull?.Schemes;
        int joined = 0;
        // Without either manager the count stays 0.
        if (manager != null && all != null)
        {
            foreach (AllyScheme scheme in all)
            {
                if (manager.JoinedAllySchemes.Contains(scheme))
                {
                    joined++;
                }
            }
        }

        CurProgress = joined;
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        // A squad without an ally scheme records nothing, yet the recount still runs. Recording
        // must come before Refresh, or the new kind would be missing from the count.
        if (args.squad.SquadSpawnData?.allyScheme is { } scheme && Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.JoinedAllySchemes.Add(scheme);
        }

        Refresh();
    }
}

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
        AchievementManager? manager = Manager<AchievementManager>.InstanceOrNull;
        int joined = manager?.JoinedAllySchemes.Count ?? 0;
        CurProgress = joined;
        int all = Manager<AllyManager>.InstanceOrNull?.Schemes.Count ?? 0;
        if (all > 0 && joined >= all && !IsMaxProgress)
        {
            CurProgress = TargetProgress;
        }
    }

    private void OnCompanionJoined(object? sender, SquadEventArgs args)
    {
        if (args.squad.SquadSpawnData?.allyScheme is { } scheme && Manager<AchievementManager>.InstanceOrNull is { } manager)
        {
            manager.JoinedAllySchemes.Add(scheme);
        }

        Refresh();
    }
}

/*
 * Compares the target of the achievements in the running game with the most that the game's
 * content can supply. The constructor boots to the menu and enters the main scene, because the
 * limits are read from managers that must exist by then. For each achievement a limit is worked
 * out by its type, and targets above it are gathered into one list that must stay empty.
 */
using Howlwood.Game.Quorvin;

namespace Howlwood.Game.Tests.Achievements;

/// <summary>The real game's achievements against its content: every goal can be met.</summary>
public sealed class AchievementGoalsInPlayTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public AchievementGoalsInPlayTests()
    {
        host.BootToMenu();
        host.PlayToMainScene();
        host.Step(5);
    }

    public void Dispose() => host.Dispose();

    /// <summary>How far the game's content lets an achievement's counter go; null for counters without an end.</summary>
    private static float? MostTheContentAllows(Achievement achievement)
    {
        IReadOnlyList<Talent> talents = TalentManager.Instance!.Talents;
        // The limits count only what can move the counter: skins with a price above zero, kinds
        // that have an archetype, talents of the wanted quality. For chest talents the limit is
        // the number of different qualities, so ten talents of three qualities give 3.
        return achievement switch
        {
            GiftAllFoodKindsAchievement => AllyManager.Instance!.Demands.Count,
            JoinAllAlliesAchievement => AllyManager.Instance!.Schemes.Count,
            DefeatAllKindsAchievement kinds => kinds.archetypes.Count(a => a.Archetype != null),
            AcquireTalentAchievement acquire => talents.Count(t => t.Quality == acquire.talentQuality),
            MaximizeTalentLevelAchievement master => talents.Count(t => t.Quality == master.talentQuality),
            AcquireCompanionTalentAchievement => talents.Count(t => t is CompanionTalent),
            LootChestTalentAchievement => talents.Select(t => t.Quality).Distinct().Count(),
            BuySkinAchievement => SkinManager.Instance!.Skins.Count(s => s.price > 0),
            InjureBossAchievement => EnemySpawner.Instance!.Population!.MaxBossNumber,
            LevelingAchievement => PlayerManager.Instance!.EndLevel,
            _ => null,
        };
    }

    [Fact]
    public void EveryAchievementsGoalIsWithinWhatTheGameHolds()
    {
        Achievement[] achievements = AchievementManager.Instance!.GetComponentsInChildren<Achievement>(true).ToArray();
        // Without this check an empty list of achievements would pass the test unseen.
        Assert.NotEmpty(achievements);

        var beyond = new List<string>();
        foreach (Achievement achievement in achievements)
        {
            // A null limit fails the pattern and skips the achievement. A target equal to the
            // limit is still within reach.
            if (MostTheContentAllows(achievement) is float most && achievement.TargetProgress > most)
            {
                beyond.Add($"{achievement.Name} needs {achievement.TargetProgress}, the game holds {most}");
            }
        }

        Assert.Empty(beyond);
    }
}

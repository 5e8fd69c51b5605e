/*
 * Progress lives in two maps keyed by achievement: the recorded amount and the percent last known
 * to the platform. Initialization registers the achievements first, then applies a save or sign-in
 * that already happened, and only then listens for later ones. Gameplay enters through
 * UpdateProgress, which raises the record and passes on noticeable steps. Before a save the live
 * maps and scheme sets are turned into id collections, and after a load ApplyLoadedState turns the
 * ids back into objects. Both a load and the platform's answer end in ReportAllUnreportedProgress,
 * which sends what the platform lacks.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Registers the achievements under this object, keeps and saves their progress, merges it with the
/// games platform's after a sign-in, reports whole-percent steps there and announces unlocks.
/// </summary>
public class AchievementManager : Manager<AchievementManager>
{
    /// <summary>Unlocks make a notice.</summary>
    public bool getNotices = true;

    /// <summary>
    /// Filled from the live record when a save starts and read back after a load; between the two
    /// it does not follow UpdateProgress.
    /// </summary>
    [Save]
    public Dictionary<string, float> achievementIdToCurProgress = new();

    [Save]
    public HashSet<Quality> acquiredTalentQualities = new();

    /// <summary>
    /// Rebuilt from DefeatedEnemySchemes at each save start, so an id added only here is lost; add
    /// the scheme to that set instead.
    /// </summary>
    [Save]
    public HashSet<string> defeatedEnemySchemeIds = new();

    [Save]
    public HashSet<ItemTypeId> giftedFoodTypes = new();

    [Save]
    public bool hasGivenGiftToResident;

    [Save]
    public bool hasSavedResidentFromSkirmish;

    /// <summary>
    /// Rebuilt from JoinedAllySchemes at each save start, in the same way as the enemy ids.
    /// </summary>
    [Save]
    public HashSet<string> joinedAllySchemeIds = new();

    /// <summary>
    /// Amounts in the units of TargetProgress, not percent. Its keys are the registered
    /// achievements, and UpdateProgress ignores any other.
    /// </summary>
    private readonly Dictionary<Achievement, float> achievementToCurProgress = new();
    /// <summary>
    /// Percent on a 0 to 100 scale, unlike the amounts above. It is not saved, but filled by the
    /// platform's list and by each report.
    /// </summary>
    private readonly Dictionary<Achievement, float> achievementToReportedProgress = new();
    /// <summary>
    /// Holds back the bulk report until the platform has answered, because before that its
    /// percentages are unknown here.
    /// </summary>
    private bool areAchievementsProgressLoadedFromSocial;

    static AchievementManager()
    {
        // A static event outlives the manager, so its handlers are dropped with the other static
        // state.
        StaticStateReset.Register(() => AchievementUnlocked = null);
    }

    public static event EventHandler<AchievementUnlockedArgs>? AchievementUnlocked;

    public List<Achievement> Achievements { get; } = new();

    public Dictionary<string, Achievement> IdToAchievement { get; } = new();

    public HashSet<AllyScheme> JoinedAllySchemes { get; } = new();

    public HashSet<EnemyScheme> DefeatedEnemySchemes { get; } = new();

    public bool GetNotices => getNotices;

    public bool IsAuthenticated => Manager<SocialPlatformManager>.InstanceOrNull?.IsAuthenticated ?? false;

    /// <summary>The manager's record of an achievement's progress; it falls only by a load.</summary>
    public float RecordedProgress(Achievement achievement) => achievementToCurProgress.GetValueOrDefault(achievement);

    /// <summary>
    /// Loading assigns whole new collections through the setters, so a reference to an old
    /// collection kept elsewhere goes stale.
    /// </summary>
    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(achievementIdToCurProgress), () => achievementIdToCurProgress, value => achievementIdToCurProgress = value);
        members.Add(nameof(acquiredTalentQualities), () => acquiredTalentQualities, value => acquiredTalentQualities = value);
        members.Add(nameof(defeatedEnemySchemeIds), () => defeatedEnemySchemeIds, value => defeatedEnemySchemeIds = value);
        members.Add(nameof(giftedFoodTypes), () => giftedFoodTypes, value => giftedFoodTypes = value);
        members.Add(nameof(hasGivenGiftToResident), () => hasGivenGiftToResident, value => hasGivenGiftToResident = value);
        members.Add(nameof(hasSavedResidentFromSkirmish), () => hasSavedResidentFromSkirmish, value => hasSavedResidentFromSkirmish = value);
        members.Add(nameof(joinedAllySchemeIds), () => joinedAllySchemeIds, value => joinedAllySchemeIds = value);
    }

    /// <summary>Records the achievement's progress; reports and announces once per whole percent gained and at the target.</summary>
    public void UpdateProgress(Achievement achievement)
    {
        if (!achievementToCurProgress.ContainsKey(achievement))
        {
            return;
        }

        float old = achievementToCurProgress.GetValueOrDefault(achievement);
        // The achievement's own count may be below the record, and the larger one wins, so
        // progress never drops here.
        float progress = MathF.Max(old, achievement.CurProgress);
        achievementToCurProgress[achievement] = progress;
        float target = achievement.TargetProgress;
        // The casts cut off fractions: with a target of 200, going from 50 to 51 is 25 and 25.5
        // percent, both 25, so nothing is reported; going to 53 gives 26 and passes.
        bool isSameWholePercent = target > 0f && (int)(old / target * 100f) == (int)(progress / target * 100f);
        // A changed amount that completes the achievement passes even within the same whole
        // percent; an unchanged one stops here.
        if (isSameWholePercent && !(!progress.NearlyEqual(old) && achievement.IsMaxProgress))
        {
            return;
        }

        // Without a sign-in only the local record grows; ReportAllUnreportedProgress can send the
        // difference later.
        if (IsAuthenticated)
        {
            // An amount within rounding of the target is sent as exactly 100, so that a float
            // error cannot leave it just short of complete.
            double percent = progress.NearlyEqual(target) ? 100d : (double)progress / target * 100d;
            achievementToReportedProgress[achievement] = (float)percent;
            PlayGamesService.Instance.ReportProgress(achievement.Id, percent);
        }

        if (achievement.IsMaxProgress)
        {
            AchievementUnlocked?.Invoke(this, new AchievementUnlockedArgs(achievement));
        }
    }

    /// <summary>After the platform's list was read: reports what the device holds beyond it.</summary>
    public void ReportAllUnreportedProgress()
    {
        if (!areAchievementsProgressLoadedFromSocial || !IsAuthenticated)
        {
            return;
        }

        foreach (KeyValuePair<Achievement, float> entry in achievementToCurProgress)
        {
            Achievement achievement = entry.Key;
            // With 40 reported and 55 held, 55 is sent; with 60 reported, nothing is. An
            // achievement the platform has not listed has no entry and is always sent.
            if (achievementToReportedProgress.TryGetValue(achievement, out float reported) && reported >= achievement.CurProgressPerc)
            {
                continue;
            }

            achievementToReportedProgress[achievement] = achievement.CurProgressPerc;
            PlayGamesService.Instance.ReportProgress(achievement.Id, achievement.CurProgressPerc);
        }
    }

    /// <summary>
    /// A null list merges nothing but still counts as an answer, so local progress is reported
    /// afterwards.
    /// </summary>
    public void OnAchievementsLoaded(IReadOnlyList<(string Id, double Percent)>? loaded)
    {
        if (loaded != null)
        {
            foreach ((string id, double percent) in loaded)
            {
                if (!IdToAchievement.TryGetValue(id, out Achievement? achievement))
                {
                    continue;
                }

                achievementToReportedProgress[achievement] = (float)percent;
                if (achievement.CurProgressPerc < percent)
                {
                    // The percent becomes an amount: 40 percent of a target of 50 is 20, which
                    // replaces a record of 15 but not one of 25.
                    float value = MathF.Max(achievementToCurProgress.GetValueOrDefault(achievement), achievement.TargetProgress * (float)percent / 100f);
                    achievementToCurProgress[achievement] = value;
                    achievement.Load(value);
                }
            }
        }

        // Must be set before the call below, which otherwise returns at once.
        areAchievementsProgressLoadedFromSocial = true;
        ReportAllUnreportedProgress();
    }

    protected override void OnManagerInitialize()
    {
        Achievements.Clear();
        GetComponentsInChildren(false, Achievements);
        IdToAchievement.Clear();
        achievementToCurProgress.Clear();
        // A target of 0 or less would divide its percentages by nothing, and a shared id would mix two progresses.
        Achievements.RemoveAll(achievement =>
        {
            // The negated comparison also refuses NaN. The map fills during this pass, so the
            // first achievement with an id stays and later ones are refused.
            bool isRefused = !(achievement.TargetProgress > 0f) || !float.IsFinite(achievement.TargetProgress) || IdToAchievement.ContainsKey(achievement.Id);
            if (isRefused)
            {
                Log.Error("Achievements: " + achievement.Name + " (" + achievement.Id + ") is left out: its target must be above 0 and its identifier unique");
            }
            else
            {
                IdToAchievement[achievement.Id] = achievement;
            }

            return isRefused;
        });
        foreach (Achievement achievement in Achievements)
        {
            // The zero entry is what registers the achievement for UpdateProgress, saving and
            // reporting.
            achievementToCurProgress[achievement] = 0f;
        }

        // A load that ended before this point raised its event without this manager listening, so
        // its result is applied here, once the id map is ready.
        if (SaveManager.InstanceOrNull is { IsDataLoaded: true })
        {
            ApplyLoadedState();
        }

        if (IsAuthenticated)
        {
            OnAuthenticated();
        }

        SaveManager.SaveStarted += OnSaveStarted;
        SaveManager.LoadEnded += OnLoadEnded;
        SocialPlatformManager.Authenticated += OnAuthenticated;
    }

    protected override void OnManagerDestroy()
    {
        SaveManager.SaveStarted -= OnSaveStarted;
        SaveManager.LoadEnded -= OnLoadEnded;
        SocialPlatformManager.Authenticated -= OnAuthenticated;
    }

    private void OnAuthenticated() => PlayGamesService.Instance.LoadAchievements(OnAchievementsLoaded);

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs args)
    {
        achievementIdToCurProgress = new Dictionary<string, float>();
        foreach (KeyValuePair<Achievement, float> entry in achievementToCurProgress)
        {
            achievementIdToCurProgress[entry.Key.Id] = entry.Value;
        }

        joinedAllySchemeIds = new HashSet<string>();
        foreach (AllyScheme scheme in JoinedAllySchemes)
        {
            joinedAllySchemeIds.Add(scheme.Id);
        }

        defeatedEnemySchemeIds = new HashSet<string>();
        foreach (EnemyScheme scheme in DefeatedEnemySchemes)
        {
            defeatedEnemySchemeIds.Add(scheme.Id);
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs args) => ApplyLoadedState();

    /// <summary>Takes the saved progress and scheme ids back; a loaded value replaces the current one, lower or not.</summary>
    internal void ApplyLoadedState()
    {
        foreach (KeyValuePair<string, float> entry in achievementIdToCurProgress)
        {
            // Ids without a registered achievement and non-finite amounts are skipped;
            // achievements missing from the save keep their current amount.
            if (IdToAchievement.TryGetValue(entry.Key, out Achievement? achievement) && float.IsFinite(entry.Value))
            {
                achievementToCurProgress[achievement] = entry.Value;
                achievement.Load(entry.Value);
            }
        }

        // Ids become schemes only while the ally manager exists and knows them. The set is added
        // to, not cleared first.
        if (Manager<AllyManager>.InstanceOrNull is { } allies)
        {
            foreach (string id in joinedAllySchemeIds)
            {
                if (allies.IdToScheme.TryGetValue(id, out AllyScheme? scheme))
                {
                    JoinedAllySchemes.Add(scheme);
                }
            }
        }

        if (Manager<EnemyManager>.InstanceOrNull is { } enemies)
        {
            foreach (string id in defeatedEnemySchemeIds)
            {
                if (enemies.IdToScheme.TryGetValue(id, out EnemyScheme? scheme))
                {
                    DefeatedEnemySchemes.Add(scheme);
                }
            }
        }

        // Loaded progress may exceed what the platform has; this does nothing until the platform's
        // list was read.
        ReportAllUnreportedProgress();
    }

    public sealed class AchievementUnlockedArgs : EventArgs
    {
        public readonly Achievement achievement;

        public AchievementUnlockedArgs(Achievement achievement) => this.achievement = achievement;
    }
}

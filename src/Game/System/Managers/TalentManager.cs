/*
 * Decides which talents the player is offered and keeps their levels, qualities and choice
 * counters in step with saves. On initialisation it maps each talent to the quality of its parent
 * object and fills the lookup tables that the later steps rely on. CombineTalents and
 * GetTalentFromChest share one weighted draw: GetTalentForLevelUp orders the attempts,
 * TryQualities walks the qualities and Draw picks one talent. The level-up event records the
 * choice level at which a talent last rose, and that record is keyed by name in a save.
 */
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The talents: every talent object sits under a child named after its quality. Offers two
/// talents per player level, grants chest talents and the end-game talent, and keeps the levels.
/// </summary>
public class TalentManager : Manager<TalentManager>
{
    private static readonly Quality[] Qualities = [Quality.Simple, Quality.Rare, Quality.Hero];

    public float levelWindowDelay = 2f;
    public int rareFrequency = 3;
    public int heroFrequency = 6;
    public List<OverrideTalentCombination> overrideTalents = new();
    public List<TalentBookVfxTemplate> talentBookVfxTemplates = new();
    public float talentBookVfxDelay = 1.5f;
    public ModChar attackSpeedByHealth = new(0f);

    [Save]
    public Dictionary<string, int> talentToLevel = new();

    [Save]
    public DateTime foresterLastUseTime;

    /// <summary>The player level up to which talents have been chosen; a choice is owed below the player's level.</summary>
    [Save]
    public int lastTalentChooseLevel = 1;

    public string gameEndTalentName = string.Empty;

    /// <summary>Shows the rewarded advertisement; null means the game's advertising controller.</summary>
    public Action<Action<bool>>? showRewardedAd;

    [Save]
    private Dictionary<string, int> talentNameToLastLevelUpLevel = new();

    private readonly Dictionary<string, Talent> nameToTalent = new();
    private readonly Dictionary<GameObject, Quality> parentToTalentQuality = new();
    /// <summary>
    /// Scratch list that Draw clears and refills, kept as a field so that draws reuse it; its
    /// contents mean nothing between draws.
    /// </summary>
    private readonly List<(Talent Talent, float Weight)> talentWeights = new();
    private readonly Dictionary<Talent, Quality> talentToQuality = new();
    private readonly Dictionary<Talent, int> talentToLastLevelUpLevel = new();
    private readonly Dictionary<Quality, int> qualityToPriorityCount = new();
    /// <summary>
    /// Null until Talents is first read. OnManagerInitialize resets it, so talents added to the
    /// hierarchy later are not seen until that runs again.
    /// </summary>
    private List<Talent>? talents;
    private bool isTalentVfxPlayed;

    static TalentManager()
    {
        StaticStateReset.Register(() => EndGameTalentAcquired = null);
    }

    public static event EventHandler<EndGameTalentAcquiredArgs>? EndGameTalentAcquired;

    /// <summary>Offered talents not taken, per quality, less the chest talents of that quality.</summary>
    [Save]
    public Dictionary<Quality, int> QualityToSkippedCount { get; set; } = new();

    /// <summary>Every active talent under the manager, in hierarchy order.</summary>
    public IReadOnlyList<Talent> Talents => talents ??= GetComponentsInChildren<Talent>();

    public IReadOnlyDictionary<Talent, Quality> TalentToQuality => talentToQuality;

    public IReadOnlyDictionary<Talent, int> TalentToLastLevelUpLevel => talentToLastLevelUpLevel;

    public IReadOnlyDictionary<Quality, int> QualityToPriorityCount => qualityToPriorityCount;

    public Talent? EndGameTalent { get; private set; }

    /// <summary>
    /// Each choice moves lastTalentChooseLevel up by one, not to the player's level, so levels
    /// gained together are all still owed: chosen up to 3 at player level 5 leaves two choices.
    /// </summary>
    public bool NeedToChooseTalent => lastTalentChooseLevel < CurPlayerLevel;

    public int LastTalentChooseLevel => lastTalentChooseLevel;

    public float LevelWindowDelay => levelWindowDelay;

    public int CurPlayerLevel => PlayerManager.InstanceOrNull?.level ?? 1;

    public int MaxPlayerLevel => PlayerManager.InstanceOrNull?.endLevel ?? 1;

    /// <summary>The might the acquired talents add to the wolf's.</summary>
    public float CurMightFromTalents
    {
        get
        {
            float sum = 0f;
            IReadOnlyList<Talent> all = Talents;
            for (int i = 0; i < all.Count; i++)
            {
                sum += all[i].CurMight;
            }

            return sum;
        }
    }

    public bool AreAllTalentsLearned => Talents.All(t => t.level >= t.MaxLevel);

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(attackSpeedByHealth), attackSpeedByHealth),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        // This name is a literal that differs from the field's, so renaming the field leaves it
        // unchanged; the nameof entries change along with their members.
        members.Add("_talentNameToLastLevelUpLevel", () => talentNameToLastLevelUpLevel, value => talentNameToLastLevelUpLevel = value);
        members.Add(nameof(foresterLastUseTime), () => foresterLastUseTime, value => foresterLastUseTime = value);
        members.Add(nameof(lastTalentChooseLevel), () => lastTalentChooseLevel, value => lastTalentChooseLevel = value);
        members.Add(nameof(talentToLevel), () => talentToLevel, value => talentToLevel = value);
        members.Add(nameof(QualityToSkippedCount), () => QualityToSkippedCount, value => QualityToSkippedCount = value);
    }

    /// <summary>The preferred quality of the offer for a player level.</summary>
    public Quality PreferredQuality(int playerLevel)
    {
        // Hero is tested first because its levels can also fall on the rare step. With frequencies
        // 3 and 6, levels 1 and 7 give Hero, 4 and 10 give Rare, and 2, 3, 5 and 6 give Simple.
        // Neither frequency may be zero, as the integer remainder would throw.
        if ((playerLevel - 1) % heroFrequency == 0)
        {
            return Quality.Hero;
        }

        return (playerLevel - 1) % rareFrequency == 0 ? Quality.Rare : Quality.Simple;
    }

    /// <summary>The two talents offered for a player level; either may be null.</summary>
    public (Talent? First, Talent? Second) CombineTalents(int playerLevel)
    {
        foreach (OverrideTalentCombination entry in overrideTalents)
        {
            // The first entry for the level wins and skips the weighted draw with its level
            // checks; a name that matches no talent gives null on its side.
            if (entry.level == playerLevel)
            {
                return (Find(entry.talent1), Find(entry.talent2));
            }
        }

        Quality preferred = PreferredQuality(playerLevel);
        (Talent? first, Talent? second) = PickPair(preferred, playerLevel);
        // Only an entirely empty offer is retried, with the end level standing in so that talents
        // not yet open to the player qualify. An offer with one null is returned as it is.
        if (first == null && second == null)
        {
            (first, second) = PickPair(preferred, MaxPlayerLevel);
        }

        return (first, second);
    }

    /// <summary>One weighted pick through the fall-back cascade; null when every step is empty.</summary>
    public Talent? GetTalentForLevelUp(Quality preferredQuality, int playerLevel, Talent?[] usedTalents)
    {
        // For a preferred Rare the attempts run Rare, Hero without extra levels, then Rare, Hero
        // with them, and only then Simple without and Simple with. A higher quality is therefore
        // given before a lower one, even if it has to come from extra levels.
        foreach (bool allowExtra in (ReadOnlySpan<bool>)[false, true])
        {
            Talent? found = TryQualities(preferredQuality, 0, allowExtra, playerLevel, usedTalents)
                ?? TryQualities(preferredQuality, +1, allowExtra, playerLevel, usedTalents);
            if (found != null)
            {
                return found;
            }
        }

        foreach (bool allowExtra in (ReadOnlySpan<bool>)[false, true])
        {
            Talent? found = TryQualities(preferredQuality, -1, allowExtra, playerLevel, usedTalents);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void ChooseTalent(Talent chosenTalent, Talent? otherTalent)
    {
        // OnTalentLevelUp records lastTalentChooseLevel as it stands when the event arrives, so an
        // event raised inside LevelUp is stored with the level before this choice; incrementing
        // first would shift that record.
        chosenTalent.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
        lastTalentChooseLevel++;
        if (otherTalent != null)
        {
            Quality other = QualityOf(otherTalent);
            QualityToSkippedCount[other] = QualityToSkippedCount.GetValueOrDefault(other) + 1;
        }

        PlayBookEffect(QualityOf(chosenTalent));
    }

    /// <summary>Takes both offered talents once a rewarded advertisement was watched; the callback hears whether it was.</summary>
    public void ChooseBothTalents(Talent talent1, Talent talent2, Action<bool>? callback)
    {
        void OnAdEnded(bool isSucceeded)
        {
            // Both talents cost a single choice and neither counts as skipped. When the
            // advertisement was not watched nothing changes, so the choice is still owed.
            if (isSucceeded)
            {
                talent1.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
                talent2.LevelUp(Talent.LevelUpCause.PlayerLevelUp);
                lastTalentChooseLevel++;
                PlayBookEffects(QualityOf(talent1), QualityOf(talent2));
            }

            callback?.Invoke(isSucceeded);
        }

        if (showRewardedAd != null)
        {
            showRewardedAd(OnAdEnded);
            return;
        }

        AdsController? ads = AdsController.Exists ? AdsController.Instance : null;
        if (ads == null)
        {
            OnAdEnded(false);
            return;
        }

        ads.ShowAd(true, OnAdEnded);
    }

    /// <summary>
    /// Whether <see cref="GetTalentFromChest"/> would find a talent: its fall-back cascade reaches
    /// every quality, so any talent but the end-game one below its maximum and open at the end level will do.
    /// </summary>
    public bool CanGiveTalentFromChest(Quality quality)
    {
        // GetTalentFromChest tries the current level and then the end level, so the higher of the
        // two decides what is open. The requested quality has no influence on the answer. These
        // conditions have to stay in step with the ones in Draw.
        int level = Math.Max(CurPlayerLevel, MaxPlayerLevel);
        IReadOnlyList<Talent> all = Talents;
        for (int i = 0; i < all.Count; i++)
        {
            Talent t = all[i];
            if (!ReferenceEquals(t, EndGameTalent) && t.level < t.MaxLevel && t.playerMinLevel <= level)
            {
                return true;
            }
        }

        return false;
    }

    public Talent? GetTalentFromChest(Quality quality)
    {
        Talent? talent = GetTalentForLevelUp(quality, CurPlayerLevel, [])
            ?? GetTalentForLevelUp(quality, MaxPlayerLevel, []);
        if (talent == null)
        {
            return null;
        }

        talent.LevelUp(Talent.LevelUpCause.ChestLoot);
        // The count lowered is that of the requested quality, even if the cascade fell back to
        // another one, while the effect below uses the talent's own quality. The count stops at
        // zero.
        QualityToSkippedCount[quality] = Math.Max(0, QualityToSkippedCount.GetValueOrDefault(quality) - 1);
        PlayBookEffect(QualityOf(talent));
        return talent;
    }

    /// <summary>Developer command: raises every talent to its priority level.</summary>
    public void GetPriorityLevels()
    {
        foreach (Talent talent in Talents)
        {
            // The loop ends only through LevelUp raising the level; the second test stops it when
            // priorityCount exceeds MaxLevel.
            while (talent.level < talent.priorityCount && talent.level < talent.MaxLevel)
            {
                talent.LevelUp(Talent.LevelUpCause.Other);
            }
        }
    }

    /// <summary>The last boss died: the end-game talent gains a level, once per death.</summary>
    public void OnBossDied()
    {
        Talent? talent = EndGameTalent;
        if (talent == null || talent.level >= talent.MaxLevel)
        {
            return;
        }

        talent.LevelUp(Talent.LevelUpCause.Other);
        EndGameTalentAcquired?.Invoke(this, new EndGameTalentAcquiredArgs(talent));
    }

    private void OnEnemySpawnerBossDied(object? sender, EventArgs e) => OnBossDied();

    public Quality QualityOf(Talent talent) => talentToQuality.GetValueOrDefault(talent, Quality.Simple);

    /// <summary>
    /// The companion talent that improves companions of <paramref name="scheme"/>: of several, the
    /// last learned one in the list, else the last one; none when the kind has no talent.
    /// </summary>
    public CompanionTalent? CompanionTalentFor(AllyScheme? scheme)
    {
        if (scheme == null)
        {
            return null;
        }

        CompanionTalent? found = null;
        IReadOnlyList<Talent> all = Talents;
        for (int i = 0; i < all.Count; i++)
        {
            // A candidate replaces the found one if it is learned or if the found one is not.
            // Levels 0, 2, 0 give the second talent, 0, 0 the last, and 2, 1 the one at level 1,
            // since list order counts and not the height of the level.
            if (all[i] is CompanionTalent companion && companion.requiredCompanionId == scheme.Id
                && (found == null || companion.level > 0 || found.level <= 0))
            {
                found = companion;
            }
        }

        return found;
    }

    protected override void OnManagerInitialize()
    {
        talents = null;
        foreach (Quality quality in Qualities)
        {
            Transform? child = Transform.Find(quality.ToString());
            if (child != null)
            {
                parentToTalentQuality[child.GameObject] = quality;
            }
        }

        talentToQuality.Clear();
        nameToTalent.Clear();
        qualityToPriorityCount.Clear();
        foreach (Talent talent in Talents)
        {
            Transform? parent = talent.Transform.Parent;
            // Only the direct parent is looked at. A talent placed elsewhere is logged and left
            // out of the quality table, so QualityOf reads it as Simple and its priority count is
            // not added to any quality.
            if (parent != null && parentToTalentQuality.TryGetValue(parent.GameObject, out Quality quality))
            {
                talentToQuality[talent] = quality;
                qualityToPriorityCount[quality] = qualityToPriorityCount.GetValueOrDefault(quality) + talent.priorityCount;
            }
            else
            {
                Log.Error("Talent " + talent.Name + " is not under a quality object");
            }

            nameToTalent[talent.Name] = talent;
        }

        if (QualityToSkippedCount.Count == 0)
        {
            foreach (Quality quality in Qualities)
            {
                QualityToSkippedCount[quality] = 0;
            }
        }

        // Needs nameToTalent to be filled. An empty or unknown name leaves no end-game talent, so
        // OnBossDied does nothing and the draws have no talent to leave out.
        EndGameTalent = Find(gameEndTalentName);
        foreach (Talent talent in Talents)
        {
            talentToLastLevelUpLevel[talent] = 0;
        }

        // The save may already be loaded by now, in which case its levels are taken over here; a
        // later load goes through OnLoadEnded. The zeros above have to be set first, or they would
        // overwrite the saved levels.
        if (SaveManager.InstanceOrNull is { IsDataLoaded: true })
        {
            TakeOverLastLevelUpLevels();
        }

        LoadTalents();
        SaveManager.SaveStarted += OnSaveStarted;
        SaveManager.LoadEnded += OnLoadEnded;
        Talent.LevelUpOccurred += OnTalentLevelUp;
        EnemySpawner.BossDied += OnEnemySpawnerBossDied;
    }

    /// <summary>
    /// These events are static: a handler left attached would keep this manager reachable and go on
    /// calling it after its end.
    /// </summary>
    protected override void OnManagerDestroy()
    {
        SaveManager.SaveStarted -= OnSaveStarted;
        SaveManager.LoadEnded -= OnLoadEnded;
        Talent.LevelUpOccurred -= OnTalentLevelUp;
        EnemySpawner.BossDied -= OnEnemySpawnerBossDied;
    }

    protected override void Update()
    {
        // The flag is cleared only while time runs with the game window open, so several choices
        // made in a row while time is stopped play the book effect at most once.
        if (Time.TimeScale > 0f && GameWindow.Instance is { IsOpened: true })
        {
            isTalentVfxPlayed = false;
        }
    }

    private Talent? Find(string? name)
        => !string.IsNullOrEmpty(name) && nameToTalent.TryGetValue(name, out Talent? talent) ? talent : null;

    private (Talent? First, Talent? Second) PickPair(Quality preferred, int playerLevel)
    {
        Talent? first = GetTalentForLevelUp(preferred, playerLevel, []);
        // A null first matches no talent in UsedCount and so rules nothing out. The same talent
        // can come back as second when a step has nothing unused left and the talent has at least
        // two levels to go.
        Talent? second = GetTalentForLevelUp(preferred, playerLevel, [first]);
        return (first, second);
    }

    // Tries the preferred quality (direction 0) or walks up (+1) or down (-1) to the last quality,
    // first without and then with already used talents; the walk tries its end quality once more
    // when it starts there.
    private Talent? TryQualities(Quality preferred, int direction, bool allowExtra, int playerLevel, Talent?[] used)
    {
        foreach (bool allowUsed in (ReadOnlySpan<bool>)[false, true])
        {
            if (direction == 0)
            {
                Talent? found = Draw(preferred, playerLevel, allowExtra, allowUsed, used);
                if (found != null)
                {
                    return found;
                }

                continue;
            }

            Quality end = direction > 0 ? Quality.Hero : Quality.Simple;
            Quality q = preferred;
            do
            {
                // Relies on the enum values being consecutive from Simple to Hero. Walking up from
                // Simple tries Rare, then Hero; the clamp holds the value at the end quality,
                // which is what ends the loop.
                q = (Quality)Math.Clamp((int)q + direction, (int)Quality.Simple, (int)Quality.Hero);
                Talent? found = Draw(q, playerLevel, allowExtra, allowUsed, used);
                if (found != null)
                {
                    return found;
                }
            }
            while (q != end);
        }

        return null;
    }

    private Talent? Draw(Quality quality, int playerLevel, bool allowExtra, bool allowUsed, Talent?[] used)
    {
        IReadOnlyList<Talent> all = Talents;
        bool isPriorityStage = false;
        for (int i = 0; i < all.Count; i++)
        {
            Talent t = all[i];
            if (IsSkipped(t, allowUsed, used) || QualityOf(t) != quality)
            {
                continue;
            }

            // One talent still below its priority count puts the whole quality into the priority
            // stage. The level comparison is strict here, so a talent that opens exactly at this
            // player level does not start the stage, though the loop below may draw it.
            if (t.playerMinLevel < playerLevel && t.level + UsedCount(t, used) < t.priorityCount)
            {
                isPriorityStage = true;
                break;
            }
        }

        talentWeights.Clear();
        // Without a priority candidate the draw goes on only when extra levels are allowed; with
        // one, allowExtra makes no difference.
        if (!isPriorityStage && !allowExtra)
        {
            return null;
        }

        for (int i = 0; i < all.Count; i++)
        {
            Talent t = all[i];
            if (IsSkipped(t, allowUsed, used) || QualityOf(t) != quality || t.playerMinLevel > playerLevel)
            {
                continue;
            }

            // A talent already in the offer counts as one level higher, so at level 4 with a
            // MaxLevel of 5 it is full and cannot be offered twice.
            int x = t.level + UsedCount(t, used);
            if (x == t.MaxLevel)
            {
                continue;
            }

            // Weights fall in a straight line as levels fill up. In the priority stage x = 1 of 4
            // gives 0.75, and a talent at or past a positive priority count gets 0. In the extra
            // stage x = 5 with priorityCount 3 and extraCount 4 gives 1 - 2/4 = 0.5. The float
            // cast avoids integer division.
            float weight = isPriorityStage
                ? Math.Clamp(1f - ((float)x / t.priorityCount), 0f, 1f)
                : Math.Clamp(1f - ((float)(x - t.priorityCount) / t.extraCount), 0f, 1f);
            talentWeights.Add((t, weight));
        }

        if (talentWeights.Count == 0)
        {
            return null;
        }

        return talentWeights.Random(entry => entry.Weight).Talent;
    }

    private bool IsSkipped(Talent talent, bool allowUsed, Talent?[] used)
        => ReferenceEquals(talent, EndGameTalent) || (!allowUsed && UsedCount(talent, used) > 0);

    private static int UsedCount(Talent talent, Talent?[] used) => Array.IndexOf(used, talent) >= 0 ? 1 : 0;

    private void LoadTalents()
    {
        foreach (Talent talent in Talents)
        {
            talent.Load();
        }
    }

    private void TakeOverLastLevelUpLevels()
    {
        foreach (KeyValuePair<string, int> entry in talentNameToLastLevelUpLevel)
        {
            if (nameToTalent.TryGetValue(entry.Key, out Talent? talent))
            {
                talentToLastLevelUpLevel[talent] = entry.Value;
            }
        }
    }

    private void OnTalentLevelUp(object? sender, Talent.LevelUpEventArgs e)
    {
        if (sender is Talent talent)
        {
            talentToLastLevelUpLevel[talent] = lastTalentChooseLevel;
        }
    }

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs e)
    {
        talentNameToLastLevelUpLevel = new Dictionary<string, int>();
        foreach (KeyValuePair<Talent, int> entry in talentToLastLevelUpLevel)
        {
            talentNameToLastLevelUpLevel[entry.Key.Name] = entry.Value;
        }
    }

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        TakeOverLastLevelUpLevels();
        LoadTalents();
    }

    private VFXTarget? PlayerVfxTarget => PlayerSpawner.Player?.VfxTarget;

    private Prefab? BookTemplate(Quality quality)
    {
        foreach (TalentBookVfxTemplate entry in talentBookVfxTemplates)
        {
            if (entry.quality == quality)
            {
                return entry.vfxTemplate;
            }
        }

        return null;
    }

    private void PlayBookEffect(Quality quality)
    {
        VFXTarget? target = PlayerVfxTarget;
        if (target == null || isTalentVfxPlayed)
        {
            return;
        }

        target.Apply(BookTemplate(quality));
        isTalentVfxPlayed = true;
    }

    private void PlayBookEffects(Quality first, Quality second)
    {
        VFXTarget? target = PlayerVfxTarget;
        if (target == null || isTalentVfxPlayed)
        {
            return;
        }

        target.Apply(BookTemplate(first));
        // The second template is looked up before the wait, and the flag is set right after the
        // coroutine starts. The delayed effect does not check that flag, so both effects of one
        // double choice are applied.
        Prefab? secondTemplate = BookTemplate(second);
        target.StartCoroutine(ApplyLater(target, secondTemplate, talentBookVfxDelay));
        isTalentVfxPlayed = true;
    }

    private static System.Collections.IEnumerator ApplyLater(VFXTarget target, Prefab? template, float delay)
    {
        yield return new WaitForSeconds(delay);
        target.Apply(template);
    }

    public sealed class OverrideTalentCombination
    {
        public int level;
        /// <summary>
        /// Both names are compared with the talent objects' names through Find; an empty one leaves
        /// that side of the offer null.
        /// </summary>
        public string talent1 = string.Empty;
        public string talent2 = string.Empty;
    }

    public sealed class TalentBookVfxTemplate
    {
        public Quality quality;
        public Prefab? vfxTemplate;
    }

    public sealed class EndGameTalentAcquiredArgs : EventArgs
    {
        public readonly Talent talent;

        public EndGameTalentAcquiredArgs(Talent talent)
        {
            this.talent = talent;
        }
    }
}

/*
 * Turns an opened chest into one paid reward. LootChest takes the fixed reward registered for the
 * current chest number, or else draws a quality and then a type available at that quality; Book
 * lowers the type's weight and advances the number, and Pay hands the amount to the resource,
 * player or talent manager. The current weights, the set of given types and the chest number are
 * saved and shared by these steps, so one loot shapes the next draw. OnManagerInitialize has to
 * run before the first loot, because it builds the amount and fixed-reward tables from the tuning
 * lists.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// Decides and pays what an opened chest gives: a quality and a reward type drawn by weight, the
/// type weights falling as types are given and restored once every type has been given, fixed
/// rewards for the first chests. Also the tuning every chest shares and the blocked spawn points.
/// </summary>
public class ChestManager : Manager<ChestManager>
{
    /// <summary>
    /// Logged by Pay when the amount is 0; the payment still goes on after it.
    /// </summary>
    public const string ZeroAmountError = "Ошибка. 0 единиц награды";

    // The resource kinds that a loot with nothing left to give pays instead, in order of preference.
    private static readonly ChestRewardType[] FallbackTypes = [ChestRewardType.Scroll, ChestRewardType.Gem, ChestRewardType.Key, ChestRewardType.Experience];

    /// <summary>
    /// The qualities IsAvailableAtAnyQuality tries. A quality missing here would not keep a type
    /// pending in Book, so the weights could be restored too early.
    /// </summary>
    private static readonly Quality[] AllQualities = [Quality.Simple, Quality.Rare, Quality.Hero];

    public float interactionRange = 5f;
    public float graphicRange = 90f;
    public bool appearDisappearScaleEffect;
    public float scaleEffectDuration = 0.5f;
    /// <summary>
    /// One tier per quality: OnManagerInitialize copies them into rewardToAmount, where a later
    /// tier of the same quality replaces an earlier one. Changes made after that have no effect on
    /// payments.
    /// </summary>
    public List<ChestRewardTier> chestRewards = new();
    public List<ChestRewardQualityPriority> rewardQualityPriorities = new();
    /// <summary>
    /// Keep one entry per type: BasePriority reads the first match while RestoreWeights ends with
    /// the last, and Book counts both in its sum.
    /// </summary>
    public List<ChestRewardTypePriority> rewardTypePriorities = new();
    public List<ScrollPriorityBlock> scrollPriorityBlocks = new();
    public List<RewardIcon> rewardTypeIcons = new();
    public List<OverrideChestReward> overrideChests = new();
    public bool allowHeroScrolls;
    public float repeatedLootChance = 50f;
    /// <summary>
    /// Weight a given type loses, in percent of the sum of all base weights and not of its own
    /// weight; see Book.
    /// </summary>
    public float priorityFall = 5f;
    public FloatPBI expRewardMult = new(1f, 2.5f);
    public float expRounding = 50f;

    /// <summary>Experience for the first loot of a chest.</summary>
    public float chestOpenExp = 100f;

    public ModChar chestsVisibleThroughObstacles = new(0f);

    /// <summary>
    /// Point numbers, saved together with the queue below. This class only holds and saves the two;
    /// none of its methods reads or changes their entries.
    /// </summary>
    [Save]
    public HashSet<int> blockedSpawnPointsHashSet = new();

    /// <summary>Blocked chest spawn points, oldest first.</summary>
    [Save]
    public Queue<int> blockedSpawnPointsQueue = new();

    /// <summary>The number of the next chest to be looted for the first time; never decreases.</summary>
    [Save]
    public int chestOpenNumber = 1;

    /// <summary>
    /// Weights used by the draw. They start at the base priorities, fall in Book and return in
    /// RestoreWeights. The keys are also the list of candidates, so a type without a key is never
    /// drawn.
    /// </summary>
    [Save]
    public Dictionary<ChestRewardType, float> curRewardTypePriorities = new();

    /// <summary>Reward types given since the weights were last restored.</summary>
    [Save]
    public HashSet<ChestRewardType> receivedRewards = new();

    /// <summary>
    /// Amount per quality and type, before the experience multiplier. A missing pair reads as 0,
    /// which makes that type unavailable at that quality.
    /// </summary>
    private readonly Dictionary<(Quality Quality, ChestRewardType Type), int> rewardToAmount = new();
    /// <summary>
    /// Fixed rewards by chest number, looked up with chestOpenNumber before Book advances it.
    /// </summary>
    private readonly Dictionary<int, OverrideChestReward> openNumberToOverrideReward = new();
    /// <summary>
    /// Scratch lists, cleared and refilled by each draw; their content means nothing outside it.
    /// </summary>
    private readonly List<ChestRewardQualityPriority> availableQualities = new();
    private readonly List<ChestRewardType> availableTypes = new();

    public float InteractionRange => interactionRange;

    public float GraphicRange => graphicRange;

    public float RepeatedLootChance => repeatedLootChance;

    public IReadOnlyList<RewardIcon> RewardTypeIcons => rewardTypeIcons;

    public float ChestOpenExp => chestOpenExp;

    /// <summary>
    /// 0 when the effect is switched off, so callers need not check the flag themselves.
    /// </summary>
    public float ScaleEffectDuration => appearDisappearScaleEffect ? scaleEffectDuration : 0f;

    public float ExpRewardMult => expRewardMult.GetValue(CurPlayerLevel, 1, false);

    public float PlayerLuck => PlayerManager.InstanceOrNull?.luck.CurValue ?? 100f;

    /// <summary>
    /// Without a player manager the level and the maximum both read 1, so both maximum checks below
    /// are true and chests offer no experience.
    /// </summary>
    public int CurPlayerLevel => PlayerManager.InstanceOrNull?.level ?? 1;

    public int MaxPlayerLevel => PlayerManager.InstanceOrNull?.endLevel ?? 1;

    public bool IsMaxLevel => CurPlayerLevel == MaxPlayerLevel;

    /// <summary>
    /// True one level before the end already: with an endLevel of 30 it holds from level 29, while
    /// IsMaxLevel holds only at 30. CheckRewardAvailability uses it to stop experience rewards.
    /// </summary>
    public bool IsMaxPlayerLevelReached => CurPlayerLevel >= MaxPlayerLevel - 1;

    /// <summary>
    /// A missing talent manager counts as everything learned, which rules talent rewards out; a
    /// missing skin manager counts as skins still to buy, which keeps gems in the draw.
    /// </summary>
    public bool AreAllTalentsLearned => TalentManager.InstanceOrNull?.AreAllTalentsLearned ?? true;

    public bool AreAllPaidSkinsBought => SkinManager.InstanceOrNull?.AreAllPaidSkinsBought ?? false;

    /// <summary>The levels of the wolf's spells added up; the saved levels while there is no wolf.</summary>
    public int CurSpellLevelCount
    {
        get
        {
            // The saved total stands in whenever there is no spawned player or no spell
            // controller, so the scroll limit also works before the wolf appears.
            PlayerSpellController? spells = PlayerSpawner.Player?.SpellController;
            if (spells == null)
            {
                return SpellManager.InstanceOrNull?.SavedSpellLevelCount ?? 0;
            }

            int sum = 0;
            for (int i = 0; i < spells.Spells.Count; i++)
            {
                sum += spells.Spells[i].CurLevel;
            }

            return sum;
        }
    }

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(chestsVisibleThroughObstacles), chestsVisibleThroughObstacles),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        // Each setter replaces the whole collection, so a reference taken before a load may point
        // to an old one. The listed names come from nameof, so renaming a field changes the name
        // it is saved under.
        members.Add(nameof(blockedSpawnPointsHashSet), () => blockedSpawnPointsHashSet, value => blockedSpawnPointsHashSet = value);
        members.Add(nameof(blockedSpawnPointsQueue), () => blockedSpawnPointsQueue, value => blockedSpawnPointsQueue = value);
        members.Add(nameof(chestOpenNumber), () => chestOpenNumber, value => chestOpenNumber = value);
        members.Add(nameof(curRewardTypePriorities), () => curRewardTypePriorities, value => curRewardTypePriorities = value);
        members.Add(nameof(receivedRewards), () => receivedRewards, value => receivedRewards = value);
    }

    /// <summary>The amount a chest of quality <paramref name="quality"/> gives of a type; 0 without a tier.</summary>
    public int GetRewardAmount(Quality quality, ChestRewardType type) => rewardToAmount.GetValueOrDefault((quality, type));

    /// <summary>The type's current weight.</summary>
    public float ApplyPriorityModifiers(ChestRewardType rewardType) => curRewardTypePriorities.GetValueOrDefault(rewardType);

    /// <summary>Whether the type can be given at that quality now.</summary>
    public bool CheckRewardAvailability(ChestRewardType rewardType, Quality quality)
    {
        // All three must be positive or non-zero: the amount of this quality, the current weight,
        // and the base weight. A type whose weight has fallen to 0 therefore stays out of the draw
        // until the weights are restored.
        if (GetRewardAmount(quality, rewardType) == 0
            || ApplyPriorityModifiers(rewardType) <= 0f
            || BasePriority(rewardType) <= 0f)
        {
            return false;
        }

        // The amount check has already tied a talent type to its own quality: TalentRare has an
        // amount only at Rare. What remains is whether a talent can be given at all.
        if (IsTalentType(rewardType))
        {
            // A talent type that the talent manager cannot serve would pay a talent that does not exist.
            return !AreAllTalentsLearned && CanGiveTalent(quality);
        }

        if (rewardType == ChestRewardType.Experience && IsMaxPlayerLevelReached)
        {
            return false;
        }

        if (rewardType == ChestRewardType.Gem && AreAllPaidSkinsBought)
        {
            return false;
        }

        if (rewardType != ChestRewardType.Scroll)
        {
            return true;
        }

        // With nothing else left to give, scrolls are the reward at every quality.
        if (AreAllPaidSkinsBought && IsMaxPlayerLevelReached && AreAllTalentsLearned)
        {
            return true;
        }

        // Only the first block of the quality counts, and no block means no limit. With a limit of
        // 10, scrolls are still given at a total of 9 and stop at 10.
        ScrollPriorityBlock? block = FirstScrollBlock(quality);
        if (block != null && CurSpellLevelCount >= block.spellLevelCountMax)
        {
            return false;
        }

        return quality != Quality.Hero || allowHeroScrolls;
    }

    /// <summary>
    /// Walks the same keys as TryDraw, so a quality that passes here also has at least one type to
    /// draw.
    /// </summary>
    public bool IsRewardQualityAvailable(Quality quality)
    {
        foreach (ChestRewardType type in curRewardTypePriorities.Keys)
        {
            if (CheckRewardAvailability(type, quality))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Draws, books and pays one reward. <paramref name="isRepeatedLoot"/> is the second loot of the
    /// same chest; <paramref name="previousRewardWasRare"/> says its first reward was rare.
    /// </summary>
    public Reward LootChest(bool isRepeatedLoot, bool previousRewardWasRare)
    {
        Quality quality;
        ChestRewardType type;
        // Fixed rewards belong to first loots only. They skip the weights and the availability
        // rules, apart from the talent check below, which prevents promising a talent that cannot
        // be given.
        if (!isRepeatedLoot && openNumberToOverrideReward.TryGetValue(chestOpenNumber, out OverrideChestReward? fixedReward))
        {
            quality = fixedReward.quality;
            type = fixedReward.type;
            if (IsTalentType(type) && !CanGiveTalent(quality))
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "Сундук {0}: заданный талант {1} выдать нельзя", chestOpenNumber, type));
                (quality, type) = Fallback();
            }
        }
        else if (!TryDraw(isRepeatedLoot, previousRewardWasRare, out quality, out type))
        {
            // Conditions changed since the last restore (a level passed, talents ran out): restore once.
            RestoreWeights();
            // The second try can succeed where the first failed because types whose weight had
            // fallen to 0 are back at their base weight.
            if (!TryDraw(isRepeatedLoot, previousRewardWasRare, out quality, out type))
            {
                Log.Error("Сундук: нет доступной награды ни одного качества");
                (quality, type) = Fallback();
            }
        }

        // A second loot leaves the weights, the given types and the chest number alone, so it does
        // not use up the fixed reward of the next chest. A fixed first reward is booked like a
        // drawn one.
        if (!isRepeatedLoot)
        {
            Book(type);
        }

        return Pay(quality, type);
    }

    protected override void OnManagerInitialize()
    {
        // Fills the weights only when there are none, so weights already present keep their fallen
        // values.
        if (curRewardTypePriorities.Count == 0)
        {
            RestoreWeights();
        }

        // Both tables are emptied first, so initialising again leaves no entries from earlier
        // lists.
        rewardToAmount.Clear();
        foreach (ChestRewardTier tier in chestRewards)
        {
            Quality q = tier.quality;
            rewardToAmount[(q, ChestRewardType.Gem)] = tier.gems;
            rewardToAmount[(q, ChestRewardType.Scroll)] = tier.scrolls;
            rewardToAmount[(q, ChestRewardType.Key)] = tier.keys;
            rewardToAmount[(q, ChestRewardType.Experience)] = tier.experience;
            // Each talent type exists at its own quality only, and one talent is given at a time.
            // A quality without a tier gets no entry here and so gives no talents either.
            rewardToAmount[(q, ChestRewardType.TalentSimple)] = q == Quality.Simple ? 1 : 0;
            rewardToAmount[(q, ChestRewardType.TalentRare)] = q == Quality.Rare ? 1 : 0;
            rewardToAmount[(q, ChestRewardType.TalentHero)] = q == Quality.Hero ? 1 : 0;
        }

        openNumberToOverrideReward.Clear();
        foreach (OverrideChestReward entry in overrideChests)
        {
            openNumberToOverrideReward[entry.number] = entry;
        }

        // LoadEnded is static and would keep calling this manager, and keep it in memory, after
        // its end; OnManagerDestroy has to remove the handler.
        SaveManager.LoadEnded += OnLoadEnded;
    }

    protected override void OnManagerDestroy()
    {
        SaveManager.LoadEnded -= OnLoadEnded;
    }

    private static bool IsTalentType(ChestRewardType type)
        => type is ChestRewardType.TalentSimple or ChestRewardType.TalentRare or ChestRewardType.TalentHero;

    private static ChestRewardType TalentTypeOf(Quality quality) => quality switch
    {
        Quality.Rare => ChestRewardType.TalentRare,
        Quality.Hero => ChestRewardType.TalentHero,
        _ => ChestRewardType.TalentSimple,
    };

    private static bool CanGiveTalent(Quality quality) => TalentManager.InstanceOrNull?.CanGiveTalentFromChest(quality) ?? false;

    // A save from before the weights existed holds an empty map: it counts as not loaded.
    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e)
    {
        // Loading swaps in the saved map, which can undo the fill made in OnManagerInitialize;
        // with an empty map no type could be drawn.
        if (curRewardTypePriorities.Count == 0)
        {
            RestoreWeights();
        }
    }

    private float BasePriority(ChestRewardType type)
    {
        foreach (ChestRewardTypePriority entry in rewardTypePriorities)
        {
            if (entry.type == type)
            {
                return entry.priority;
            }
        }

        return 0f;
    }

    private ScrollPriorityBlock? FirstScrollBlock(Quality quality)
    {
        foreach (ScrollPriorityBlock block in scrollPriorityBlocks)
        {
            if (block.quality == quality)
            {
                return block;
            }
        }

        return null;
    }

    /// <summary>
    /// Draws the quality first and the type second, so the number of types a quality offers does
    /// not change that quality's own chance. On false the out values are only placeholders.
    /// </summary>
    private bool TryDraw(bool isRepeatedLoot, bool previousRewardWasRare, out Quality quality, out ChestRewardType type)
    {
        quality = Quality.Simple;
        type = ChestRewardType.Scroll;
        if (!TryDrawQuality(isRepeatedLoot, previousRewardWasRare, out quality))
        {
            return false;
        }

        availableTypes.Clear();
        foreach (ChestRewardType candidate in curRewardTypePriorities.Keys)
        {
            if (CheckRewardAvailability(candidate, quality))
            {
                availableTypes.Add(candidate);
            }
        }

        if (availableTypes.Count == 0)
        {
            return false;
        }

        type = availableTypes.Random(t => MathF.Max(ApplyPriorityModifiers(t), 0f));
        return true;
    }

    private bool TryDrawQuality(bool isRepeatedLoot, bool previousRewardWasRare, out Quality quality)
    {
        quality = Quality.Simple;
        bool isSimpleAvailable = IsRewardQualityAvailable(Quality.Simple);
        // After a rare first reward the second is simple without any draw, as long as simple has
        // something to give.
        if (isRepeatedLoot && previousRewardWasRare && isSimpleAvailable)
        {
            return true;
        }

        // A second loot is never heroic while a lesser quality has something to give.
        bool isHeroExcluded = isRepeatedLoot && (isSimpleAvailable || IsRewardQualityAvailable(Quality.Rare));
        availableQualities.Clear();
        foreach (ChestRewardQualityPriority entry in rewardQualityPriorities)
        {
            if ((!isHeroExcluded || entry.quality != Quality.Hero) && IsRewardQualityAvailable(entry.quality))
            {
                availableQualities.Add(entry);
            }
        }

        if (availableQualities.Count == 0)
        {
            return false;
        }

        quality = availableQualities.Random(entry => entry.priority)!.quality;
        return true;
    }

    // Simple quality and the first resource kind a simple chest gives any of.
    private (Quality Quality, ChestRewardType Type) Fallback()
    {
        // Looks at amounts only, not at weights or availability, so it finds a reward even when
        // both draws have failed. If all four amounts are 0 it returns scrolls, and Pay logs the
        // zero amount.
        foreach (ChestRewardType type in FallbackTypes)
        {
            if (GetRewardAmount(Quality.Simple, type) != 0)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Сундук: выдана запасная награда {0}", type));
                return (Quality.Simple, type);
            }
        }

        return (Quality.Simple, ChestRewardType.Scroll);
    }

    private void Book(ChestRewardType type)
    {
        // The fall is measured against the base weights, which do not change, so each booking
        // takes the same number of points. With base weights 40, 30, 20 and 10 and a priorityFall
        // of 5, a booking takes 5: the last type goes from 10 to 5, then to 0, if no restore comes
        // between.
        float baseSum = 0f;
        foreach (ChestRewardTypePriority entry in rewardTypePriorities)
        {
            baseSum += entry.priority;
        }

        float fallen = ApplyPriorityModifiers(type) - (baseSum * priorityFall / 100f);
        curRewardTypePriorities[type] = Math.Clamp(fallen, 0f, float.MaxValue);
        receivedRewards.Add(type);

        // A type not yet given holds the restore back only while some quality can give it now.
        // Otherwise experience near the maximum level, for example, would block the restore for
        // good.
        bool isEveryTypeDone = true;
        foreach (ChestRewardTypePriority entry in rewardTypePriorities)
        {
            if (!receivedRewards.Contains(entry.type) && IsAvailableAtAnyQuality(entry.type))
            {
                isEveryTypeDone = false;
                break;
            }
        }

        if (isEveryTypeDone)
        {
            RestoreWeights();
        }

        // Advanced last, after LootChest has used the old number for its fixed-reward lookup.
        chestOpenNumber++;
    }

    private bool IsAvailableAtAnyQuality(ChestRewardType type)
    {
        foreach (Quality quality in AllQualities)
        {
            if (CheckRewardAvailability(type, quality))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Sets the weight of each listed type back to its base and starts a new round of given types.
    /// The two belong together: without the clearing, the next booking would restore the weights
    /// again at once.
    /// </summary>
    private void RestoreWeights()
    {
        foreach (ChestRewardTypePriority entry in rewardTypePriorities)
        {
            curRewardTypePriorities[entry.type] = entry.priority;
        }

        receivedRewards.Clear();
    }

    private Reward Pay(Quality quality, ChestRewardType type)
    {
        int amount = GetRewardAmount(quality, type);
        if (amount == 0)
        {
            Log.Error(ZeroAmountError);
        }

        switch (type)
        {
            case ChestRewardType.Gem:
                ResourceManager.Instance?.AddResource(ResourceType.Gem, amount, ResourceOrigin.Chest);
                return new Reward(quality, type, amount, null);
            case ChestRewardType.Scroll:
                ResourceManager.Instance?.AddResource(ResourceType.Scroll, amount, ResourceOrigin.Chest);
                return new Reward(quality, type, amount, null);
            case ChestRewardType.Key:
                ResourceManager.Instance?.AddResource(ResourceType.Key, amount, ResourceOrigin.Chest);
                return new Reward(quality, type, amount, null);
            case ChestRewardType.Experience:
                // The tier's amount is scaled by the player's level before rounding: 100 at a
                // multiplier of 1.5 is 150 going into Round. The returned reward carries this
                // final figure, not the tier's.
                int experience = (int)MathUtils.Round(ExpRewardMult * amount, expRounding);
                PlayerManager.Instance?.AddExperience(experience, false, PlayerManager.ExperienceOrigin.Chest);
                return new Reward(quality, type, experience, null);
            default:
                // Reached by the talent types. The quality, not the type, is what the talent
                // manager is asked for.
                Talent? talent = TalentManager.Instance?.GetTalentFromChest(quality);
                if (talent == null)
                {
                    Log.Error(string.Format(CultureInfo.InvariantCulture, "Сундук: менеджер талантов не выдал талант качества {0}", quality));
                    (Quality fallbackQuality, ChestRewardType fallbackType) = Fallback();
                    // Recurses once at most, since Fallback returns only resource kinds and those
                    // never reach this branch.
                    return Pay(fallbackQuality, fallbackType);
                }

                // The talent may differ in quality from the request, so the reward reports the
                // quality and type of the talent actually given.
                Quality given = talent.Quality;
                return new Reward(given, TalentTypeOf(given), amount, talent);
        }
    }

    /// <summary>The weight of a chest quality.</summary>
    public sealed class ChestRewardQualityPriority
    {
        public Quality quality;
        public float priority;

        public ChestRewardQualityPriority()
        {
        }

        public ChestRewardQualityPriority(Quality quality, float priority)
        {
            this.quality = quality;
            this.priority = priority;
        }
    }

    /// <summary>The base weight of a reward type; 0 or less is never drawn.</summary>
    public sealed class ChestRewardTypePriority
    {
        public ChestRewardType type;
        public float priority;

        public ChestRewardTypePriority()
        {
        }

        public ChestRewardTypePriority(ChestRewardType type, float priority)
        {
            this.type = type;
            this.priority = priority;
        }
    }

    /// <summary>Scrolls of a quality stop once the wolf's spell levels add up to the limit.</summary>
    public sealed class ScrollPriorityBlock
    {
        public Quality quality;
        /// <summary>
        /// Compared with CurSpellLevelCount, the sum over all spells, and not with the level of a
        /// single spell.
        /// </summary>
        public int spellLevelCountMax;

        public ScrollPriorityBlock()
        {
        }

        public ScrollPriorityBlock(Quality quality, int spellLevelCountMax)
        {
            this.quality = quality;
            this.spellLevelCountMax = spellLevelCountMax;
        }
    }

    /// <summary>The fixed reward of the <see cref="number"/>-th chest opened, counting from 1.</summary>
    public sealed class OverrideChestReward
    {
        /// <summary>
        /// Matched against chestOpenNumber. When two entries share a number, the later one in the
        /// list wins.
        /// </summary>
        public int number;
        public Quality quality;
        public ChestRewardType type;

        public OverrideChestReward()
        {
        }

        public OverrideChestReward(int number, Quality quality, ChestRewardType type)
        {
            this.number = number;
            this.quality = quality;
            this.type = type;
        }
    }

    /// <summary>The icon the chest window shows for a reward.</summary>
    public sealed class RewardIcon
    {
        public ChestRewardType type;
        public Quality quality;
        public string icon = string.Empty;

        public RewardIcon()
        {
        }

        public RewardIcon(ChestRewardType type, Quality quality, string icon)
        {
            this.type = type;
            this.quality = quality;
            this.icon = icon;
        }
    }

    /// <summary>The result of one loot.</summary>
    public sealed class Reward
    {
        public readonly Quality quality;
        public readonly ChestRewardType type;
        /// <summary>
        /// For experience this is the scaled and rounded figure; for the other types it is the
        /// amount from the table.
        /// </summary>
        public readonly int amount;
        /// <summary>
        /// Set for talent rewards and null for the resource kinds, including those paid in place of
        /// a talent.
        /// </summary>
        public readonly Talent? talent;

        public Reward(Quality quality, ChestRewardType type, int amount, Talent? talent)
        {
            this.quality = quality;
            this.type = type;
            this.amount = amount;
            this.talent = talent;
        }
    }
}

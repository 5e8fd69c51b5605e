using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// A small task offered to the player, one at a time: a target count drawn from a level-scaled
/// range and a reward fixed at the start. The quest pays nothing itself; listeners of
/// <see cref="Completed"/> do.
/// </summary>
public abstract class Quest : Behaviour
{
    public bool iterative = true;
    public IntPBI targetValue = new(1, 2);

    /// <summary>Percent of the level-scaled span taken on each side of the central value.</summary>
    public float targetValueSpread = 20f;

    /// <summary>Experience per unit of target.</summary>
    public float experience = 50f;

    /// <summary>Gems per unit of target.</summary>
    public float gems = 10f;

    public int minLevel = 1;

    /// <summary>Seconds (x..y) the quest is barred after a completion; (0, 0) for none.</summary>
    public Vector2 extraCooldown;

    public bool hasTimeout;

    /// <summary>Minutes without progress before the quest is abandoned.</summary>
    public float timeoutTime = 5f;

    /// <summary>Minutes a timed-out quest is barred.</summary>
    public float timeoutResetTime = 15f;

    public List<Sprite?> _hintSprites = new();

    private QuestCategory? category;
    private bool isCategoryLookedUp;
    private float curProgress;

    static Quest()
    {
        StaticStateReset.Register(() =>
        {
            Started = null;
            ProgressUpdated = null;
            Completed = null;
            Skipped = null;
        });
    }

    public static event QuestHandler? Started;

    public static event QuestHandler? ProgressUpdated;

    public static event QuestHandler? Completed;

    public static event QuestHandler? Skipped;

    public string TitleTerm => "Quests/" + Name + "_1Name";

    public string DescriptionTerm => "Quests/" + Name + "_2Description";

    public float MaxProgress { get; private set; }

    public QuestReward Reward { get; } = new();

    public bool IsInProgress { get; private set; }

    public QuestCategory? Category
    {
        get
        {
            if (!isCategoryLookedUp)
            {
                category = GetComponentInParent<QuestCategory>();
                isCategoryLookedUp = true;
            }

            return category;
        }
    }

    /// <summary>Clamped into [0, <see cref="MaxProgress"/>]; completes the quest when it reaches the maximum.</summary>
    public float CurProgress
    {
        get => curProgress;
        set
        {
            curProgress = Math.Clamp(value, 0f, MathF.Max(MaxProgress, 0f));
            if (!IsInProgress)
            {
                return;
            }

            ProgressUpdated?.Invoke(this);

            // A handler may have ended the quest: read the flag again.
            if (IsInProgress && curProgress.NearlyEqual(MaxProgress))
            {
                CompleteQuest();
            }
        }
    }

    public (int Low, int High) TargetValueRange
    {
        get
        {
            if (!iterative)
            {
                return (1, 1);
            }

            int min = Math.Min(targetValue.minimum, targetValue.maximum);
            int max = Math.Max(targetValue.minimum, targetValue.maximum);
            int central = targetValue.GetValue(PlayerLevel, 1, false);
            float spread = targetValueSpread / 100f * (targetValue.maximum - targetValue.minimum);
            int low = (int)MathF.Round(central - spread, MidpointRounding.ToEven);
            int high = (int)MathF.Round(central + spread, MidpointRounding.ToEven);
            return (Math.Clamp(low, min, max), Math.Clamp(high, min, max));
        }
    }

    public int PlayerLevel => Manager<PlayerManager>.InstanceOrNull?.Level ?? 1;

    public Vector2 ExtraCooldown => extraCooldown;

    public bool HasTimeout => hasTimeout;

    public float TimeoutTimeMin => timeoutTime;

    public float TimeoutResetTimeMin => timeoutResetTime;

    public IReadOnlyList<Sprite?> HintSprites => _hintSprites;

    public float ExperienceRounding => Manager<QuestManager>.InstanceOrNull?.ExperienceRounding ?? 10f;

    public int GemsRounding => Manager<QuestManager>.InstanceOrNull?.GemsRounding ?? 1;

    public float ExtraExperience => Manager<QuestManager>.InstanceOrNull?.ExtraExperience ?? 0f;

    public Dictionary<Quest, Timer>? QuestToExtraTimer => Manager<QuestManager>.InstanceOrNull?.QuestToExtraTimer;

    public Dictionary<Quest, Timer>? QuestToExcludeTimer => Manager<QuestManager>.InstanceOrNull?.QuestToExcludeTimer;

    public Dictionary<Quest, Timer>? QuestToTimeoutResetTimer => Manager<QuestManager>.InstanceOrNull?.QuestToTimeoutResetTimer;

    /// <summary>How many units of the goal the world offers now.</summary>
    public abstract int MaxTargetValueAvailable();

    public virtual int MinLevel() => minLevel;

    public virtual bool CanBeStarted()
    {
        if (PlayerLevel < MinLevel() || IsBarred(QuestToExtraTimer) || IsBarred(QuestToExcludeTimer) || IsBarred(QuestToTimeoutResetTimer))
        {
            return false;
        }

        return MaxTargetValueAvailable() >= TargetValueRange.Low;
    }

    /// <summary>The quest runs and what is left of it can still be found in the world.</summary>
    public bool CanBeCompleted() => IsInProgress && MaxProgress - curProgress <= MaxTargetValueAvailable();

    public float CalculateMaxProgress((int Low, int High) range)
    {
        if (!iterative)
        {
            return 1f;
        }

        int drawn = range.High >= range.Low ? GameRandom.Range(range.Low, range.High + 1) : range.Low;
        return drawn < 1 ? 1f : Math.Min(drawn, MaxTargetValueAvailable());
    }

    public void CalculateReward(float maxProgress)
    {
        float rawExperience = (experience * maxProgress) + ExtraExperience;
        float experienceStep = ExperienceRounding;
        float rewardExperience = experienceStep > 0f ? MathUtils.Round(rawExperience, experienceStep) : rawExperience;
        if (rewardExperience.NearlyEqual(0f) && rawExperience > 0f)
        {
            rewardExperience = experienceStep;
        }

        int gemsStep = GemsRounding;
        int rewardGems = (int)(gemsStep > 0 ? MathUtils.Round(gems * maxProgress, gemsStep) : gems * maxProgress);
        if (rewardGems == 0)
        {
            rewardGems = gemsStep;
        }

        Reward.experience = rewardExperience;
        Reward.gems = rewardGems;
    }

    /// <summary>False, changing nothing, while the quest already runs.</summary>
    public bool StartQuest()
    {
        if (IsInProgress)
        {
            return false;
        }

        MaxProgress = CalculateMaxProgress(TargetValueRange);
        CalculateReward(MaxProgress);
        IsInProgress = true;
        OnStart();
        Started?.Invoke(this);
        return true;
    }

    public void CompleteQuest()
    {
        if (!curProgress.NearlyEqual(MaxProgress))
        {
            curProgress = MaxProgress;
            ProgressUpdated?.Invoke(this);
        }

        OnEnd();
        IsInProgress = false;
        CurProgress = 0f;
        Completed?.Invoke(this);
    }

    /// <summary>Abandons the quest; also on an idle one, which still ends and reports it.</summary>
    public void CancelQuest()
    {
        OnEnd();
        IsInProgress = false;
        CurProgress = 0f;
        Skipped?.Invoke(this);
    }

    /// <summary>Subscribes to the game events the kind counts.</summary>
    protected abstract void OnStart();

    /// <summary>Undoes what <see cref="OnStart"/> subscribed.</summary>
    protected abstract void OnEnd();

    protected override void OnDestroy()
    {
        if (IsInProgress)
        {
            IsInProgress = false;
            OnEnd();
        }
    }

    private bool IsBarred(Dictionary<Quest, Timer>? table) => table != null && table.ContainsKey(this);
}

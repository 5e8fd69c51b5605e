using Howlwood.Engine.Core;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;
using Timer = Howlwood.Game.Quorvin.Timer;

namespace Howlwood.Game;

/// <summary>
/// The wolf's progress (level, experience, the cheerfulness pool, saved needs) and its tuning: the
/// characteristics that talents, spells and buffs change by member name, read live by the parts.
/// </summary>
public partial class PlayerManager : Manager<PlayerManager>
{
    private const string HasteModifier = "Haste";
    private const string OneBlowModifier = "OneBlow";

    [Save]
    public int level;

    /// <summary>The level before the last assignment of <see cref="Level"/>.</summary>
    public int prevLevel;

    /// <summary>The last level of the game; every level-scaled value takes it as its limit.</summary>
    public int endLevel = 300;

    [Save]
    public float curExperience;

    /// <summary>Experience needed to leave a level, by level; the remote settings replace both ends.</summary>
    public FloatPBI levelUpExperience = new(800f, 8000f);

    /// <summary>Every level-up heals the wolf, the family and the companions.</summary>
    public bool levelUpHeal = true;

    /// <summary>The cheerfulness pool that pays for bonus experience.</summary>
    [Save]
    public float curCheerful;

    /// <summary>Rest time accumulated towards a refill of the cheerfulness pool.</summary>
    [Save]
    public float curRestTime;

    /// <summary>Whether the cheerfulness pool has been given its first value.</summary>
    [Save]
    public bool isCheerfulnessInitialized;

    /// <summary>The wolf's health in health units; mirrored from its damage taker.</summary>
    public float _healthCurrent = 100f;

    /// <summary>The wolf's health as a part of its maximum. Saved, but a load starts at full health.</summary>
    [Save]
    public float healthPart = 1f;

    /// <summary>Seconds until the wolf is sleepy.</summary>
    [Save]
    public float sleepTimer;

    [Save]
    public bool isSleeping;

    /// <summary>Seconds of saturation left after drinking.</summary>
    [Save]
    public float saturationTimeLeft;

    /// <summary>Seconds of scaled game time spent at the current level.</summary>
    [Save]
    public float curLevelTime;

    /// <summary>Seconds spent at the previous level.</summary>
    [Save]
    public float prevLevelTime;

    [Save]
    public int deathsCount;

    [Save]
    public Gender gender;

    [Save]
    public bool isGenderChosen;

    [Save]
    public HashSet<string> shownEffects = new();

    /// <summary>Debug multiplier of the speed limits.</summary>
    public float speedCheatMult = 1f;

    /// <summary>While set, damage never takes the player or a family member below the injury threshold.</summary>
    public bool undying;

    private readonly List<PlayerBuff> buffs = new();
    private readonly Dictionary<string, PlayerBuff> nameToBuff = new();
    private float lastGoodLevelUpMinimum = 800f;
    private float lastGoodLevelUpMaximum = 8000f;

    static PlayerManager()
    {
        StaticStateReset.Register(() =>
        {
            GotExperience = null;
            LevelChanged = null;
            LevelUpOccurred = null;
        });
    }

    /// <summary>Raised once per accepted gain of experience, with the manager as sender.</summary>
    public static event EventHandler<GotExperienceEventArgs>? GotExperience;

    /// <summary>Raised on every assignment of <see cref="Level"/>, even one that keeps the level.</summary>
    public static event EventHandler? LevelChanged;

    /// <summary>Raised by an assignment of <see cref="Level"/> that raised the level.</summary>
    public static event EventHandler<LevelUpEventArgs>? LevelUpOccurred;

    public enum ExperienceOrigin
    {
        DefendedAlly = 0,
        Gift = 1,
        Quest = 2,
        Chest = 3,
        Other = 4,
    }

    /// <summary>Local time of the last save start.</summary>
    [Save]
    public DateTime LastSessionEndTime { get; set; }

    public int Level
    {
        get => level;
        set => SetLevel(value);
    }

    public int EndLevel => endLevel;

    public bool IsMaxLevel => level >= endLevel;

    /// <summary>Experience needed to leave the current level.</summary>
    public float LevelUpExperience => levelUpExperience.GetValue(level, endLevel, 1);

    public float HealthCurrent
    {
        get => _healthCurrent;
        set
        {
            _healthCurrent = value;
            healthPart = CurHealthPart;
        }
    }

    public ModChar HealthMaximum => healthMaximum;

    public float CurHealthPart => healthMaximum.CurValue > 0f ? _healthCurrent / healthMaximum.CurValue : 0f;

    /// <summary>The wolf's fighting strength as the creature spawners measure it.</summary>
    public float Might
    {
        get
        {
            NPCManager? npcs = NPCManager.InstanceOrNull;
            float healthValue = npcs?.mightHealthValue ?? 0f;
            float dpsValue = npcs?.mightDPSValue ?? 0f;
            float talents = TalentManager.InstanceOrNull?.CurMightFromTalents ?? 0f;
            return (healthMaximum.BaseValue * healthValue) + (attackPower.BaseValue * attackSpeed.CurValue * dpsValue) + talents;
        }
    }

    public IReadOnlyList<PlayerBuff> Buffs => buffs;

    public IReadOnlyDictionary<string, PlayerBuff> NameToBuff => nameToBuff;

    /// <summary>The jump repeat timer; null before initialisation.</summary>
    public Timer? JumpTimer { get; private set; }

    /// <summary>The combat idle timer; null before initialisation.</summary>
    public Timer? CombatIdleTimer { get; private set; }

    public float ApplyLuck(float chance) => luck / 100f * chance;

    /// <summary>
    /// Takes new ends of the level curve when both need at least 1 experience; otherwise logs and
    /// keeps the last good pair, since a requirement of 0 would level up to the end in one gain.
    /// </summary>
    public bool SetLevelUpExperience(float minimum, float maximum, string source)
    {
        if (!IsValidLevelUpExperience(minimum, maximum))
        {
            Log.Warning(string.Format(
                System.Globalization.CultureInfo.InvariantCulture,
                "levelUpExperience ({0}, {1}) from {2} is refused: each end needs at least 1 and a finite value; keeping ({3}, {4}).",
                minimum,
                maximum,
                source,
                lastGoodLevelUpMinimum,
                lastGoodLevelUpMaximum));
            levelUpExperience.minimum = lastGoodLevelUpMinimum;
            levelUpExperience.maximum = lastGoodLevelUpMaximum;
            return false;
        }

        levelUpExperience.minimum = minimum;
        levelUpExperience.maximum = maximum;
        lastGoodLevelUpMinimum = minimum;
        lastGoodLevelUpMaximum = maximum;
        return true;
    }

    /// <summary>
    /// Adds experience rounded up, with a bonus paid from the cheerfulness pool when allowed, and
    /// levels up as far as it reaches, up to the end level.
    /// </summary>
    public void AddExperience(float experience, bool allowBonusExperience, ExperienceOrigin origin)
    {
        if (!float.IsFinite(experience) || level >= endLevel)
        {
            return;
        }

        if (experience < 0f)
        {
            Log.Error("negative experience");
            return;
        }

        if (experience.NearlyEqual(0f))
        {
            return;
        }

        // The curve is public data: a value written behind the validation must not loop to the end level.
        SetLevelUpExperience(levelUpExperience.minimum, levelUpExperience.maximum, "the tuning");

        float gain = MathF.Ceiling(experience);
        float bonus = 0f;
        if (allowBonusExperience)
        {
            float wanted = gain * experienceBonusPerc / 100f;
            float affordable = curCheerful / cheerfulSpendSpeed;
            bonus = Mathf.Clamp(wanted, 0f, MathF.Min(affordable, wanted));
            curCheerful -= cheerfulSpendSpeed * bonus;
            bonus = MathF.Ceiling(bonus);
        }

        float old = curExperience;
        curExperience = old + gain;
        if (curExperience == old)
        {
            // Too small to count at this amount; the pool stays spent.
            return;
        }

        curExperience += bonus;
        int levelUps = 0;
        while (curExperience >= LevelUpExperience && level < endLevel)
        {
            curExperience -= LevelUpExperience;
            Level = level + 1;
            levelUps++;
        }

        if (level >= endLevel)
        {
            curExperience = 0f;
        }

        GotExperience?.Invoke(this, new GotExperienceEventArgs(gain, bonus, levelUps, origin));
    }

    /// <summary>Experience as a percentage of a level's requirement; beyond the current level it runs on along the curve.</summary>
    public void AddExperiencePercent(float experiencePercent, ExperienceOrigin origin, bool allowBonusExperience)
    {
        float requirement = LevelUpExperience;
        float progress = curExperience / requirement * 100f;
        float need = 100f - progress;
        float experience;
        if (experiencePercent <= need)
        {
            experience = experiencePercent / 100f * requirement;
        }
        else
        {
            experience = requirement - curExperience;
            float rest = experiencePercent - need;
            int nextLevel = level + 1;
            while (rest > 100f)
            {
                experience += levelUpExperience.GetValue(nextLevel, endLevel, 1);
                rest -= 100f;
                nextLevel++;
            }

            if (rest > 0f)
            {
                experience += rest / 100f * levelUpExperience.GetValue(nextLevel, endLevel, 1);
            }
        }

        AddExperience(experience, allowBonusExperience, origin);
    }

    /// <summary>Speeds the player up by the factor: the four speeds get a base-level percentage.</summary>
    public void SetCheatSpeed(float factor)
    {
        ModChar[] speeds = [speedMedium, speedMaximum, speedSwim, speedInWaterMinimum];
        for (int i = 0; i < speeds.Length; i++)
        {
            speeds[i].RemoveModifier(HasteModifier, ModChar.ModLevel.Base);
            if (factor > 1f)
            {
                float percent = Mathf.Clamp((factor * 100f) - 100f, 0f, float.MaxValue);
                speeds[i].SetModifier(HasteModifier, ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, percent);
            }
        }

        speedCheatMult *= factor;
    }

    public void SetCheatJump(float factor)
    {
        if (factor > 1f)
        {
            jumpPower.SetModifier(HasteModifier, ModChar.ModLevel.Base, ModChar.ValueType.PercFromSource, (factor * 100f) - 100f);
        }
        else
        {
            jumpPower.RemoveModifier(HasteModifier, ModChar.ModLevel.Base);
        }

        jumpPowerLimit *= factor;
    }

    public void SetCheatAttackPower(float factor)
    {
        if (factor > 1f)
        {
            attackPower.SetModifier(OneBlowModifier, ModChar.ModLevel.Cur, ModChar.ValueType.PercFromSource, (factor - 1f) * 100f);
        }
        else
        {
            attackPower.RemoveModifier(OneBlowModifier, ModChar.ModLevel.Cur);
        }
    }

    protected override void OnManagerInitialize()
    {
        JumpTimer = new Timer(jumpFrequency, Timer.StartState.Expired);
        CombatIdleTimer = new Timer(combatIdleTimer, Timer.StartState.Expired);
        CollectBuffs();
        _healthCurrent = healthMaximum.CurValue;
        healthPart = 1f;
        SaveManager? save = SaveManager.InstanceOrNull;
        if (save == null || !save.IsDataLoaded)
        {
            sleepTimer = sleepFrequency * 60f;
        }

        lastGoodLevelUpMinimum = 800f;
        lastGoodLevelUpMaximum = 8000f;
        SetLevelUpExperience(levelUpExperience.minimum, levelUpExperience.maximum, "the tuning");
        Subscribe(AddHandlers, RemoveHandlers);
    }

    protected override void OnManagerDestroy()
    {
        Unsubscribe(RemoveHandlers);
    }

    protected override void Update() => curLevelTime += Time.DeltaTime;

    private static bool IsValidLevelUpExperience(float minimum, float maximum)
        => float.IsFinite(minimum) && float.IsFinite(maximum) && minimum >= 1f && maximum >= 1f;

    private void SetLevel(int value)
    {
        prevLevel = level;
        level = Math.Clamp(value, 0, Math.Max(0, endLevel));
        LevelChanged?.Invoke(this, EventArgs.Empty);
        if (level <= prevLevel)
        {
            return;
        }

        LevelUpOccurred?.Invoke(this, new LevelUpEventArgs(prevLevel, level));
        if (!levelUpHeal)
        {
            return;
        }

        if (PlayerSpawner.IsPlayerSpawned)
        {
            HealEveryone();
        }
        else
        {
            _healthCurrent = healthMaximum.CurValue;
            healthPart = 1f;
        }
    }

    private static void HealEveryone()
    {
        DamageTaker? wolf = PlayerSpawner.Player!.DamageTaker;
        if (wolf != null)
        {
            wolf.Heal(wolf.MaxHealth);
        }

        if (FamilySpawner.Exists && FamilySpawner.Instance != null)
        {
            List<FamilyMember> family = FamilySpawner.Instance.SpawnedFamily;
            for (int i = 0; i < family.Count; i++)
            {
                FamilyMemberDamageTaker? taker = family[i].DamageTaker;
                if (taker != null)
                {
                    taker.Heal(taker.MaxHealth);
                }
            }
        }

        if (AllySpawner.Exists && AllySpawner.Instance != null)
        {
            foreach (Squad squad in AllySpawner.Instance.CompanionSquadTimers.Keys)
            {
                List<NPC> members = squad.AliveMembers;
                for (int i = 0; i < members.Count; i++)
                {
                    NPCDamageTaker? taker = members[i].DamageTaker;
                    if (taker != null && taker.CurLifeState == DamageTaker.LifeState.Alive)
                    {
                        taker.Heal(taker.MaxHealth);
                    }
                }
            }
        }
    }

    private void CollectBuffs()
    {
        buffs.Clear();
        nameToBuff.Clear();
        List<PlayerBuff> found = GetComponentsInChildren<PlayerBuff>(false);
        for (int i = 0; i < found.Count; i++)
        {
            if (!nameToBuff.TryAdd(found[i].Name, found[i]))
            {
                Log.Error("Two player buffs are named " + found[i].Name + "; the second is left out.");
                continue;
            }

            buffs.Add(found[i]);
        }
    }

    private void OnSaveStarted(object? sender, SaveManager.SaveStartedArgs args) => LastSessionEndTime = WallClock.Now;

    private void OnLevelChanged(object? sender, EventArgs args)
    {
        prevLevelTime = curLevelTime;
        curLevelTime = 0f;
    }

    public sealed class GotExperienceEventArgs : EventArgs
    {
        /// <summary>Base experience added, a whole number.</summary>
        public readonly float experience;

        /// <summary>Bonus experience added from the pool, a whole number.</summary>
        public readonly float bonusExperience;

        public readonly int levelUps;
        public readonly ExperienceOrigin origin;

        public GotExperienceEventArgs(float experience, float bonusExperience, int levelUps, ExperienceOrigin origin)
        {
            this.experience = experience;
            this.bonusExperience = bonusExperience;
            this.levelUps = levelUps;
            this.origin = origin;
        }
    }

    public sealed class LevelUpEventArgs : EventArgs
    {
        public LevelUpEventArgs(int oldLevel, int newLevel)
        {
            OldLevel = oldLevel;
            NewLevel = newLevel;
        }

        public int OldLevel { get; }

        public int NewLevel { get; }
    }

    private void AddHandlers()
    {
        SaveManager.SaveStarted += OnSaveStarted;
        LevelChanged += OnLevelChanged;
    }

    private void RemoveHandlers()
    {
        SaveManager.SaveStarted -= OnSaveStarted;
        LevelChanged -= OnLevelChanged;
    }
}

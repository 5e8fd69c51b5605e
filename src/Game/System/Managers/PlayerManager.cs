using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The player's level, experience, characteristics and saved state.</summary>
public class PlayerManager : Manager<PlayerManager>
{
    private const string HasteModifier = "Haste";
    private const string OneBlowModifier = "OneBlow";

    [Save]
    public int level;

    /// <summary>The last level of the game; every level-scaled value takes it as its limit.</summary>
    public int endLevel = 300;

    [Save]
    public float curExperience;

    /// <summary>The cheerfulness pool that pays for bonus experience.</summary>
    [Save]
    public float curCheerful;

    /// <summary>Experience needed for the next level, by level; the remote settings replace both bounds.</summary>
    public FloatPBI levelUpExperience = new(800f, 8000f);

    /// <summary>Percent of the attack animation at which the player's hit lands.</summary>
    public float hitRegistrationAnimPerc = 30f;

    /// <summary>Physics layers of solid ground and obstacles for actors.</summary>
    public int colliderLayerMask;

    /// <summary>The player's forward speed; 0 while not moving forward.</summary>
    public float speedForwardCurrent;

    /// <summary>Seconds until the player may sleep again; below 0 counts as run out.</summary>
    [Save]
    public float sleepTimer;

    /// <summary>While set, damage never takes the player or a family member below the injury threshold.</summary>
    public bool undying;

    /// <summary>Debug multiplier of the speed limits.</summary>
    public float speedCheatMult = 1f;

    [Save]
    public Gender gender;

    [Save]
    public bool isGenderChosen;

    /// <summary>Rest time accumulated towards a refill of the cheerfulness pool.</summary>
    [Save]
    public float curRestTime;

    /// <summary>Whether the cheerfulness pool has been given its first value.</summary>
    [Save]
    public bool isCheerfulnessInitialized;

    /// <summary>The wolf's health as a part of its maximum.</summary>
    [Save]
    public float healthPart = 1f;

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
    public HashSet<string> shownEffects = new();

    public ModChar speedMedium = new(0f);
    public ModChar speedMaximum = new(0f);
    public ModChar speedInWaterMinimum = new(0f);
    public ModChar speedSwim = new(0f);
    public ModChar jumpPower = new(0f);
    public ModChar jumpCount = new(0f);
    public ModChar swimJump = new(0f);
    public ModChar chargeForwardSpeedMult = new(0f);
    public ModChar chargeMaxSpeedBoost = new(0f);
    public ModChar chargeCooldown = new(0f);
    public ModChar healthMaximum = new(0f);
    public ModChar eatTime = new(0f);
    public ModChar healthRegen = new(0f);
    public ModChar combatHealthRegen = new(0f);
    public ModChar attackPower = new(0f);
    public ModChar extraDamageByEnemyHealth = new(0f);
    public ModChar critChance = new(0f);
    public ModChar critDamage = new(0f);
    public ModChar healPerCrit = new(0f);
    public ModChar hitsForCrit = new(0f);
    public ModChar stealthDamage = new(0f);
    public ModChar attackSpeed = new(0f);
    public ModChar stunChance = new(0f);
    public ModChar stunDuration = new(0f);
    public ModChar stunByFirstHitDuration = new(0f);
    public ModChar miniStunDuration = new(0f);
    public ModChar miniStunOnCritChance = new(0f);
    public ModChar counterMiniStunChance = new(0f);
    public ModChar visibility = new(0f);
    public ModChar vampirism = new(0f);
    public ModChar armor = new(0f);
    public ModChar stealthAlwaysStun = new(0f);
    public ModChar skirmishResolveExperience = new(0f);
    public ModChar giftExperience = new(0f);
    public ModChar experienceBonusPerc = new(0f);
    public ModChar cheerfulSpendSpeed = new(0f);
    public ModChar luck = new(0f);
    public ModChar digTime = new(0f);
    public ModChar waterWalking = new(0f);

    /// <summary>Raised once per accepted gain of experience, with the manager as sender.</summary>
    public static event EventHandler<GotExperienceEventArgs>? GotExperience;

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

    /// <summary>Experience needed for the next level at the current level.</summary>
    public float LevelUpExperience => levelUpExperience.GetValue(level, endLevel, 1);

    /// <summary>The player's hit frame as a fraction of the attack animation.</summary>
    public float HitRegistrationAnimNormalizedTime => hitRegistrationAnimPerc / 100f;

    public int ColliderLayerMask => colliderLayerMask;

    public override IEnumerable<(string Name, ModChar Value)> GetModChars() =>
        [
            (nameof(speedMedium), speedMedium),
            (nameof(speedMaximum), speedMaximum),
            (nameof(speedInWaterMinimum), speedInWaterMinimum),
            (nameof(speedSwim), speedSwim),
            (nameof(jumpPower), jumpPower),
            (nameof(jumpCount), jumpCount),
            (nameof(swimJump), swimJump),
            (nameof(chargeForwardSpeedMult), chargeForwardSpeedMult),
            (nameof(chargeMaxSpeedBoost), chargeMaxSpeedBoost),
            (nameof(chargeCooldown), chargeCooldown),
            (nameof(healthMaximum), healthMaximum),
            (nameof(eatTime), eatTime),
            (nameof(healthRegen), healthRegen),
            (nameof(combatHealthRegen), combatHealthRegen),
            (nameof(attackPower), attackPower),
            (nameof(extraDamageByEnemyHealth), extraDamageByEnemyHealth),
            (nameof(critChance), critChance),
            (nameof(critDamage), critDamage),
            (nameof(healPerCrit), healPerCrit),
            (nameof(hitsForCrit), hitsForCrit),
            (nameof(stealthDamage), stealthDamage),
            (nameof(attackSpeed), attackSpeed),
            (nameof(stunChance), stunChance),
            (nameof(stunDuration), stunDuration),
            (nameof(stunByFirstHitDuration), stunByFirstHitDuration),
            (nameof(miniStunDuration), miniStunDuration),
            (nameof(miniStunOnCritChance), miniStunOnCritChance),
            (nameof(counterMiniStunChance), counterMiniStunChance),
            (nameof(visibility), visibility),
            (nameof(vampirism), vampirism),
            (nameof(armor), armor),
            (nameof(stealthAlwaysStun), stealthAlwaysStun),
            (nameof(skirmishResolveExperience), skirmishResolveExperience),
            (nameof(giftExperience), giftExperience),
            (nameof(experienceBonusPerc), experienceBonusPerc),
            (nameof(cheerfulSpendSpeed), cheerfulSpendSpeed),
            (nameof(luck), luck),
            (nameof(digTime), digTime),
            (nameof(waterWalking), waterWalking),
        ];

    public override void ListSavedMembers(SavedMemberList members)
    {
        members.Add(nameof(curCheerful), () => curCheerful, value => curCheerful = value);
        members.Add(nameof(curExperience), () => curExperience, value => curExperience = value);
        members.Add(nameof(curLevelTime), () => curLevelTime, value => curLevelTime = value);
        members.Add(nameof(curRestTime), () => curRestTime, value => curRestTime = value);
        members.Add(nameof(deathsCount), () => deathsCount, value => deathsCount = value);
        members.Add(nameof(gender), () => gender, value => gender = value);
        members.Add(nameof(healthPart), () => healthPart, value => healthPart = value);
        members.Add(nameof(isCheerfulnessInitialized), () => isCheerfulnessInitialized, value => isCheerfulnessInitialized = value);
        members.Add(nameof(isGenderChosen), () => isGenderChosen, value => isGenderChosen = value);
        members.Add(nameof(isSleeping), () => isSleeping, value => isSleeping = value);
        members.Add(nameof(level), () => level, value => level = value);
        members.Add(nameof(prevLevelTime), () => prevLevelTime, value => prevLevelTime = value);
        members.Add(nameof(saturationTimeLeft), () => saturationTimeLeft, value => saturationTimeLeft = value);
        members.Add(nameof(shownEffects), () => shownEffects, value => shownEffects = value);
        members.Add(nameof(sleepTimer), () => sleepTimer, value => sleepTimer = value);
        members.Add(nameof(LastSessionEndTime), () => LastSessionEndTime, value => LastSessionEndTime = value);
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
            level++;
            levelUps++;
        }

        if (level >= endLevel)
        {
            curExperience = 0f;
        }

        GotExperience?.Invoke(this, new GotExperienceEventArgs(gain, bonus, levelUps, origin));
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
    }

    protected override void OnManagerDestroy()
    {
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
}

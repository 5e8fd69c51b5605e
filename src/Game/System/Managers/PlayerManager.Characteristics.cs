/*
 * Holds the wolf's adjustable numbers and hands them to the rest of the game. Fields carry the
 * defaults, and read-only properties pass them on, some unchanged and some converted: minutes to
 * seconds, percent to a fraction, or scaled by speedCheatMult. ModChar fields are the values other
 * systems change by name, so GetModChars pairs each with its field name. ListSavedMembers does the
 * same for progress such as level and experience, giving each saved member a reader and a writer.
 * The layer masks must be set before WaterWalkingLayerMask is first read, because that read stores
 * its result.
 */
using System.Numerics;
using Howlwood.Engine.Navigation;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

// The wolf's tuning. The ModChar member names are data vocabulary: talents, spells and buffs
// address them by name, so they never change.
public partial class PlayerManager
{
    // Movement.
    public float speedForwardCurrent;
    /// <summary>
    /// Run-time state among the tuning, like the forward speed: it starts at 0 and is not listed in
    /// ListSavedMembers, so it does not survive a reload through that list.
    /// </summary>
    public float speedVerticalCurrent;
    public ModChar speedMedium = new(6f);
    public ModChar speedMaximum = new(8f);
    /// <summary>
    /// Either sign gives the same result, because SpeedBackwardMaximum takes the absolute value and
    /// negates it.
    /// </summary>
    public float speedBackwardMaximum = -3f;
    public ModChar speedInWaterMinimum = new(3f);
    public ModChar speedSwim = new(4.2f);
    public float speedAcceleration = 10f;
    /// <summary>
    /// Caps the backward speed in SpeedBackwardMaximum and goes out through MovementLimit, scaled
    /// by speedCheatMult in both.
    /// </summary>
    public float movementLimit = 50f;
    public float rotationSpeed = 200f;
    public float eatDrinkRotationSpeed = 120f;

    // Jumping and the charge.
    public ModChar jumpPower = new(15f);
    public ModChar jumpCount = new(1f);
    public ModChar swimJump = new(0f);
    public float jumpPowerLimit = 100f;
    public float jumpTimeOffset = 0.1f;
    public float jumpQueueTime = 0.1f;
    public float jumpFrequency = 0.1f;
    public bool isSlideJumpAllowed;
    public ModChar chargeForwardSpeedMult = new(1.5f);
    public ModChar chargeMaxSpeedBoost = new(5f);
    public float chargeDrag = 5f;
    public ModChar chargeCooldown = new(5f);

    // Gravity, water and layers.
    public int waterLayerMask;
    public float gravity = 130f;
    public float waterDrag = 300f;
    public float fallSpeedMaximum = 100f;
    public float upAngleToExtraIdleMaximum = 15f;
    public float extraIdleStartDelay = 10f;
    /// <summary>
    /// One mask serves both JumpLayerMask and ColliderLayerMask, so a change affects both. It is
    /// also merged into the water walking mask on that mask's first read; later changes here do not
    /// reach the stored result.
    /// </summary>
    public int _colliderLayerMask;
    public float _escapeSectorAngle = 120f;
    public float _maxSlowingWithGift = 0.5f;
    public Vector2 _giftSlowDistanceRange = new(2f, 8f);
    public Vector2 _giftSlowAngleRange = new(10f, 90f);
    public List<SurfaceTag> surfaceTags = new();
    public float minSlopeSlowingAngle = 20f;
    public float maxSlopeSlowingAngle = 50f;
    public float maxSlopeSlowing = 0.5f;
    public string waterTagName = "Water";

    // Health and needs.
    public ModChar healthMaximum = new(100f);
    public float drinkCooldown = 180f;
    /// <summary>
    /// NPCManager.EatTime multiplies the current value by its eatTimeMult for creatures and family
    /// members: 3 * 0.5 gives 1.5 seconds. That code uses its own literal 3 when no PlayerManager
    /// exists, so a new default here does not change that fallback.
    /// </summary>
    public ModChar eatTime = new(3f);
    public float drinkTime = 3f;
    public float _respawnHealth = 75f;
    public ModChar healthRegen = new(0.5f);
    public ModChar combatHealthRegen = new(0f);

    // Combat.
    public ModChar attackPower = new(10f);
    public ModChar extraDamageByEnemyHealth = new(0f);
    public ModChar critChance = new(2f);
    public ModChar critDamage = new(200f);
    public ModChar healPerCrit = new(0f);
    public ModChar hitsForCrit = new(0f);
    public ModChar stealthDamage = new(200f);
    public ModChar attackSpeed = new(1f);
    /// <summary>
    /// Percent of the attack animation. HitRegistrationAnimNormalizedTime divides it by 100, so 30
    /// becomes 0.3. Nothing clamps it, so the value has to stay within 0 to 100 to land inside the
    /// animation.
    /// </summary>
    public float hitRegistrationAnimPerc = 30f;
    public ModChar stunChance = new(3f);
    public ModChar stunDuration = new(1f);
    public ModChar stunByFirstHitDuration = new(0f);
    public bool stunImmunity;
    public ModChar miniStunDuration = new(0.2f);
    public ModChar miniStunOnCritChance = new(0f);
    public ModChar counterMiniStunChance = new(0f);
    public ModChar visibility = new(100f);
    public float combatIdleTimer = 2f;
    public bool _dropItemInCombat = true;
    public ModChar vampirism = new(0f);
    public ModChar armor = new(0f);
    public ModChar stealthAlwaysStun = new(0f);
    /// <summary>
    /// Applies to the wolf alone; bosses and companions use the separate
    /// NPCManager.surrenderHealth.
    /// </summary>
    public float surrenderHealth = 1f;
    public float lossFeedbackTimer = 2f;
    public bool deathAnimation;
    public float secondBreathTime = 9f;
    public bool secondBreathInBossFight;
    public float dashSlowing = 0.8f;

    // Level and experience.
    public float thirstExperience = 10f;
    public float feedFlockMultiplier = 0.5f;
    public ModChar skirmishResolveExperience = new(150f);
    public ModChar giftExperience = new(150f);

    /// <summary>Bonus experience in percent of each gain, paid from the cheerfulness pool.</summary>
    public ModChar experienceBonusPerc = new(0f);

    /// <summary>Pool points spent per bonus experience point.</summary>
    public ModChar cheerfulSpendSpeed = new(1f);

    // Sleep, digging, luck and the rest.
    public bool isSleepEnabled;
    /// <summary>
    /// Minutes, unlike timeToManualSleepSec below, which is already in seconds. SleepFrequencySec
    /// does the conversion.
    /// </summary>
    public float sleepFrequency = 13f;
    public float timeToManualSleepSec = 20f;
    public float sleepBlockingTime = 0.18f;
    public float sleepTime = 1f;
    public float sleepTimeoutTime = 10f;
    public ModChar luck = new(100f);
    public ModChar digTime = new(6f);
    public bool saveSaturation;
    public bool instantDig;
    public ModChar waterWalking = new(0f);
    /// <summary>
    /// Zero means not chosen yet: WaterWalkingLayerMask then fills it in. A mask set to anything
    /// else beforehand is kept as it is.
    /// </summary>
    public int waterWalkingLayerMask;

    /// <summary>
    /// Negative for backward motion, with its size capped by the scaled movement limit. With
    /// speedCheatMult at 1, -3 stays -3, while -80 would become -50. The multiplier raises only the
    /// cap, so a factor of 2 still gives -3.
    /// </summary>
    public float SpeedBackwardMaximum => -MathF.Min(MathF.Abs(speedBackwardMaximum), movementLimit * speedCheatMult);

    public float MovementLimit => movementLimit * speedCheatMult;

    /// <summary>
    /// Scaled together with MovementLimit, so a higher limit is also approached faster: a
    /// multiplier of 2 turns 10 into 20.
    /// </summary>
    public float SpeedAcceleration => speedAcceleration * speedCheatMult;

    public int JumpLayerMask => _colliderLayerMask;

    public int ColliderLayerMask => _colliderLayerMask;

    public int WaterLayerMask => waterLayerMask;

    /// <summary>The layers walked on while water walking; an empty mask becomes ground and water, once.</summary>
    public int WaterWalkingLayerMask
    {
        get
        {
            // Zero doubles as the "not computed" mark. If both source masks are still 0, the
            // result is 0 as well and the next read tries again.
            if (waterWalkingLayerMask == 0)
            {
                // The bitwise OR keeps every layer of either mask: 0b0100 and 0b0001 give 0b0101.
                // The result is written to the field, so later reads skip this step.
                waterWalkingLayerMask = _colliderLayerMask | waterLayerMask;
            }

            return waterWalkingLayerMask;
        }
    }

    /// <summary>
    /// 13 minutes come out as 780 seconds.
    /// </summary>
    public float SleepFrequencySec => sleepFrequency * 60f;

    /// <summary>The player's hit frame as a fraction of the attack animation.</summary>
    public float HitRegistrationAnimNormalizedTime => hitRegistrationAnimPerc / 100f;

    /// <summary>
    /// Percent, taken from the current value and not the default, so changes made to the ModChar
    /// show here.
    /// </summary>
    public float HealthRegenPerc => healthRegen.CurValue;

    /// <summary>The radius the wolf's navigation obstacle keeps free; 0 while no player is spawned.</summary>
    public float ObstacleRadius
    {
        get
        {
            // Player is touched only once IsPlayerSpawned holds, which is what makes the
            // null-forgiving operator valid. A spawned player with no obstacle also yields null.
            NavMeshObstacle? obstacle = PlayerSpawner.IsPlayerSpawned ? PlayerSpawner.Player!.NavMeshObstacle : null;
            // Covers both cases, no player and no obstacle, so callers get a number and need no
            // null check.
            if (obstacle == null)
            {
                return 0f;
            }

            // A capsule gives its own radius. Another shape gives half its longer horizontal side:
            // a size of (2, 1, 3) gives 1.5. The height Y plays no part, since the radius is
            // measured on the ground plane.
            return obstacle.Shape == NavMeshObstacleShape.Capsule ? obstacle.Radius : MathF.Max(obstacle.Size.X, obstacle.Size.Z) * 0.5f;
        }
    }

    /// <summary>
    /// Relies on the ModChar converting to float. Unlike MovementLimit and SpeedAcceleration, this
    /// and the next three speeds are returned without speedCheatMult.
    /// </summary>
    public float SpeedMedium => speedMedium;

    public float SpeedMaximum => speedMaximum;

    public float SpeedInWaterMinimum => speedInWaterMinimum;

    public float SpeedSwim => speedSwim;

    public float RotationSpeed => rotationSpeed;

    public float EatDrinkRotationSpeed => eatDrinkRotationSpeed;

    public float JumpPowerLimit => jumpPowerLimit;

    public float JumpTimeOffset => jumpTimeOffset;

    public float JumpQueueTime => jumpQueueTime;

    public float JumpFrequency => jumpFrequency;

    public bool IsSlideJumpAllowed => isSlideJumpAllowed;

    public float ChargeDrag => chargeDrag;

    public float Gravity => gravity;

    public float WaterDrag => waterDrag;

    public float FallSpeedMaximum => fallSpeedMaximum;

    public float UpAngleToExtraIdleMaximum => upAngleToExtraIdleMaximum;

    public float ExtraIdleStartDelay => extraIdleStartDelay;

    public float EscapeSectorAngle => _escapeSectorAngle;

    public float MaxSlowingWithGift => _maxSlowingWithGift;

    public Vector2 GiftSlowDistanceRange => _giftSlowDistanceRange;

    public Vector2 GiftSlowAngleRange => _giftSlowAngleRange;

    /// <summary>
    /// Returns the list itself, so a caller that adds or removes entries changes the tuning for
    /// everyone.
    /// </summary>
    public List<SurfaceTag> SurfaceTags => surfaceTags;

    public float MinSlopeSlowingAngle => minSlopeSlowingAngle;

    public float MaxSlopeSlowingAngle => maxSlopeSlowingAngle;

    public float MaxSlopeSlowing => maxSlopeSlowing;

    public string WaterTagName => waterTagName;

    public float DrinkCooldown => drinkCooldown;

    public float DrinkTime => drinkTime;

    public float RespawnHealth => _respawnHealth;

    public bool StunImmunity => stunImmunity;

    public float CombatIdleTimerInterval => combatIdleTimer;

    public bool DropItemInCombat => _dropItemInCombat;

    public float SurrenderHealth => surrenderHealth;

    public float LossFeedbackTimer => lossFeedbackTimer;

    public bool DeathAnimation => deathAnimation;

    public float SecondBreathTime => secondBreathTime;

    public bool SecondBreathInBossFight => secondBreathInBossFight;

    public float DashSlowing => dashSlowing;

    public float ThirstExperience => thirstExperience;

    public float FeedFlockMultiplier => feedFlockMultiplier;

    public bool LevelUpHeal => levelUpHeal;

    public bool IsSleepEnabled => isSleepEnabled;

    public float TimeToManualSleepSec => timeToManualSleepSec;

    public float SleepBlockingTime => sleepBlockingTime;

    public float SleepTime => sleepTime;

    public float SleepTimeoutTime => sleepTimeoutTime;

    public bool SaveSaturation => saveSaturation;

    public bool InstantDig => instantDig;

    /// <summary>
    /// Entries are written by hand: a new ModChar field stays out of this list until it is added
    /// here. The keys come from nameof, so renaming a field also changes the name that talents,
    /// spells and buffs must use.
    /// </summary>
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

    /// <summary>
    /// Holds progress only; tuning fields are left out and keep the values set elsewhere. The base
    /// method is empty, so it need not be called. A member missing here is not saved through this
    /// list.
    /// </summary>
    public override void ListSavedMembers(SavedMemberList members)
    {
        // The reader is a lambda, so it fetches the value when it is called and not when the list
        // is built. The nameof key ties the entry to the member's name: after a rename, data
        // stored under the old name no longer matches.
        members.Add(nameof(curCheerful), () => curCheerful, value => curCheerful = value);
        members.Add(nameof(curExperience), () => curExperience, value => curExperience = value);
        members.Add(nameof(curLevelTime), () => curLevelTime, value => curLevelTime = value);
        members.Add(nameof(curRestTime), () => curRestTime, value => curRestTime = value);
        members.Add(nameof(deathsCount), () => deathsCount, value => deathsCount = value);
        members.Add(nameof(gender), () => gender, value => gender = value);
        // healthMaximum is not among the saved members, so this value is restored without it.
        members.Add(nameof(healthPart), () => healthPart, value => healthPart = value);
        members.Add(nameof(isCheerfulnessInitialized), () => isCheerfulnessInitialized, value => isCheerfulnessInitialized = value);
        members.Add(nameof(isGenderChosen), () => isGenderChosen, value => isGenderChosen = value);
        members.Add(nameof(isSleeping), () => isSleeping, value => isSleeping = value);
        // NPCManager also reads the level to scale squads' hearing and vision, taking 1 when no
        // PlayerManager exists, so restoring it changes those distances too.
        members.Add(nameof(level), () => level, value => level = value);
        members.Add(nameof(prevLevelTime), () => prevLevelTime, value => prevLevelTime = value);
        members.Add(nameof(saturationTimeLeft), () => saturationTimeLeft, value => saturationTimeLeft = value);
        members.Add(nameof(shownEffects), () => shownEffects, value => shownEffects = value);
        members.Add(nameof(sleepTimer), () => sleepTimer, value => sleepTimer = value);
        members.Add(nameof(LastSessionEndTime), () => LastSessionEndTime, value => LastSessionEndTime = value);
    }
}

/*
 * Gives each guide element its own bit, so that GuideSystem can hold several in one mask per
 * context and test them with bitwise operators. A new element needs an unused power of two, and
 * existing values must stay as they are because saves hold them.
 */
namespace Howlwood.Game;

/// <summary>Guide elements; stored in saves by value.</summary>
[Flags]
public enum GuideElementId
{
    None = 0,
    Drink = 1,
    Heap = 2,
    Food = 4,
    Enemy = 8,
    Ally = 16,
    Defend = 32,
    Pick = 64,
    Eat = 128,
    FeedFlock = 256,
    FeedChild = 512,
    OpenChest = 1024,
    GiveGift = 2048,
    Dig = 4096,
    EnemyOnMap = 8192,
    SwipeFinger = 16384,
    QuestFinger = 32768,
    SpellEffectFinger = 65536,
    CompanionEffectFinger = 131072,
    JoystickFinger = 262144,
    CheerUpFinger = 524288,
    BuySkinFinger = 1048576,
    PlayButton = 2097152,
    MenuButton = 4194304,
    SkinsButton = 8388608,
    NextSkinButton = 16777216,
    TalentsButton = 33554432,
    AchievementsButton = 67108864,
    FingerMask = SwipeFinger | QuestFinger | SpellEffectFinger | CompanionEffectFinger | JoystickFinger | CheerUpFinger,
    NonGameButtonMask = PlayButton | MenuButton | SkinsButton | NextSkinButton | TalentsButton | AchievementsButton,
    /// <summary>
    /// Covers all 31 non-sign bits, including ones with no element yet; GuideSystem.Refresh skips
    /// it.
    /// </summary>
    AllMask = int.MaxValue,
}

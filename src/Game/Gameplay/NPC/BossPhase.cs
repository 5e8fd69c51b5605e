/*
 * Names the phases of a boss, each with a fixed number.
 */
namespace Howlwood.Game;

public enum BossPhase
{
    NotInitialized = 0,
    WaitRespawn = 1,
    Blocked = 2,
    Available = 3,
    Defeated = 4,
}

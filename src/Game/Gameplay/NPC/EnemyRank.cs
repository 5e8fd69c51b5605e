/*
 * Tells enemy schemes apart by rank, which picks the attack multiplier and makes pool filling
 * prepare just one creature for a boss.
 */
namespace Howlwood.Game;

public enum EnemyRank
{
    Simple = 0,
    MiniBoss = 1,
    Boss = 2,
    Convoy = 3,
}

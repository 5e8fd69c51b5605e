/*
 * Choice a caller hands to PlayGamesService when opening a saved game.
 */
namespace Howlwood.Game;

public enum ConflictResolutionStrategy
{
    UseLongestPlaytime,
    UseOriginal,
    UseUnmerged,
}

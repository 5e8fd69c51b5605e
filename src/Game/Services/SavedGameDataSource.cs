/*
 * Choice of read source a caller passes when opening a saved game.
 */
namespace Howlwood.Game;

public enum SavedGameDataSource
{
    ReadCacheOrNetwork,
    ReadNetworkOnly,
}

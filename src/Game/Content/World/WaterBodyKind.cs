/*
 * Tells standing water, lakes and swamps, from flowing rivers and streams.
 */
namespace Howlwood.Game.Content;

public enum WaterBodyKind
{
    Lake,
    Swamp,
    River,
    Stream,
}

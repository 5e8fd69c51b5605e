/*
 * Identifies scenes by number; a SceneData built without an id holds None, the zero default.
 */
namespace Howlwood.Game.Quorvin;

public enum SceneId
{
    None = 0,
    Menu = 1,
    Main = 2,
}

/*
 * Names the three changes ContactTracker reports for a touching pair.
 */
namespace Howlwood.Engine.Physics;

internal enum ContactEvent
{
    Enter,
    Stay,
    Exit,
}

using System.Numerics;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// A spawn record with a place on the map: chest, heap and resource records and squad records. The
/// registry is there for records that want a map icon of their own; the map window draws its icons
/// from the spawners' records (minibosses, the boss, allies), so nothing is registered today.
/// </summary>
public interface IMapObject
{
    private static readonly HashSet<IMapObject> mapObjects = new();

    static IMapObject()
    {
        StaticStateReset.Register(mapObjects.Clear);
    }

    /// <summary>Every record shown on the map.</summary>
    static IReadOnlySet<IMapObject> MapObjects => mapObjects;

    static void AddToMap(IMapObject mapObject) => mapObjects.Add(mapObject);

    static void RemoveFromMap(IMapObject mapObject) => mapObjects.Remove(mapObject);

    Vector3 GetWorldPosition();
}

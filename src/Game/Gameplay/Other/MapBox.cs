using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The box of the world that the map window shows.</summary>
public class MapBox : Singleton<MapBox>
{
    public Bounds Box => SpawnBounds.MarkerBox(Transform);

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}

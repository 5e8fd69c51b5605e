using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The box of the world that the map window shows.</summary>
public class MapBox : Singleton<MapBox>
{
    /// <summary>Draws the map's picture of this box; set by whoever builds the world.</summary>
    public Func<Sprite>? drawPicture;

    private Sprite? picture;

    public Bounds Box => SpawnBounds.MarkerBox(Transform);

    /// <summary>The picture of the box seen from above, drawn on first use.</summary>
    public Sprite? Picture => picture ??= drawPicture?.Invoke();

    protected override void OnSingletonInitialize()
    {
    }

    protected override void OnSingletonDestroy()
    {
    }
}

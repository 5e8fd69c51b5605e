/*
 * Finds the canvas on its own object or below it, inactive ones included, during singleton
 * initialisation; until then Canvas is null.
 */
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Keeps the root canvas of the interface.</summary>
public sealed class MainCanvas : Singleton<MainCanvas>
{
    public Canvas? Canvas { get; private set; }

    protected override void OnSingletonInitialize()
    {
        Canvas = GetComponentInChildren<Canvas>(true);
    }

    protected override void OnSingletonDestroy()
    {
    }
}

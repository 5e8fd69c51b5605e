/*
 * Walks Canvas.All on the AfterLateUpdate call, which arrives once Canvas.OnEnable has registered
 * the shared instance.
 */
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>Fits the canvases to the screen and runs their layouts after LateUpdate, before drawing.</summary>
internal sealed class CanvasUpdate : RuntimeSystem
{
    private static readonly CanvasUpdate Instance = new();

    public override int Order => 1000;

    public static void EnsureRegistered() => Runtime.AddSystem(Instance);

    public override void AfterLateUpdate() => RefreshAll();

    public static void RefreshAll()
    {
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                canvas.Refresh();
            }
        }

        // Must follow the loop: Refresh sets the root boxes' sizes, and layouts run earlier would
        // work from the old screen size.
        LayoutRebuilder.RebuildCanvases();
    }
}

using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Content;

namespace Howlwood.Game.Tests.Frame;

/// <summary>The game's panels over the world on a canvas of their own, initialised as the interface would.</summary>
internal static class PanelsCanvas
{
    public static Transform Canvas()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        return canvas.Transform;
    }

    /// <param name="configure">Changes the built panels before they start, such as swapping a template.</param>
    public static ExternalPanels Build(Action<ExternalPanels>? configure = null)
    {
        ExternalPanels panels = ExternalPanelsBuilder.Build(Canvas());
        configure?.Invoke(panels);
        panels.InitializeSingleton();
        panels.OnInitializeUI();
        return panels;
    }
}

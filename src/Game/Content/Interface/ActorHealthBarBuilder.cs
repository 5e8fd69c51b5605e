/*
 * Makes a box of the given size, or of Size when none is passed, and joins an ActorHealthPanel on
 * it to a BarBuilder bar that has both loss and gain bands.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using static Howlwood.Game.Content.InterfaceKit;

namespace Howlwood.Game.Content;

/// <summary>The health bar that the panels over creatures, companions and the family carry.</summary>
internal static class ActorHealthBarBuilder
{
    public static readonly Vector2 Size = new(140f, 16f);
    public static readonly Color HealthColor = new(0.86f, 0.24f, 0.22f, 1f);

    public static ActorHealthPanel Build(Transform parent, Vector2? size = null)
    {
        RectTransform box = RectTransform.Create("ActorHealthPanel", parent);
        box.SizeDelta = size ?? Size;
        ActorHealthPanel panel = box.GameObject.AddComponent<ActorHealthPanel>();
        // The inset of 2 on each side leaves 12 of the default 16 units of height for the fill.
        panel.bar = BarBuilder.Build(box, HealthColor, true, 2f);
        return panel;
    }
}

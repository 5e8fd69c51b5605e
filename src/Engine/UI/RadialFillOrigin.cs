namespace Howlwood.Engine.UI;

/// <summary>Values of <see cref="Image.FillOrigin"/> for a radial fill: where the sweep starts.</summary>
public enum RadialFillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}

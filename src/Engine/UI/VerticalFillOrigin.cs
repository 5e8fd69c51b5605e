namespace Howlwood.Engine.UI;

/// <summary>Values of <see cref="Image.FillOrigin"/> for a vertical fill.</summary>
public enum VerticalFillOrigin
{
    Bottom,
    Top,
}

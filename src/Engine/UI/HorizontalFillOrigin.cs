namespace Howlwood.Engine.UI;

/// <summary>Values of <see cref="Image.FillOrigin"/> for a horizontal fill.</summary>
public enum HorizontalFillOrigin
{
    Left,
    Right,
}

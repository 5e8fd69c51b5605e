namespace Howlwood.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per canvas unit.</summary>
    ConstantPixelSize,

    /// <summary>Canvas units follow a reference resolution, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}

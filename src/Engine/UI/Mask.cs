using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>Clips the object's children, for drawing and for touches, to the object's box.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the masking object's own graphic is drawn.</summary>
    public bool IsMaskGraphicShown { get; set; } = true;
}

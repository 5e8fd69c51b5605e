namespace Howlwood.Engine.UI;

public enum SpritePrimitiveKind
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    Ring,
    Triangle,

    /// <summary>A thick segment with square ends.</summary>
    Line,
}

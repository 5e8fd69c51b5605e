namespace Howlwood.Engine.UI;

public enum SpriteShape
{
    Rectangle,
    RoundedRectangle,

    /// <summary>A circle, or an ellipse in a box that is not square.</summary>
    Ellipse,

    /// <summary>A circular band.</summary>
    Ring,

    /// <summary>A generated <see cref="Texture2D"/>.</summary>
    Texture,

    /// <summary>A picture built of simple primitives.</summary>
    Icon,
}

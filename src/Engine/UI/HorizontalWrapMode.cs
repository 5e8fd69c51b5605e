namespace Howlwood.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (inside a word that is wider than the box).</summary>
    Wrap,

    /// <summary>Lines run past the box's sides.</summary>
    Overflow,
}

namespace Howlwood.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines below the box are dropped (the first line always stays).</summary>
    Truncate,

    /// <summary>Lines run past the box's bottom.</summary>
    Overflow,
}

namespace Howlwood.Engine.UI;

/// <summary>Which way a slider or scrollbar grows from 0 to 1.</summary>
public enum SlideDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

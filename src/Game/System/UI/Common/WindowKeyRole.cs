namespace Howlwood.Game;

/// <summary>Which key a window's button answers.</summary>
public enum WindowKeyRole
{
    /// <summary>The window's main button: Enter or Space.</summary>
    Main,

    /// <summary>The window's back or close button: Escape.</summary>
    Back,
}

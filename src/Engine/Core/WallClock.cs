namespace Howlwood.Engine.Core;

/// <summary>
/// The player's local wall-clock time, for what happens while the game is closed (rest that refills
/// a pool, a session's end stamp). Game time comes from <see cref="Time"/>.
/// </summary>
public static class WallClock
{
    public static DateTime Now
    {
        get
        {
#pragma warning disable RS0030 // The one reading of the wall clock besides the log and the error window.
            return DateTime.Now;
#pragma warning restore RS0030
        }
    }
}

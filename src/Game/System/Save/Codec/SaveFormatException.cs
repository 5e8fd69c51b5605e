namespace Howlwood.Game;

/// <summary>
/// Raised inside the save codec on malformed or refused data and turned into an error result at
/// the public entry points, so it never reaches callers.
/// </summary>
internal sealed class SaveFormatException : Exception
{
    public SaveFormatException(string message)
        : base(message)
    {
    }
}

namespace Howlwood.Game;

/// <summary>Answer of the games platform to a saved-game request.</summary>
public enum SavedGameRequestStatus
{
    Success = 1,
    TimeoutError = -1,
    InternalError = -2,
    AuthenticationError = -3,
    BadInputError = -4,
}

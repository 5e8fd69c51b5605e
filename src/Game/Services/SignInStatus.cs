namespace Howlwood.Game;

/// <summary>Answer of the games platform to a sign-in request.</summary>
public enum SignInStatus
{
    Success,
    Canceled,
    InternalError,
    NetworkError,
}

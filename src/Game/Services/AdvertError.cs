namespace Howlwood.Game;

/// <summary>Why the advertising service refused an initialisation, a load or a show.</summary>
public enum AdvertError
{
    Unknown = 0,
    NotInitialized = 1,
    InvalidArgument = 2,
    NoFill = 3,
    NotReady = 4,
    AlreadyShowing = 5,
    InternalError = 6,
}

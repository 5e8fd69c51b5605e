namespace Howlwood.Game;

/// <summary>The online services platform's own initialisation state.</summary>
public enum ServicesInitializationState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
}

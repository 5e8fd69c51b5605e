namespace Howlwood.Game;

/// <summary>Whose size scales an effect.</summary>
public enum ScaleParametersSource
{
    Target = 0,
    Sender = 1,
}

namespace Howlwood.Game;

/// <summary>A timed effect shown with its remaining part.</summary>
public interface IEffect
{
    /// <summary>The remaining part, 1 full to 0 over.</summary>
    float NormalizedBuffValue { get; }
}

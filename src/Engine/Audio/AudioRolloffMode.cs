namespace Howlwood.Engine.Audio;

/// <summary>How a positional source gets quieter between its minimum and maximum distance.</summary>
public enum AudioRolloffMode
{
    /// <summary>Inverse distance (halves with every doubling), faded to silence near the maximum distance.</summary>
    Logarithmic,

    /// <summary>Straight from full volume at the minimum distance to silence at the maximum.</summary>
    Linear,
}

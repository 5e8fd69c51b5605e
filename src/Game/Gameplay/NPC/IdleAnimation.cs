namespace Howlwood.Game;

/// <summary>One idle of a creature: how likely it is picked and how long it plays.</summary>
public sealed class IdleAnimation
{
    /// <summary>The clip's name, for reading the template.</summary>
    public string clip = string.Empty;

    /// <summary>Weight of the random choice.</summary>
    public float priority = 100f;

    /// <summary>Seconds.</summary>
    public float minDuration = 3f;

    /// <summary>Seconds.</summary>
    public float maxDuration = 5f;
}

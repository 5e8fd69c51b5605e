namespace Howlwood.Game;

/// <summary>Switches a model's mesh detail by distance; level 0 is the most detailed and a level can be forced.</summary>
public interface ILevelOfDetail
{
    int CurrentLevel { get; }

    void ForceLevel(int level);

    /// <summary>Back to switching by distance.</summary>
    void ReleaseForcedLevel();
}

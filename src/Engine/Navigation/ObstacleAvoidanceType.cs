namespace Howlwood.Engine.Navigation;

/// <summary>How hard an agent works to keep clear of other agents and obstacles.</summary>
public enum ObstacleAvoidanceType
{
    None,
    LowQuality,
    MediumQuality,
    GoodQuality,
    HighQuality,
}

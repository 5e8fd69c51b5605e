namespace Howlwood.Game;

/// <summary>How an effect's scale is found.</summary>
public enum ScaleType
{
    Tag = 0,
    Volume = 1,
}

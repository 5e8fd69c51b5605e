namespace Howlwood.Game;

/// <summary>The screen-resolution quality setting.</summary>
public partial class ResolutionSetting
{
    public enum Quality
    {
        Low = 0,
        Medium = 1,
        High = 2,
    }
}

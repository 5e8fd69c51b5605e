namespace Howlwood.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A sweep around the centre; origin and direction set where it starts.</summary>
    Radial360,
}

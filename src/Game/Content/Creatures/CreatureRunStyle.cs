namespace Howlwood.Game.Content;

/// <summary>The footfall pattern of the run cycle.</summary>
public enum CreatureRunStyle
{
    /// <summary>Hind pair then front pair, slightly apart, with a flexing spine.</summary>
    Gallop,

    /// <summary>Both hind feet together, then both front feet: hares.</summary>
    Bound,
}

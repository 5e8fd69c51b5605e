namespace Howlwood.Game.Content;

/// <summary>How a creature's attack states move its body.</summary>
public enum CreatureAttackStyle
{
    /// <summary>Lunge and snap the jaw.</summary>
    Bite,

    /// <summary>Lower the head and thrust the antlers forward.</summary>
    Butt,

    /// <summary>Charge low and toss the tusks upward.</summary>
    Gore,

    /// <summary>Rear up and strike with a front paw.</summary>
    Swipe,
}

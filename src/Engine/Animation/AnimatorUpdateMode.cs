namespace Howlwood.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Steps with the scaled frame time: stops while the game is paused.</summary>
    Normal,

    /// <summary>Steps with the real frame time: plays on while the game is paused.</summary>
    UnscaledTime,
}

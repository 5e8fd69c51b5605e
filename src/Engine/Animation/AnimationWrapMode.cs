namespace Howlwood.Engine.Animation;

/// <summary>What a legacy clip does when it reaches its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops and rewinds at the end.</summary>
    Once,

    /// <summary>Starts over from the beginning.</summary>
    Loop,

    /// <summary>Plays backwards to the beginning, then forwards again.</summary>
    PingPong,

    /// <summary>Holds the last frame and counts as playing until stopped.</summary>
    ClampForever,
}

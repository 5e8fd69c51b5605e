namespace Howlwood.Engine.Tweening;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start and plays forward again.</summary>
    Restart,

    /// <summary>Plays forward, then backward, and so on.</summary>
    Yoyo,

    /// <summary>Each cycle starts where the last one ended (a spin keeps turning). Sequences treat it as Restart.</summary>
    Incremental,
}

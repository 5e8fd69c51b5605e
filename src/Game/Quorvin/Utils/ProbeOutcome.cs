namespace Howlwood.Game.Quorvin;

/// <summary>How a probe site answered one request.</summary>
public enum ProbeOutcome
{
    /// <summary>The site answered with a success status.</summary>
    Answered = 0,

    /// <summary>The site answered, with an error status or an answer that could not be read.</summary>
    ErrorStatus = 1,

    /// <summary>No answer: time-out, unknown name, refused connection, no network.</summary>
    Unreachable = 2,
}

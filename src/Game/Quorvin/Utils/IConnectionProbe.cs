namespace Howlwood.Game.Quorvin;

/// <summary>Sends one request to a probe site. Called off the main thread; it never throws.</summary>
public interface IConnectionProbe
{
    /// <param name="address">An absolute http or https address.</param>
    /// <param name="isHeadRequest">A HEAD request when set, else a GET whose body is not read.</param>
    /// <param name="timeout">Give up after this long and report <see cref="ProbeOutcome.Unreachable"/>.</param>
    Task<ProbeOutcome> ProbeAsync(string address, bool isHeadRequest, TimeSpan timeout);
}

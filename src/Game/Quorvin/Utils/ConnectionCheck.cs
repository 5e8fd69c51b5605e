using Howlwood.Engine.Core;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// A connectivity check under way. Its result arrives on the main thread; a routine can yield it
/// to wait for the result without holding up the frame.
/// </summary>
public sealed class ConnectionCheck : CustomYieldInstruction
{
    public bool IsDone { get; private set; }

    /// <summary>Both probe sites answered; meaningful once <see cref="IsDone"/>.</summary>
    public bool IsConnected { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Complete(bool isConnected)
    {
        IsConnected = isConnected;
        IsDone = true;
    }
}

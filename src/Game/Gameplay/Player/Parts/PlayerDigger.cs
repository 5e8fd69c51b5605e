using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The wolf's digging of heaps. Until digging itself is built there is nothing to dig.</summary>
public class PlayerDigger : Behaviour
{
    static PlayerDigger()
    {
        StaticStateReset.Register(() => Dug = null);
    }

    /// <summary>Raised when a dig ends, with whether the heap was dug out completely.</summary>
    public static event EventHandler<DugArgs>? Dug;

    /// <summary>A heap is within reach to dig.</summary>
    public virtual bool CanDig => false;

    public virtual bool IsDigging => false;

    public virtual float NormalizedDigProgress => 0f;

    /// <summary>Digs the nearest heap; calls back at once when it cannot dig.</summary>
    public virtual void Dig(Action callback) => callback();

    public virtual void CancelDig()
    {
    }

    protected void RaiseDug(bool isDugOut) => Dug?.Invoke(this, new DugArgs(isDugOut));

    public sealed class DugArgs : EventArgs
    {
        public readonly bool isDugOut;

        public DugArgs(bool isDugOut) => this.isDugOut = isDugOut;
    }
}

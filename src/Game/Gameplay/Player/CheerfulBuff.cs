using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The player's single cheerfulness buff.</summary>
public class CheerfulBuff : Behaviour
{
    private static CheerfulBuff? instance;

    /// <summary>Minutes of rest that refill the pool.</summary>
    public float cheerfulTimeRec = 300f;

    /// <summary>The pool's maximum by player level.</summary>
    public FloatPBI cheerfulMax = new(3000f, 9000f);

    static CheerfulBuff()
    {
        StaticStateReset.Register(() => instance = null);
    }

    public static CheerfulBuff? Instance => instance ? instance : null;

    protected override void Awake()
    {
        if (!instance)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }
}

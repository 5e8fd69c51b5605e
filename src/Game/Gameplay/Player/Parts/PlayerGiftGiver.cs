using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Gives the carried food to a hungry ally. Until gifts are built there is nobody to give to.</summary>
public class PlayerGiftGiver : Behaviour
{
    static PlayerGiftGiver()
    {
        StaticStateReset.Register(() => GivingGift = null);
    }

    /// <summary>Raised when a gift starts flying to its receiver.</summary>
    public static event EventHandler? GivingGift;

    public virtual bool CanGiveGift => false;

    public virtual void GiveGift()
    {
    }

    protected void RaiseGivingGift() => GivingGift?.Invoke(this, EventArgs.Empty);
}

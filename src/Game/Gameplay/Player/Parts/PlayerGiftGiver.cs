using Howlwood.Engine.Core;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>Gives the carried food to a hungry ally. Until gifts are built there is nobody to give to.</summary>
public class PlayerGiftGiver : Behaviour
{
    static PlayerGiftGiver()
    {
        StaticStateReset.Register(() =>
        {
            GivingGift = null;
            GaveGift = null;
        });
    }

    /// <summary>Raised when a gift starts flying to its receiver.</summary>
    public static event EventHandler? GivingGift;

#pragma warning disable CS0067, CS0414 // raised when gifts arrive, which comes with the gifts
    /// <summary>Raised when a gift has arrived and the receiving squad has thanked the wolf; the sender is that squad.</summary>
    public static event EventHandler<GiftEventArgs>? GaveGift;
#pragma warning restore CS0067, CS0414

    public virtual bool CanGiveGift => false;

    /// <summary>A gift is flying to its receiver.</summary>
    public virtual bool IsTransferingGift => false;

    public virtual void GiveGift()
    {
    }

    protected void RaiseGivingGift() => GivingGift?.Invoke(this, EventArgs.Empty);

    public sealed class GiftEventArgs : EventArgs
    {
        public readonly NPC npc;
        public readonly Item gift;

        public GiftEventArgs(NPC npc, Item gift)
        {
            this.npc = npc;
            this.gift = gift;
        }
    }
}

namespace Howlwood.Game.Tests.Combat;

/// <summary>A food source with a number of portions.</summary>
internal sealed class TestHoldable : IHoldable
{
    private readonly List<Holder> holders = new();

    public TestHoldable(int portions)
    {
        Portions = portions;
    }

    public int Portions { get; }

    public int HoldSlotsAvailable => Portions - holders.Count;

    /// <summary>What the object saw of the holder's counts when it was told.</summary>
    public int CountSeenAtHold { get; private set; }

    public void Hold(Holder holder)
    {
        holders.Add(holder);
        CountSeenAtHold = Holder.HeldTotal.GetValueOrDefault(this);
    }

    public void Unhold(Holder holder) => holders.Remove(holder);

    public override string ToString() => "Berries";
}

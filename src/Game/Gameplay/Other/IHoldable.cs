namespace Howlwood.Game;

/// <summary>An object actors reserve before picking or eating it, so that two never go for the same piece.</summary>
public interface IHoldable
{
    /// <summary>How many more reservations it accepts.</summary>
    int HoldSlotsAvailable { get; }

    /// <summary>Records a reservation of the holder.</summary>
    void Hold(Holder holder);

    /// <summary>Clears a reservation of the holder.</summary>
    void Unhold(Holder holder);
}

using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A family member's wishes: what it demands now and when that is met.</summary>
public class FamilyMemberDemandsController : Behaviour
{
    static FamilyMemberDemandsController()
    {
        Quorvin.StaticStateReset.Register(() =>
        {
            DemandSatisfied = null;
            DemandChanged = null;
        });
    }

#pragma warning disable CS0067, CS0414 // raised by the demands, which come with the family's growth
    /// <summary>Raised when the member's current demand was met and removed; the sender is the member's controller.</summary>
    public static event EventHandler? DemandSatisfied;
#pragma warning restore CS0067, CS0414

    /// <summary>Raised when a member's current demand was made, changed or dropped; the sender is the member's controller.</summary>
    public static event EventHandler? DemandChanged;

    /// <summary>Tells every listener that the sender's demand changed.</summary>
    public static void RaiseDemandChanged(object? sender) => DemandChanged?.Invoke(sender, EventArgs.Empty);
}

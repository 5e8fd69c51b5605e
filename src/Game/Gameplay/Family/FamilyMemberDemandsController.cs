using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>A family member's wishes: what it demands now and when that is met.</summary>
public class FamilyMemberDemandsController : Behaviour
{
    static FamilyMemberDemandsController()
    {
        Quorvin.StaticStateReset.Register(() => DemandSatisfied = null);
    }

#pragma warning disable CS0067, CS0414 // raised by the demands, which come with the family's growth
    /// <summary>Raised when the member's current demand was met and removed; the sender is the member's controller.</summary>
    public static event EventHandler? DemandSatisfied;
#pragma warning restore CS0067, CS0414
}

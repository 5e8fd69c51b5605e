using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Game;

/// <summary>
/// How a member is sent to drink: members have no thirst of their own and drink with the wolf. A
/// member that only follows or strolls goes; one busy with anything else is left alone.
/// </summary>
public class FamilyMemberThirstController : Behaviour
{
    private FamilyMember? familyMember;
    private Action<float>? onDrinkEnd;

    /// <summary>Raised when the member's drinking ends.</summary>
    public event Action? quenchThirstEvent;

    public FamilyMember? FamilyMember => familyMember ? familyMember : familyMember = GetComponent<FamilyMember>();

    public bool CanDrink => FamilyMember?.StateController?.CurStateId is FamilyMemberState.Id.Follow or FamilyMemberState.Id.Walk;

    public bool IsDrinking => FamilyMember?.StateController?.CurStateId == FamilyMemberState.Id.Drink;

    /// <summary>Sends the member to drink at the point when it is free; does nothing otherwise.</summary>
    public void Drink(Vector3 drinkPosition)
    {
        if (!CanDrink || FamilyMember?.StateController is not { } controller)
        {
            return;
        }

        onDrinkEnd ??= OnDrinkEnd;
        controller.Drink(drinkPosition, onDrinkEnd);
    }

    /// <summary>The drink state's end: <paramref name="drinkNormalizedTime"/> is the share of the drinking time completed.</summary>
    public void OnDrinkEnd(float drinkNormalizedTime) => quenchThirstEvent?.Invoke();
}

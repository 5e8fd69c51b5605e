namespace Howlwood.Game;

/// <summary>Shown while the wolf's mouth is free; dimmed while nothing pickable lies near.</summary>
public class PickButton : CarryButton
{
    public override bool NeedToBeEnabled() => CurrentPlayer != null && !IsCarrying;

    public void Pick()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnPick();
        }
    }

    protected override bool CanPress
        => CurrentPlayer is { Picker: { } picker } player && picker.CanPick() && player.ItemFinder?.GetNearestPickableItem() != null;
}

namespace Howlwood.Game;

/// <summary>Shown while the wolf carries something; dimmed where it cannot be put down.</summary>
public class DropButton : CarryButton
{
    public override bool NeedToBeEnabled() => IsCarrying;

    public void Drop()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnDrop();
        }
    }

    protected override bool CanPress => CurrentPlayer?.Picker is { } picker && picker.CanDrop();
}

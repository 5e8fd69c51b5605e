namespace Howlwood.Game;

/// <summary>A slot button about what the wolf carries: it follows the picker and reacts only while it can.</summary>
public abstract class CarryButton : XORButton
{
    public override void OnInitializeUI()
    {
        SetInteractable(false);
        WhenPlayerExists(player =>
        {
            ActorPicker? picker = player.Picker;
            if (picker != null)
            {
                Subscribe(() => picker.changePickedItemEvent += OnPickedItemChanged, () => picker.changePickedItemEvent -= OnPickedItemChanged);
            }

            Refresh();
        });
    }

    /// <summary>Whether a press would do something now.</summary>
    protected abstract bool CanPress { get; }

    protected override void Update() => SetInteractable(CanPress);

    private void OnPickedItemChanged(bool hasPickedItem) => Refresh();

    private void Refresh()
    {
        SetInteractable(CanPress);
        UpdateActiveState();
    }
}

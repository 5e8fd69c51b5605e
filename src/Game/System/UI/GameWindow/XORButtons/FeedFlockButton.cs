namespace Howlwood.Game;

/// <summary>Feeds the pack; shown while no child waits to be fed, dimmed while nobody wants the food.</summary>
public class FeedFlockButton : XORButton
{
    public override bool NeedToBeEnabled() => CurrentPlayer != null && !NeedToFeedChild;

    public override void OnInitializeUI()
    {
        SetInteractable(false);
        UpdateActiveState();
        Subscribe(() => PlayerSpawner.PlayerSpawned += UpdateActiveState, () => PlayerSpawner.PlayerSpawned -= UpdateActiveState);
        Subscribe(() => PlayerFlockFeeder.NeedToFeedChildChanged += OnNeedToFeedChildChanged, () => PlayerFlockFeeder.NeedToFeedChildChanged -= OnNeedToFeedChildChanged);
    }

    /// <summary>Both feed buttons raise the same press; the wolf's side decides who gets the food.</summary>
    public void FeedFlock()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnFeedFlock();
        }
    }

    /// <summary>The growing cub waits for the food that lies near or that the wolf carries.</summary>
    internal static bool NeedToFeedChild => CurrentPlayer?.FlockFeeder is { NeedToFeedChild: true };

    protected virtual bool CanPress => CurrentPlayer?.FlockFeeder is { CanFeedFlock: true };

    protected override void Update() => SetInteractable(CanPress);

    private void OnNeedToFeedChildChanged(object? sender, EventArgs args) => UpdateActiveState();
}

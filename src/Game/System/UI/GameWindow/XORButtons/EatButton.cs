using Howlwood.Game.Quorvin;

namespace Howlwood.Game;


/// <summary>
/// Shown out of combat; it reacts only while the wolf can eat, is not eating already and is hurt:
/// at full health a meal would be wasted.
/// </summary>
public class EatButton : XORButton, IGuideIdContainer
{
    private readonly List<string> guideStrIds = new();
    private ItemTypeId nearestFoodId;

    public event EventHandler? GuideStrIdsChanged;

    /// <summary>The kind of the nearest food the wolf can eat, so its ring shows only for food that heals.</summary>
    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    public override bool NeedToBeEnabled() => CurrentPlayer != null && !IsPlayerInCombat;

    public override void OnInitializeUI()
    {
        SetInteractable(false);
        if (CurrentPlayer != null)
        {
            OnPlayerAppeared();
        }

        Subscribe(() => PlayerSpawner.PlayerSpawned += OnPlayerAppeared, () => PlayerSpawner.PlayerSpawned -= OnPlayerAppeared);
        Subscribe(() => PlayerDrinker.updateDrinkAbilityEvent += UpdateActiveState, () => PlayerDrinker.updateDrinkAbilityEvent -= UpdateActiveState);
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnCombatChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnCombatChanged);
        Subscribe(() => PlayerFoodFinder.NearestFoodForPlayerChanged += OnNearestFoodChanged, () => PlayerFoodFinder.NearestFoodForPlayerChanged -= OnNearestFoodChanged);
    }

    public void Eat()
    {
        if (IsInteractable)
        {
            Quorvin.Input.OnEat();
        }
    }

    /// <summary>Whether a press would start a meal that does the wolf good.</summary>
    public static bool CanPress
    {
        get
        {
            Player? player = CurrentPlayer;
            return player?.Eater is { IsEating: false, CanEat: true } && player.DamageTaker is { } taker && !taker.CurHealthPart.NearlyEqual(1f);
        }
    }

    protected override void Update() => SetInteractable(CanPress);

    private void OnPlayerAppeared()
    {
        UpdateActiveState();
        SetInteractable(CanPress);
        OnNearestFoodChanged(null, EventArgs.Empty);
    }

    private void OnNearestFoodChanged(object? sender, EventArgs args)
    {
        ItemTypeId id = CurrentPlayer?.FoodFinder?.NearestFoodForPlayer?.Id ?? ItemTypeId.None;
        if (id == nearestFoodId)
        {
            return;
        }

        nearestFoodId = id;
        guideStrIds.Clear();
        if (id != ItemTypeId.None)
        {
            guideStrIds.Add(GuideManager.FoodKindName(id));
        }

        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);
    }

    private void OnCombatChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs args) => UpdateActiveState();
}

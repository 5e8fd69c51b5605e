/*
 * Drives the health bar from the bound player's DamageTaker. Nearly every event handler ends in
 * UpdateHealthBar, which Update also calls each frame; it reads the current state rather than the
 * event's arguments, so repeated calls in one frame are harmless to the target it sets.
 * SetInstantly is the other path, used where an animated change would mislead: on spawn, scene
 * change and revival. The combat trims are separate and change only with the combat event.
 */
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The wolf's health bar. Food heals a share of the maximum, so while the wolf eats the bar
/// previews what the meal will give; in combat its combat trims show.
/// </summary>
public class PlayerHealthPanel : PlayerStatusPanel
{
    /// <summary>Trims shown only while the wolf fights.</summary>
    public readonly List<Image> chamferCombatFills = new();

    public Bar? bar;

    /// <summary>
    /// The object BindPlayer subscribed to, held so that ReleasePlayer leaves exactly that one.
    /// </summary>
    private DamageTaker? taker;

    protected override void InitializePanel()
    {
        bar ??= GameObject.GetComponentInChildren<Bar>(true);
        PlayerManager? manager = PlayerManager.InstanceOrNull;
        if (bar != null && manager != null)
        {
            // The wolf may not exist yet, so the first reading comes from the manager instead of a
            // DamageTaker.
            bar.SetValueInstantly(manager.HealthCurrent, manager.healthMaximum.CurValue);
        }

        Subscribe(() => PlayerManager.LevelChanged += OnLevelChange, () => PlayerManager.LevelChanged -= OnLevelChange);
        if (manager != null)
        {
            // The captured manager is used for both adding and removing, so the handler leaves the
            // same instance it joined.
            Subscribe(() => manager.healthMaximum.Changed += OnChangeHealthMaximum, () => manager.healthMaximum.Changed -= OnChangeHealthMaximum);
        }

        Subscribe(() => PlayerSpawner.PlayerRespawned += UpdateHealthBar, () => PlayerSpawner.PlayerRespawned -= UpdateHealthBar);
        Subscribe(() => SceneChanger.activeSceneChanged += OnChangeActiveScene, () => SceneChanger.activeSceneChanged -= OnChangeActiveScene);
        Subscribe(() => SaveManager.LoadEnded += OnLoadEnded, () => SaveManager.LoadEnded -= OnLoadEnded);
        Subscribe(() => PlayerEater.eating += OnEating, () => PlayerEater.eating -= OnEating);
        Subscribe(() => PlayerEater.ateEvent += OnAte, () => PlayerEater.ateEvent -= OnAte);
        Subscribe(() => PlayerEater.eatingCanceled += OnEatingCanceled, () => PlayerEater.eatingCanceled -= OnEatingCanceled);
        Subscribe(() => PlayerDamageDealer.InCombatStateChanged += OnInCombatStateChanged, () => PlayerDamageDealer.InCombatStateChanged -= OnInCombatStateChanged);
    }

    protected override void BindPlayer(Player player)
    {
        taker = player.DamageTaker;
        if (taker != null)
        {
            taker.healEvent += OnPlayerHeal;
            taker.DamageTaken += OnDamageTaken;
            taker.respawnEvent += OnPlayerRespawn;
        }
    }

    protected override void ReleasePlayer(Player player)
    {
        if (taker != null)
        {
            taker.healEvent -= OnPlayerHeal;
            taker.DamageTaken -= OnDamageTaken;
            taker.respawnEvent -= OnPlayerRespawn;
            taker = null;
        }
    }

    protected override void OnPlayerSpawned(Player player)
    {
        // The jump comes first: the animated update that follows then starts from the new wolf's
        // health, not from the old one's.
        SetInstantly();
        UpdateHealthBar();
    }

    protected override void Update() => UpdateHealthBar();

    /// <summary>Animates the bar to the wolf's health, with the meal's preview while it eats.</summary>
    public void UpdateHealthBar()
    {
        Player? player = PlayerSpawner.Player;
        DamageTaker? health = player?.DamageTaker;
        // Without a bar or a living reference to the wolf's health, the bar keeps what it last
        // showed.
        if (bar == null || health == null)
        {
            return;
        }

        // UpdatePotentialHealth relies on the null checks above for its use of bar.
        UpdatePotentialHealth(player!, health);
        bar.SetValue(health.CurHealth, health.MaxHealth);
    }

    /// <summary>
    /// Sets the preview from the food being eaten, and removes it on the first update after eating
    /// has ended, whether the meal was finished or cancelled.
    /// </summary>
    private void UpdatePotentialHealth(Player player, DamageTaker health)
    {
        PlayerEater? eater = player.Eater;
        IFood? food = eater != null && eater.IsEating ? eater.FoodBeingEaten : null;
        if (food != null)
        {
            float maximum = health.MaxHealth;
            // Food health is a percentage: 20 with a maximum of 150 gives 30. Negative food health
            // counts as 0, and the inner Max keeps the upper bound from falling below the lower
            // one, which would make Math.Clamp throw.
            float gain = Math.Clamp(food.Health * maximum / 100f, 0f, MathF.Max(0f, maximum));
            // Capped at the maximum: 130 health plus a gain of 30 previews 150, not 160.
            bar!.SetPotentialValue(Math.Clamp(health.CurHealth + gain, 0f, MathF.Max(0f, maximum)));
        }
        else if (bar!.IsPotentialValueActive)
        {
            bar.RemovePotentialValue();
        }
    }

    private void SetInstantly()
    {
        DamageTaker? health = PlayerSpawner.Player?.DamageTaker;
        if (bar != null && health != null)
        {
            bar.SetValueInstantly(health.CurHealth, health.MaxHealth);
        }
    }

    private void OnLevelChange(object? sender, EventArgs e) => UpdateHealthBar();

    private void OnChangeHealthMaximum(object? sender, ModChar.ChangedEventArgs e) => UpdateHealthBar();

    private void OnLoadEnded(object? sender, SaveManager.LoadEndedArgs e) => UpdateHealthBar();

    private void OnEating(object? sender, PlayerEater.EatingEventArgs e) => UpdateHealthBar();

    private void OnAte(IFood food, float satietyChange, float thirstChange, bool wasCured) => UpdateHealthBar();

    private void OnEatingCanceled(object? sender, EventArgs e) => UpdateHealthBar();

    private void OnPlayerHeal(DamageTaker damageTaker, float healthDelta) => UpdateHealthBar();

    private void OnDamageTaken(object? sender, DamageTaker.DamageTakenEventArgs e) => UpdateHealthBar();

    // No drain or fill plays across a scene switch or a revival.
    private void OnChangeActiveScene(SceneId newActiveScene)
    {
        // Before a wolf is spawned there is no health to jump to, and the value set by
        // InitializePanel stays.
        if (PlayerSpawner.IsPlayerSpawned)
        {
            SetInstantly();
        }
    }

    private void OnPlayerRespawn()
    {
        // Jumps first, so the update after it has no distance left to animate and only refreshes
        // the meal preview.
        SetInstantly();
        UpdateHealthBar();
    }

    private void OnInCombatStateChanged(object? sender, PlayerDamageDealer.InCombatStateChangedArgs e)
    {
        // Read from the current player, not from the event; with no player or damage dealer the
        // trims are hidden.
        bool isInCombat = PlayerSpawner.Player?.DamageDealer is { IsInCombat: true };
        for (int i = 0; i < chamferCombatFills.Count; i++)
        {
            chamferCombatFills[i].GameObject.SetActive(isInCombat);
        }
    }
}

/*
 * Shows a panel for one food item, found through the food spawner's map from game object to item.
 * DefineTargetActiveState decides from holding, picking and camera distance whether a target
 * qualifies. Spawn then caches the item, fills icon, bar and guide ids, and subscribes to holder
 * and pick events, which Unspawn detaches. LateUpdate keeps the icon's visibility and the eating
 * bar current, while the two event handlers push the active state down without waiting for that
 * update.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>
/// The panel over a food item: its icon and, while the wolf eats it, the portion left as a bar.
/// It hides at once when the wolf takes the food in its mouth or another eater holds all of it.
/// </summary>
public class FoodPanel : ExternalPanel, IGuideIdContainer
{
    public Image? iconImage;
    public Bar? bar;

    private readonly List<GameObject> iconGOs = new();
    private readonly Item.ItemEventHandler onChangeHolder;
    private readonly ActorPicker.PickEventHandler onPickItem;
    /// <summary>
    /// Remembers the picker that was subscribed to, so Unspawn detaches from that one even if the
    /// player has since changed.
    /// </summary>
    private ActorPicker? subscribedPicker;
    private Item? food;

    public FoodPanel()
    {
        onChangeHolder = OnChangeHolder;
        onPickItem = OnPickItem;
    }

    public Item? Food => food ? food : null;

    private readonly List<string> guideStrIds = new();

    public event EventHandler? GuideStrIdsChanged;

    /// <summary>The kind of its food, for the rings on healing or wished-for food.</summary>
    public IReadOnlyList<string> GuideStrIds => guideStrIds;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    /// <summary>1 minus the eaten part while the wolf eats this food, else 1.</summary>
    public float BarTargetNormalizedValue => CheckIsBeingEatenByPlayer(Food) ? 1f - (PlayerSpawner.Player?.Eater?.NormalizedEatTime ?? 0f) : 1f;

    public bool Interactable => Food is { } item && (PlayerSpawner.Player?.ItemFinder?.IsNearItem(item) == true || IsPickedByPlayer(item));

    private static bool FoodIconOnly => UIManager.InstanceOrNull?.FoodIconOnly ?? true;

    /// <summary>
    /// Being held by the wolf is not enough: the item's holder must be the player's and the eater
    /// must be working on this very item. All comparisons are by reference, so another item of the
    /// same kind does not match.
    /// </summary>
    public static bool CheckIsBeingEatenByPlayer(Item? item)
        => item != null && item.IsHeld && PlayerSpawner.Player is { } player && player.Holder != null
            && ReferenceEquals(item.Holder, player.Holder) && ReferenceEquals(player.Eater?.FoodBeingEaten, item);

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (!base.DefineTargetActiveState(targetGO) || targetGO == null || ItemOf(targetGO) is not { } item)
        {
            return false;
        }

        // All of it is held: only the wolf eating it keeps the panel, for its bar.
        if (item.HoldSlotsAvailable < 1 && !CheckIsBeingEatenByPlayer(item))
        {
            return false;
        }

        if (IsPickedByPlayer(item))
        {
            return false;
        }

        // The fixed range applies only if the UI manager exists and has FoodPanelByGraphic off.
        // Otherwise the item's own visibility range is used, then the manager's fixed range, then
        // 70.
        float range = UIManager.InstanceOrNull is { FoodPanelByGraphic: false } tables ? tables.FoodPanelRange
            : item.GraphicSwitcher?.VisibilityRange ?? UIManager.InstanceOrNull?.FoodPanelRange ?? 70f;
        // Squared values are compared, which avoids a square root: with a range of 70 the squared
        // distance must be below 4900. Without a player camera the target is inactive.
        return CameraUtils.PlayerCamera is { } camera && Vector3.DistanceSquared(camera.Transform.Position, item.Transform.Position) < range * range;
    }

    public override Vector3 GetTargetPosition(GameObject targetGO)
    {
        if (ItemOf(targetGO) is not { } item)
        {
            return base.GetTargetPosition(targetGO);
        }

        // A picked item is anchored to the wolf's graphic, or to the player object if there is
        // none, rather than to the item's own position.
        if (IsPickedByPlayer(item) && PlayerSpawner.Player is { } player)
        {
            return (player.GraphicGO ?? player.GameObject).Transform.Position;
        }

        return item is IFood edible ? edible.Center : item.Transform.Position;
    }

    public override Vector3 GetWorldPositionOffset(GameObject targetGO) => ItemOf(targetGO)?.ExternalPanelOffset ?? Vector3.Zero;

    /// <summary>
    /// Prefers the distance held by the item's graphic switcher, falls back to the base computation
    /// for an item without one, and reports the maximum for anything that is not a known item.
    /// </summary>
    public override float GetSqrDistanceToCamera(GameObject? targetGO)
        => targetGO != null && ItemOf(targetGO)?.GraphicSwitcher is { } switcher ? switcher.SqrDistanceToCamera : targetGO != null && ItemOf(targetGO) != null ? base.GetSqrDistanceToCamera(targetGO) : float.MaxValue;

    public override float GetGraphicRangeOfTarget(GameObject targetGO)
        => ItemOf(targetGO) is { } item ? item.GraphicSwitcher?.VisibilityRange ?? float.MaxValue : float.MaxValue;

    public override float GetCustomAlphaMultiplier(GameObject targetGO) => NPCPanel.NeedFightAlphaMultiplier ? NPCPanel.FightAlphaMultiplier : 1f;

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        food = ItemOf(targetGO);
        // Set without a transition, so the bar does not start from the value left by the previous
        // food.
        bar?.SetValueInstantly(BarTargetNormalizedValue, 1f);
        if (iconImage != null && Food is { } item && UIManager.InstanceOrNull?.GetItemSprite(item.Id) is { } sprite)
        {
            iconImage.Sprite = sprite;
        }

        // The list is reused between foods, so it is emptied first, and listeners are told only
        // once it holds the new content.
        guideStrIds.Clear();
        if (Food is { } named)
        {
            guideStrIds.Add(GuideManager.FoodKindName(named.Id));
        }

        GuideStrIdsChanged?.Invoke(this, EventArgs.Empty);

        // The event is static and so keeps a reference to this panel until Unspawn removes the
        // handler.
        Item.changeHolderEvent += onChangeHolder;
        subscribedPicker = PlayerSpawner.Player?.Picker;
        if (subscribedPicker != null)
        {
            subscribedPicker.pickEvent += onPickItem;
        }

        SelectInfoPanel();
    }

    public override void Unspawn()
    {
        base.Unspawn();
        food = null;
        // Removing a handler that is not attached does nothing, so the later call from OnDestroy
        // is harmless after a normal Unspawn.
        Item.changeHolderEvent -= onChangeHolder;
        if (subscribedPicker != null)
        {
            subscribedPicker.pickEvent -= onPickItem;
            subscribedPicker = null;
        }
    }

    /// <summary>An inedible food shows its icon only within reach; an edible one always.</summary>
    public void SelectInfoPanel()
    {
        // No food, or an item that is not of type Food, also counts as shown. With FoodIconOnly
        // off, an inedible food stays hidden even within reach.
        bool isShown = Food is not Food { IsEdible: false } || (Interactable && FoodIconOnly);
        for (int i = 0; i < iconGOs.Count; i++)
        {
            if (iconGOs[i].ActiveSelf != isShown)
            {
                iconGOs[i].SetActive(isShown);
            }
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // Collects the direct children only; SelectInfoPanel switches them all together and leaves
        // this object itself active.
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            iconGOs.Add(Transform.GetChild(i).GameObject);
        }
    }

    protected override void LateUpdate()
    {
        UpdatePanel();
        if (TargetGO == null)
        {
            return;
        }

        SelectInfoPanel();
        if (bar == null)
        {
            return;
        }

        if (CheckIsBeingEatenByPlayer(Food))
        {
            // Progress is eased in through SetValue; an eat time of 0.3 gives a target of 0.7.
            bar.SetValue(BarTargetNormalizedValue, 1f);
        }
        else if (!bar.TargetValue.NearlyEqual(1f) || !bar.CurValue.NearlyEqual(1f))
        {
            // Eating has stopped or never began, so the bar snaps back to full. Both target and
            // current value are tested, since a running transition may still have the current one
            // below 1.
            bar.SetValueInstantly(1f, 1f);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unspawn();
    }

    private static Item? ItemOf(GameObject targetGO)
        => FoodSpawner.Exists && FoodSpawner.Instance is { } spawner && spawner.GOToItem.TryGetValue(targetGO, out Item? item) ? item : null;

    private static bool IsPickedByPlayer(Item item) => PlayerSpawner.Player?.Picker is { HasPickedItem: true } picker && ReferenceEquals(picker.PickedItem, item);

    private void OnChangeHolder(Item item)
    {
        // The event reports every item, so others are filtered out by reference. A food that is
        // released and still active in the scene needs nothing here.
        if (ReferenceEquals(item, Food) && (item.IsHeld || !item.GameObject.ActiveInHierarchy))
        {
            UpdateActiveState(0f, true);
        }
    }

    private void OnPickItem(Item picked)
    {
        if (ReferenceEquals(picked, Food))
        {
            UpdateActiveState(0f, true);
        }
    }
}

/*
 * Shows a marker over a chest while the player camera is in range, and keeps its obstacle check in
 * step with a characteristic held by the chest manager. Spawn looks up the chest and subscribes to
 * that characteristic; Unspawn undoes both, and OnDestroy calls it so that no subscription
 * outlives the panel. The spawn itself and later change events both end in
 * UpdateChestVisibilityThroughObstacles.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The marker over a chest near the camera; a characteristic can let it show through obstacles.</summary>
public class ChestPanel : ExternalPanel
{
    private readonly EventHandler<ModChar.ChangedEventArgs> onVisibilityChanged;
    /// <summary>
    /// The instance actually subscribed to, kept so that Unspawn detaches from it even if the
    /// manager is gone or offers another one by then.
    /// </summary>
    private ModChar? subscribedVisibility;
    private Chest? chest;

    public ChestPanel() => onVisibilityChanged = (_, _) => UpdateChestVisibilityThroughObstacles();

    public Chest? Chest => chest ? chest : null;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    private static ModChar? ChestsVisibleThroughObstacles => ChestManager.InstanceOrNull?.chestsVisibleThroughObstacles;

    private static float ChestPanelRange => UIManager.InstanceOrNull?.ChestPanelRange ?? 20f;

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (!base.DefineTargetActiveState(targetGO) || targetGO == null)
        {
            return false;
        }

        float range = ChestPanelRange;
        // With a range of 20 the squared distance must be below 400, so a chest exactly 20 units
        // away is already out.
        return CameraUtils.PlayerCamera is { } camera && Vector3.DistanceSquared(camera.Transform.Position, targetGO.Transform.Position) < range * range;
    }

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => ChestManager.InstanceOrNull?.GraphicRange ?? 90f;

    public override Vector3 GetWorldPositionOffset(GameObject targetGO) => Vector3.UnitY * (UIManager.InstanceOrNull?.ChestPanelOffset ?? 1f);

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        chest = ChestSpawner.Exists && ChestSpawner.Instance is { } spawner && spawner.GOToChest.TryGetValue(targetGO, out Chest? found) ? found : null;
        subscribedVisibility = ChestsVisibleThroughObstacles;
        if (subscribedVisibility != null)
        {
            subscribedVisibility.Changed += onVisibilityChanged;
        }

        UpdateChestVisibilityThroughObstacles();
    }

    public override void Unspawn()
    {
        base.Unspawn();
        chest = null;
        if (subscribedVisibility != null)
        {
            subscribedVisibility.Changed -= onVisibilityChanged;
            subscribedVisibility = null;
        }
    }

    /// <summary>While the characteristic is 1 or more, an obstacle no longer hides the chest's marker.</summary>
    public void UpdateChestVisibilityThroughObstacles()
    {
        // The cast truncates, so 0.9 counts as 0 and the raycast can still hide the marker, while
        // 1.0 turns that off. A missing manager counts as 0.
        float value = ChestsVisibleThroughObstacles?.CurValue ?? 0f;
        GetLocalCommonParameters(TargetGO).disableByRaycast = (int)value <= 0;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Unspawn();
    }
}

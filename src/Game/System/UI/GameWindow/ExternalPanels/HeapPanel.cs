/*
 * Shows how much of a dig heap remains while the player camera is near it. DefineTargetActiveState
 * decides whether a target qualifies, Spawn then looks up and keeps its heap, and Update refreshes
 * the bar until Unspawn drops the reference. The link from a game object to its heap goes through
 * HeapSpawner's dictionary, so without a spawner no target counts as a heap.
 */
using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;
using Howlwood.Game.Quorvin;

namespace Howlwood.Game;

/// <summary>The panel over a dig heap: how much of it is left, gone once it is dug out.</summary>
public class HeapPanel : ExternalPanel
{
    private Bar? digProgressBar;
    private Heap? heap;

    /// <summary>
    /// The object's own truth test filters the field, so a heap that fails it reads as null and
    /// UpdateDigProgress leaves the bar alone.
    /// </summary>
    public Heap? Heap => heap ? heap : null;

    public Bar? DigProgressBar => digProgressBar;

    public override int ColliderLayerMask => PlayerManager.InstanceOrNull?.ColliderLayerMask ?? 0;

    private static float HeapPanelRange => UIManager.InstanceOrNull?.HeapPanelRange ?? 20f;

    public override bool DefineTargetActiveState(GameObject? targetGO)
    {
        if (!base.DefineTargetActiveState(targetGO) || targetGO == null || HeapOf(targetGO) is not { IsDugOut: false })
        {
            return false;
        }

        // Both sides are compared squared, which spares a square root: with a range of 20, a
        // squared distance of 399 passes and 400 does not.
        float range = HeapPanelRange;
        return CameraUtils.PlayerCamera is { } camera && Vector3.DistanceSquared(camera.Transform.Position, targetGO.Transform.Position) < range * range;
    }

    public override float GetGraphicRangeOfTarget(GameObject targetGO) => HeapManager.InstanceOrNull?.GraphicRange ?? 90f;

    public override Vector3 GetWorldPositionOffset(GameObject targetGO)
    {
        float height = HeapOf(targetGO)?.Renderer is { } renderer ? renderer.WorldBounds.Size.Y : 0f;
        return Vector3.UnitY * (height + (UIManager.InstanceOrNull?.HeapPanelOffset ?? 0f));
    }

    public override float GetCustomAlphaMultiplier(GameObject targetGO) => NPCPanel.NeedFightAlphaMultiplier ? NPCPanel.FightAlphaMultiplier : 1f;

    public override void Spawn(GameObject targetGO)
    {
        base.Spawn(targetGO);
        // The heap must be set before UpdateDigProgress, which returns early without one.
        heap = HeapOf(targetGO);
        UpdateDigProgress();
    }

    public override void Unspawn()
    {
        base.Unspawn();
        heap = null;
    }

    /// <summary>The bar shows what is left to dig.</summary>
    public void UpdateDigProgress()
    {
        if (digProgressBar == null || Heap is not { } dug)
        {
            return;
        }

        // A heap dug to 0.25 gives 0.75 of a maximum of 1. Nearly equal values are skipped, so the
        // per-frame call from Update rarely touches the bar.
        float value = 1f - dug.DigProgressPart;
        if (!digProgressBar.CurValue.NearlyEqual(value))
        {
            digProgressBar.SetValue(value, 1f);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        digProgressBar = GameObject.GetComponentInChildren<Bar>(true);
    }

    protected override void Update() => UpdateDigProgress();

    private static Heap? HeapOf(GameObject targetGO)
        => HeapSpawner.Exists && HeapSpawner.Instance is { } spawner && spawner.GOToHeap.TryGetValue(targetGO, out Heap? found) ? found : null;
}

/*
 * Flattens the active root canvases into one list that a backend reads by index after Build. Build
 * refreshes each canvas and hands its root box to Walk, which recurses depth first. The parent's
 * rectangle, alpha and clip travel down by value, so a change made in one branch never reaches its
 * siblings. An item is appended before its children are visited, and that makes list order the
 * painting order.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Everything the canvases show this frame, back to front: canvases by sorting order, then each
/// tree in hierarchy order (children over parents, later siblings over earlier ones), with canvas
/// group alpha and mask clipping applied. A drawing backend builds it once per frame and draws
/// the items; the list is reused.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> items = new(256);

    public int Count => items.Count;

    public UiDrawItem this[int index] => items[index];

    public void Build()
    {
        items.Clear();
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.Refresh();
            Walk(canvas.RectTransform, Rect.Zero, 1f, false, default);
        }
    }

    private void Walk(RectTransform box, Rect parentRect, float alpha, bool isClipped, Rect clip)
    {
        GameObject gameObject = box.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        box.Sync(parentRect);
        Rect local = box.ComputeRect(parentRect);
        CanvasGroup? group = gameObject.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            // With an inherited 0.5 and a group at 0.5 the branch gets 0.25; a group that ignores
            // its parents restarts at 0.5.
            alpha = group.IsIgnoringParentGroups ? group.Alpha : alpha * group.Alpha;
        }

        Mask? mask = gameObject.GetComponent<Mask>();
        bool isMasking = mask != null && mask.IsActiveAndEnabled;
        Graphic? graphic = gameObject.GetComponent<Graphic>();
        Rect world = default;
        bool hasWorld = false;
        // Failing this test drops only this box's graphic. The walk goes on at zero alpha because
        // a group further down may ignore its parents and be visible again.
        if (graphic != null && graphic.IsActiveAndEnabled && graphic.IsDrawn && alpha > 0f && !(isMasking && !mask!.IsMaskGraphicShown))
        {
            Color color = graphic.Color * graphic.TintColor;
            color.a *= alpha;
            world = box.ToWorld(local);
            hasWorld = true;
            // The clip here comes from the ancestors; this box's own mask is applied below, for
            // its children only.
            if (color.a > 0f && (!isClipped || clip.Overlaps(world)))
            {
                Vector3 scale = box.Transform.LossyScale;
                items.Add(new UiDrawItem(graphic, world, color, isClipped, clip, new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y))));
            }
        }

        if (isMasking)
        {
            if (!hasWorld)
            {
                world = box.ToWorld(local);
            }

            // Intersecting means a nested mask can only narrow the visible area.
            clip = isClipped ? clip.Intersect(world) : world;
            isClipped = true;
            if (clip.width <= 0f || clip.height <= 0f)
            {
                return;
            }
        }

        Transform transform = box.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            RectTransform? child = transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child != null)
            {
                Walk(child, local, alpha, isClipped, clip);
            }
        }
    }
}

/*
 * Walks the canvases in the opposite order to drawing and reports the graphics that a point hits.
 * Raycast goes through the canvas list from its end and calls Walk on each root box; Walk tries
 * the last child first and the box's own graphic after its children. The hits list also selects
 * the mode: without one the search ends at the first hit, with one it runs on and collects the
 * rest.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Finds raycast targets under a screen point, front to back: canvases from the highest sorting
/// order, trees in reverse drawing order. Inactive objects, disabled graphics, branches whose
/// canvas group lets touches through and points outside masks are skipped.
/// </summary>
internal static class UiRaycaster
{
    public static Graphic? RaycastTop(Vector2 point) => Raycast(point, null);

    /// <summary>Fills <paramref name="hits"/> front to back; returns the topmost hit.</summary>
    public static Graphic? Raycast(Vector2 point, List<Graphic>? hits)
    {
        hits?.Clear();
        Graphic? top = null;
        IReadOnlyList<Canvas> canvases = Canvas.All;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            canvas.Refresh();
            Graphic? hit = Walk(canvas.RectTransform, Rect.Zero, point, true, false, default, hits);
            // Only the first canvas with a hit sets the result; later canvases can still add to
            // the list.
            top ??= hit;
            if (top != null && hits == null)
            {
                return top;
            }
        }

        return top;
    }

    private static Graphic? Walk(RectTransform box, Rect parentRect, Vector2 point, bool isBlocking, bool isClipped, Rect clip, List<Graphic>? hits)
    {
        GameObject gameObject = box.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        box.Sync(parentRect);
        Rect local = box.ComputeRect(parentRect);
        CanvasGroup? group = gameObject.GetComponent<CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled)
        {
            // A blocking group under a non-blocking one stays non-blocking unless it ignores its
            // parents. The branch is still walked when blocking is off, since a deeper group may
            // turn it on again.
            isBlocking = group.IsIgnoringParentGroups ? group.IsBlockingRaycasts : isBlocking && group.IsBlockingRaycasts;
        }

        // Tests the ancestors' clip only, so a mask does not limit its own graphic.
        bool isInsideClip = !isClipped || clip.Contains(point);
        Graphic? top = null;
        Mask? mask = gameObject.GetComponent<Mask>();
        bool isChildrenVisible = true;
        Rect childClip = clip;
        bool isChildClipped = isClipped;
        if (mask != null && mask.IsActiveAndEnabled)
        {
            Rect world = box.ToWorld(local);
            childClip = isClipped ? clip.Intersect(world) : world;
            isChildClipped = true;
            // A point outside the mask rules out the whole subtree, yet the box's own graphic is
            // still tested below.
            isChildrenVisible = childClip.Contains(point);
        }

        if (isChildrenVisible)
        {
            Transform transform = box.Transform;
            for (int i = transform.ChildCount - 1; i >= 0; i--)
            {
                RectTransform? child = transform.GetChild(i).GameObject.GetComponent<RectTransform>();
                if (child == null)
                {
                    continue;
                }

                Graphic? hit = Walk(child, local, point, isBlocking, isChildClipped, childClip, hits);
                if (hit != null)
                {
                    top ??= hit;
                    if (hits == null)
                    {
                        return top;
                    }
                }
            }
        }

        // Runs after the children because they are drawn over this box; testing it earlier would
        // put a parent ahead of its children in the list.
        if (isBlocking && isInsideClip)
        {
            Graphic? graphic = gameObject.GetComponent<Graphic>();
            if (graphic != null && graphic.IsActiveAndEnabled && graphic.IsRaycastTarget && graphic.HitTest(point, local))
            {
                hits?.Add(graphic);
                top ??= graphic;
            }
        }

        return top;
    }
}

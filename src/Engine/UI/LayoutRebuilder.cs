using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Runs layout groups and size fitters over a tree: widths first, then heights (a wrapped
/// text's height depends on its width). Each axis gathers sizes bottom up, then sizes and places
/// top down. The canvases' trees are rebuilt at the end of every frame.
/// </summary>
public static class LayoutRebuilder
{
    // Every layout group and size fitter made (dropped once destroyed): the frame's layout starts from these, not from every box of every canvas.
    private static readonly List<Behaviour> parts = new();
    private static readonly List<RectTransform> tops = new();
    private static int stamp;

    static LayoutRebuilder()
    {
        Runtime.AddResetHandler(static () =>
        {
            parts.Clear();
            tops.Clear();
        });
    }

    /// <summary>Lays out <paramref name="root"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (root == null)
        {
            return;
        }

        _ = root.Rect;
        Rebuild(root);
    }

    /// <summary>The element's minimum size on an axis, as layout sees it.</summary>
    public static float GetMinSize(RectTransform box, RectAxis axis)
    {
        int a = (int)axis;
        stamp++;
        Inputs(box, a, stamp);
        return a == 0 ? box.LayoutMin.X : box.LayoutMin.Y;
    }

    /// <summary>The element's preferred size on an axis, as layout sees it.</summary>
    public static float GetPreferredSize(RectTransform box, RectAxis axis)
    {
        int a = (int)axis;
        stamp++;
        Inputs(box, a, stamp);
        return a == 0 ? box.LayoutPreferred.X : box.LayoutPreferred.Y;
    }

    internal static void Register(Behaviour part) => parts.Add(part);

    /// <summary>
    /// The frame's layout of every active root canvas: only the uppermost active layout parts under
    /// them are laid out (with what is below them), since a tree without groups or fitters has nothing to lay out.
    /// </summary>
    internal static void RebuildCanvases()
    {
        tops.Clear();
        int write = 0;
        for (int i = 0; i < parts.Count; i++)
        {
            Behaviour part = parts[i];
            if (part.IsDestroyed)
            {
                continue;
            }

            parts[write++] = part;
            if (part.IsActiveAndEnabled && IsUppermost(part.GameObject, out RectTransform? box) && !tops.Contains(box!))
            {
                tops.Add(box!);
            }
        }

        parts.RemoveRange(write, parts.Count - write);
        if (tops.Count == 0)
        {
            return;
        }

        stamp++;
        for (int i = 0; i < tops.Count; i++)
        {
            Apply(tops[i], 0, stamp);
        }

        stamp++;
        for (int i = 0; i < tops.Count; i++)
        {
            Apply(tops[i], 1, stamp);
        }

        tops.Clear();
    }

    /// <summary>Whether the object's box lies under an active root canvas with no active layout part above it.</summary>
    private static bool IsUppermost(GameObject gameObject, out RectTransform? box)
    {
        box = gameObject.GetComponent<RectTransform>();
        if (box == null)
        {
            return false;
        }

        for (Transform? t = gameObject.Transform; t != null; t = t.Parent)
        {
            GameObject above = t.GameObject;
            if (!ReferenceEquals(above, gameObject) && IsLayoutPart(above))
            {
                return false;
            }

            Canvas? canvas = above.GetComponent<Canvas>();
            if (canvas != null && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLayoutPart(GameObject gameObject)
    {
        if (ActiveGroup(gameObject) != null)
        {
            return true;
        }

        ContentSizeFitter? fitter = gameObject.GetComponent<ContentSizeFitter>();
        return fitter != null && fitter.IsActiveAndEnabled;
    }

    internal static void Rebuild(RectTransform root)
    {
        stamp++;
        Apply(root, 0, stamp);
        stamp++;
        Apply(root, 1, stamp);
    }

    private static void Apply(RectTransform box, int axis, int pass)
    {
        GameObject gameObject = box.GameObject;
        if (!gameObject.ActiveInHierarchy)
        {
            return;
        }

        ContentSizeFitter? fitter = gameObject.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.IsActiveAndEnabled)
        {
            FitMode mode = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
            bool isDriven = (axis == 0 ? box.SizeDrivenStampX : box.SizeDrivenStampY) == pass;
            if (mode != FitMode.Unconstrained && !isDriven)
            {
                Inputs(box, axis, pass);
                Vector2 sizes = mode == FitMode.MinSize ? box.LayoutMin : box.LayoutPreferred;
                box.SetSizeWithCurrentAnchors((RectAxis)axis, axis == 0 ? sizes.X : sizes.Y);
            }
        }

        LayoutGroup? group = ActiveGroup(gameObject);
        if (group != null)
        {
            Inputs(box, axis, pass);
            group.SetLayout(axis, pass);
        }

        Transform transform = box.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            RectTransform? child = transform.GetChild(i).GameObject.GetComponent<RectTransform>();
            if (child != null)
            {
                Apply(child, axis, pass);
            }
        }
    }

    private static void Inputs(RectTransform box, int axis, int pass)
    {
        if ((axis == 0 ? box.LayoutStampX : box.LayoutStampY) == pass)
        {
            return;
        }

        GameObject gameObject = box.GameObject;
        float min = 0f;
        float preferred = 0f;
        float flexible = 0f;
        LayoutGroup? group = ActiveGroup(gameObject);
        if (group != null)
        {
            group.CollectChildren();
            for (int i = 0; i < group.ChildCount; i++)
            {
                Inputs(group.ChildAt(i), axis, pass);
            }

            group.CalculateLayoutInputs(axis);
            min = axis == 0 ? group.MinSize.X : group.MinSize.Y;
            preferred = axis == 0 ? group.PreferredSize.X : group.PreferredSize.Y;
            flexible = axis == 0 ? group.FlexibleSize.X : group.FlexibleSize.Y;
        }

        for (int i = 0; i < gameObject.ComponentCount; i++)
        {
            if (gameObject.ComponentAt(i) is Graphic graphic && graphic.IsActiveAndEnabled)
            {
                preferred = MathF.Max(preferred, graphic.PreferredSize(axis));
            }
        }

        LayoutElement? element = gameObject.GetComponent<LayoutElement>();
        if (element != null && element.IsActiveAndEnabled)
        {
            float ownMin = axis == 0 ? element.MinWidth : element.MinHeight;
            float ownPreferred = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            float ownFlexible = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (ownMin >= 0f)
            {
                min = ownMin;
            }

            if (ownPreferred >= 0f)
            {
                preferred = ownPreferred;
            }

            if (ownFlexible >= 0f)
            {
                flexible = ownFlexible;
            }
        }

        preferred = MathF.Max(preferred, min);
        if (axis == 0)
        {
            box.LayoutMin.X = min;
            box.LayoutPreferred.X = preferred;
            box.LayoutFlexible.X = flexible;
            box.LayoutStampX = pass;
        }
        else
        {
            box.LayoutMin.Y = min;
            box.LayoutPreferred.Y = preferred;
            box.LayoutFlexible.Y = flexible;
            box.LayoutStampY = pass;
        }
    }

    private static LayoutGroup? ActiveGroup(GameObject gameObject)
    {
        LayoutGroup? group = gameObject.GetComponent<LayoutGroup>();
        return group != null && group.IsActiveAndEnabled ? group : null;
    }
}

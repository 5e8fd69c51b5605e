using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Places the active children of its box by sibling order, inside its padding and aligned as
/// <see cref="ChildAlignment"/> says. Children are anchored to the group's upper-left corner.
/// Groups run at the end of every frame, or at once with
/// <see cref="LayoutRebuilder.ForceRebuildLayoutImmediate"/>.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private protected readonly List<RectTransform> children = new();
    private protected Vector2 totalMin;
    private protected Vector2 totalPreferred;
    private protected Vector2 totalFlexible;

    protected LayoutGroup()
    {
        LayoutRebuilder.Register(this);
    }

    public Padding Padding { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    internal Vector2 MinSize => totalMin;

    internal Vector2 PreferredSize => totalPreferred;

    internal Vector2 FlexibleSize => totalFlexible;

    private protected RectTransform Box => RectTransform.Of(GameObject);

    internal void CollectChildren()
    {
        children.Clear();
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            GameObject child = transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy)
            {
                continue;
            }

            RectTransform? box = child.GetComponent<RectTransform>();
            if (box == null)
            {
                continue;
            }

            LayoutElement? element = child.GetComponent<LayoutElement>();
            if (element != null && element.IsActiveAndEnabled && element.IsIgnoredByLayout)
            {
                continue;
            }

            children.Add(box);
        }
    }

    internal int ChildCount => children.Count;

    internal RectTransform ChildAt(int index) => children[index];

    /// <summary>Works out the group's own sizes on one axis from its children's (already known) sizes.</summary>
    internal abstract void CalculateLayoutInputs(int axis);

    /// <summary>Sizes and places the children on one axis.</summary>
    internal abstract void SetLayout(int axis, int stamp);

    private protected float AlignmentOnAxis(int axis)
    {
        int anchor = (int)ChildAlignment;
        return axis == 0 ? (anchor % 3) * 0.5f : (anchor / 3) * 0.5f;
    }

    /// <summary>Where a block of <paramref name="requiredSpaceWithoutPadding"/> starts inside the box (from the left or top).</summary>
    private protected float StartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        Rect box = Box.Rect;
        float available = axis == 0 ? box.width : box.height;
        float surplus = available - required;
        return (axis == 0 ? Padding.Left : Padding.Top) + (surplus * AlignmentOnAxis(axis));
    }

    /// <summary>Puts a child at <paramref name="position"/> from the left (or down from the top), sized when given.</summary>
    /// <remarks>A sized child is marked as driven in pass <paramref name="stamp"/> (none when it is negative),
    /// so its own size fitter leaves that axis alone.</remarks>
    private protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size, bool isSized, int stamp)
    {
        float actual = isSized ? size : (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
        Vector2 pivot = child.Pivot;
        if (axis == 0)
        {
            child.SetLayoutAxis(0, 0f, actual, position + (actual * pivot.X));
            if (isSized && stamp >= 0)
            {
                child.SizeDrivenStampX = stamp;
            }
        }
        else
        {
            child.SetLayoutAxis(1, 1f, actual, -position - (actual * (1f - pivot.Y)));
            if (isSized && stamp >= 0)
            {
                child.SizeDrivenStampY = stamp;
            }
        }
    }

    private protected static float Axis(Vector2 vector, int axis) => axis == 0 ? vector.X : vector.Y;
}

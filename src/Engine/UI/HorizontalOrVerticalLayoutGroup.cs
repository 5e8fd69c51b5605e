/*
 * Handles both directions with one pair of methods, run by LayoutRebuilder for widths and then
 * heights. On each axis CalculateLayoutInputs totals the children's sizes through ChildSizes and
 * Store, and SetLayout then divides the box's real size using those totals, so it must come
 * second. Along the row or column, sizes add up; across it, the largest child counts and each
 * child is placed on its own.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Lays children in a row or a column with spacing. When it controls a child size it gives each
/// child between its minimum and preferred size, plus a share of any space left by flexibility;
/// otherwise children keep their sizes and are only placed. Force-expand makes every child
/// flexible.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    public bool IsChildWidthControlled { get; set; }

    public bool IsChildHeightControlled { get; set; }

    /// <summary>
    /// Without width control the extra width goes to the child's slot, and the child keeps its own
    /// size inside it.
    /// </summary>
    public bool IsChildWidthExpanded { get; set; }

    public bool IsChildHeightExpanded { get; set; }

    /// <summary>Lays the children out from the last sibling to the first.</summary>
    public bool IsReversed { get; set; }

    private protected abstract bool IsVertical { get; }

    internal override void CalculateLayoutInputs(int axis)
    {
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool isControlled = axis == 0 ? IsChildWidthControlled : IsChildHeightControlled;
        bool isExpanded = axis == 0 ? IsChildWidthExpanded : IsChildHeightExpanded;
        // True when this axis runs across the children: heights in a row, widths in a column.
        bool isAcross = IsVertical != (axis == 1);
        float sumMin = padding;
        float sumPreferred = padding;
        float sumFlexible = 0f;
        for (int i = 0; i < children.Count; i++)
        {
            ChildSizes(children[i], axis, isControlled, isExpanded, out float min, out float preferred, out float flexible);
            if (isAcross)
            {
                // Starting from the padding alone, the maximum leaves an empty group at exactly
                // its padding.
                sumMin = MathF.Max(min + padding, sumMin);
                sumPreferred = MathF.Max(preferred + padding, sumPreferred);
                sumFlexible = MathF.Max(flexible, sumFlexible);
            }
            else
            {
                sumMin += min + Spacing;
                sumPreferred += preferred + Spacing;
                sumFlexible += flexible;
            }
        }

        // The loop added a gap after every child, so the last one comes off.
        if (!isAcross && children.Count > 0)
        {
            sumMin -= Spacing;
            sumPreferred -= Spacing;
        }

        sumPreferred = MathF.Max(sumMin, sumPreferred);
        Store(axis, sumMin, sumPreferred, sumFlexible);
    }

    internal override void SetLayout(int axis, int stamp)
    {
        Rect box = Box.Rect;
        float size = axis == 0 ? box.width : box.height;
        float padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool isControlled = axis == 0 ? IsChildWidthControlled : IsChildHeightControlled;
        bool isExpanded = axis == 0 ? IsChildWidthExpanded : IsChildHeightExpanded;
        float alignment = AlignmentOnAxis(axis);
        bool isAcross = IsVertical != (axis == 1);
        if (isAcross)
        {
            float inner = size - padding;
            for (int i = 0; i < children.Count; i++)
            {
                RectTransform child = children[i];
                ChildSizes(child, axis, isControlled, isExpanded, out float min, out float preferred, out float flexible);
                // With size 200, padding 20, minimum 50 and preferred 120, a rigid child gets 120
                // and a flexible one 180. The minimum wins even when it overflows the padding.
                float space = Mathf.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = StartOffset(axis, space);
                if (isControlled)
                {
                    SetChildAlongAxis(child, axis, start, space, true, stamp);
                }
                else
                {
                    float own = Axis(child.SizeDelta, axis);
                    // The child's size is left alone, so it is aligned within its slot and not
                    // marked as driven.
                    SetChildAlongAxis(child, axis, start + ((space - own) * alignment), 0f, false, stamp);
                }
            }

            return;
        }

        float position = axis == 0 ? Padding.Left : Padding.Top;
        float min0 = Axis(totalMin, axis);
        float preferred0 = Axis(totalPreferred, axis);
        float flexible0 = Axis(totalFlexible, axis);
        float perFlexible = 0f;
        float surplus = size - preferred0;
        if (surplus > 0f)
        {
            if (flexible0 == 0f)
            {
                // Nothing can grow, so the whole block moves by the alignment. StartOffset adds
                // the padding itself, hence the subtraction.
                position = StartOffset(axis, preferred0 - padding);
            }
            else
            {
                // Size 300, preferred 240 and total flexibility 2 give 30 per unit.
                perFlexible = surplus / flexible0;
            }
        }

        float towardsPreferred = 0f;
        // Equal totals would divide by zero; leaving 0 is right, as each child's minimum then
        // equals its preferred size.
        if (min0 != preferred0)
        {
            // With totals of 100 and 200 in a box of 150, each child ends halfway between its two
            // sizes. Below the minimum total this stays 0 and the children overflow.
            towardsPreferred = Mathf.Clamp01((size - min0) / (preferred0 - min0));
        }

        for (int n = 0; n < children.Count; n++)
        {
            // Only the choice of child is reversed; positions still advance from the left or top.
            RectTransform child = children[IsReversed ? children.Count - 1 - n : n];
            ChildSizes(child, axis, isControlled, isExpanded, out float min, out float preferred, out float flexible);
            float childSize = Mathf.LerpUnclamped(min, preferred, towardsPreferred) + (flexible * perFlexible);
            if (isControlled)
            {
                SetChildAlongAxis(child, axis, position, childSize, true, stamp);
            }
            else
            {
                float own = Axis(child.SizeDelta, axis);
                SetChildAlongAxis(child, axis, position + ((childSize - own) * alignment), 0f, false, stamp);
            }

            // Advances by the slot, not the child's own size, so the spacing holds when a child is
            // smaller than its slot.
            position += childSize + Spacing;
        }
    }

    /// <summary>
    /// Controlled children report the layout sizes LayoutRebuilder stored on them earlier in the
    /// pass; others count their current size as both minimum and preferred, so they never shrink.
    /// </summary>
    private static void ChildSizes(RectTransform child, int axis, bool isControlled, bool isExpanded, out float min, out float preferred, out float flexible)
    {
        if (isControlled)
        {
            min = Axis(child.LayoutMin, axis);
            preferred = Axis(child.LayoutPreferred, axis);
            flexible = Axis(child.LayoutFlexible, axis);
        }
        else
        {
            min = Axis(child.SizeDelta, axis);
            preferred = min;
            flexible = 0f;
        }

        if (isExpanded)
        {
            // Raises flexibility to at least 1, so a child with 3 still gets three times the share
            // of one with none.
            flexible = MathF.Max(flexible, 1f);
        }
    }

    /// <summary>
    /// Writes one axis only, keeping the other pass's totals.
    /// </summary>
    private void Store(int axis, float min, float preferred, float flexible)
    {
        if (axis == 0)
        {
            totalMin.X = min;
            totalPreferred.X = preferred;
            totalFlexible.X = flexible;
        }
        else
        {
            totalMin.Y = min;
            totalPreferred.Y = preferred;
            totalFlexible.Y = flexible;
        }
    }
}

using System.Numerics;
using Howlwood.Engine.UI;

namespace Howlwood.Game.Quorvin;

/// <summary>Scrolling a list so that one of its entries sits in the middle of the view.</summary>
public static class ScrollRectExt
{
    /// <summary>Brings <paramref name="element"/> (a child of the content) to the middle of the view.</summary>
    public static void CenterPosition(this ScrollRect scrollRect, RectTransform element)
        => scrollRect.CenterPosition(element.AnchoredPosition);

    /// <summary>
    /// Scrolls so that a position inside the content comes to the middle of the viewport, on each
    /// axis whose content has a positive size delta; the view stops at the content's ends.
    /// </summary>
    public static void CenterPosition(this ScrollRect scrollRect, Vector2 relativeToContentPosition)
    {
        RectTransform? content = scrollRect.Content;
        if (content == null)
        {
            return;
        }

        Vector2 sizeDelta = content.SizeDelta;
        Vector2 viewport = scrollRect.ViewportSize;
        Vector2 contentSize = scrollRect.ContentSize;
        if (sizeDelta.X > 0f)
        {
            scrollRect.HorizontalNormalizedPosition = 1f - Centred(relativeToContentPosition.X, viewport.X, contentSize.X);
        }

        if (sizeDelta.Y > 0f)
        {
            scrollRect.VerticalNormalizedPosition = 1f - Centred(relativeToContentPosition.Y, viewport.Y, contentSize.Y);
        }
    }

    // How far along the scrollable span the view must be for the position to sit mid-view.
    private static float Centred(float position, float viewportSize, float contentSize)
    {
        float half = viewportSize / 2f;
        if (half == contentSize - half)
        {
            return 0f;
        }

        return Math.Clamp((MathF.Abs(position) - half) / (contentSize - (2f * half)), 0f, 1f);
    }
}

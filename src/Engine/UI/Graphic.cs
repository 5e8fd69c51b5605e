using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// Something drawn in an interface box: a colour, whether it catches touches, and the tint that
/// controls put over it. A graphic with alpha 0 is not drawn but still catches touches.
/// </summary>
public abstract class Graphic : Behaviour
{
    private RectTransform? rectTransform;
    private bool isRaycastTarget = true;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hit tests can stop at this graphic.</summary>
    public bool IsRaycastTarget
    {
        get => isRaycastTarget;
        set
        {
            if (isRaycastTarget != value)
            {
                isRaycastTarget = value;
                Runtime.StructureVersion++;
            }
        }
    }

    /// <summary>Multiplied into <see cref="Color"/> when drawn; buttons' colour transitions set it.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = RectTransform.Of(GameObject);
            }

            return rectTransform;
        }
    }

    /// <summary>The root canvas drawing this graphic, or null.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>Whether a screen point (pixels, bottom left) hits the graphic's box.</summary>
    public bool IsRaycastHit(Vector2 screenPoint) => HitTest(screenPoint, RectTransform.Rect);

    /// <summary>The hit test against the box <paramref name="local"/>, already brought up to date.</summary>
    internal virtual bool HitTest(Vector2 screenPoint, Rect local)
    {
        Vector3 point = RectTransform.Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return local.Contains(new Vector2(point.X, point.Y));
    }

    /// <summary>Whether the graphic puts anything on the screen; an input area draws nothing.</summary>
    protected internal virtual bool IsDrawn => true;

    /// <summary>Layout's preferred size of the content (0 when it has no natural size).</summary>
    internal virtual float PreferredSize(int axis) => 0f;

    protected internal override void Awake()
    {
        _ = RectTransform;
    }
}

/*
 * Scrolls by writing the content's anchored position, either through MoveContent (drag, wheel and
 * free motion) or through SetNormalized (scrollbars and the normalised setters). UpdateBounds
 * measures the view and the content in the view's space and caches both boxes; Offset and
 * Normalized read those caches, so it has to run before them. LateUpdate springs the content back
 * or lets it coast, samples the drag speed, then calls UpdateBars. UpdateBars pushes the state to
 * the scrollbars and is the one place that raises ValueChanged. Bounds are in view units but
 * positions and velocity are in the content parent's units, hence the two conversion helpers.
 */
using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// A scroll view: a content box moved inside a viewport (a mask, usually) by dragging and by the
/// mouse wheel. The normalised position is 0..1 per axis: 0 shows the content's left or bottom
/// edge, 1 its right or top edge. Optional scrollbars follow and drive it. Motion runs on real
/// time, so it works while the game is paused.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? viewport;
    private Scrollbar? horizontalScrollbar;
    private Scrollbar? verticalScrollbar;
    /// <summary>
    /// Units of the content's parent per second, as it is measured from and applied to the anchored
    /// position.
    /// </summary>
    private Vector2 velocity;
    /// <summary>
    /// Where the press landed, in the view's own space. Together with contentStart it fixes the
    /// drag's origin until the next OnBeginDrag.
    /// </summary>
    private Vector2 pointerStart;
    private Vector2 contentStart;
    /// <summary>
    /// The anchored position at the end of the last LateUpdate; the next one derives the drag speed
    /// from the difference.
    /// </summary>
    private Vector2 previousPosition;
    private bool isDragging;
    /// <summary>
    /// Set while UpdateBars writes to the scrollbars, so that a change they report then is not
    /// taken for the player's and sent back into SetNormalized.
    /// </summary>
    private bool isUpdatingBars;
    private Rect viewBounds;
    private Rect contentBounds;
    /// <summary>
    /// NaN means nothing has been recorded yet. It differs from every value, so the first
    /// UpdateBars stores its result, and the NaN test there keeps that first one from raising
    /// ValueChanged.
    /// </summary>
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private float decelerationRate = 0.135f;
    private float elasticity = 0.1f;

    public event Action<Vector2>? ValueChanged;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own box when not set.</summary>
    public RectTransform? Viewport
    {
        get => viewport;
        set => viewport = value;
    }

    public bool IsHorizontal { get; set; } = true;

    public bool IsVertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity
    {
        get => elasticity;
        // The floor keeps the smoothing time handed to SmoothDamp above zero.
        set => elasticity = MathF.Max(0.001f, value);
    }

    /// <summary>Whether the content keeps moving after a drag.</summary>
    public bool HasInertia { get; set; } = true;

    /// <summary>The share of the speed kept after one second of free motion.</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = Mathf.Clamp01(value);
    }

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => isDragging;

    public Scrollbar? HorizontalScrollbar
    {
        get => horizontalScrollbar;
        set
        {
            // The old bar is let go before the new one is hooked up, so assigning the same bar
            // twice still leaves one subscription, and assigning null simply detaches.
            if (horizontalScrollbar != null)
            {
                horizontalScrollbar.ValueChanged -= OnHorizontalBar;
            }

            horizontalScrollbar = value;
            if (value != null)
            {
                value.ValueChanged += OnHorizontalBar;
            }

            UpdateBars();
        }
    }

    public Scrollbar? VerticalScrollbar
    {
        get => verticalScrollbar;
        set
        {
            if (verticalScrollbar != null)
            {
                verticalScrollbar.ValueChanged -= OnVerticalBar;
            }

            verticalScrollbar = value;
            if (value != null)
            {
                value.ValueChanged += OnVerticalBar;
            }

            UpdateBars();
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            // The axes are applied one after the other; the second call measures again and so
            // starts from where the first left the content.
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(0);
        }
        // The value is not clamped, and neither MovementType nor IsHorizontal is consulted. A
        // value outside 0..1 puts the content past its edge, and with Elastic movement LateUpdate
        // then springs it back.
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            return Normalized(1);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>The viewport's size in its own canvas units.</summary>
    public Vector2 ViewportSize
    {
        get
        {
            UpdateBounds();
            return viewBounds.Size;
        }
    }

    /// <summary>The content's size in the viewport's units.</summary>
    public Vector2 ContentSize
    {
        get
        {
            UpdateBounds();
            return contentBounds.Size;
        }
    }

    /// <summary>
    /// The fallback adds a RectTransform to this object if it has none.
    /// </summary>
    private RectTransform View => viewport ?? RectTransform.Of(GameObject);

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        UpdateBounds();
        velocity = Vector2.Zero;

        // From the press, not from where the threshold was passed: the content stays under the finger.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.PressPosition, out pointerStart);
        contentStart = Content.AnchoredPosition;
        isDragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        // A drag that OnDisable has cut short stays ignored until the next OnBeginDrag. The
        // conversion fails for a view that cannot be inverted, and the content then stays put.
        if (!isDragging || Content == null
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(View, eventData.Position, out Vector2 pointer))
        {
            return;
        }

        UpdateBounds();
        // Computed from the drag's start rather than step by step, so the content returns to its
        // place under the pointer after being pulled past an edge and back.
        Vector2 target = contentStart + ViewToContentParent(pointer - pointerStart);
        Vector2 current = Content.AnchoredPosition;
        // The cached bounds belong to the current position, so Offset needs the move from there,
        // not the target itself.
        Vector2 offset = Offset(ContentParentToView(target - current));
        // The target is first brought fully back to the edge. Elastic movement then gives part of
        // the overshoot back below, Clamped stops here, and for Unrestricted the offset is zero.
        target += ViewToContentParent(offset);
        if (MovementType == ScrollMovementType.Elastic)
        {
            // Past an edge the content follows less and less, like a pulled band.
            Vector2 pull = new(offset.X != 0f ? Rubber(offset.X, viewBounds.width) : 0f, offset.Y != 0f ? Rubber(offset.Y, viewBounds.height) : 0f);
            target -= ViewToContentParent(pull);
        }

        MoveContent(target);
    }

    /// <summary>
    /// The velocity is kept, for LateUpdate to coast on.
    /// </summary>
    public void OnEndDrag(PointerEventData eventData) => isDragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content == null)
        {
            return;
        }

        UpdateBounds();
        float steps = eventData.ScrollDelta.Y;
        Vector2 move = Vector2.Zero;
        // The vertical axis takes the wheel when both are enabled. One step at a sensitivity of 40
        // moves the content 40 view units.
        if (IsVertical)
        {
            // Turning the wheel away shows what is above: the content moves down.
            move.Y = -steps * ScrollSensitivity;
        }
        else if (IsHorizontal)
        {
            move.X = steps * ScrollSensitivity;
        }

        Vector2 target = Content.AnchoredPosition + ViewToContentParent(move);
        // Elastic movement may overshoot here, as LateUpdate pulls the content back over the
        // following frames.
        if (MovementType == ScrollMovementType.Clamped)
        {
            target += ViewToContentParent(Offset(ContentParentToView(target - Content.AnchoredPosition)));
        }

        MoveContent(target);
        UpdateBounds();
    }

    protected internal override void LateUpdate()
    {
        if (Content == null)
        {
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        // A zero move asks how far the content is out of place right now.
        Vector2 offset = Offset(Vector2.Zero);
        Vector2 position = Content.AnchoredPosition;
        // A zero dt would make the speed division further down meaningless and leaves nothing to
        // move, so both motion blocks require a positive one.
        if (!isDragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            // Converted to the content parent's units, those of position and velocity.
            Vector2 viewOffset = ViewToContentParent(offset);
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? viewOffset.X : viewOffset.Y;
                float speed = axis == 0 ? velocity.X : velocity.Y;
                float at = axis == 0 ? position.X : position.Y;
                // An axis past its edge springs towards it, while the other may still coast. The
                // spring applies even when HasInertia is off.
                if (MovementType == ScrollMovementType.Elastic && off != 0f)
                {
                    at = Mathf.SmoothDamp(at, at + off, ref speed, elasticity, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }
                }
                else if (HasInertia)
                {
                    // Raising the rate to dt makes the slowdown independent of the frame rate. At
                    // 0.135, a speed of 1000 is 135 after one second, whether in one step or in
                    // two of half a second (each a factor of about 0.367). A rate of 0 stops at
                    // once; 1 never slows.
                    speed *= MathF.Pow(decelerationRate, dt);
                    // The decay alone would never reach zero, so slow motion is cut off.
                    if (MathF.Abs(speed) < 1f)
                    {
                        speed = 0f;
                    }

                    at += speed * dt;
                }
                else
                {
                    speed = 0f;
                }

                if (axis == 0)
                {
                    position.X = at;
                    velocity.X = speed;
                }
                else
                {
                    position.Y = at;
                    velocity.Y = speed;
                }
            }

            if (MovementType == ScrollMovementType.Clamped)
            {
                // The bounds still describe the position before this frame's move, so the
                // difference is passed to find what must be taken back.
                position += ViewToContentParent(Offset(ContentParentToView(position - Content.AnchoredPosition)));
            }

            MoveContent(position);
        }

        if (isDragging && HasInertia && dt > 0f)
        {
            Vector2 measured = (Content.AnchoredPosition - previousPosition) / dt;
            // Blends in the newest speed so that one uneven frame does not decide the throw. A dt
            // of 0.02 gives it a weight of 0.2; from 0.1 seconds up it replaces the old speed.
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }

        // Recorded after all movement and also without a drag, so the first frame of a drag does
        // not measure a jump from an old position.
        previousPosition = Content.AnchoredPosition;
        // Run every frame, so moves and size changes made elsewhere reach the bars and
        // ValueChanged too.
        UpdateBars();
    }

    protected internal override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnDestroy()
    {
        // Going through the setters removes the handlers, so a bar that outlives this component no
        // longer calls it.
        HorizontalScrollbar = null;
        VerticalScrollbar = null;
    }

    /// <summary>How far past its edge a pull of <paramref name="overshoot"/> shows the content (signed like the offset).</summary>
    private static float Rubber(float overshoot, float viewSize)
    {
        if (viewSize <= 0f)
        {
            return 0f;
        }

        // Approaches the view size without reaching it. For an overshoot of 100 in a view of 200:
        // 100 * 0.55 / 200 = 0.275, 1 - 1 / 1.275 is about 0.216, so about 43 units show.
        float shown = viewSize * (1f - (1f / ((MathF.Abs(overshoot) * 0.55f / viewSize) + 1f)));
        return MathF.Sign(overshoot) * shown;
    }

    private void OnHorizontalBar(float value)
    {
        if (!isUpdatingBars)
        {
            SetNormalized(0, value);
        }
    }

    private void OnVerticalBar(float value)
    {
        if (!isUpdatingBars)
        {
            SetNormalized(1, value);
        }
    }

    private void MoveContent(Vector2 position)
    {
        if (Content == null)
        {
            return;
        }

        Vector2 current = Content.AnchoredPosition;
        // A disabled axis keeps its present coordinate whatever the caller computed, so callers
        // need not filter their moves.
        if (!IsHorizontal)
        {
            position.X = current.X;
        }

        if (!IsVertical)
        {
            position.Y = current.Y;
        }

        if (position != current)
        {
            Content.AnchoredPosition = position;
            // Keeps the cached bounds in step with the new position for callers that go on to use
            // Offset.
            UpdateBounds();
        }
    }

    private void UpdateBounds()
    {
        RectTransform view = View;
        viewBounds = view.Rect;
        if (Content == null)
        {
            // Without content the two boxes match, so nothing is hidden and the normalised
            // position is 0.
            contentBounds = viewBounds;
            return;
        }

        Rect content = Content.Rect;
        // Read after both Rect calls, because those place the transforms these matrices come from.
        // Vectors multiply from the left, so this goes from content to world to view.
        Matrix4x4 contentToView = Content.Transform.LocalToWorldMatrix * view.Transform.WorldToLocalMatrix;
        Vector3 a = Vector3.Transform(new Vector3(content.XMin, content.YMin, 0f), contentToView);
        Vector3 b = Vector3.Transform(new Vector3(content.XMax, content.YMax, 0f), contentToView);
        // Two opposite corners give the box as long as the content is not turned against the view;
        // sorting them covers a negative scale.
        var bounds = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

        // Content smaller than the view counts as view-sized, grown around its pivot.
        Vector2 pivot = Content.Pivot;
        if (bounds.width < viewBounds.width)
        {
            float excess = viewBounds.width - bounds.width;
            bounds = new Rect(bounds.x - (excess * pivot.X), bounds.y, viewBounds.width, bounds.height);
        }

        if (bounds.height < viewBounds.height)
        {
            float excess = viewBounds.height - bounds.height;
            // With a pivot.Y of 1, a height of 60 and a view of 100, the missing 40 units all go
            // below the content, so Offset holds its top edge against the view's top.
            bounds = new Rect(bounds.x, bounds.y - (excess * pivot.Y), bounds.width, viewBounds.height);
        }

        contentBounds = bounds;
    }

    /// <summary>How far (view units) the content, moved by <paramref name="delta"/>, must move back to cover the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        Vector2 offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted)
        {
            return offset;
        }

        if (IsHorizontal)
        {
            float min = contentBounds.XMin + delta.X;
            float max = contentBounds.XMax + delta.X;
            // The tolerance keeps rounding from counting as a gap and restarting the spring. The
            // bounds are at least view-sized, so at most one side can show a gap: with a view of
            // 0..100 and content at -150..50, the right side is short and the offset is +50.
            if (min > viewBounds.XMin + 0.001f)
            {
                offset.X = viewBounds.XMin - min;
            }
            else if (max < viewBounds.XMax - 0.001f)
            {
                offset.X = viewBounds.XMax - max;
            }
        }

        if (IsVertical)
        {
            float min = contentBounds.YMin + delta.Y;
            float max = contentBounds.YMax + delta.Y;
            if (max < viewBounds.YMax - 0.001f)
            {
                offset.Y = viewBounds.YMax - max;
            }
            else if (min > viewBounds.YMin + 0.001f)
            {
                offset.Y = viewBounds.YMin - min;
            }
        }

        return offset;
    }

    private float Normalized(int axis)
    {
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        // Nothing to scroll, so the division is avoided and the result is one of the two ends.
        if (hidden <= 0.001f)
        {
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        }

        // With a view of 0..100 and content at -50..250, 200 units are hidden and the result is 50
        // / 200 = 0.25. It is not clamped: content pulled past an edge gives a value below 0 or
        // above 1.
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null)
        {
            return;
        }

        UpdateBounds();
        float viewMin = axis == 0 ? viewBounds.XMin : viewBounds.YMin;
        float contentMin = axis == 0 ? contentBounds.XMin : contentBounds.YMin;
        float hidden = axis == 0 ? contentBounds.width - viewBounds.width : contentBounds.height - viewBounds.height;
        // The inverse of Normalized: 0.25 with 200 units hidden and the view starting at 0 puts
        // the content's low edge at -50.
        float wantedMin = viewMin - (value * hidden);
        float shift = wantedMin - contentMin;
        // Already in place: no write, the velocity is kept and the bars are not refreshed.
        if (MathF.Abs(shift) < 0.0001f)
        {
            return;
        }

        Vector2 move = axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift);
        Vector2 position = Content.AnchoredPosition + ViewToContentParent(move);
        // Written directly, not through MoveContent, which would hold back a disabled axis.
        Content.AnchoredPosition = position;
        // Stops the axis just placed, so leftover speed does not carry it away; the other axis
        // keeps moving.
        velocity = axis == 0 ? new Vector2(0f, velocity.Y) : new Vector2(velocity.X, 0f);
        UpdateBounds();
        UpdateBars();
    }

    /// <summary>
    /// Turns a movement measured in the view into one for the anchored position. It is converted as
    /// a vector, so scale and rotation count but position does not. Content directly under the view
    /// shares its space and needs no conversion.
    /// </summary>
    private Vector2 ViewToContentParent(Vector2 viewVector)
    {
        Transform? parent = Content?.Transform.Parent;
        if (parent == null || ReferenceEquals(parent, View.Transform))
        {
            return viewVector;
        }

        Vector3 world = View.Transform.TransformVector(new Vector3(viewVector, 0f));
        Vector3 local = parent.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>
    /// The reverse of ViewToContentParent, for handing a planned move to Offset.
    /// </summary>
    private Vector2 ContentParentToView(Vector2 vector)
    {
        Transform? parent = Content?.Transform.Parent;
        if (parent == null || ReferenceEquals(parent, View.Transform))
        {
            return vector;
        }

        Vector3 world = parent.TransformVector(new Vector3(vector, 0f));
        Vector3 local = View.Transform.InverseTransformVector(world);
        return new Vector2(local.X, local.Y);
    }

    private void UpdateBars()
    {
        if (Content == null)
        {
            return;
        }

        UpdateBounds();
        Vector2 normalized = new(Normalized(0), Normalized(1));
        isUpdatingBars = true;
        if (horizontalScrollbar != null)
        {
            // The handle shows the visible share: a view of 100 over content of 400 gives 0.25.
            // Content that fits was grown to the view's size by UpdateBounds and gives 1.
            horizontalScrollbar.Size = contentBounds.width > 0f ? Mathf.Clamp01(viewBounds.width / contentBounds.width) : 1f;
            horizontalScrollbar.SetValueWithoutNotify(normalized.X);
        }

        if (verticalScrollbar != null)
        {
            verticalScrollbar.Size = contentBounds.height > 0f ? Mathf.Clamp01(viewBounds.height / contentBounds.height) : 1f;
            verticalScrollbar.SetValueWithoutNotify(normalized.Y);
        }

        isUpdatingBars = false;
        if (normalized != lastNormalized)
        {
            bool isFirst = float.IsNaN(lastNormalized.X);
            // Stored before the event is raised, so a handler that scrolls again is compared with
            // this value and not the older one.
            lastNormalized = normalized;
            if (!isFirst)
            {
                ValueChanged?.Invoke(normalized);
            }
        }
    }
}

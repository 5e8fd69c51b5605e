using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Game.Quorvin;

/// <summary>
/// Where gameplay takes the main camera from, plus the screen rectangle and the projection of a
/// world point onto the screen, held at the screen's edge when the point is off screen or behind.
/// Screen coordinates are pixels from the bottom-left corner, x right, y up.
/// </summary>
public static class CameraUtils
{
    private const float ParallelDenominator = 1e-15f;
    private const float MinDirectionLength = 0.00001f;
    private const float ZeroLengthSquared = 1e-10f;

    private static readonly List<Segment> screenBoundSegments = new(4);
    private static Camera? mainCamera;
    private static Howlwood.Engine.UI.Canvas? canvas;
    private static BoundingRect screenBounds;

    static CameraUtils()
    {
        StaticStateReset.Register(() =>
        {
            mainCamera = null;
            canvas = null;
            screenBounds = default;
            screenBoundSegments.Clear();
        });
    }

    /// <summary>
    /// The cached camera while it is alive, enabled and active; otherwise the engine's current main
    /// camera. An enabled old camera keeps being used after another one is marked as main.
    /// </summary>
    public static Camera? MainCamera
    {
        get
        {
            if (!mainCamera || !mainCamera!.Enabled || !mainCamera.GameObject.ActiveInHierarchy)
            {
                mainCamera = Camera.Main;
            }

            return mainCamera;
        }
    }

    public static Camera? PlayerCamera => MainCamera;

    /// <summary>The first root canvas (every canvas here is a screen-space overlay), inactive ones included; searched until one exists.</summary>
    public static Howlwood.Engine.UI.Canvas? Canvas
    {
        get
        {
            if (!canvas)
            {
                List<Howlwood.Engine.UI.Canvas> all = GameObject.FindObjectsOfType<Howlwood.Engine.UI.Canvas>(true);
                canvas = null;
                for (int i = 0; i < all.Count; i++)
                {
                    if (all[i].IsRootCanvas)
                    {
                        canvas = all[i];
                        break;
                    }
                }
            }

            return canvas ? canvas : null;
        }
    }

    public static float ScreenWidth => Screen.Width;

    public static float ScreenHeight => Screen.Height;

    /// <summary>Bottom, right, top, left; the same list is refilled by every call.</summary>
    public static List<Segment> ScreenBoundSegment
    {
        get
        {
            float width = ScreenWidth;
            float height = ScreenHeight;
            screenBoundSegments.Clear();
            screenBoundSegments.Add(new Segment(new Vector3(0f, 0f, 0f), new Vector3(width, 0f, 0f)));
            screenBoundSegments.Add(new Segment(new Vector3(width, 0f, 0f), new Vector3(width, height, 0f)));
            screenBoundSegments.Add(new Segment(new Vector3(width, height, 0f), new Vector3(0f, height, 0f)));
            screenBoundSegments.Add(new Segment(new Vector3(0f, height, 0f), new Vector3(0f, 0f, 0f)));
            return screenBoundSegments;
        }
    }

    /// <summary>The screen rectangle, rebuilt only when the screen's size changed.</summary>
    public static BoundingRect ScreenBounds
    {
        get
        {
            float width = ScreenWidth;
            float height = ScreenHeight;
            Vector3 extents = screenBounds.Bounds.Extents;
            if (!(extents.X * 2f).NearlyEqual(width) || !(extents.Y * 2f).NearlyEqual(height))
            {
                screenBounds = new BoundingRect(new Vector2(width * 0.5f, height * 0.5f), new Vector2(width, height));
            }

            return screenBounds;
        }
    }

    /// <summary>
    /// The screen point of <paramref name="worldPosition"/> when it is in front and on screen,
    /// else the point of the screen's border in its direction; z is always 0.
    /// </summary>
    public static Vector3 WorldToScreenBounded(Camera camera, Vector3 worldPosition)
    {
        Transform cameraTransform = camera.Transform;
        Vector3 forward = cameraTransform.Forward;
        Vector3 toTarget = worldPosition - cameraTransform.Position;
        float angle = AngleBetween(forward, toTarget);
        Vector3 screenPoint = camera.WorldToScreenPoint(worldPosition);
        if (angle < 90f && ScreenBounds.Contains(new Vector3(screenPoint.X, screenPoint.Y, 0f)))
        {
            return new Vector3(screenPoint.X, screenPoint.Y, 0f);
        }

        // The offset across the view, in the camera's own axes, points from the centre toward the target.
        float forwardLengthSquared = forward.LengthSquared();
        Vector3 across = forwardLengthSquared < float.Epsilon
            ? toTarget
            : toTarget - (forward * (Vector3.Dot(toTarget, forward) / forwardLengthSquared));
        across = Vector3.Transform(across, Quaternion.Inverse(cameraTransform.Rotation));
        if (across.LengthSquared() < ZeroLengthSquared)
        {
            across = new Vector3(-1f, 0f, 0f);
        }

        float length = across.Length();
        Vector2 direction = length > MinDirectionLength ? new Vector2(across.X / length, across.Y / length) : Vector2.Zero;
        float width = ScreenWidth;
        float height = ScreenHeight;
        var center = new Vector2(width * 0.5f, height * 0.5f);
        Vector2 far = center + (direction * MathF.Max(width, height));
        List<Segment> segments = ScreenBoundSegment;
        for (int i = 0; i < segments.Count; i++)
        {
            Segment segment = segments[i];
            var start = new Vector2(segment.startPoint.X, segment.startPoint.Y);
            var end = new Vector2(segment.endPoint.X, segment.endPoint.Y);
            if (VectorUtils.GetSegmentsIntersection(center, far, start, end, out Vector2 intersection))
            {
                return new Vector3(intersection.X, intersection.Y, 0f);
            }
        }

        return Vector3.Zero;
    }

    private static float AngleBetween(Vector3 from, Vector3 to)
    {
        float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < ParallelDenominator)
        {
            return 0f;
        }

        float cosine = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cosine) * Mathf.Rad2Deg;
    }
}

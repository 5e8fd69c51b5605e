using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// A perspective camera. Screen points are in pixels with the origin at the bottom left and
/// z the depth in world units along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> all = new();

    /// <summary>The first enabled camera tagged as main, or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < all.Count; i++)
            {
                if (all[i].CompareTag(MainCameraTag))
                {
                    return all[i];
                }
            }

            return null;
        }
    }

    public static IReadOnlyList<Camera> All => all;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.55f, 0.7f, 0.85f, 1f);

    /// <summary>What of the see-through surfaces this camera leaves out; none by default.</summary>
    public SeeThroughView SeeThrough { get; set; }

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    public int PixelWidth => Screen.Width;

    public int PixelHeight => Screen.Height;

    public float Aspect => PixelHeight > 0 ? (float)PixelWidth / PixelHeight : 1f;

    /// <summary>World point to screen pixels (origin bottom left), z = depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 local = Transform.InverseTransformDirection(world - Transform.Position);
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float safeDepth = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float ndcX = local.X / (safeDepth * tanHalf * Aspect);
        float ndcY = local.Y / (safeDepth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * PixelWidth, (ndcY + 1f) * 0.5f * PixelHeight, depth);
    }

    /// <summary>A ray from the camera through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tanHalf = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float ndcX = (screen.X / Math.Max(1, PixelWidth) * 2f) - 1f;
        float ndcY = (screen.Y / Math.Max(1, PixelHeight) * 2f) - 1f;
        Vector3 local = new(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        return new Ray(Transform.Position, Transform.TransformDirection(local));
    }

    public bool IsPointInView(Vector3 world)
    {
        Vector3 screen = WorldToScreenPoint(world);
        return screen.Z > NearClip && screen.Z < FarClip
            && screen.X >= 0f && screen.X <= PixelWidth && screen.Y >= 0f && screen.Y <= PixelHeight;
    }

    internal static void ResetAll() => all.Clear();

    protected internal override void OnEnable()
    {
        int index = all.Count;
        while (index > 0 && all[index - 1].Depth > Depth)
        {
            index--;
        }

        all.Insert(index, this);
    }

    protected internal override void OnDisable() => all.Remove(this);
}

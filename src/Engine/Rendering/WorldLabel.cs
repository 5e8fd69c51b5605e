using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Physics;
using PhysicsQueries = Howlwood.Engine.Physics.Physics;

namespace Howlwood.Engine.Rendering;

/// <summary>
/// A label or small panel that floats over a world object: text in a box, optionally with a fill
/// bar under it (a health bar). It is plain data on its object; game code changes it when what it
/// shows changes, and the drawing layer projects and draws every enabled one each frame.
/// </summary>
public sealed class WorldLabel : Behaviour
{
    private const int OcclusionHits = 8;
    private static readonly List<WorldLabel> enabled = new();
    private static readonly RaycastHit[] occlusionHits = new RaycastHit[OcclusionHits];

    private string text = string.Empty;
    private float barFill;

    static WorldLabel()
    {
        Runtime.AddResetHandler(static () =>
        {
            enabled.Clear();
            Array.Clear(occlusionHits);
        });
    }

    /// <summary>Every enabled label, in the order they were enabled.</summary>
    public static IReadOnlyList<WorldLabel> AllEnabled => enabled;

    /// <summary>The text; setting another text bumps <see cref="Version"/>, so drawers re-measure only then.</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= string.Empty;
            if (!string.Equals(text, value, StringComparison.Ordinal))
            {
                text = value;
                Version++;
            }
        }
    }

    /// <summary>Grows whenever the text changes.</summary>
    public int Version { get; private set; }

    /// <summary>Whether a fill bar is drawn under the text.</summary>
    public bool HasBar { get; set; }

    /// <summary>How full the bar is, 0 to 1; a value that is not a number counts as empty.</summary>
    public float BarFill
    {
        get => barFill;
        set => barFill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>From the anchor (this object's position) in world units.</summary>
    public Vector3 WorldOffset { get; set; }

    /// <summary>Added after projection, in pixels (x right, y down).</summary>
    public Vector2 ScreenOffset { get; set; }

    public int FontSize { get; set; } = 20;

    public Color TextColor { get; set; } = Color.Black;

    public Color BackgroundColor { get; set; } = Color.White;

    public Color BarColor { get; set; } = new(0.8f, 0.25f, 0.2f, 1f);

    /// <summary>Hidden at and beyond this distance from the camera.</summary>
    public float MaxDistance { get; set; } = 30f;

    /// <summary>
    /// Layers whose solids hide the label when they stand between the camera and it (rock, the
    /// terrain); the colliders of the object the label floats over never do. 0 never hides it.
    /// </summary>
    public int OcclusionMask { get; set; }

    /// <summary>
    /// Solids this near the label's point do not hide it: a label hangs over its object and may
    /// reach into a low ceiling the object itself stands clear under.
    /// </summary>
    public float OcclusionTolerance { get; set; } = 1f;

    /// <summary>A label can be hidden while it stays enabled (and keeps its text).</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>
    /// Where the label's box is centred at its top edge: screen pixels, origin top left, y down.
    /// False when it is hidden, out of range or behind the camera.
    /// </summary>
    public bool TryProject(Camera camera, out Vector2 top)
    {
        top = default;
        if (!IsVisible || !IsActiveAndEnabled)
        {
            return false;
        }

        // Range and direction first, so labels out of sight cost no projection.
        Vector3 anchor = Transform.Position;
        Vector3 toLabel = anchor - camera.Transform.Position;
        if (toLabel.LengthSquared() >= MaxDistance * MaxDistance || Vector3.Dot(camera.Transform.Forward, toLabel) <= 0f)
        {
            return false;
        }

        if (OcclusionMask != 0 && IsOccluded(camera.Transform.Position, anchor + WorldOffset))
        {
            return false;
        }

        Vector3 screen = camera.WorldToScreenPoint(anchor + WorldOffset);
        top = new Vector2(screen.X, camera.PixelHeight - screen.Y) + ScreenOffset;
        return true;
    }

    protected internal override void OnEnable() => enabled.Add(this);

    // A ray from the camera to the label's point: the world hides what it stands in front of.
    private bool IsOccluded(Vector3 eye, Vector3 point)
    {
        Vector3 toPoint = point - eye;
        float distance = toPoint.Length();
        if (distance < 1e-4f)
        {
            return false;
        }

        Transform owner = Transform.Parent ?? Transform;
        Vector3 direction = toPoint / distance;
        float reach = distance - MathF.Max(0f, OcclusionTolerance);
        if (reach <= 0f)
        {
            return false;
        }

        int count = PhysicsQueries.RaycastNonAlloc(eye, direction, occlusionHits, reach, OcclusionMask, QueryTriggerInteraction.Ignore);
        bool isOccluded = false;
        for (int i = 0; i < count; i++)
        {
            // Only a surface the ray comes in through hides: leaving one (the ground over a cave
            // the camera stands in) does not.
            Collider? collider = occlusionHits[i].Collider;
            if (collider != null && Vector3.Dot(occlusionHits[i].Normal, direction) < 0f && !collider.Transform.IsChildOf(owner))
            {
                isOccluded = true;
                break;
            }
        }

        Array.Clear(occlusionHits);
        return isOccluded;
    }

    protected internal override void OnDisable() => enabled.Remove(this);
}

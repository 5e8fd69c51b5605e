using System.Numerics;
using Howlwood.Engine.Core;

namespace Howlwood.Engine.UI;

/// <summary>
/// The box of an interface element, kept next to the object's ordinary <see cref="Transform"/>:
/// anchors in the parent's box, a pivot, the pivot's offset from the anchors and a size offset.
/// It places the transform (local position in canvas units); a root canvas's transform maps canvas
/// units to screen pixels, so world positions of elements are screen pixels (z kept).
/// Moving the transform directly (a panel placed over the world, reparenting that keeps the
/// screen position) is picked up: the anchored position follows.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private float positionZ;
    private Vector3 writtenLocal;
    private bool hasWritten;
    private Transform? seenParent;
    private RectTransform? parentRect;

    // Layout pass scratch: the element's sizes for the pass stamped in LayoutStamp.
    internal Vector2 LayoutMin;
    internal Vector2 LayoutPreferred;
    internal Vector2 LayoutFlexible;
    internal int LayoutStampX = -1;
    internal int LayoutStampY = -1;
    internal int SizeDrivenStampX = -1;
    internal int SizeDrivenStampY = -1;

    /// <summary>Set while a root canvas owns this box (its size is the screen's, in canvas units).</summary>
    internal Canvas? DrivingCanvas;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set
        {
            AdoptExternalMove();
            anchorMin = value;
            WritePosition();
        }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set
        {
            AdoptExternalMove();
            anchorMax = value;
            WritePosition();
        }
    }

    /// <summary>The point the box turns and scales about, 0..1 of its size from the lower left.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            AdoptExternalMove();
            pivot = value;
            WritePosition();
        }
    }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            AdoptExternalMove();
            return anchoredPosition;
        }
        set
        {
            AdoptExternalMove();
            anchoredPosition = value;
            WritePosition();
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get
        {
            AdoptExternalMove();
            return new Vector3(anchoredPosition, positionZ);
        }
        set
        {
            AdoptExternalMove();
            anchoredPosition = new Vector2(value.X, value.Y);
            positionZ = value.Z;
            WritePosition();
        }
    }

    /// <summary>The size beyond the distance between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => sizeDelta = value;
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            Vector2 change = value - OffsetMin;
            sizeDelta -= change;
            AnchoredPosition += change * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            Vector2 change = value - OffsetMax;
            sizeDelta += change;
            AnchoredPosition += change * pivot;
        }
    }

    /// <summary>The box in its own space, canvas units, relative to the pivot.</summary>
    public Rect Rect => SyncChain();

    /// <summary>The box on the screen in pixels (origin bottom left), bounding it if it is turned.</summary>
    public Rect WorldRect
    {
        get
        {
            Rect local = SyncChain();
            return ToWorld(local);
        }
    }

    /// <summary>The enclosing parent box, or null at the top of an interface tree.</summary>
    public RectTransform? Parent => ParentRect();

    /// <summary>The root canvas this element is drawn by, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = Transform; t != null; t = t.Parent)
            {
                Canvas? canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas != null && canvas.IsActiveAndEnabled)
                {
                    found = canvas;
                }
            }

            return found;
        }
    }

    /// <summary>A new interface object with a box, under <paramref name="parent"/> when given.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var gameObject = new GameObject(name, parent);
        return gameObject.AddComponent<RectTransform>();
    }

    /// <summary>The object's box, added when it has none yet.</summary>
    public static RectTransform Of(GameObject gameObject) => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AdoptExternalMove();
        anchorMin = min;
        anchorMax = max;
        WritePosition();
    }

    /// <summary>Stretches over the whole parent box, inset by nothing.</summary>
    public void FillParent()
    {
        AdoptExternalMove();
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        WritePosition();
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        Vector2 parentSize = ParentLocalRect().Size;
        if (axis == RectAxis.Horizontal)
        {
            sizeDelta.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        }
        else
        {
            sizeDelta.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        }
    }

    /// <summary>Fills four corners on the screen in pixels: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
        {
            Log.Error("GetWorldCorners needs room for four corners.");
            return;
        }

        Rect local = SyncChain();
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), toWorld);
        corners[1] = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), toWorld);
        corners[2] = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), toWorld);
        corners[3] = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), toWorld);
    }

    /// <summary>Whether a screen point (pixels, bottom left) lies in the box.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Rect local = SyncChain();
        Vector3 point = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return local.Contains(new Vector2(point.X, point.Y));
    }

    /// <summary>The box inside a parent box of <paramref name="parent"/> (both pivot-relative).</summary>
    internal Rect ComputeRect(Rect parent)
    {
        if (DrivingCanvas != null)
        {
            return new Rect(-sizeDelta * pivot, sizeDelta);
        }

        Vector2 size = (parent.Size * (anchorMax - anchorMin)) + sizeDelta;
        return new Rect(-size * pivot, size);
    }

    /// <summary>
    /// Brings the transform and the anchored position into agreement, the parent's box being
    /// <paramref name="parent"/>: a transform moved from outside is adopted, else the anchors place it.
    /// </summary>
    internal void Sync(Rect parent)
    {
        if (DrivingCanvas != null)
        {
            return;
        }

        Vector2 reference = AnchorReference(parent);
        Vector3 local = Transform.LocalPosition;
        if (IsMovedFromOutside(local))
        {
            Adopt(local, reference);
            return;
        }

        var wanted = new Vector3(reference + anchoredPosition, positionZ);
        if (wanted != local)
        {
            Transform.LocalPosition = wanted;
        }

        writtenLocal = wanted;
        hasWritten = true;
    }

    /// <summary>Syncs every box from the top of the tree down to this one; returns this box.</summary>
    internal Rect SyncChain()
    {
        Rect parent = ParentLocalRect(sync: true);
        Sync(parent);
        return ComputeRect(parent);
    }

    internal Rect ToWorld(Rect local)
    {
        Matrix4x4 toWorld = Transform.LocalToWorldMatrix;
        Vector3 a = Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), toWorld);
        Vector3 b = Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), toWorld);
        if (toWorld.M12 == 0f && toWorld.M21 == 0f)
        {
            return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }

        Vector3 c = Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), toWorld);
        Vector3 d = Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), toWorld);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    internal RectTransform? ParentRect()
    {
        Transform? parent = Transform.Parent;
        if (!ReferenceEquals(parent, seenParent) || (parentRect is not null && parentRect.IsDestroyed))
        {
            seenParent = parent;
            parentRect = parent?.GameObject.GetComponent<RectTransform>();
        }

        return parentRect;
    }

    /// <summary>Sets the layout-driven part of one axis in one go: equal anchors, a size and the offset.</summary>
    internal void SetLayoutAxis(int axis, float anchor, float size, float position)
    {
        AdoptExternalMove();
        if (axis == 0)
        {
            anchorMin.X = anchor;
            anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = position;
        }
        else
        {
            anchorMin.Y = anchor;
            anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = position;
        }

        WritePosition();
    }

    private Rect ParentLocalRect(bool sync = false)
    {
        if (DrivingCanvas != null)
        {
            if (sync)
            {
                DrivingCanvas.Refresh();
            }

            return Rect.Zero;
        }

        RectTransform? parent = ParentRect();
        if (parent == null)
        {
            return Rect.Zero;
        }

        return sync ? parent.SyncChain() : parent.ComputeRect(parent.ParentLocalRect());
    }

    private Vector2 AnchorReference(Rect parent)
    {
        Vector2 low = parent.Min + (parent.Size * anchorMin);
        Vector2 high = parent.Min + (parent.Size * anchorMax);
        return low + ((high - low) * pivot);
    }

    private void AdoptExternalMove()
    {
        if (DrivingCanvas != null)
        {
            return;
        }

        Vector3 local = Transform.LocalPosition;
        if (IsMovedFromOutside(local))
        {
            Adopt(local, AnchorReference(ParentLocalRect()));
        }
    }

    // Before the first write, a place given to the object before it had a box counts as a move.
    private bool IsMovedFromOutside(Vector3 local) => hasWritten ? local != writtenLocal : local != Vector3.Zero;

    private void Adopt(Vector3 local, Vector2 reference)
    {
        anchoredPosition = new Vector2(local.X, local.Y) - reference;
        positionZ = local.Z;
        writtenLocal = local;
        hasWritten = true;
    }

    private void WritePosition()
    {
        if (DrivingCanvas != null)
        {
            return;
        }

        Vector2 reference = AnchorReference(ParentLocalRect());
        var wanted = new Vector3(reference + anchoredPosition, positionZ);
        if (Transform.LocalPosition != wanted)
        {
            Transform.LocalPosition = wanted;
        }

        writtenLocal = wanted;
        hasWritten = true;
    }
}

using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.UI;

/// <summary>
/// The root of an interface tree drawn over the screen. Its box covers the screen in canvas units
/// (pixels divided by the scale factor), and its transform sits at the screen's centre scaled by
/// that factor, so element world positions are screen pixels. Canvases draw in ascending
/// <see cref="SortingOrder"/>; inside one, later siblings draw over earlier ones and children
/// over their parents.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static readonly List<Canvas> all = new();

    private int sortingOrder;
    private float scaleFactor = 1f;
    private RectTransform? rectTransform;

    static Canvas()
    {
        Runtime.AddResetHandler(static () => all.Clear());
    }

    /// <summary>Enabled canvases on active objects, in drawing order.</summary>
    public static IReadOnlyList<Canvas> All => all;

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value)
            {
                return;
            }

            sortingOrder = value;
            if (all.Remove(this))
            {
                Insert(this);
            }
        }
    }

    /// <summary>Screen pixels per canvas unit. A <see cref="CanvasScaler"/> on the object sets it.</summary>
    public float ScaleFactor
    {
        get
        {
            CanvasScaler? scaler = GetComponent<CanvasScaler>();
            if (scaler != null && scaler.IsActiveAndEnabled)
            {
                return scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
            }

            return scaleFactor;
        }
        set => scaleFactor = value > 0f ? value : 1f;
    }

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (Transform? t = Transform.Parent; t != null; t = t.Parent)
            {
                Canvas? canvas = t.GameObject.GetComponent<Canvas>();
                if (canvas != null && canvas.IsActiveAndEnabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(GameObject);

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            float factor = ScaleFactor;
            return new Vector2(Screen.Width / factor, Screen.Height / factor);
        }
    }

    /// <summary>A screen point (pixels, bottom left) in canvas units from the canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screenPoint) => screenPoint / ScaleFactor;

    /// <summary>A point in canvas units from the lower-left corner, in screen pixels.</summary>
    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    public float ScreenToCanvasLength(float pixels) => pixels / ScaleFactor;

    public float CanvasToScreenLength(float units) => units * ScaleFactor;

    /// <summary>Fits a root canvas to the current screen and scale; nested canvases are left alone.</summary>
    internal void Refresh()
    {
        RectTransform box = RectTransform;
        if (!IsActiveAndEnabled || !IsRootCanvas)
        {
            if (ReferenceEquals(box.DrivingCanvas, this))
            {
                box.DrivingCanvas = null;
            }

            return;
        }

        box.DrivingCanvas = this;
        float factor = ScaleFactor;
        var size = new Vector2(Screen.Width / factor, Screen.Height / factor);
        if (box.SizeDelta != size)
        {
            box.SizeDelta = size;
        }

        if (box.Pivot != new Vector2(0.5f, 0.5f))
        {
            box.Pivot = new Vector2(0.5f, 0.5f);
        }

        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
        if (Transform.Position != centre)
        {
            Transform.Position = centre;
        }

        var scale = new Vector3(factor, factor, 1f);
        Vector3 parentScale = Transform.Parent?.LossyScale ?? Vector3.One;
        var localScale = new Vector3(scale.X / SafeScale(parentScale.X), scale.Y / SafeScale(parentScale.Y), 1f);
        if (Transform.LocalScale != localScale)
        {
            Transform.LocalScale = localScale;
        }

        if (Transform.Rotation != Quaternion.Identity)
        {
            Transform.Rotation = Quaternion.Identity;
        }
    }

    protected internal override void OnEnable()
    {
        Insert(this);
        EventSystem.EnsureRegistered();
        CanvasUpdate.EnsureRegistered();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        if (rectTransform != null && ReferenceEquals(rectTransform.DrivingCanvas, this))
        {
            rectTransform.DrivingCanvas = null;
        }
    }

    private static float SafeScale(float value) => MathF.Abs(value) < 1e-6f ? 1f : value;

    private static void Insert(Canvas canvas)
    {
        int index = all.Count;
        while (index > 0 && all[index - 1].sortingOrder > canvas.sortingOrder)
        {
            index--;
        }

        all.Insert(index, canvas);
    }
}

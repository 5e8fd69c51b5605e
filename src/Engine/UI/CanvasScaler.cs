using System.Numerics;
using Howlwood.Engine.Core;
using Howlwood.Engine.Rendering;

namespace Howlwood.Engine.UI;

/// <summary>
/// Chooses the canvas's scale factor: constant, or so that the screen measures the reference
/// resolution in canvas units along the width (match 0), the height (match 1) or a geometric blend.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private Vector2 referenceResolution = new(1920f, 1080f);
    private float matchWidthOrHeight;
    private float scaleFactor = 1f;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    /// <summary>Pixels per canvas unit in constant mode.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set => scaleFactor = value > 0f ? value : 1f;
    }

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set => referenceResolution = new Vector2(MathF.Max(1f, value.X), MathF.Max(1f, value.Y));
    }

    /// <summary>0 matches the width, 1 the height; between blends the two in log space.</summary>
    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = Mathf.Clamp01(value);
    }

    /// <summary>The scale factor for the current screen.</summary>
    public float CurrentScaleFactor => ComputeScaleFactor(Screen.Width, Screen.Height);

    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return scaleFactor;
        }

        if (screenWidth <= 0f || screenHeight <= 0f)
        {
            return 1f;
        }

        // Blending logarithms keeps a 2x wider and 2x shorter screen at the same scale at match 0.5.
        float byWidth = MathF.Log2(screenWidth / referenceResolution.X);
        float byHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        float blended = byWidth + ((byHeight - byWidth) * matchWidthOrHeight);
        return MathF.Pow(2f, blended);
    }

    /// <summary>A length or offset in screen pixels, in canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / CurrentScaleFactor;

    /// <summary>A length or offset in canvas units, in screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 units) => units * CurrentScaleFactor;
}

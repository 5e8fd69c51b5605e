/*
 * Holds the settings ExternalPanel reads through GetCommonParameters, which takes the default
 * panel's set when overrideParameters is off.
 */
using System.Numerics;

namespace Howlwood.Game;

/// <summary>How a panel over a world object is placed, dimmed and switched on and off.</summary>
public sealed class ExternalPanelParameters
{
    public bool overrideParameters;
    public float effectTime = 0.25f;
    public bool horizontalBound;
    public bool verticalBound;
    public Vector2 horizontalBoundRange = new(0f, 100f);
    public Vector2 verticalBoundRange = new(0f, 100f);
    /// <summary>
    /// Degrees from the camera's forward direction; from this angle on the bounds are not applied.
    /// </summary>
    public float maxBoundAngle = 90f;
    public bool zeroAlphaOnBackside = true;
    public bool appearEffect = true;
    public bool scaleOnAppear = true;
    public bool alphaOnAppear = true;
    public bool disappearEffect = true;

    // Kept for stored layouts; disappearing follows the appear flags.
    public bool scaleOnDisappear = true;
    public bool alphaOnDisappear = true;
    public bool alphaByScreenPosition = true;
    /// <summary>
    /// Percent of the way from the screen's middle to its edge.
    /// </summary>
    public Vector2 horizontalPercentRange = new(30f, 90f);
    /// <summary>
    /// X is the alpha at the outer end of the percent range and Y the one at the inner end.
    /// </summary>
    public Vector2 horizontalAlphaRange = new(0.5f, 1f);
    public Vector2 verticalPercentRange = new(30f, 90f);
    public Vector2 verticalAlphaRange = new(0.5f, 1f);
    public bool alphaByRaycast;
    public float raycastAlphaMultiplier = 0.5f;
    public bool disableByRaycast = true;
    /// <summary>
    /// Percent of the target's graphic range beyond which an obstacle hides the panel.
    /// </summary>
    public float disableByRaycastRange = 35f;
    public float remoteRaycastAlphaMultiplier = 0.7f;
    public bool alphaByDistance;
    public Vector2 alphaDistanceRange = new(10f, 100f);
    public float alphaByDistanceMultiplier = 0.5f;
}

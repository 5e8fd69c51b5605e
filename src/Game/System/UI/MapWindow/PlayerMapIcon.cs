using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>
/// The wolf on the map, turned as it faces, with the camera's field of view as a wedge. The
/// interface draws no turned boxes, so each turn also picks the picture drawn at that heading.
/// </summary>
public class PlayerMapIcon : Behaviour
{
    public Image? icon;
    public Image? fieldViewIcon;

    /// <summary>The icon's pictures at evenly spaced turns, counter-clockwise from upright.</summary>
    public Sprite[] headingSprites = [];

    /// <summary>The wedge's pictures the same way.</summary>
    public Sprite[] viewSprites = [];

    /// <summary>Turns the icon and its wedge; angles in degrees counter-clockwise on the screen, the wedge's on the map.</summary>
    public void SetHeading(float iconDegrees, float viewDegrees)
    {
        Transform.LocalRotation = Quaternions.Euler(0f, 0f, iconDegrees);
        if (icon != null && headingSprites.Length > 0)
        {
            icon.Sprite = headingSprites[Step(iconDegrees, headingSprites.Length)];
        }

        if (fieldViewIcon != null)
        {
            fieldViewIcon.Transform.LocalRotation = Quaternions.Euler(0f, 0f, viewDegrees - iconDegrees);
            if (viewSprites.Length > 0)
            {
                fieldViewIcon.Sprite = viewSprites[Step(viewDegrees, viewSprites.Length)];
            }
        }
    }

    /// <summary>The nearest of <paramref name="steps"/> even turns to <paramref name="degrees"/>.</summary>
    public static int Step(float degrees, int steps)
    {
        float turn = ((degrees % 360f) + 360f) % 360f;
        return (int)MathF.Round(turn / 360f * steps) % steps;
    }
}

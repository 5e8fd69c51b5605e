/*
 * Scales and rounds a distance handed to it and writes it to a label as a whole number, leaving
 * the label alone while the rounded value stays the same.
 */
using System.Globalization;
using Howlwood.Engine.Core;
using Howlwood.Engine.UI;

namespace Howlwood.Game;

/// <summary>The distance readout of a far target; the text changes only with the whole number.</summary>
public class DistancePanel : Behaviour
{
    public float convertMult = 1f;
    public Text? countText;

    private float distance;
    /// <summary>
    /// Starts at -1 so that a first distance of 0 still counts as a change and is written.
    /// </summary>
    private float prevDistance = -1f;

    public float Distance
    {
        get => distance;
        set
        {
            // Halves go to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            distance = MathF.Round(convertMult * value, MidpointRounding.ToEven);
            if (distance != prevDistance)
            {
                if (countText != null)
                {
                    countText.Content = ((long)distance).ToString(CultureInfo.InvariantCulture);
                }

                prevDistance = distance;
            }
        }
    }

    public Color Color
    {
        get => countText?.Color ?? Color.White;
        set
        {
            if (countText != null)
            {
                countText.Color = value;
            }
        }
    }
}
